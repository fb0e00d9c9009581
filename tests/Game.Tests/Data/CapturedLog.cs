using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Tests.Data;

/// <summary>Log lines written while it is alive.</summary>
internal sealed class CapturedLog : IDisposable
{
    private readonly MemoryLogSink sink = new();

    public CapturedLog() => Log.AddSink(sink);

    public bool Contains(string fragment) => sink.Contains(fragment);

    public void Dispose() => Log.RemoveSink(sink);
}
