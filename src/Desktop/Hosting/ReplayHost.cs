/*
 * Loads a recorded run and takes it down one of two paths. Headless, ReplayVerifier judges it and
 * one line of results is printed; otherwise a WindowLoop opens and its RunReplay is handed a
 * ReplayPlayback. The failures Run checks for end on standard error with exit status 1; once the
 * window plays, the status is RunReplay's.
 */
using Silkfall.Desktop.Cli;
using Silkfall.Desktop.Files;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Core;
using Silkfall.Game.Replays;

namespace Silkfall.Desktop.Hosting;

/// <summary>--replay: watches a recorded run in the window, or plays it again headless and prints what it reached.</summary>
internal static class ReplayHost
{
    public static int Run(DesktopOptions options)
    {
        var path = options.Replay!;
        if (!TryLoad(path, out var replay, out var error))
        {
            return Refused(path, error);
        }

        if (options.Headless)
        {
            var verdict = ReplayVerifier.Verify(replay!);
            if (!verdict.Accepted)
            {
                return Refused(path, verdict.Reason);
            }

            Console.WriteLine($"level {verdict.Level}, distance {verdict.Distance} ({verdict.Kind}, seed {verdict.Seed}, {verdict.Frames} frames, game {verdict.GameVersion})");
            return 0;
        }

        if (!Display.IsAvailable())
        {
            Console.Error.WriteLine($"silkfall: {Display.MissingMessage}");
            return 1;
        }

        if (replay!.Header.GameVersion != GameVersion.Current)
        {
            Log.Warning($"The replay was made by game version {replay.Header.GameVersion}, this is {GameVersion.Current}: it may play out differently");
        }

        // Disposal runs in reverse: playback, then window, then signal handlers, so a first Ctrl+C
        // is still caught while the window closes.
        using var signals = new QuitSignals();
        using var loop = new WindowLoop(options, DataDirectory.Resolve(options.DataDir), signals);
        if (!loop.TryOpen(out var failure))
        {
            Console.Error.WriteLine($"silkfall: {failure}");
            return 1;
        }

        // Opened only after TryOpen, so Configure takes the screen size from the real window, not
        // the size asked for. OpenSound is not called, which leaves the audio Configure passes on
        // null.
        using var playback = ReplayPlayback.Open(replay, loop.Configure);
        return loop.RunReplay(playback);
    }

    private static bool TryLoad(string path, out Replay? replay, out string error)
    {
        // Set up front because the catch returns without a replay: the file can vanish or be
        // locked between the checks and the read, and that becomes an ordinary error text.
        replay = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = "no such file";
                return false;
            }

            // Refused before reading: a file this large is no replay this game wrote.
            if (info.Length > ReplayFile.MAX_FILE_BYTES)
            {
                error = $"the replay is {info.Length} bytes, over the {ReplayFile.MAX_FILE_BYTES} a replay may be";
                return false;
            }

            return ReplayFile.TryRead(File.ReadAllBytes(path), out replay, out error);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    private static int Refused(string path, string reason)
    {
        Console.Error.WriteLine($"silkfall: replay '{path}': {reason}");
        return 1;
    }
}
