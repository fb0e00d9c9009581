using System.Reflection;

namespace Silkfall.Game.Core;

/// <summary>
/// The game's version as builds stamp it: the informational version when there is one (its build
/// metadata after '+' dropped), else the assembly version. Replays and scores carry it, so a run is only
/// judged by the game that played it.
/// </summary>
public static class GameVersion
{
    public static string Current { get; } = Read(typeof(GameVersion).Assembly);

    internal static string Read(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus > 0 ? informational[..plus] : informational;
        }

        return assembly.GetName().Version?.ToString() ?? "0.0.0";
    }
}
