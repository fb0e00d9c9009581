/*
 * Checks that the firefly balance never goes below zero and that a purchase saves its debit and
 * its unlock together. The first class starts each test with 50 saved fireflies in a memory store
 * that records its writes, and with a list of the changes a listener heard. The second uses a real
 * preferences file and reads it back through a separate reader, so it sees what is on disk and not
 * what the running game holds.
 */
using Silkfall.Engine.Storage;
using Silkfall.Game.Data;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Tests.Data;

namespace Silkfall.Game.Tests.Fireflies;

public sealed class FireflyWalletTests : IDisposable
{
    private readonly SnapshotPreferences store = new();
    private readonly TestWorld t;
    private readonly List<int> heard = [];

    public FireflyWalletTests()
    {
        t = new TestWorld(preferences: store);
        Wallet.AddOnNewScore(heard.Add);
        Wallet.Add(50);
        // Ends a frame so the 50 is saved before a test counts flushes. The listener has heard
        // that deposit by now, so the list is cleared afterwards.
        t.Step();
        heard.Clear();
    }

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Looked up from the world on each use, so the tests go through the same instance the static
    /// accessor uses.
    /// </summary>
    private FireflyWallet Wallet => CollectedFirefliesManager.GetManagerInstance(t.World);

    private UserDataManager Data => UserDataManager.Of(t.World);

    /// <summary>
    /// Against a balance of 50, 51 is refused, 50 leaves exactly 0, and 0 goes through without
    /// changing anything.
    /// </summary>
    [Theory]
    [InlineData(51, false, 50)]
    [InlineData(50, true, 0)]
    [InlineData(0, true, 50)]
    public void A_spend_goes_through_only_when_the_balance_covers_it(int amount, bool spent, int balanceAfter)
    {
        Assert.Equal(spent, Wallet.TrySpend(amount));

        Assert.Equal(balanceAfter, Wallet.GetValue());
        Assert.Equal(balanceAfter, Data.collectedFireflies.Get());
        Assert.Equal(balanceAfter, store.GetInt("collectedFireflies"));
        // A spend is heard as a negative change. Spending 0 is still heard once, as 0, while a
        // refused spend is not heard.
        Assert.Equal(spent ? [-amount] : [], heard);
    }

    [Fact]
    public void A_purchase_debits_and_unlocks_in_one_write_before_it_returns()
    {
        var flushesBefore = store.FlushCount;

        Assert.True(Wallet.TryPurchase(30, "Web_Fire"));

        // Saved at once, not at the end of the frame, and both in the same write.
        Assert.Equal(flushesBefore + 1, store.FlushCount);
        // The last write holds 50 - 30 = 20 and the unlock flag together.
        Assert.Equal((20, 1), store.Saved[^1]);
        Assert.Equal(20, Wallet.GetValue());
        Assert.True(Data.GetBool("Web_Fire"));
        Assert.Equal([-30], heard);
    }

    /// <summary>
    /// 60 is more than the balance; 10 is affordable, but the item is already owned.
    /// </summary>
    [Theory]
    [InlineData(60, false)]
    [InlineData(10, true)]
    public void A_purchase_that_cannot_go_through_changes_nothing(int cost, bool alreadyOwned)
    {
        if (alreadyOwned)
        {
            Data.SetBool("Web_Fire", true);
            // Lets the flag's own save happen now, so it is not counted against the purchase.
            t.Step();
        }

        var flushesBefore = store.FlushCount;

        Assert.False(Wallet.TryPurchase(cost, "Web_Fire"));

        Assert.Equal(50, Wallet.GetValue());
        Assert.Equal(50, store.GetInt("collectedFireflies"));
        Assert.Equal(alreadyOwned, Data.GetBool("Web_Fire"));
        Assert.Equal(flushesBefore, store.FlushCount);
        Assert.Empty(heard);
    }

