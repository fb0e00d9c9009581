/*
 * Checks which leaderboard feeds the distance lines when a run starts from the daily button or
 * from the start button. One test uses the local store, with rows for two days, and the other a
 * signed-in provider that has no daily boards. Both go through a daily run, back to the title
 * screen and into a normal run in the same world, so lines left over from the daily run would show
 * up in the last check.
 */
using Silkfall.Game.Core;
using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;
using Silkfall.Game.Services.DistanceLines;
using Silkfall.Game.Services.GameServices;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.Services.DistanceLines;

/// <summary>The lines of a daily run come from the daily shaft's board of that day, offline too.</summary>
public sealed class DailyDistanceLineTests
{
    /// <summary>
    /// The one instant behind the seeded rows, the services' clock and the world's start, so that
    /// they agree on which day is today.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 25, 19, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_daily_run_marks_todays_daily_depths_and_a_normal_run_the_normal_boards()
    {
        var store = LocalLeaderboardStore.OpenInMemory();
        var today = DailyShaft.DayOf(Noon);
        // Each board and day gets a depth of its own, so the depth on a line tells where it came
        // from: 400 is the normal board, 700 today's daily and 900 yesterday's.
        Seed(store, "normal", LeaderboardIdsOfGame().leaderboard_distance, 400, Noon);
        Seed(store, "daily", LocalGameServices.DAILY_DISTANCE_BOARD, 700, Noon);
        Seed(store, "yesterday", LocalGameServices.DAILY_DISTANCE_BOARD, 900, Noon.AddDays(-1));
        using var services = new LocalGameServices(store, "me", () => Noon, LocalWork.Inline);
        using var t = new TestWorld(4, utcStart: Noon, gameServices: services);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = 4 }));
        t.Step(10);
        var lines = DistanceLineManager.GetInstance(t.World)!;

        Click<DailyButton>(t);
        t.Step(10);
        // Exactly one line: 900 here would mean the day was ignored, and 400 that the normal board
        // was read.
        Assert.Equal([700], Depths(lines));

        // The run's depth goes to today's daily board, and nowhere else.
        t.Step(240);
        // Restarting ends the daily run, and its depth is in the store ten frames later.
        GameManager.GetInstance(t.World)!.Restart();
        t.Step(10);
        var kept = store.Read(LocalGameServices.DAILY_DISTANCE_BOARD, [today]);
        Assert.Contains(kept, row => row.PlayerId == "me");
        Assert.DoesNotContain(store.Read(LeaderboardIdsOfGame().leaderboard_distance, null), row => row.PlayerId == "me");

        Click<TitleScreenButton>(t);
        t.Step(60);
        Click<StartButton>(t);
        t.Step(10);
        Assert.Equal([400], Depths(lines));
    }

    [Fact]
    public void Signed_in_to_a_provider_without_daily_boards_a_daily_run_shows_no_lines_from_the_normal_board()
    {
        var platform = new Engine.Platform.Testing.FakeGameServicesPlatform();
        using var t = new TestWorld(4, utcStart: Noon, gameServices: platform);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = 4 }));
        // The normal board has a row to show, so the empty list below means that the daily run did
        // not fall back to it, not that there was nothing to find.
        platform.SetScore(LeaderboardIdsOfGame().leaderboard_distance, "other", 400);
        platform.SetDisplayName("other", "Other");
        t.Step(10);
        var lines = DistanceLineManager.GetInstance(t.World)!;

        Click<DailyButton>(t);
        t.Step(10);
        Assert.Empty(Depths(lines));

        // Signed in all along: the normal game marks the normal board.
        Click<TitleScreenButton>(t);
        t.Step(60);
        Click<StartButton>(t);
        t.Step(10);
        Assert.Equal([400], Depths(lines));
    }

    /// <summary>
    /// The ids belong to a world, so a throwaway one is built to read them; the first test needs
    /// them before its own world exists.
    /// </summary>
    private static LeaderboardIds LeaderboardIdsOfGame()
    {
        using var t = new TestWorld();
        return LeaderboardIds.Of(t.World);
    }

    private static void Seed(LocalLeaderboardStore store, string player, string board, int depth, DateTime at)
    {
        store.SetName(player, "Name " + player);
        store.Report(board, player, depth, at);
    }

    /// <summary>
    /// Invokes the click event directly, with no pointer input, and fails the test if the scene has
    /// no such button.
    /// </summary>
    private static void Click<T>(TestWorld t) where T : OnClickAction
    {
        var button = t.World.FindObjectOfType<T>();
        Assert.NotNull(button);
        button.Button!.OnClick.Invoke();
    }

    /// <summary>
    /// Keeps the manager's order, and the callers compare whole lists, so an extra or repeated line
    /// fails as well as a wrong one.
    /// </summary>
    private static List<int> Depths(DistanceLineManager lines)
    {
        var depths = new List<int>();
        foreach (var entry in lines.entriesToAdd)
        {
            depths.Add(entry.score);
        }

        return depths;
    }
}
