/*
 * Kills a real child process while it buys web styles and checks that the preferences on disk
 * still agree with themselves. The test seeds a temporary directory, then each round starts
 * PurchaseWriterProgram on it, waits for some reported purchases, kills the child and reopens the
 * store. Rounds share the directory, so each buyer carries on from what the last one left. The
 * child must be gone before the parent opens the store.
 */
using System.Diagnostics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Storage;
using Xunit.Abstractions;

namespace Silkfall.Game.Tests.Cosmetics;

public sealed class KillDuringPurchaseTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// An upper limit: the loop ends sooner if a buyer gets through the whole catalogue.
    /// </summary>
    private const int Rounds = 6;

    // Fireflies the player starts with: enough for every style on sale.
    private const int Balance = PurchaseWriterProgram.Items * PurchaseWriterProgram.Price;

    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    private readonly string dir = Directory.CreateTempSubdirectory("silkfall-purchase-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_game_killed_while_buying_never_loses_or_doubles_a_purchase()
    {
        // The store is flushed and closed before the first buyer opens the same directory. The
        // long payload is saved along with the balance, which makes each save slow enough to be
        // interrupted.
        using (var seed = new JsonFilePreferences(dir))
        {
            seed.SetInt("collectedFireflies", Balance);
            seed.SetString("payload", new string('p', PurchaseWriterProgram.PayloadLength));
            seed.Flush();
        }

        // The fixed seed repeats the purchase counts and pauses, though where a kill lands still
        // depends on the machine.
        var rng = new Rng(20261220);
        var lastOwned = 0;
        for (var round = 0; round < Rounds; round++)
        {
            int reported;
            bool finished;
            using (var child = StartBuyer())
            {
                (reported, finished) = WaitForPurchases(child, 2 + rng.Range(0, 5));
                // A short random pause moves the kill to different points of the purchase under
                // way.
                Thread.Sleep(rng.Range(0, 10));
                child.Kill(entireProcessTree: true);
                // Kill only requests the end; waiting makes sure the child can no longer write
                // when the store is read below.
                child.WaitForExit();
            }

            using var prefs = new JsonFilePreferences(dir);
            Assert.False(prefs.IsReadOnly);
            // With 10 styles owned, 30 of the 1200 fireflies must be gone, leaving 1170.
            var owned = OwnedPrefix(prefs);

            // Each purchase debits its price with its unlock flag, in one write: the sum always balances.
            Assert.Equal(Balance, prefs.GetInt("collectedFireflies") + owned * PurchaseWriterProgram.Price);
            // The buyer reports an item only after buying it, so a kill between the two can leave
            // more owned than reported, but not fewer.
            Assert.True(owned >= reported, $"round {round}: {owned} owned, but the buyer had finished buying item {reported}");
            Assert.True(owned > lastOwned || finished, $"round {round}: {owned} owned after {lastOwned}");
            lastOwned = owned;

            // On a slow machine the buyer can outrun the reader and buy everything: nothing is left to kill.
            if (finished)
            {
                // Item 0 is free and is not counted, so a full sweep is 399 paid styles.
                Assert.Equal(PurchaseWriterProgram.Items - 1, owned);
                break;
            }
        }

        output.WriteLine($"{Rounds} kills while buying; {lastOwned} styles bought");
    }

    /// <summary>How many paid styles are owned; fails if any is owned after one that is not (a purchase lost in between).</summary>
    private static int OwnedPrefix(IPreferences prefs)
    {
        var owned = 0;
        var gap = false;
        // Starts at 1 because item 0 has no price.
        for (var i = 1; i < PurchaseWriterProgram.Items; i++)
        {
            var unlocked = prefs.GetInt("Web_" + PurchaseWriterProgram.ItemName(i)) > 0;
            Assert.False(unlocked && gap, $"item {i} is owned after an item that is not");
            gap |= !unlocked;
            owned += unlocked ? 1 : 0;
        }

        return owned;
    }

    /// <summary>
    /// Runs this test assembly as a program. Main accepts exactly two arguments, the mode and the
    /// store directory, and exits with code 2 otherwise.
    /// </summary>
    private Process StartBuyer()
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(PurchaseWriterProgram).Assembly.Location);
        info.ArgumentList.Add(PurchaseWriterProgram.Mode);
        info.ArgumentList.Add(dir);
        var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the buyer");
        // The error output is read and dropped, because a full pipe nobody reads would block the
        // child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>
    /// Reads the buyer's reports until <paramref name="purchases"/> more are done: the last item it bought,
    /// and whether it bought everything on sale first.
    /// </summary>
    private static (int Last, bool Finished) WaitForPurchases(Process child, int purchases)
    {
        var reader = child.StandardOutput;
        // One deadline covers the whole wait, not each line.
        var deadline = DateTime.UtcNow + StartTimeout;
        var last = 0;
        for (var seen = 0; seen < purchases;)
        {
            var line = reader.ReadLineAsync();
            // A null line means the child closed its output, so no more reports can come.
            if (!line.Wait(deadline - DateTime.UtcNow) || line.Result == null)
            {
                throw new InvalidOperationException($"the buyer stopped after {seen} purchases (exit code {(child.HasExited ? child.ExitCode : -1)})");
            }

            if (line.Result.StartsWith("bought ", StringComparison.Ordinal))
            {
                // Skips the 7 characters of "bought ", so "bought 12" gives 12.
                last = int.Parse(line.Result.AsSpan(7), System.Globalization.CultureInfo.InvariantCulture);
                seen++;
            }
            else if (line.Result == "done")
            {
                return (last, true);
            }
            else if (line.Result is ['r', ..])
            {
                throw new InvalidOperationException($"the buyer ran out of fireflies: {line.Result}");
            }
        }

        return (last, false);
    }

    /// <summary>
    /// Prefers the host named by the SDK, then the running process if it is dotnet itself, and last
    /// whatever "dotnet" the search path finds. A test runner with its own executable cannot run
    /// "exec", hence the name check.
    /// </summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
        {
            return fromSdk;
        }

        var current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            return current;
        }

        return "dotnet";
    }
}
