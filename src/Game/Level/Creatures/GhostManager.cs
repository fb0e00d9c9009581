using Silkfall.Engine.Core;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Creatures;

/// <summary>Gaps between ghosts, drawn per spawn.</summary>
public sealed class GhostSpawner : CreatureSpawnerT<GhostObject>
{
    public GhostSpawner()
    {
        distanceBetweenMin = 50;
        distanceBetweenMax = 100;
    }
}

/// <summary>The column's ghosts: they fly through rock, so they are only lifted clear of it where they appear.</summary>
public sealed class GhostManager : CreatureManagerT<GhostObject, GhostSpawner>
{
    protected override void OnInitObject(GhostObject o)
    {
    }

    protected override void OnDestroyObject(GhostObject o)
    {
    }
}
