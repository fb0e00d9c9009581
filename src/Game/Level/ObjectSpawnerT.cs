using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Game.Level;

/// <summary>Builds the objects of one manager for one band (or for the whole run).</summary>
public abstract class ObjectSpawnerT<O> : Component where O : LevelObject
{
    /// <summary>The templates to choose from; never empty.</summary>
    public Template<O>[] objectTemplates = [];

    private LevelObjectPool? pool;
    private Rng? layout;

    /// <summary>
    /// The layout stream of the manager spawning with this spawner now: every draw of what comes next and
    /// where is made from it, and each object spawned takes it along. Both walls' hazards share one spawner,
    /// so each manager binds its own stream before it asks anything.
    /// </summary>
    public Rng Layout
    {
        get => layout ?? Random;
        set => layout = value;
    }

    /// <summary>The gap left below every spawned object, in world units.</summary>
    public abstract int GetDistanceBeforeNext();

    /// <summary>Spawns one object with its top edge at <paramref name="y"/>.</summary>
    public virtual O Spawn(Transform parent, int y, float xOffset, float xDirection) =>
        InstantiateTemplate(PickObjectTemplate(), parent, y, xOffset, xDirection);

    /// <summary>The templates the next spawn draws from; subclasses switch lists (joining pieces, specials).</summary>
    public virtual Template<O>[] GetTemplateList() => objectTemplates;

    /// <summary>
    /// Builds <paramref name="template"/> under <paramref name="parent"/> with its top edge at y, shifted by
    /// xOffset and mirrored by xDirection (−1 puts it on the other side, flipped).
    /// </summary>
    public O InstantiateTemplate(Template<O> template, Transform parent, int y, float xOffset, float xDirection)
    {
        pool ??= GetComponentInParent<LevelObjectPool>() ?? parent.GameObject.GetComponentInParent<LevelObjectPool>();
        var obj = LevelObjectPool.Acquire(pool, template, parent);
        var o = obj.GetComponent<O>() ?? throw new InvalidOperationException($"Template '{template.Name}' builds no {typeof(O).Name}.");
        o.layout = layout;
        var t = obj.Transform;
        var authored = t.LocalPosition;
        t.LocalPosition = new Vector3((authored.X + xOffset) * xDirection, y - o.height / 2f, authored.Z);
        var scale = t.LocalScale;
        t.LocalScale = new Vector3(scale.X * xDirection, scale.Y, scale.Z);
        return o;
    }

    /// <summary>A template drawn uniformly from <see cref="GetTemplateList"/>.</summary>
    public Template<O> PickObjectTemplate()
    {
        var list = GetTemplateList();
        return list[Layout.Range(0, list.Length)];
    }

    /// <summary>Height of the first template, read off its prototype without spawning it.</summary>
    public int GetFirstTemplateHeight() => objectTemplates.Length == 0 ? 0 : objectTemplates[0].Prototype(World).height;
}

/// <summary>A spawner whose first object after it becomes current comes from the joining pieces.</summary>
public abstract class TransitionSpawner<O> : ObjectSpawnerT<O> where O : LevelObject
{
    /// <summary>Pieces that join this band to the one above; may be empty.</summary>
    public Template<O>[] transitionTemplates = [];

    /// <summary>Objects spawned through <see cref="SpawnAndIncrement"/> since the spawner became current.</summary>
    public int spawnCount;

    public override Template<O>[] GetTemplateList() =>
        spawnCount <= 0 && transitionTemplates.Length > 0 ? transitionTemplates : objectTemplates;

    /// <summary>Spawns and counts the spawn: the joining pieces serve until the first counted one.</summary>
    public O SpawnAndIncrement(Transform parent, int y, float xOffset, float xDirection)
    {
        var o = Spawn(parent, y, xOffset, xDirection);
        spawnCount++;
        return o;
    }

    public void ResetSpawnCount() => spawnCount = 0;
}
