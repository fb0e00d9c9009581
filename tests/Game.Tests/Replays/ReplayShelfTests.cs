/*
 * Keeps replays on a shelf in a temporary directory and asks for the best one back, with a clock
 * that the tests move by hand. The files are real, so a test can count them and read their names
 * once the cap has been applied. xUnit builds a new instance for each test, so every test has its
 * own directory, which Dispose removes.
 */
using Silkfall.Game.Replays;

namespace Silkfall.Game.Tests.Replays;

public sealed class ReplayShelfTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("silkfall-shelf-").FullName;
    private DateTime now = new(2026, 12, 25, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void The_furthest_run_stays_the_best_and_old_runs_go_past_the_cap()
    {
        var shelf = new ReplayShelf(directory, () => now, capBytes: 3 * 1024);
        foreach (var distance in new[] { 50, 200, 120, 90, 30, 60 })
        {
            // The clock moves before each keep, so the runs are stamped 09:01 to 09:06: distance
            // 50 is T090100, 200 is T090200 and 60 is T090600.
            now = now.AddMinutes(1);
            shelf.Keep(ReplayKind.Normal, new ReplayClaim(1, 3, distance, false), 0, File(distance));
        }

        var best = shelf.FindBest(ReplayKind.Normal, 0);
        Assert.True(ReplayFile.TryRead(best, out var replay, out _));
        Assert.Equal(200, replay!.Header.Claim.Distance);

        var runs = Directory.GetFiles(Path.Combine(directory, ReplayShelf.FOLDER), "run-*");
        Assert.InRange(runs.Length, 1, 5);
        Assert.Contains(runs, path => path.Contains("T090600"));
        Assert.DoesNotContain(runs, path => path.Contains("T090100"));
    }

    [Fact]
    public void A_daily_best_is_kept_per_day_apart_from_normal_runs()
    {
        var shelf = new ReplayShelf(directory, () => now);
        shelf.Keep(ReplayKind.Daily, new ReplayClaim(1, 3, 80, false), 2026358, File(80));
        shelf.Keep(ReplayKind.Normal, new ReplayClaim(1, 3, 999, false), 0, File(999));

        Assert.NotNull(shelf.FindBest(ReplayKind.Daily, 2026358));
        Assert.Null(shelf.FindBest(ReplayKind.Daily, 2026359));
    }

    public void Dispose() => Directory.Delete(directory, recursive: true);

    private static byte[] File(int distance) => ReplayFile.Write(
        new ReplayHeader { ScreenWidth = 540, ScreenHeight = 960, Claim = new ReplayClaim(1, 3, distance, false) },
        new byte[700]);
}
