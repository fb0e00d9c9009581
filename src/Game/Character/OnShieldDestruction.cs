using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Level;

namespace Silkfall.Game.Character;

/// <summary>On level objects a bursting shield clears: touched by it, the object bursts into particles and is gone.</summary>
public sealed class OnShieldDestruction : Component, IShieldDestructible
{
    private readonly List<ParticleEmitter> scratchEmitters = new(2);

    public bool isDestroyed;

    public Action destroyAction = static () => { };

    /// <summary>What the object's manager does when it goes (forget it).</summary>
    public void SetDestroyAction(Action action) => destroyAction = action ?? throw new ArgumentNullException(nameof(action));

    protected override void OnTriggerEnter(Collider other) => Check(other);

    protected override void OnTriggerStay(Collider other) => Check(other);

    private void Check(Collider other)
    {
        if (isDestroyed || other.GameObject.Layer != CharacterShieldController.EXPLODING_LAYER)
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
        World.Destroy(GameObject);
    }
}
