using System.Numerics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Content.Sounds;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Level.Cave;

/// <summary>
/// A full-width slab packed with dynamite that seals the column until the spider (or one of its ropes)
/// hits the plunger; then it blows up and leaves a lethal blast where it stood.
/// </summary>
public sealed class CavePlatformDynamite : CavePlatform
{
    /// <summary>The plunger; shares the slab's mirroring so it sits at one end or the other.</summary>
    public Transform? button;

    private BoxCollider? box;

    public override int GetConfigCount() => 1;

    public override BoxCollider? GetBox() => box ??= GetComponent<BoxCollider>();

    public override void InternalInit()
    {
        var blast = GetComponent<DeathDangerField>();
        if (blast != null)
        {
            blast.shouldEmit = true;
        }

        AddWallClearingLeft();
        AddWallClearingRight();
        CreateHangingRange(HangingRangeY());
        AddHangingRange(0f, 2f * xMax);
        var scale = Transform.LocalScale;
        var mirror = Layout.Range(0, 2) == 0 ? 1f : -1f;
        Transform.LocalScale = new Vector3(scale.X * mirror, scale.Y, scale.Z);
        if (button != null)
        {
            button.LocalScale = Transform.LocalScale;
        }
    }

    /// <summary>Scrolled away unpressed: it goes quietly, even when the pool is torn down with the run.</summary>
    public override void OnReturnToPool()
    {
        var blast = GetComponent<DeathDangerField>();
        if (blast != null)
        {
            blast.shouldEmit = false;
        }

        button?.GameObject.GetComponent<InteractibleItem>()?.Rearm();
        base.OnReturnToPool();
    }

    /// <summary>No opening: creatures cannot pass the slab while it stands.</summary>
    public override void SetupNavigationRanges() => PushNavigationPathNode(HangingRangeY() + 0.1f);
}

/// <summary>Blows the slab up when its plunger is pressed.</summary>
public sealed class DynamiteButtonPressHandler : InteractibleHandler
{
    public AudioClip? explosionClip;

    /// <summary>The flash and smoke left where the slab was.</summary>
    public Template? explosionTemplate;

    public DynamiteButtonPressHandler()
    {
        playExplosion = PlayExplosion;
        explodeAtFrameEnd = ExplodeIntoPool;
        explode = Explode;
    }

    protected override void Awake() => explosionClip ??= World.Resources.Load<AudioClip>(GameSounds.Dynamite);

    // Made with the handler, while the level warms up: queuing them later allocates nothing.
    private readonly Action playExplosion;
    private readonly Action explodeAtFrameEnd;
    private readonly Action explode;
    private LevelPoolHolder? store;
    private bool exploding;

    /// <summary>Pressed: the fuse burns first when the slab has one, so the player sees the blast coming.</summary>
    public override void Handle(InteractibleItem item)
    {
        if (GetComponent<DynamiteFuse>() is { } fuse)
        {
            fuse.Light(explode);
            return;
        }

        Explode();
    }

    private void Explode()
    {
        var platform = GetComponent<CavePlatformDynamite>();
        var manager = GetComponentInParent<ObstacleManager>();
        if (platform == null || platform.IsDestroyed || exploding)
        {
            return;
        }

        var pool = GetComponentInParent<LevelObjectPool>();
        if (explosionTemplate != null)
        {
            if (pool != null)
            {
                var blast = pool.Store.Take(explosionTemplate, pool.Store.Transform);
                blast.Transform.Position = Transform.Position;
            }
            else
            {
                World.Instantiate(explosionTemplate, Transform.Position);
            }
        }

        // Taking it out through the manager also drops its blocking opening and hanging spot at once.
        if (manager != null)
        {
            manager.RemoveAndDestroyObject(platform, false);
        }

        if (pool != null && GetComponent<PooledObject>() != null)
        {
            // It blows up where a destroyed slab would (after this frame is drawn) and waits in the pool.
            exploding = true;
            store = pool.Store;
            store.AtFrameEnd(explodeAtFrameEnd);
        }
        else
        {
            World.Destroy(GameObject);
        }

        Dispatcher.RunOnMainThread(World, playExplosion);
    }

    private void ExplodeIntoPool()
    {
        exploding = false;
        if (IsDestroyed || store == null || store.IsDestroyed)
        {
            return;
        }

        GetComponent<DeathDangerField>()?.Burst();
        store.Give(GameObject);
    }

    private void PlayExplosion() => SoundManager.PlayAudio(World, explosionClip, 0.5f);
}
