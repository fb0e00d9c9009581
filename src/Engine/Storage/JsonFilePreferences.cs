using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.Storage;

/// <summary>
/// Preferences kept in one JSON file in the data directory. Every <see cref="MemoryPreferences.Flush"/>
/// writes a temporary file beside it, syncs it to disk and renames it over the old one, so a crash at any
/// instant leaves the old file or the new one, never half of one.
/// </summary>
/// <remarks>
/// A file that cannot be read is moved aside as <c>prefs.corrupt-&lt;UTC time&gt;.json</c> (never
/// overwritten), the values that still read well are kept and the rest start from their defaults.
/// The running game holds <c>prefs.lock</c>; a second game on the same directory reads the values but
/// saves nothing (<see cref="IsReadOnly"/>), so two games never write over each other.
/// </remarks>
public sealed class JsonFilePreferences : MemoryPreferences, IDisposable
{
    public const string FileName = "prefs.json";
    public const string TempFileName = "prefs.json.tmp";
    public const string LockFileName = "prefs.lock";

    private readonly IClock clock;
    private FileStream? lockStream;
    private string? readOnlyReason;
    private bool readOnlyReported;
    private bool saveFailing;

    /// <param name="dataDirectory">Where the file lives; created when missing.</param>
    /// <param name="clock">Names moved-aside files; the system clock when null.</param>
    public JsonFilePreferences(string dataDirectory, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        this.clock = clock ?? new SystemClock();
        DataDirectory = Path.GetFullPath(dataDirectory);
        FilePath = Path.Combine(DataDirectory, FileName);
        Directory.CreateDirectory(DataDirectory);
        AcquireLock();
        lock (Gate)
        {
            Load();
        }
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    /// <summary>True when this store saves nothing: another game holds the directory, or the file could not be read or moved.</summary>
    public bool IsReadOnly => readOnlyReason != null;

    /// <summary>Lets go of the directory; later flushes save nothing.</summary>
    public void Dispose()
    {
        lock (Gate)
        {
            readOnlyReason ??= "the store was closed";
            readOnlyReported = true;
            lockStream?.Dispose();
            lockStream = null;
        }
    }

    protected override void Persist()
    {
        if (readOnlyReason != null)
        {
            if (!readOnlyReported)
            {
                readOnlyReported = true;
                Log.Warning($"Preferences are not saved to '{FilePath}': {readOnlyReason}.");
            }

            return;
        }

        var bytes = PreferencesFile.Serialize(Snapshot());
        var tempPath = Path.Combine(DataDirectory, TempFileName);
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, FilePath, overwrite: true);
            if (saveFailing)
            {
                saveFailing = false;
                Log.Info($"Preferences saved to '{FilePath}' again.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures: a full disk must not flood the log on every slider step.
            if (!saveFailing)
            {
                saveFailing = true;
                Log.Warning($"Could not save preferences to '{FilePath}' ({ex.Message}); the game goes on and tries again on the next change.");
            }

            TryDelete(tempPath);
        }
    }

    private void AcquireLock()
    {
        var lockPath = Path.Combine(DataDirectory, LockFileName);
        try
        {
            // FileShare.None is an OS lock (flock on Unix): it goes away with the process, even on a kill.
            lockStream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (ex is UnauthorizedAccessException)
            {
                readOnlyReason = $"the lock file '{lockPath}' cannot be opened ({ex.Message})";
                Log.Warning($"Cannot lock '{lockPath}' ({ex.Message}): this game runs with read-only settings, and nothing it changes is saved.");
            }
            else
            {
                readOnlyReason = "another Silkfall holds this data directory";
                Log.Warning($"Another Silkfall is using '{DataDirectory}' (it holds '{LockFileName}'): this one runs with read-only settings, and nothing it changes is saved.");
            }
        }
    }

    private void Load()
    {
        // A temporary file is what a save cut short leaves; the real file is still whole.
        if (!IsReadOnly)
        {
            TryDelete(Path.Combine(DataDirectory, TempFileName));
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // First launch.
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable but maybe fine: keep our hands off it rather than save over it.
            readOnlyReason ??= $"the file could not be read ({ex.Message})";
            Log.Warning($"Preferences file '{FilePath}' could not be read ({ex.Message}); using defaults, and nothing is saved this run.");
            return;
        }

        var values = PreferencesFile.Parse(bytes, out var problem);
        Replace(values);
        if (problem == null)
        {
            return;
        }

        if (IsReadOnly)
        {
            // The game that owns the directory moves it aside; we only read.
            Log.Warning($"Preferences file '{FilePath}' is damaged ({problem}); kept {values.Count} values that read well, defaults for the rest.");
            return;
        }

        var aside = MoveAside();
        if (aside == null)
        {
            readOnlyReason = "the damaged file could not be moved aside";
            Log.Warning($"Preferences file '{FilePath}' is damaged ({problem}) and could not be moved aside; kept {values.Count} values that read well, and nothing is saved this run.");
            return;
        }

        Log.Warning($"Preferences file '{FilePath}' is damaged ({problem}); moved it to '{Path.GetFileName(aside)}', kept {values.Count} values that read well, defaults for the rest.");
    }

    private string? MoveAside()
    {
        var stamp = clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        for (var attempt = 0; attempt < 100; attempt++)
        {
            var name = attempt == 0 ? $"prefs.corrupt-{stamp}.json" : $"prefs.corrupt-{stamp}-{attempt}.json";
            var target = Path.Combine(DataDirectory, name);
            if (File.Exists(target))
            {
                continue;
            }

            try
            {
                File.Move(FilePath, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move: try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not move '{FilePath}' to '{name}': {ex.Message}");
                return null;
            }
        }

        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to clear.
        }
    }
}
