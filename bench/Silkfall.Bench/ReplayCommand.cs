using System.Diagnostics;
using System.Globalization;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;

namespace Silkfall.Bench;

/// <summary>
/// <c>replay --seed N --frames M [--out FILE]</c>: records M frames of a seeded autoplayed game, ends the run
/// from the pause menu, then re-simulates the replay and says how fast: simulated seconds per wall second.
/// </summary>
internal static class ReplayCommand
{
    public static int Run(int seed, int frames, bool daily, string? output)
    {
        Log.MinimumLevel = LogLevel.Warning;
        byte[] file;
        // A daily run is recorded on today's calendar, so today's game finds it as the day's best.
        using (var game = new RecordedGame(seed, new LaunchOptions { Autoplay = true, Daily = daily }, daily ? DateTime.UtcNow : null))
        {
            game.Frames(frames);
            game.RestartFromPause();
            file = game.Replay(daily ? ReplayKind.Daily : ReplayKind.Normal);
        }

        if (output != null)
        {
            File.WriteAllBytes(output, file);
        }

        var watch = Stopwatch.StartNew();
        var verdict = ReplayVerifier.Verify(file);
        var wall = watch.Elapsed.TotalSeconds;
        var simulated = verdict.Frames * RecordedGame.FRAME_SECONDS;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seed {seed}: {file.Length} bytes for {verdict.Frames} frames; {(verdict.Accepted ? "accepted" : "refused: " + verdict.Reason)}, level {verdict.Level}, distance {verdict.Distance}; re-simulated {simulated:0.0} s in {wall:0.00} s wall, {simulated / wall:0.0} simulated s per wall s"));
        if (daily && verdict.Accepted)
        {
            GhostFrameCost(seed, frames, file);
        }

        return verdict.Accepted ? 0 : 1;
    }

    /// <summary>Plays another seed's daily run with <paramref name="best"/> as the day's ghost and reports the live frames' cost.</summary>
    private static void GhostFrameCost(int seed, int frames, byte[] best)
    {
        var shelf = new MemoryReplayShelf();
        using var game = new RecordedGame(seed + 1, new LaunchOptions { Autoplay = true, Daily = true }, DateTime.UtcNow);
        shelf.Keep(ReplayKind.Daily, default, DailyShaft.DayOf(game.World.Time.Clock.UtcNow), best);
        game.World.Services.Set<IReplayShelf>(shelf);
        var costs = new double[frames];
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            game.Frame();
            costs[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        var ghost = game.World.FindObjectOfType<DailyGhost>()?.GhostWorld;
        Array.Sort(costs);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"daily run with its ghost ({(ghost != null ? $"ghost at frame {ghost.Time.FrameCount}" : "no ghost")}): {frames} frames, p50 {costs[frames / 2]:0.000} ms, p99 {costs[frames * 99 / 100]:0.000} ms, max {costs[^1]:0.000} ms"));
    }
}
