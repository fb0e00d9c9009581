using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Level;

namespace Silkfall.Game.Character;

/// <summary>On level objects a bursting shield clears: touched by it, the object bursts into particles and is gone.</summary>
public sealed class OnShieldDestruction : Component, IShieldDestructible, IPoolReset
{
    private readonly List<ParticleEmitter> scratchEmitters = new(2);
    private readonly Action giveBackAtFrameEnd;
    private LevelPoolHolder? store;

    public bool isDestroyed;

    public Action destroyAction = static () => { };

    public OnShieldDestruction() => giveBackAtFrameEnd = GiveBack;

    /// <summary>What the object's manager does when it goes (forget it).</summary>
    public void SetDestroyAction(Action action) => destroyAction = action ?? throw new ArgumentNullException(nameof(action));

    /// <summary>Back in the level's pool: its next use can be cleared again.</summary>
    public void OnReturnToPool() => isDestroyed = false;

    protected override void OnTriggerEnter(Collider other) => Check(other);

    protected override void OnTriggerStay(Collider other) => Check(other);

    private void Check(Collider other)
    {
        if (other.GameObject.Layer == CharacterShieldController.EXPLODING_LAYER)
        {
            Burst();
        }
    }

    /// <summary>Bursts into particles and leaves play, once: what a growing shield does to it, or a flame to a bat.</summary>
    public void Burst()
    {
        if (isDestroyed)
        {
            return;
        }

        isDestroyed = true;
        scratchEmitters.Clear();
        GameObject.GetComponentsInChildren(scratchEmitters);
        for (var i = 0; i < scratchEmitters.Count; i++)
        {
            scratchEmitters[i].Emit();
        }

        scratchEmitters.Clear();
        destroyAction();

        // A pooled level object goes back to its pool where a destroyed one would go (once this frame is
        // drawn): the level keeps its pieces, and nothing is built again in the middle of play.
        var pool = GetComponentInParent<LevelObjectPool>();
        if (pool != null && GetComponent<PooledObject>() != null)
        {
            store = pool.Store;
            store.AtFrameEnd(giveBackAtFrameEnd);
        }
        else
        {
            World.Destroy(GameObject);
        }
    }

    private void GiveBack()
    {
        if (!IsDestroyed && store != null && !store.IsDestroyed)
        {
            store.Give(GameObject);
        }
    }
}
