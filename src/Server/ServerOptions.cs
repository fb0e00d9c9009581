using Silkfall.Server.Storage;

namespace Silkfall.Server;

/// <summary>The service's settings, from appsettings.json, the environment (Leaderboard__...) or the command line.</summary>
public sealed class ServerOptions
{
    public const string SECTION = "Leaderboard";

    /// <summary>Where the SQLite file and a generated token key live.</summary>
    public string DataDirectory { get; set; } = "data";

    /// <summary>A PostgreSQL connection string; empty for the SQLite file.</summary>
    public string? Postgres { get; set; }

    /// <summary>The token signing key, base64, at least 32 bytes; empty to keep a generated one in the data directory.</summary>
    public string? TokenKey { get; set; }

    public int TokenMinutes { get; set; } = 15;

    /// <summary>The boards and what each measures, by the ids the game was issued.</summary>
    public Dictionary<string, BoardKind> Boards { get; set; } = new(StringComparer.Ordinal)
    {
        ["slkf-score-00001"] = BoardKind.Level,
        ["slkf-depth-00001"] = BoardKind.Distance,
        ["slkf-flies-today"] = BoardKind.DailyFireflies,
    };

    /// <summary>Requests one address may make in a minute.</summary>
    public int RequestsPerAddressPerMinute { get; set; } = 600;

    /// <summary>Writes one player may make in a minute: a run posts three.</summary>
    public int WritesPerPlayerPerMinute { get; set; } = 60;

    /// <summary>New players one address may register in a minute.</summary>
    public int RegistrationsPerAddressPerMinute { get; set; } = 10;
}
