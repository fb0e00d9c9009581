using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.UI;

/// <summary>Asks the platform to close the game: components hear the quit (data is flushed) and the host stops.</summary>
public static class ApplicationQuit
{
    public static void Request(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.IsQuitting)
        {
            return;
        }

        Log.Info("Quit requested from the menu");
        world.NotifyQuit();
    }
}
