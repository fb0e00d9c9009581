/*
 * Builds the leaderboard dialog, which opens over the other menus, as three sections of two
 * columns. BuildLeaderboardMenu sets up the panel and one shared list; BoardSection adds a heading
 * and calls BoardColumn twice, which creates a column's texts and hands them to its
 * LeaderboardColumn. No scores are written here: the row texts start empty, and a column carries
 * only the board kind and time span it stands for.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Platform;
using Silkfall.Engine.UI;

namespace Silkfall.Game.UI;

/// <summary>The leaderboard screen: three boards stacked, each today beside all time.</summary>
public static partial class MenuTemplates
{
    private const float BOARD_COLUMN_WIDTH = 80f;
    private const float BOARD_ROW_HEIGHT = 9f;
    /// <summary>
    /// A section is 70 units high, so this step leaves 6 between sections. Their centres fall at
    /// 86, 10 and -66, and the last one ends at -101, clear of the Back button's top at -117.
    /// </summary>
    private const float BOARD_SECTION_STEP = 76f;

    private static LeaderboardMenuDisplay BuildLeaderboardMenu(Transform root)
    {
        var panel = Dialog<LeaderboardMenuDisplay>(root, "LeaderboardMenu", "Leaderboards", new Vector2(0f, 2f), new Vector2(174f, 290f), out var menu);
        menu.layer = MenuLayer.OVER_MENUS;
        menu.closesOnBack = true;
        var columns = new List<LeaderboardColumn>(6);
        BoardSection(panel, "Level", "FIREFLY", LeaderboardKind.SCORE, new Vector2(0f, 86f), columns);
        BoardSection(panel, "Depth", "DEPTH", LeaderboardKind.DISTANCE, new Vector2(0f, 86f - BOARD_SECTION_STEP), columns);
        BoardSection(panel, "Fireflies of the day", "FIREFLY", LeaderboardKind.FIREFLIES_TODAY, new Vector2(0f, 86f - 2f * BOARD_SECTION_STEP), columns);
        menu.columns = [.. columns];
        LabelButton<CloseMenuButton>(panel, "BackButton", "Back", ButtonStyle.PURPLE, Center, new Vector2(0f, -128f), MenuButton);
        return menu;
    }

    /// <summary>
    /// Adds today's column to the caller's list before the all-time one, so menu.columns runs
    /// section by section from the top. The title is also the section node's name: a new heading
    /// renames the node.
    /// </summary>
    private static void BoardSection(Transform panel, string title, string icon, LeaderboardKind kind, Vector2 position, List<LeaderboardColumn> columns)
    {
        var section = Node(panel, title, Center, position, new Vector2(166f, 70f)).Transform;
        Icon(section, "Icon", icon, Center, new Vector2(-74f, 29f));
        Text(section, "Title", title, LABEL_FONT, MenuArt.TextAmber, Center, new Vector2(-6f, 29f), new Vector2(124f, 10f), UiTextAlignment.MiddleLeft, shadow: true);
        // Centres at -42 and 42 with a width of 80 give -82 to -2 and 2 to 82, a gap of 4 inside
        // the section's 166.
        columns.Add(BoardColumn(section, "Today", "TODAY", kind, ScoreTimeSpan.Daily, -42f));
        columns.Add(BoardColumn(section, "AllTime", "ALL TIME", kind, ScoreTimeSpan.AllTime, 42f));
    }

    private static LeaderboardColumn BoardColumn(Transform section, string name, string label, LeaderboardKind kind, ScoreTimeSpan span, float x)
    {
        var node = Node(section, name, Center, new Vector2(x, -6f), new Vector2(BOARD_COLUMN_WIDTH, 58f));
        var column = node.AddComponent<LeaderboardColumn>();
        column.kind = kind;
        column.timeSpan = span;
        var t = node.Transform;
        Text(t, "Label", label, SMALL_FONT, MenuArt.TextSoft, Center, new Vector2(0f, 23f), new Vector2(BOARD_COLUMN_WIDTH, 8f));
        // Parallel arrays: index i is the same row in all four, counted from the top.
        var ranks = new UiText[LeaderboardColumn.ROWS];
        var names = new UiText[LeaderboardColumn.ROWS];
        var values = new UiText[LeaderboardColumn.ROWS];
        var highlights = new UiImage[LeaderboardColumn.ROWS];
        const float left = -BOARD_COLUMN_WIDTH / 2f;
        for (var i = 0; i < LeaderboardColumn.ROWS; i++)
        {
            var y = 13f - i * BOARD_ROW_HEIGHT;
            // Created before the row's texts so that it lies behind them. At 8 units high on a
            // step of 9 it leaves a line of 1 between neighbouring rows.
            highlights[i] = Image(t, "Highlight", null, Center, new Vector2(0f, y), new Vector2(BOARD_COLUMN_WIDTH, BOARD_ROW_HEIGHT - 1f), MenuArt.TextAmber);
            highlights[i].Enabled = false;
            ranks[i] = Text(t, "Rank", "", SMALL_FONT, MenuArt.TextWhite, Center, new Vector2(left + 7f, y), new Vector2(11f, 8f), UiTextAlignment.MiddleRight);
            names[i] = Text(t, "Name", "", SMALL_FONT, MenuArt.TextWhite, Center, new Vector2(left + 37f, y), new Vector2(42f, 8f), UiTextAlignment.MiddleLeft);
            values[i] = Text(t, "Value", "", SMALL_FONT, MenuArt.TextWhite, Center, new Vector2(left + 68f, y), new Vector2(22f, 8f), UiTextAlignment.MiddleRight);
        }

        column.ranks = ranks;
        column.names = names;
        column.values = values;
        column.highlights = highlights;
        column.status = Text(t, "Status", "", SMALL_FONT, MenuArt.TextSoft, Center, new Vector2(0f, 0f), new Vector2(BOARD_COLUMN_WIDTH, 8f));
        return column;
    }
}
