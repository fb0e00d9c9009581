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
/// Only a regular file up to <see cref="MaxFileBytes"/> is read: a pipe, a device or a huge file is set
/// aside unread. A <c>prefs.json</c> that links elsewhere is saved through the link, beside its target.
/// </remarks>
public sealed class JsonFilePreferences : MemoryPreferences, IDisposable
{
    public const string FileName = "prefs.json";
    public const string TempFileName = "prefs.json.tmp";
    public const string LockFileName = "prefs.lock";

    /// <summary>A preferences file larger than this is not ours: it is set aside like a damaged one.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly IClock clock;
    private FileStream? lockStream;
    private string savePath;
    private string? readOnlyReason;
    private bool readOnlyReported;
    private bool saveFailing;

    /// <param name="dataDirectory">Where the file lives; created when missing. Never throws for a folder it cannot use: it goes read-only.</param>
    /// <param name="clock">Names moved-aside files; the system clock when null.</param>
    public JsonFilePreferences(string dataDirectory, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        this.clock = clock ?? new SystemClock();
        DataDirectory = Path.GetFullPath(dataDirectory);
        FilePath = Path.Combine(DataDirectory, FileName);
        savePath = FilePath;
        try
        {
            Directory.CreateDirectory(DataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Played on defaults; the title says so.
            readOnlyReason = "the data folder cannot be made";
            Log.Warning($"Cannot make the data directory '{DataDirectory}' ({ex.Message}): using defaults, and nothing is saved this run.");
            return;
        }

        // Probed first: a read-only folder refuses the lock too, and must not pass for another game.
        ProbeWritable();
        if (!IsReadOnly)
        {
            AcquireLock();
        }

        lock (Gate)
        {
            Load();
        }
    }

    public string DataDirectory { get; }

    public string FilePath { get; }

    /// <summary>True when this store saves nothing: another game holds the directory, or the file could not be read or moved.</summary>
    public bool IsReadOnly => readOnlyReason != null;

    /// <summary>Why nothing is saved, in a few words for the player; null while saves go through.</summary>
    public string? ReadOnlyReason => readOnlyReason;

    /// <summary>The file each save replaces: <see cref="FilePath"/>, or the file a link there points to.</summary>
    public string SavePath => savePath;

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
        // Beside the file it replaces, so the rename stays on one file system and stays atomic.
        var tempPath = savePath + ".tmp";
        try
        {
            using (var stream = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(tempPath, savePath, overwrite: true);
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
                readOnlyReason = "the data folder cannot be written";
                Log.Warning($"Cannot lock '{lockPath}' ({ex.Message}): this game runs with read-only settings, and nothing it changes is saved.");
            }
            else
            {
                readOnlyReason = "another Silkfall is open on the same data";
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

        if (!ResolveSavePath())
        {
            return;
        }

        switch (FileKinds.Of(savePath))
        {
            case FileKind.Missing:
                return; // First launch (or a link to a file not made yet).
            case FileKind.Directory:
                MakeReadOnly($"'{FileName}' is a folder", $"Preferences file '{FilePath}' is a directory; using defaults, and nothing is saved this run.");
                return;
            case FileKind.Special:
                SetAside("it is not a regular file (a pipe or a device)", 0);
                return;
        }

        byte[] bytes;
        try
        {
            bytes = ReadCapped(savePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return; // Gone between the look and the read: a first launch after all.
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable but maybe fine: keep our hands off it rather than save over it.
            MakeReadOnly($"'{FileName}' could not be read", $"Preferences file '{FilePath}' could not be read ({ex.Message}); using defaults, and nothing is saved this run.");
            return;
        }

        if (bytes.Length > MaxFileBytes)
        {
            SetAside($"it is larger than {MaxFileBytes / 1024} KB", 0);
            return;
        }

        var values = PreferencesFile.Parse(bytes, out var problem);
        Replace(values);
        if (problem != null)
        {
            SetAside(problem, values.Count);
        }
    }

    /// <summary>
    /// Finds the file the saves replace: <see cref="FilePath"/> itself, or the file a link there points to,
    /// so a linked file (a dotfiles set-up) stays linked. False when there is none to use.
    /// </summary>
    private bool ResolveSavePath()
    {
        savePath = FilePath;
        try
        {
            if (new FileInfo(FilePath).LinkTarget == null)
            {
                return true;
            }

            savePath = File.ResolveLinkTarget(FilePath, returnFinalTarget: true)?.FullName ?? FilePath;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MakeReadOnly($"'{FileName}' is a link that leads nowhere", $"Preferences file '{FilePath}' is a link that cannot be followed ({ex.Message}); using defaults, and nothing is saved this run.");
            return false;
        }
    }

    /// <summary>Reads at most one byte past the cap, so a huge or endless file costs no more than that.</summary>
    private static byte[] ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[(int)Math.Min(stream.CanSeek ? stream.Length : MaxFileBytes, MaxFileBytes) + 1];
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
            {
                break;
            }

            read += n;
            if (read == buffer.Length && buffer.Length <= MaxFileBytes)
            {
                // Grown since the length was taken: room up to the cap.
                Array.Resize(ref buffer, (int)MaxFileBytes + 1);
            }
        }

        Array.Resize(ref buffer, read);
        return buffer;
    }

    /// <summary>Moves the unusable file out of the way, so the next save starts a good one; read-only when it cannot be moved.</summary>
    private void SetAside(string problem, int kept)
    {
        if (IsReadOnly)
        {
            // The game that owns the directory moves it aside; we only read.
            Log.Warning($"Preferences file '{FilePath}' is damaged ({problem}); kept {kept} values that read well, defaults for the rest.");
            return;
        }

        var aside = MoveAside();
        if (aside == null)
        {
            MakeReadOnly($"'{FileName}' is damaged and could not be moved", $"Preferences file '{FilePath}' is damaged ({problem}) and could not be moved aside; kept {kept} values that read well, and nothing is saved this run.");
            return;
        }

        // The link (if it was one) went aside, never what it pointed to: from now on the file is ours.
        savePath = FilePath;
        Log.Warning($"Preferences file '{FilePath}' is damaged ({problem}); moved it to '{Path.GetFileName(aside)}', kept {kept} values that read well, defaults for the rest.");
    }

    /// <summary>A folder we may read but not write (a read-only mount) is found now, not at the first lost save.</summary>
    private void ProbeWritable()
    {
        try
        {
            // A name of our own: another game may be writing its temporary file this instant.
            var path = Path.Combine(DataDirectory, $"prefs.probe-{Environment.ProcessId}.tmp");
            using var probe = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MakeReadOnly("the data folder cannot be written", $"Cannot write in '{DataDirectory}' ({ex.Message}): this game runs with read-only settings, and nothing it changes is saved.");
        }
    }

    private void MakeReadOnly(string reason, string logLine)
    {
        readOnlyReason ??= reason;
        Log.Warning(logLine);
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
