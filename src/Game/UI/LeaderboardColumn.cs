using System.Globalization;
using Silkfall.Engine.Core;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.Services.GameServices;

namespace Silkfall.Game.UI;

/// <summary>Which of the game's leaderboards a column shows.</summary>
public enum LeaderboardKind
{
    SCORE,
    DISTANCE,
    FIREFLIES_TODAY,
}

/// <summary>One board over one time span on the leaderboard screen: ranks, names and values, the player's row lit.</summary>
public sealed class LeaderboardColumn : Component
{
    public const int ROWS = 5;

    /// <summary>Names longer than this are cut, so the value beside them stays readable.</summary>
    public const int NAME_CHARACTERS = 8;

    public LeaderboardKind kind;
    public ScoreTimeSpan timeSpan;
    public UiText[] ranks = [];
    public UiText[] names = [];
    public UiText[] values = [];

    /// <summary>A bar behind each row, shown behind the player's own.</summary>
    public UiImage[] highlights = [];

    public UiText? status;
    public Color rowColor = MenuArt.TextWhite;
    public Color playerColor = MenuArt.LabelOnAmber;

    public string BoardId(LeaderboardIds ids) => kind switch
    {
        LeaderboardKind.SCORE => ids.leaderboard_score,
        LeaderboardKind.DISTANCE => ids.leaderboard_distance,
        _ => ids.leaderboard_collected_fireflies_today,
    };

    /// <summary>Empties the rows and writes <paramref name="text"/> in their place.</summary>
    public void ShowStatus(string text)
    {
        for (var i = 0; i < ROWS; i++)
        {
            SetRow(i, "", "", "", false);
        }

        if (status != null)
        {
            status.Text = text;
        }
    }

    /// <summary>Fills the rows; a name that is missing or belongs to another id shows as a dash.</summary>
    public void Show(IReadOnlyList<ScoreEntry> rows, IReadOnlyList<PlayerProfile> profiles, string playerId)
    {
        if (status != null)
        {
            status.Text = rows.Count == 0 ? "no scores yet" : "";
        }

        for (var i = 0; i < ROWS; i++)
        {
            if (i >= rows.Count)
            {
                SetRow(i, "", "", "", false);
                continue;
            }

            var row = rows[i];
            var name = NameOf(row.PlayerId, profiles);
            SetRow(
                i,
                row.Rank.ToString(CultureInfo.InvariantCulture),
                Shorten(name),
                row.Value.ToString(CultureInfo.InvariantCulture),
                row.PlayerId.Length > 0 && row.PlayerId == playerId);
        }
    }

    /// <summary>Whether row <paramref name="index"/> is lit as the player's.</summary>
    public bool IsHighlighted(int index) => index < highlights.Length && highlights[index].Enabled;

    private static string NameOf(string id, IReadOnlyList<PlayerProfile> profiles)
    {
        for (var i = 0; i < profiles.Count; i++)
        {
            if (profiles[i].PlayerId == id)
            {
                return profiles[i].DisplayName;
            }
        }

        return "-";
    }

    private static string Shorten(string name) =>
        name.Length > NAME_CHARACTERS + 1 ? string.Concat(name.AsSpan(0, NAME_CHARACTERS), "..") : name;

    private void SetRow(int i, string rank, string name, string value, bool isPlayer)
    {
        var color = isPlayer ? playerColor : rowColor;
        Set(ranks, i, rank, color);
        Set(names, i, name, color);
        Set(values, i, value, color);
        if (i < highlights.Length)
        {
            highlights[i].Enabled = isPlayer;
        }
    }

    private static void Set(UiText[] texts, int i, string text, Color color)
    {
        if (i < texts.Length)
        {
            texts[i].Text = text;
            texts[i].Color = color;
        }
    }
}
