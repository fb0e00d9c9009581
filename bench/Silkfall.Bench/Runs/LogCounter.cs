using Silkfall.Engine.Diagnostics;

namespace Silkfall.Bench.Runs;

/// <summary>Takes the game's log while the bench runs: keeps the first warnings and errors to show, drops the rest.</summary>
internal sealed class LogCounter : ILogSink
{
    /// <summary>Lines kept of each kind: enough to see the cause, not a flood.</summary>
    public const int KEPT = 8;

    private readonly object gate = new();
    private readonly List<string> errors = [];
    private readonly List<string> warnings = [];

    public IReadOnlyList<string> FirstErrors
    {
        get
        {
            lock (gate)
            {
                return errors.ToArray();
            }
        }
    }

    public IReadOnlyList<string> FirstWarnings
    {
        get
        {
            lock (gate)
            {
                return warnings.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string line)
    {
        var list = level switch
        {
            LogLevel.Error => errors,
            LogLevel.Warning => warnings,
            _ => null,
        };
        if (list == null)
        {
            return;
        }

        lock (gate)
        {
            if (list.Count < KEPT)
            {
                list.Add(line);
            }
        }
    }
}
