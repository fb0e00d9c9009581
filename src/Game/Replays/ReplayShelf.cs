using System.Globalization;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Replays;

/// <summary>
/// Replays in a folder of the data directory: every finished run as its own file, the furthest run of
/// each kind (of each day, for the daily shaft) beside them, and the oldest plain files pruned once the
/// folder is past its size cap. Files are written whole under a temporary name and then moved into place,
/// so a crash leaves the last good file.
/// </summary>
public sealed class ReplayShelf : IReplayShelf
{
    public const string FOLDER = "replays";
    public const string EXTENSION = ".sfrp";

    /// <summary>Room for a few hundred runs of a few minutes each.</summary>
    public const long DEFAULT_CAP_BYTES = 64L << 20;

    private readonly string directory;
    private readonly long capBytes;
    private readonly Func<DateTime> utcNow;
    private readonly object gate = new();
    private int written;

    public ReplayShelf(string dataDirectory, Func<DateTime> utcNow, long capBytes = DEFAULT_CAP_BYTES)
    {
        ArgumentNullException.ThrowIfNull(dataDirectory);
        ArgumentNullException.ThrowIfNull(utcNow);
        this.utcNow = utcNow;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capBytes);
        directory = Path.Combine(dataDirectory, FOLDER);
        this.capBytes = capBytes;
    }

    public string Directory => directory;

    public static string BestName(ReplayKind kind, int day) =>
        kind == ReplayKind.Daily ? $"best-daily-{day.ToString(CultureInfo.InvariantCulture)}{EXTENSION}" : $"best-normal{EXTENSION}";

    public void Keep(ReplayKind kind, ReplayClaim claim, int day, byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        lock (gate)
        {
            try
            {
                System.IO.Directory.CreateDirectory(directory);
                var stamp = utcNow().ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
                var name = $"run-{stamp}-{++written:000}-{(kind == ReplayKind.Daily ? "daily" : "normal")}{EXTENSION}";
                WriteWhole(Path.Combine(directory, name), file);
                var best = Path.Combine(directory, BestName(kind, day));
                if (IsBetter(claim, best))
                {
                    WriteWhole(best, file);
                }

                Prune();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"A replay could not be written in '{directory}': {ex.Message}");
            }
        }
    }

    public byte[]? FindBest(ReplayKind kind, int day)
    {
        var path = Path.Combine(directory, BestName(kind, day));
        lock (gate)
        {
            return TryReadCapped(path);
        }
    }

    /// <summary>A replay file's bytes, refusing one past the cap before reading it; null when missing or unreadable.</summary>
    public static byte[]? TryReadCapped(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return null;
            }

            if (info.Length > ReplayFile.MAX_FILE_BYTES)
            {
                Log.Warning($"The replay '{path}' is {info.Length} bytes, over the {ReplayFile.MAX_FILE_BYTES} a replay may be: left unread");
                return null;
            }

            return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The replay '{path}' could not be read: {ex.Message}");
            return null;
        }
    }

    // Further is better; an unreadable best gives way to any run.
    private static bool IsBetter(ReplayClaim claim, string bestPath)
    {
        var bytes = TryReadCapped(bestPath);
        if (bytes == null || !ReplayFile.TryRead(bytes, out var best, out _))
        {
            return true;
        }

        var old = best!.Header.Claim;
        return claim.Distance > old.Distance || (claim.Distance == old.Distance && claim.Level > old.Level);
    }

    private static void WriteWhole(string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Deletes the oldest plain replays until the folder is under its cap; the bests stay.</summary>
    private void Prune()
    {
        var files = new DirectoryInfo(directory).GetFiles("run-*" + EXTENSION);
        long total = 0;
        foreach (var file in new DirectoryInfo(directory).GetFiles("*" + EXTENSION))
        {
            total += file.Length;
        }

        Array.Sort(files, static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        for (var i = 0; i < files.Length && total > capBytes; i++)
        {
            total -= files[i].Length;
            files[i].Delete();
        }
    }
}
