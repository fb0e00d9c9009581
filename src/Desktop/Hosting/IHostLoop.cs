using Silkfall.Engine.Core;

namespace Silkfall.Desktop.Hosting;

/// <summary>How frames are driven: a real window, or nothing at all as fast as possible.</summary>
internal interface IHostLoop : IDisposable
{
    /// <summary>Opens the window and sound device, if any; false, with the reason, when that failed.</summary>
    bool TryOpen(out string failure);

    /// <summary>Adds what this loop provides (clock, audio, screen size) to the world's options.</summary>
    WorldOptions Configure(WorldOptions options);

    /// <summary>Runs frames until the window closes or the frame budget is spent; the exit status.</summary>
    int Run(World world);
}
