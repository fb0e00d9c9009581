using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Content.Sounds;
using Silkfall.Game.UI;

namespace Silkfall.Game.Content;

/// <summary>
/// Parses every pixel-art sheet and synthesizes every sound on a worker thread, so the host can open its
/// window meanwhile and the scene finds them made. Both are read-only and shared by the whole process; a
/// world that asks for one before the worker got to it makes it itself (or waits for the worker's copy).
/// </summary>
public static class ContentWarmup
{
    public static Task Start() => Task.Run(WarmAll);

    private static void WarmAll()
    {
        try
        {
            GameSounds.Warm();
            _ = GameFont.Font;
            var paths = ContentLoader.List("Art");
            for (var i = 0; i < paths.Count; i++)
            {
                if (paths[i].EndsWith(".txt", StringComparison.Ordinal))
                {
                    ContentLoader.LoadSheet(paths[i]);
                }
            }
        }
        catch (Exception ex)
        {
            // The scene reads the same content and reports it the way it always does; here it is only early.
            Log.Warning($"Content could not be prepared ahead: {ex.Message}");
        }
    }
}
