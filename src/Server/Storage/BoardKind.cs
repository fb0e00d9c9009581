namespace Silkfall.Server.Storage;

/// <summary>What a board measures, which decides how a submitted value is checked.</summary>
public enum BoardKind
{
    /// <summary>The run level: one per firefly caught.</summary>
    Level,

    /// <summary>How deep the run went.</summary>
    Distance,

    /// <summary>Fireflies caught today, summed over the day's runs.</summary>
    DailyFireflies,
}
