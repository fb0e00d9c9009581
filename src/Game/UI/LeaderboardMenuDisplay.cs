using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform;
using Silkfall.Game.Services.GameServices;

namespace Silkfall.Game.UI;

/// <summary>
/// The game's own leaderboard screen: the three boards, today and all time, the player's row picked
/// out. It opens when the game services ask for their screen, reads the boards afresh each time, and
/// closes with its button or the back key.
/// </summary>
public sealed class LeaderboardMenuDisplay : MenuDisplay
{
    /// <summary>Its columns: each board today, then all time, in the order built.</summary>
    public LeaderboardColumn[] columns = [];

    private IHostedGameServices? hosted;
    private Action? open;

    // Answers to an earlier opening are dropped when the screen was opened again since.
    private int generation;

    public int Generation => generation;

    protected override void Awake()
    {
        base.Awake();
        if (World.GameServices is IHostedGameServices services)
        {
            hosted = services;
            open = Open;
            services.LeaderboardsRequested += open;
        }
    }

    protected override void OnDestroy()
    {
        if (hosted != null && open != null)
        {
            hosted.LeaderboardsRequested -= open;
        }

        base.OnDestroy();
    }

    /// <summary>Shows the screen and asks for every column's rows.</summary>
    public void Open()
    {
        if (!IsVisible() || (isChanging && alphaDirection < 0))
        {
            Display();
        }

        generation++;
        var platform = World.GameServices;
        var ids = LeaderboardIds.Of(World);
        for (var i = 0; i < columns.Length; i++)
        {
            Load(platform, columns[i], columns[i].BoardId(ids), generation);
        }
    }

    private void Load(IGameServicesPlatform platform, LeaderboardColumn column, string board, int asked)
    {
        column.ShowStatus("...");
        var query = new ScoreQuery(board, ScoreStart.Top, LeaderboardColumn.ROWS, column.timeSpan, ScoreCollection.Public);
        platform.LoadScores(query, scores =>
        {
            if (asked != generation)
            {
                return;
            }

            if (!scores.IsSuccess)
            {
                Log.Info($"=== Leaderboard {board}: {scores.Status}");
                column.ShowStatus("offline");
                return;
            }

            var rows = new List<ScoreEntry>(scores.Entries);
            // The player below the page still sees where they stand, in the last row.
            if (scores.PlayerScore is { } own && own.Rank > LeaderboardColumn.ROWS && rows.Count == LeaderboardColumn.ROWS)
            {
                rows[^1] = own;
            }

            var ids = new string[rows.Count];
            for (var i = 0; i < ids.Length; i++)
            {
                ids[i] = rows[i].PlayerId;
            }

            platform.LoadProfiles(ids, profiles =>
            {
                if (asked == generation)
                {
                    column.Show(rows, profiles.Profiles, platform.PlayerId);
                }
            });
        });
    }
}
