using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>The shield the spider wears and whether a lethal contact kills it.</summary>
public sealed partial class CharacterController
{
    private CharacterShieldController? shield;
    private Action? announceDeath;

    public CharacterShieldController? AddShield()
    {
        if (HasShield())
        {
            return shield;
        }

        if (shieldTemplate == null)
        {
            return null;
        }

        shield = ShieldPool.Of(World).Take(shieldTemplate, Transform);
        return shield;
    }

    public bool HasShield() => shield != null && shield.InPlay;

    public void AddExplodingShield() => AddShield()?.Explode();

    /// <summary>A lethal contact: true if the spider really died (no shield, not invincible).</summary>
    public bool Death()
    {
        var handler = spriteHandler;
        // Only an intact shield gives the blinks: one that has burst, while it still grows and clears the
        // level, has already spent its one hit.
        if (handler != null && handler.bouncesLeft <= 0f && HasShield() && !shield!.IsExpanding())
        {
            handler.SetInvincible();

            // The hit spends the shield, whatever touched: spikes are no danger area the ring bursts on by
            // itself, and a ring that stayed whole would give fresh blinks at every touch, for ever.
            shield.Explode();
        }

        if (handler != null && handler.IsInvincible())
        {
            return false;
        }

        Dispatcher.RunOnMainThread(World, announceDeath!);
        return true;
    }
}
