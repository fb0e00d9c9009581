using System.Globalization;

namespace Silkfall.Game.UI;

/// <summary>
/// Writes scores and distances as plain decimal digits: no separators, no units, "-" for negatives.
/// The distance text changes every few frames of a fall, so the strings of the common range are
/// kept once made instead of being built again at every change.
/// </summary>
public static class ScoreFormat
{
    /// <summary>Values below this are cached; a run rarely goes deeper than a few thousand units.</summary>
    public const int CACHED_VALUES = 10000;

    private static readonly string?[] Cache = new string?[CACHED_VALUES];

    public static string Format(int value)
    {
        if ((uint)value < CACHED_VALUES)
        {
            return Cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
        }

        return value.ToString(CultureInfo.InvariantCulture);
    }
}
