using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.Tests.Storage;

/// <summary>Collects the log lines that mention one path; tests run in parallel and share the logger.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly MemoryLogSink sink = new();
    private readonly string fragment;

    public LogCapture(string fragment)
    {
        this.fragment = fragment;
        Log.AddSink(sink);
    }

    public IReadOnlyList<(LogLevel Level, string Line)> Lines =>
        sink.Lines.Where(l => l.Line.Contains(fragment, StringComparison.Ordinal)).ToArray();

    public void Dispose() => Log.RemoveSink(sink);
}

/// <summary>A fresh data directory under the temp folder, removed afterwards.</summary>
internal sealed class TempDataDirectory : IDisposable
{
    public TempDataDirectory()
    {
        Path = Directory.CreateTempSubdirectory("silkfall-prefs-").FullName;
    }

    public string Path { get; }

    public string PrefsFile => System.IO.Path.Combine(Path, JsonFilePreferencesFileName);

    private const string JsonFilePreferencesFileName = Silkfall.Engine.Storage.JsonFilePreferences.FileName;

    public string[] CorruptFiles() => Directory.GetFiles(Path, "prefs.corrupt-*");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process may still be letting go; the temp folder is cleaned by the OS anyway.
        }
    }
}
