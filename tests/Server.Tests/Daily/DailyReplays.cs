using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;

namespace Silkfall.Server.Tests.Daily;

/// <summary>A daily run played by the bot and recorded once, and the edits a cheat would make to it.</summary>
internal static class DailyReplays
{
    /// <summary>When the run was played; the service's clock reads the same day.</summary>
    public static readonly DateTime PlayedAt = new(2026, 6, 10, 19, 0, 0, DateTimeKind.Utc);

    private static readonly Lazy<(byte[] File, int Level, int Distance)> Recorded = new(() =>
    {
        using var game = new RecordedGame(4, new LaunchOptions { Autoplay = true, Daily = true }, PlayedAt);
        game.Frames(2400);
        game.RestartFromPause();
        var result = game.LastResult ?? throw new InvalidOperationException("the recorded daily run never ended");
        if (!result.IsDaily || result.Distance <= 0)
        {
            throw new InvalidOperationException("the recorded run went nowhere on the daily shaft: the checks would prove nothing");
        }

        return (game.Replay(ReplayKind.Daily), result.Level, result.Distance);
    });

    public static byte[] File => (byte[])Recorded.Value.File.Clone();

    public static int Level => Recorded.Value.Level;

    public static int Distance => Recorded.Value.Distance;

    public static Replay Parsed
    {
        get
        {
            if (!ReplayFile.TryRead(File, out var replay, out var error))
            {
                throw new InvalidOperationException(error);
            }

            return replay!;
        }
    }

    /// <summary>The same run with a header the cheat rewrote.</summary>
    public static byte[] WithHeader(Func<ReplayHeader, ReplayHeader> edit)
    {
        var replay = Parsed;
        return ReplayFile.Write(edit(replay.Header), replay.Frames);
    }

    /// <summary>The same header over the first half of the frames: a well-formed file that plays less than it says.</summary>
    public static byte[] HalfTheFrames()
    {
        var replay = Parsed;
        return ReplayFile.Write(replay.Header, replay.Frames.AsSpan(0, replay.Frames.Length / 2));
    }
}
