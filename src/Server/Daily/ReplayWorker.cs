using Microsoft.Extensions.Options;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Server.Daily;

/// <summary>
/// The other end of <see cref="ReplaySandbox"/>: a process of its own that plays the replays it is sent on
/// standard input, one at a time, and answers each verdict on standard output. Whatever a replay does to
/// it (a crash, a hang, its memory cap) stays in here.
/// </summary>
public static class ReplayWorker
{
    public const string VERB = "verify-worker";

    /// <summary>Runs until standard input closes: the service is gone or let it go.</summary>
    public static int Run(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var limits = new DailyOptions();
        if (args.Count >= 4)
        {
            limits.MaxReplayBytes = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
            limits.MaxReplayFrames = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
            limits.BudgetSeconds = double.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
        }

        // Standard output carries the answers alone: the game's log lines and any stray write go to standard error.
        var answers = Console.OpenStandardOutput();
        Console.SetOut(Console.Error);
        Log.SetSinks();

        using var reader = new BinaryReader(Console.OpenStandardInput());
        using var writer = new BinaryWriter(answers);
        var options = Options.Create(limits);
        while (ReplaySandbox.TryReadRequest(reader, limits.MaxReplayBytes, out var now, out var replay))
        {
            var verdict = new DailyVerifier(options, new FixedTime(now)).Verify(replay, CancellationToken.None);
            ReplaySandbox.WriteVerdict(writer, verdict);
        }

        return 0;
    }

    /// <summary>The service's clock at the moment it sent the replay: today's shaft is the service's today.</summary>
    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
