using Silkfall.Engine.Core;

namespace Silkfall.Game.Level;

/// <summary>
/// One horizontal band of the level. Its scene object carries at most one spawner per spawner class;
/// a manager without a spawner here leaves the band empty.
/// </summary>
public sealed class Biome : Component
{
    /// <summary>Height of the band in world units.</summary>
    public int ySize = 1000;

    /// <summary>The band recurs below the last band, for ever.</summary>
    public bool isRepeating;
}
