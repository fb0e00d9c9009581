using Silkfall.Game.Fireflies;

namespace Silkfall.Game.Character;

/// <summary>
/// What each run level unlocks: the aims by their level (the arrow at 0, the laser at 5), the slowdown at
/// 10, the firefly catcher at 15 and the double tap (safestop) at 20.
/// </summary>
public sealed partial class CharacterController
{
    private readonly Dictionary<int, Aim> aimsByLevel = new(4);
    private readonly List<Aim> scratchAims = new(4);

    /// <summary>A new run level; true asks for the upgrade flash. Each ability gained lights its icon and is told to the tutorials.</summary>
    public bool OnUpgrade(int newLevel)
    {
        var replaced = false;
        if (aimsByLevel.TryGetValue(newLevel, out var aim))
        {
            if (currentAim != null)
            {
                currentAim.Disable();
                replaced = true;
            }

            currentAim = aim;
            if (aim is LaserAim)
            {
                AbilityEvents.Of(World).Gain(UpgradeManager.UpgradeLevel.LASER);
            }
        }

        if (newLevel == (int)UpgradeManager.UpgradeLevel.FIREFLY_CATCHER)
        {
            AbilityEvents.Of(World).Gain(UpgradeManager.UpgradeLevel.FIREFLY_CATCHER);
            GetComponentInChildren<IFireflyCatcherAbility>(includeInactive: true)?.Activate();
        }

        if (newLevel == (int)UpgradeManager.UpgradeLevel.SLOWDOWN)
        {
            AbilityEvents.Of(World).Gain(UpgradeManager.UpgradeLevel.SLOWDOWN);
            shouldSlowDownTime = true;
            slowdownDurationLeft = slowdownDuration;
        }

        if (newLevel == (int)UpgradeManager.UpgradeLevel.SAFESTOP)
        {
            AbilityEvents.Of(World).Gain(UpgradeManager.UpgradeLevel.SAFESTOP);
            inputProcessor.SetDoubleTapAvailable();
            return true;
        }

        return newLevel == (int)UpgradeManager.UpgradeLevel.SLOWDOWN || newLevel == (int)UpgradeManager.UpgradeLevel.FIREFLY_CATCHER || replaced;
    }

    // Every aim among the children, hidden, under the level that brings it in (a later one of a level wins).
    private void CollectAims()
    {
        scratchAims.Clear();
        GameObject.GetComponentsInChildren(scratchAims, includeInactive: true);
        foreach (var aim in scratchAims)
        {
            aim.Disable();
            aimsByLevel[aim.GetLevel()] = aim;
        }

        scratchAims.Clear();
    }
}

/// <summary>The automatic firefly catcher the spider carries, woken at its run level.</summary>
public interface IFireflyCatcherAbility
{
    void Activate();
}
