using Silkfall.Game.Core;

namespace Silkfall.Game.Character;

/// <summary>The shield the spider wears and whether a lethal contact kills it.</summary>
public sealed partial class CharacterController
{
    private CharacterShieldController? shield;
    private Action? announceDeath;
    private GameManager? leavingRun;
    private Action<IRunCharacter>? onLeaving;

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

    private void WatchForLeaving()
    {
        leavingRun = GameManager.GetInstance(World);
        if (leavingRun != null)
        {
            onLeaving ??= OnLeaving;
            leavingRun.CharacterLeaving += onLeaving;
        }
    }

    private void StopWatchingForLeaving()
    {
        if (leavingRun != null && onLeaving != null)
        {
            leavingRun.CharacterLeaving -= onLeaving;
        }

        leavingRun = null;
    }

    // A shield on the spider as it leaves the run rides in its tree: it goes back to the pool rather than
    // with the spider, which the pool would still count as built and never build again before play.
    private void OnLeaving(IRunCharacter leaving)
    {
        if (!ReferenceEquals(leaving, this) || shield == null)
        {
            return;
        }

        if (!shield.IsDestroyed && shield.Transform.IsChildOf(Transform))
        {
            shield.PutAway();
        }

        shield = null;
    }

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