    [Fact]
    public void Listeners_hear_each_change_in_the_order_they_joined()
    {
        var order = new List<string>();
        Wallet.AddOnNewScore(n => order.Add($"first {n}"));
        Wallet.AddOnNewScore(_ => throw new InvalidOperationException("a broken listener"));
        Wallet.AddOnNewScore(n => order.Add($"last {n}"));

        // The balance goes 50, 57, 57, 52, 50: the spend of 100 is refused and adds nothing to the
        // order. The listener that throws sits between the other two and must not keep the last
        // one from hearing.
        Wallet.Add(7);
        Wallet.TrySpend(100);
        Wallet.TryPurchase(5, "Web_Silk");
        CollectedFirefliesManager.AddScore(t.World, -2);

        Assert.Equal(["first 7", "last 7", "first -5", "last -5", "first -2", "last -2"], order);
        Assert.Equal(50, Wallet.GetValue());
    }

    [Fact]
    public void A_price_taken_through_the_old_accessor_never_leaves_a_debt()
    {
        using var log = new CapturedLog();

        CollectedFirefliesManager.AddScore(t.World, -80);

        // The price is refused as a whole: the balance is not cut to 0, and the refusal shows only
        // in the log.
        Assert.Equal(50, Wallet.GetValue());
        Assert.Empty(heard);
        Assert.True(log.Contains("Refused to spend 80 fireflies"));
    }

    /// <summary>Notes the balance and the unlock flag held by each write.</summary>
    private sealed class SnapshotPreferences : MemoryPreferences
    {
        public List<(int Balance, int Unlocked)> Saved { get; } = [];

        /// <summary>
        /// Reads both values at the moment of the write, so a save made between debit and unlock
        /// would show up as (20, 0).
        /// </summary>
        protected override void Persist() => Saved.Add((GetInt("collectedFireflies"), GetInt("Web_Fire")));
    }
}

public sealed class PurchaseOnDiskTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own directory. The file store is
    /// disposed when the test method ends, before Dispose deletes the directory.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("silkfall-wallet-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_kill_right_after_a_purchase_keeps_the_debit_and_the_unlock()
    {
        // Declared before the world because using variables are disposed in reverse order: the
        // world goes first, while its store is still open.
        using var prefs = new JsonFilePreferences(dir);
        using var t = new TestWorld(preferences: prefs);
        CollectedFirefliesManager.AddScore(t.World, 50);
        t.Step();

        Assert.True(CollectedFirefliesManager.GetManagerInstance(t.World).TryPurchase(30, "Web_Fire"));

        // No frame ends and nothing quits: what another process reads now is what a kill would leave.
        var (balance, unlocked) = ReadFile();
        Assert.Equal(20, balance);
        Assert.True(unlocked);
    }

    [Fact]
    public void A_purchase_whose_write_fails_leaves_neither_half_on_disk()
    {
        using var log = new CapturedLog();
        using var prefs = new JsonFilePreferences(dir);
        using var t = new TestWorld(preferences: prefs);
        CollectedFirefliesManager.AddScore(t.World, 50);
        // The 50 has to reach the disk before writes are blocked, as it is the old content the
        // file must keep.
        t.Step();

        // The save's temporary file cannot be made, so the write stops before the file is replaced.
        Directory.CreateDirectory(Path.Combine(dir, JsonFilePreferences.TempFileName));
        // The purchase still answers true: a failed write is logged, not passed back to the
        // caller.
        Assert.True(CollectedFirefliesManager.GetManagerInstance(t.World).TryPurchase(30, "Web_Fire"));

        var (balance, unlocked) = ReadFile();
        Assert.Equal(50, balance);
        Assert.False(unlocked);
        Assert.True(log.Contains("Could not save preferences"));
    }

    /// <summary>The file as a second game would read it (the first still holds the directory).</summary>
    private (int Balance, bool Unlocked) ReadFile()
    {
        // A new instance loads its values from the file, so nothing held only in the game's memory
        // can leak into the result.
        using var reader = new JsonFilePreferences(dir);
        return (reader.GetInt("collectedFireflies"), reader.GetInt("Web_Fire") > 0);
    }
}
