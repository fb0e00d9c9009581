using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Core;

namespace Silkfall.Game.Fireflies;

/// <summary>Eats the fireflies whose catch collider touches this object's colliders, each once.</summary>
public class FireflyCatcher : Component
{
    /// <summary>Called once for each firefly eaten through this catcher.</summary>
    protected virtual void IsCaught(FireflyObject firefly)
    {
    }

    protected override void OnTriggerEnter(Collider other) => TryCatch(other);

    /// <summary>The touch: a catch collider whose parent is a firefly not yet eaten.</summary>
    protected bool TryCatch(Collider other)
    {
        if (other.GameObject.Layer != FireflyTemplates.FIREFLY_LAYER)
        {
            return false;
        }

        var firefly = other.Transform.Parent?.GameObject.GetComponent<FireflyObject>();
        if (firefly == null || !firefly.TryToEat())
        {
            return false;
        }

        IsCaught(firefly);
        return true;
    }
}

/// <summary>The spider's body and ropes: a catch raises the run's level, and a blue firefly gives a shield.</summary>
public class CharacterFireflyCatcher : FireflyCatcher
{
    protected override void IsCaught(FireflyObject firefly)
    {
        var gm = GameManager.GetInstance(World);
        if (gm == null)
        {
            return;
        }

        // After death there is no spider to shield, but the catch still counts.
        if (firefly.IsType(FireflyObject.FireflyType.SHIELD) && gm.character?.GameObject.GetComponent<CharacterController>() is { } spider)
        {
            spider.AddShield();
        }

        (gm.upgradeManager as UpgradeManager)?.Upgrade();
    }
}
