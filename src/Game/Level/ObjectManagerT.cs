using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Game.Level;

/// <summary>
/// Owns the live objects of one kind, laid out as a column along y: each new object's top edge sits at
/// <see cref="nextPosition"/>, which then moves down by the object's slot and the spawner's gap. Objects
/// are spawned <see cref="BaseObjectManager.spawnDistance"/> below the followed height and despawned once
/// their bottom edge is <see cref="LevelGenerator.DESPAWN_DISTANCE"/> above it.
/// </summary>
public abstract class ObjectManagerT<O, S> : BaseObjectManager
    where O : LevelObject
    where S : ObjectSpawnerT<O>
{
    /// <summary>Live objects in spawn order: first is the highest (oldest), last the lowest.</summary>
    protected readonly LinkedList<O> os = new();

    protected S? currentSpawner;

    /// <summary>Top edge of the next object to spawn.</summary>
    protected int nextPosition;

    /// <summary>Next integer height to process.</summary>
    protected int stepY;

    // Spare list nodes; shared through the world's pool holder, so a restart's managers reuse the last run's.
    private Stack<LinkedListNode<O>> freeNodes = new(0);

    protected LevelObjectPool? pool;

    private Rng? layout;

    public int LiveCount => os.Count;

    public int NextPosition => nextPosition;

    /// <summary>Live objects, highest first (read-only use).</summary>
    public LinkedList<O> Objects => os;

    protected sealed override void Awake() => OnCreated();

    /// <summary>When the component is created. Overrides call the base.</summary>
    protected virtual void OnCreated()
    {
        pool = GetComponentInParent<LevelObjectPool>();
        freeNodes = pool != null ? pool.Store.SpareNodes<O>() : new Stack<LinkedListNode<O>>(16);

        // A kind seen for the first time (a new creature or hazard) gets its first nodes now, as the
        // level is made, instead of one by one as its first objects spawn in play.
        while (freeNodes.Count < SPARE_NODES)
        {
            freeNodes.Push(new LinkedListNode<O>(null!));
        }
    }

    /// <summary>
    /// The column's own layout stream: the manager's draws and its spawners' come from it, in the order of
    /// the depths spawned, so the shaft holds the same whatever the run does.
    /// </summary>
    protected Rng Layout => layout ??= ShaftRandom.Of(World).Stream(StreamKey);

    /// <summary>Names the column's stream; a kind with more than one column names each apart.</summary>
    protected virtual string StreamKey => GetType().Name;

    /// <summary><paramref name="spawner"/>, bound to draw from this column's stream.</summary>
    protected S Bind(S spawner)
    {
        spawner.Layout = Layout;
        return spawner;
    }

    /// <summary>Nodes a manager's kind starts with: more than any kind has live at once in a screen and its margins.</summary>
    private const int SPARE_NODES = 8;

    /// <summary>The step the free height takes while there is no spawner, so it still keeps up with the descent.</summary>
    protected abstract int GetEmptySpawnerOffset();

    /// <summary>Whether the highest live object goes while step <paramref name="y"/> is processed (its bottom edge is above y).</summary>
    protected virtual bool ShouldDespawn(int y, O levelObject) => y < levelObject.GetLowerBound();

    /// <summary>Before a spawn run at the free height (biome managers pick up the band reached).</summary>
    protected virtual void PreSpawn(int nextPosition)
    {
    }

    /// <summary>After each spawn, with the free height moved below it: a band may begin mid-run.</summary>
    protected virtual void PostSpawnObject(int nextPosition)
    {
    }

    /// <summary>Spawns one object (or one group at one height) with its top at y; returns the slot it takes.</summary>
    protected abstract int SpawnNewObjects(S spawner, int y);

    /// <summary>A spawner became current (a band was entered).</summary>
    protected virtual void InitNewSpawner(S spawner)
    {
    }

    /// <summary>Links a newly added object to what it needs elsewhere (navigation, other managers).</summary>
    protected abstract void OnInitObject(O o);

    /// <summary>Undoes <see cref="OnInitObject"/>; runs for every object, whichever way it leaves.</summary>
    protected abstract void OnDestroyObject(O o);

    public override void Setup(int y)
    {
        var top = y + LevelGenerator.DESPAWN_DISTANCE + 1;
        nextPosition = stepY = top + spawnDistance;
        SetupFrom(y, top);
    }

    /// <summary>Fills every slot from <paramref name="top"/> down to spawnDistance below y.</summary>
    protected void SetupFrom(int y, int top)
    {
        if (stepY < y)
        {
            return;
        }

        SpawnAt(top);
        while (true)
        {
            stepY--;
            if (stepY < y)
            {
                return;
            }

            SpawnAt(stepY - spawnDistance);
        }
    }

    public override void Step(int y)
    {
        while (stepY >= y)
        {
            SpawnAt(stepY - spawnDistance);
            DespawnAt(stepY + LevelGenerator.DESPAWN_DISTANCE);
            stepY--;
        }
    }

    /// <summary>Takes a live object out early (eaten, smashed, blown up).</summary>
    public void RemoveAndDestroyObject(O o, bool shouldDestroy)
    {
        var node = FindNode(o);
        if (node != null)
        {
            os.Remove(node);
            FreeNode(node);
        }

        OnDestroyObject(o);
        if (shouldDestroy)
        {
            // Taken out by play, not by distance: really destroy it, so destruction effects fire.
            World.Destroy(o.GameObject);
        }
    }

    /// <summary>The lowest live object's node, or null.</summary>
    public LinkedListNode<O>? GetLastNode() => os.Last;

    internal sealed override void Forget(LevelObject o)
    {
        if (o is O own)
        {
            RemoveAndDestroyObject(own, false);
        }
    }

    internal sealed override void ReleaseAll()
    {
        var node = os.First;
        while (node != null)
        {
            var next = node.Next;
            var o = node.Value;
            if (o.IsDestroyed || o.GameObject.IsDestroyed)
            {
                os.Remove(node);
                FreeNode(node);
            }
            else if (o.poolable)
            {
                OnDestroyObject(o);
                os.Remove(node);
                FreeNode(node);
                ReleaseObject(o);
            }

            // The rest stay listed and go with the level, as they would have before.
            node = next;
        }
    }

    /// <summary>Takes a spawned object into the column; returns its height, the slot it usually takes.</summary>
    protected int AddObject(O o)
    {
        o.owner = this;
        var hook = o.GetComponent<IShieldDestructible>();
        if (hook != null)
        {
            hook.SetDestroyAction(o.forgetAction);
        }

        OnInitObject(o);
        LinkedListNode<O> node;
        if (freeNodes.Count > 0)
        {
            node = freeNodes.Pop();
            node.Value = o;
        }
        else
        {
            node = new LinkedListNode<O>(o);
        }

        os.AddLast(node);
        return o.height;
    }

    /// <summary>Spawns until the free height is below <paramref name="y"/>; without a spawner it only steps the free height.</summary>
    protected void SpawnAt(int y)
    {
        PreSpawn(nextPosition);
        var hadNoSpawner = currentSpawner == null;
        while (currentSpawner != null && nextPosition >= y)
        {
            var spawner = Bind(currentSpawner);
            int used;
            try
            {
                used = SpawnNewObjects(spawner, nextPosition);
            }
            catch (Exception ex)
            {
                // A broken template must not stall the column: log it and leave its slot empty.
                Log.Exception(ex, $"{GetType().Name} failed to spawn at {nextPosition}");
                used = Math.Max(1, spawner.GetFirstTemplateHeight());
            }

            nextPosition -= used;
            nextPosition -= Bind(currentSpawner ?? spawner).GetDistanceBeforeNext();
            PostSpawnObject(nextPosition);
        }

        if (hadNoSpawner && nextPosition > y)
        {
            var off = GetEmptySpawnerOffset();
            if (off <= 0)
            {
                off = 1;
            }

            var n = (int)Math.Abs(Math.Floor((y - (double)nextPosition) / off));
            nextPosition -= n * off;
        }
    }

    /// <summary>Lets go of objects from the top while <see cref="ShouldDespawn"/> holds; one that must stay keeps all below it.</summary>
    protected void DespawnAt(int y)
    {
        while (os.First != null)
        {
            var node = os.First;
            var o = node.Value;
            if (o.IsDestroyed || o.GameObject.IsDestroyed)
            {
                os.RemoveFirst();
                FreeNode(node);
                continue;
            }

            if (!ShouldDespawn(y, o))
            {
                return;
            }

            OnDestroyObject(o);
            os.RemoveFirst();
            FreeNode(node);
            ReleaseObject(o);
        }
    }

    /// <summary>Out of play by distance: back to the pool, or destroyed when it must not be reused.</summary>
    protected void ReleaseObject(O o)
    {
        if (o.poolable)
        {
            // A pooled object may outlive this manager; it must not keep the old level reachable.
            o.owner = null;
            o.layout = null;
            LevelObjectPool.Release(pool, o.GameObject);
        }
        else
        {
            World.Destroy(o.GameObject);
        }
    }

    // By reference, walking the list: LinkedList.Find builds the type's equality comparer on its first
    // use, which would allocate at the first bat, ghost or boulder a shield clears in the process.
    private LinkedListNode<O>? FindNode(O o)
    {
        for (var node = os.First; node != null; node = node.Next)
        {
            if (ReferenceEquals(node.Value, o))
            {
                return node;
            }
        }

        return null;
    }

    private void FreeNode(LinkedListNode<O> node)
    {
        node.Value = null!;
        freeNodes.Push(node);
    }
}
