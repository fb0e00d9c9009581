using Silkfall.Engine.Core;

namespace Silkfall.Desktop.Hosting;

/// <summary>
/// The app's pause as a phone reports it: paused while the window is away or a full-screen ad covers the
/// game, resumed only when neither holds, each change told once.
/// </summary>
internal sealed class AppPause
{
    private bool away;
    private bool covered;
    private bool paused;

    public bool IsPaused => paused;

    /// <summary>The window lost (true) or regained (false) the focus.</summary>
    public void SetAway(World world, bool isAway)
    {
        away = isAway;
        Tell(world);
    }

    /// <summary>An ad covers the game, or no longer does.</summary>
    public void Set(World world, bool isCovered)
    {
        covered = isCovered;
        Tell(world);
    }

    private void Tell(World world)
    {
        var now = away || covered;
        if (now == paused)
        {
            return;
        }

        paused = now;
        world.NotifyPause(now);
    }
}
