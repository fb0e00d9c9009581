using System.Reflection;

namespace Silkfall.Game.Core;

/// <summary>
/// The version this build was made as. Replays and scores carry it, so two builds can tell whether they
/// may be compared.
/// </summary>
public static class GameVersion
{
    private static readonly (string Number, string Full) Read = Parse(
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion,
        typeof(GameVersion).Assembly.GetName().Version);

    /// <summary>The release number alone ("0.1.0"): what the player sees.</summary>
    public static string Number => Read.Number;

    /// <summary>The version replays and scores carry: the release number, so a rebuild of one commit still matches.</summary>
    public static string Current => Number;

    /// <summary>The number with the commit it was built from when known ("0.1.0+1a2b3c4"): for logs and bug reports.</summary>
    public static string Full => Read.Full;

    internal static (string Number, string Full) Parse(string? informational, Version? assemblyVersion)
    {
        if (string.IsNullOrWhiteSpace(informational))
        {
            var plain = assemblyVersion?.ToString(3) ?? "0.0.0";
            return (plain, plain);
        }

        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return (informational, informational);
        }

        // The build appends the whole commit id; seven characters name it as well and keep the line short.
        var full = informational.Length > plus + 8 ? informational[..(plus + 8)] : informational;
        return (informational[..plus], full);
    }
}
