using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Tests.Data;

/// <summary>
/// Log lines written on this test's thread while it is alive. Tests run in parallel and share the logger;
/// each steps its own world on its own thread.
/// </summary>
internal sealed class CapturedLog : IDisposable, ILogSink
{
    private readonly MemoryLogSink sink = new();
    private readonly int thread = Environment.CurrentManagedThreadId;

    public CapturedLog() => Log.AddSink(this);

    public bool Contains(string fragment) => sink.Contains(fragment);

    /// <summary>How many lines hold <paramref name="fragment"/>.</summary>
    public int Count(string fragment)
    {
        var count = 0;
        foreach (var (_, line) in sink.Lines)
        {
            if (line.Contains(fragment, StringComparison.Ordinal))
            {
                count++;
            }
        }

        return count;
    }

    public void Write(LogLevel level, string line)
    {
        if (Environment.CurrentManagedThreadId == thread)
        {
            sink.Write(level, line);
        }
    }

    public void Dispose() => Log.RemoveSink(this);
}
