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
    private static readonly string?[] GainCache = new string?[CACHED_VALUES];

    public static string Format(int value)
    {
        if ((uint)value < CACHED_VALUES)
        {
            return Cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
        }

        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A gain as shown beside a counter: "+12"; a loss shows its own sign, and nothing shows for 0.</summary>
    public static string Gain(int value)
    {
        if (value <= 0)
        {
            return value < 0 ? Format(value) : string.Empty;
        }

        if (value < CACHED_VALUES)
        {
            return GainCache[value] ??= "+" + Format(value);
        }

        return "+" + Format(value);
    }
}
