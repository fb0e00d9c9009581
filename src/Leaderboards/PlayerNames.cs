using System.Text;

namespace Silkfall.Leaderboards;

/// <summary>What a display name may be: what other players see, so it is kept short and printable.</summary>
public static class PlayerNames
{
    public const int MAX_LENGTH = 16;

    /// <summary>Shown for a player who has not chosen a name.</summary>
    public const string DEFAULT_NAME = "Player";

    /// <summary>
    /// The name as it is kept: control characters dropped, runs of blanks made one space, trimmed, cut to
    /// <see cref="MAX_LENGTH"/> characters; nothing left gives <see cref="DEFAULT_NAME"/>.
    /// </summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return DEFAULT_NAME;
        }

        var text = new StringBuilder(Math.Min(name.Length, MAX_LENGTH));
        var pendingSpace = false;
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune))
            {
                pendingSpace = text.Length > 0;
                continue;
            }

            if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.Format)
            {
                continue;
            }

            var needed = rune.Utf16SequenceLength + (pendingSpace ? 1 : 0);
            if (text.Length + needed > MAX_LENGTH)
            {
                break;
            }

            if (pendingSpace)
            {
                text.Append(' ');
                pendingSpace = false;
            }

            text.Append(rune.ToString());
        }

        return text.Length > 0 ? text.ToString() : DEFAULT_NAME;
    }
}
