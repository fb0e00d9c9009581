using System.Runtime.CompilerServices;

namespace Silkfall.Engine.Diagnostics;

/// <summary>How much a log line matters; lines under <see cref="Log.MinimumLevel"/> are counted but not written.</summary>
public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>Where log lines go: the console, a file, a test's list.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// The one logger. Plain lines, one per event, so a player can send the file and we can grep it.
/// Thread-safe: the dispatcher and the services may log from other threads.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = [new ConsoleLogSink()];
    private static int warningCount;
    private static int errorCount;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Warnings logged since start-up or the last <see cref="ResetCounters"/>.</summary>
    public static int WarningCount => Volatile.Read(ref warningCount);

    /// <summary>Errors (exceptions included) logged since start-up or the last <see cref="ResetCounters"/>.</summary>
    public static int ErrorCount => Volatile.Read(ref errorCount);

    public static void SetSinks(params ILogSink[] newSinks)
    {
        lock (Gate)
        {
            sinks = newSinks;
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = [.. sinks, sink];
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
        }
    }

    public static void ResetCounters()
    {
        Interlocked.Exchange(ref warningCount, 0);
        Interlocked.Exchange(ref errorCount, 0);
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string context, [CallerMemberName] string caller = "")
    {
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message} (in {caller})\n{exception.StackTrace}");
    }

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Warning)
        {
            Interlocked.Increment(ref warningCount);
        }
        else if (level == LogLevel.Error)
        {
            Interlocked.Increment(ref errorCount);
        }

        if (level < MinimumLevel)
        {
            return;
        }

        ILogSink[] current;
        lock (Gate)
        {
            current = sinks;
        }

        foreach (var sink in current)
        {
            try
            {
                sink.Write(level, message);
            }
            catch (Exception)
            {
                // Logging runs inside the frame's own failure handling: a sink that fails (a full disk,
                // a closed file) must not stop the game. The other sinks still get the line.
            }
        }
    }

    public static string LevelTag(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}

/// <summary>Writes info lines to standard output and warnings and errors, tagged, to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
        writer.WriteLine(level == LogLevel.Info ? line : $"[{Log.LevelTag(level)}] {line}");
    }
}

/// <summary>Appends lines to a file in the data directory, flushing each so a crash keeps them.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter writer;

    public FileLogSink(string path)
        : this(Open(path))
    {
    }

    /// <summary>Writes to <paramref name="stream"/>, which the sink owns from now on.</summary>
    public FileLogSink(Stream stream)
    {
        writer = new StreamWriter(stream) { AutoFlush = true };
    }

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{Log.LevelTag(level)}] {line}");
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                writer.Dispose();
            }
            catch (Exception)
            {
                // Closing flushes what a full or vanished disk refused: those lines are lost, and that is
                // all. The handle is released either way, and the game still exits cleanly.
            }
        }
    }

    private static FileStream Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }
}

/// <summary>Keeps lines in memory; tests assert on them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (lines)
        {
            lines.Add((level, line));
        }
    }

    public bool Contains(string fragment)
    {
        lock (lines)
        {
            return lines.Exists(l => l.Line.Contains(fragment, StringComparison.Ordinal));
        }
    }
}
