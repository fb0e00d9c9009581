using Silkfall.Engine.Core;

namespace Silkfall.Desktop.Hosting;

/// <summary>How frames are driven: a real window, or nothing at all as fast as possible.</summary>
internal interface IHostLoop : IDisposable
{
    /// <summary>Opens the sound device, if any: before the world is made, which plays through it.</summary>
    void OpenSound();

    /// <summary>Opens the window, if any; false, with the reason, when that failed. The world may be loading meanwhile.</summary>
    bool TryOpen(out string failure);

    /// <summary>Adds what this loop provides (clock, audio, screen size) to the world's options; called before <see cref="TryOpen"/>.</summary>
    WorldOptions Configure(WorldOptions options);

    /// <summary>Runs frames until the window closes or the frame budget is spent; the exit status.</summary>
    int Run(World world);
}
