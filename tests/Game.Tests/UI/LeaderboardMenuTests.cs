/*
 * Drives the leaderboard menu from button click to back key over an in-memory score store. The
 * constructor connects the store, the local services and the world, then builds the interface.
 * Scores go straight into the store, and the menu reads them through the services when it opens.
 * Settle alternates service flushes with frames, because results and fades both need time to
 * arrive.
 */
using Silkfall.Engine.Platform;
using Silkfall.Game.Data;
using Silkfall.Game.Services.GameServices;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

public sealed class LeaderboardMenuTests : IDisposable
{
    /// <summary>
    /// A fixed clock, shared by the services and the reported scores, keeps the daily boards
    /// independent of the day the test runs.
    /// </summary>
    private static readonly DateTime Now = new(2026, 6, 10, 19, 0, 0, DateTimeKind.Utc);

    private readonly LocalLeaderboardStore store = LocalLeaderboardStore.OpenInMemory();
    private readonly LocalGameServices services;
    private readonly TestWorld t;
    private readonly LeaderboardIds ids;

    /// <summary>
    /// The services must exist before the world that receives them, and the ids are read from that
    /// world.
    /// </summary>
    public LeaderboardMenuTests()
    {
        services = new LocalGameServices(store, "me", () => Now);
        t = new TestWorld(gameServices: services);
        UserDataManager.Init(t.World);
        ids = LeaderboardIds.Of(t.World);
        MenuTemplates.BuildGameUi(t.World);
        t.Add<GameServicesManager>();
        Settle();
    }

    [Fact]
    public void The_trophy_opens_the_three_boards_with_the_players_rows_lit_and_back_closes_it()
    {
        // Seven rivals score 100 to 106 today, so Player 6 leads the daily board.
        for (var i = 0; i < 7; i++)
        {
            store.SetName($"p{i}", $"Player {i}");
            store.Report(ids.leaderboard_distance, $"p{i}", 100 + i, Now);
        }

        // The 300 is two days old and counts for all time but not for today. Today's 20 is below
        // the seven rivals, which makes the player eighth.
        store.Report(ids.leaderboard_distance, "me", 300, Now.AddDays(-2));
        store.Report(ids.leaderboard_distance, "me", 20, Now);
        store.Report(ids.leaderboard_score, "me", 9, Now);

        var menu = (LeaderboardMenuDisplay)t.World.FindObjectOfType<LeaderboardMenuDisplay>(includeInactive: true)!;
        Assert.False(menu.IsVisible());
        t.World.FindObjectOfType<LeaderboardButton>(includeInactive: true)!.OnClick();
        Settle();

        Assert.True(menu.IsVisible());
        // Three boards, each with a daily and an all-time column.
        Assert.Equal(6, menu.columns.Length);
        var depthToday = Column(menu, LeaderboardKind.DISTANCE, ScoreTimeSpan.Daily);
        var depthEver = Column(menu, LeaderboardKind.DISTANCE, ScoreTimeSpan.AllTime);
        var scoreToday = Column(menu, LeaderboardKind.SCORE, ScoreTimeSpan.Daily);

        // Eighth today: shown in the last row with its own rank.
        Assert.Equal(["1", "2", "3", "4", "8"], Texts(depthToday.ranks));
        Assert.Equal("Player 6", depthToday.names[0].Text);
        Assert.True(depthToday.IsHighlighted(4));
        Assert.False(depthToday.IsHighlighted(0));
        // All time the old 300 leads.
        Assert.Equal("300", depthEver.values[0].Text);
        Assert.True(depthEver.IsHighlighted(0));
        Assert.True(scoreToday.IsHighlighted(0));
        Assert.Equal("no scores yet", Column(menu, LeaderboardKind.FIREFLIES_TODAY, ScoreTimeSpan.Daily).status!.Text);

        t.World.Input.PressBack();
        Settle();
        Assert.False(menu.IsVisible());
    }

    /// <summary>
    /// Array.Find returns null when no column matches, so a missing pair fails at the caller's
    /// first use.
    /// </summary>
    private static LeaderboardColumn Column(LeaderboardMenuDisplay menu, LeaderboardKind kind, ScoreTimeSpan span) =>
        Array.Find(menu.columns, c => c.kind == kind && c.timeSpan == span)!;

    private static string[] Texts(Engine.UI.UiText[] texts) => Array.ConvertAll(texts, x => x.Text);

    /// <summary>
    /// Six rounds of one flush and five frames give 30 frames, so a request made in one round can
    /// be answered in a later one.
    /// </summary>
    private void Settle()
    {
        for (var i = 0; i < 6; i++)
        {
            services.Flush();
            t.Step(5);
        }
    }

    public void Dispose()
    {
        services.Dispose();
        t.Dispose();
    }
}
