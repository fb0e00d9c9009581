using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.Cosmetics.Branching;

/// <summary>
/// The scene's pool of one kind of decoration, and the record of who holds which. A decoration whose rope
/// shot is over goes back in the collector's next unpaused frame even if its holder never said so.
/// </summary>
public abstract class BranchingObjectCollector : GarbageCollector<BranchingObject>
{
    // A full 30-unit rope carries 25 decorations; a safestop's four ropes and a fading one fit with room.
    public const int ROOM = 160;

    private readonly List<BranchingObject> held = new(ROOM);

    /// <summary>Decorations in use.</summary>
    public int HeldCount => held.Count;

    /// <summary>A decoration for <paramref name="owner"/>'s current shot.</summary>
    public BranchingObject NewAttached(BranchingWebModifier owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var obj = NewObject();
        obj.owner = owner;
        obj.ownerShot = owner.Shot;
        held.Add(obj);
        return obj;
    }

    /// <summary>Gives <paramref name="obj"/> back to the pool.</summary>
    public void Detach(BranchingWebModifier owner, BranchingObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var i = held.IndexOf(obj);
        if (i >= 0)
        {
            PutAway(i);
        }
    }

    protected override void LateUpdate()
    {
        if (PauseManager.IsPause(World))
        {
            return;
        }

        for (var i = held.Count - 1; i >= 0; i--)
        {
            var obj = held[i];
            if (obj.owner is not { } owner || !owner.IsBound || owner.Shot != obj.ownerShot)
            {
                PutAway(i);
            }
        }
    }

    private void PutAway(int index)
    {
        var obj = held[index];
        held[index] = held[^1];
        held.RemoveAt(held.Count - 1);
        obj.owner = null;
        if (!obj.IsDestroyed)
        {
            DestroyObject(obj);
        }
    }
}

/// <summary>The scene's leaves.</summary>
public sealed class LeafCollector : BranchingObjectCollector
{
    public static LeafCollector Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var collector = world.SceneService<LeafCollector>("Leaf collector");
        collector.objectTemplate ??= WebStyles.Leaf;
        return collector;
    }
}

/// <summary>The scene's Christmas lights.</summary>
public sealed class ChristmasLightCollector : BranchingObjectCollector
{
    public static ChristmasLightCollector Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var collector = world.SceneService<ChristmasLightCollector>("Christmas light collector");
        collector.objectTemplate ??= WebStyles.Light;
        return collector;
    }
}
