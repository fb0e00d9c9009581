using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Content;

namespace Silkfall.Game.Services.GameServices;

/// <summary>
/// The three leaderboards' identifiers, as issued by the game-services provider: settings, read from the
/// game's Settings/leaderboards.txt unless the host registers its own in the world's services.
/// </summary>
public sealed class LeaderboardIds
{
    /// <summary>Every identifier the provider issues has this length.</summary>
    public const int ID_LENGTH = 16;

    public const string SETTINGS_PATH = "Settings/leaderboards.txt";

    public LeaderboardIds(string score, string distance, string collectedFirefliesToday)
    {
        leaderboard_score = Checked(score, nameof(score));
        leaderboard_distance = Checked(distance, nameof(distance));
        leaderboard_collected_fireflies_today = Checked(collectedFirefliesToday, nameof(collectedFirefliesToday));
    }

    /// <summary>Best run level.</summary>
    public string leaderboard_score { get; }

    /// <summary>Best distance.</summary>
    public string leaderboard_distance { get; }

    /// <summary>Fireflies collected today.</summary>
    public string leaderboard_collected_fireflies_today { get; }

    /// <summary>The world's identifiers: the registered ones, else the shipped settings.</summary>
    public static LeaderboardIds Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.Find<LeaderboardIds>() is { } set)
        {
            return set;
        }

        var read = Parse(ContentLoader.ReadText(SETTINGS_PATH));
        world.Services.Set(read);
        return read;
    }

    /// <summary>Reads "name=identifier" lines; blank lines and lines starting with '#' are skipped. Throws <see cref="FormatException"/> when one is missing or malformed.</summary>
    public static LeaderboardIds Parse(string settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        string? score = null;
        string? distance = null;
        string? fireflies = null;
        foreach (var raw in settings.Split('\n'))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }

            var equals = line.IndexOf('=');
            var key = equals > 0 ? line[..equals].Trim() : line;
            var value = equals > 0 ? line[(equals + 1)..].Trim() : "";
            switch (key)
            {
                case nameof(leaderboard_score):
                    score = value;
                    break;
                case nameof(leaderboard_distance):
                    distance = value;
                    break;
                case nameof(leaderboard_collected_fireflies_today):
                    fireflies = value;
                    break;
                default:
                    Log.Warning($"Leaderboard settings: unknown line '{line}', skipped.");
                    break;
            }
        }

        try
        {
            return new LeaderboardIds(
                score ?? throw new FormatException($"Leaderboard settings lack {nameof(leaderboard_score)}."),
                distance ?? throw new FormatException($"Leaderboard settings lack {nameof(leaderboard_distance)}."),
                fireflies ?? throw new FormatException($"Leaderboard settings lack {nameof(leaderboard_collected_fireflies_today)}."));
        }
        catch (ArgumentException ex)
        {
            throw new FormatException(ex.Message, ex);
        }
    }

    private static string Checked(string id, string name)
    {
        ArgumentNullException.ThrowIfNull(id, name);
        if (id.Length != ID_LENGTH)
        {
            throw new ArgumentException($"A leaderboard identifier has {ID_LENGTH} characters; '{id}' has {id.Length}.", name);
        }

        return id;
    }
}
