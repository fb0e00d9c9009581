using Silkfall.Engine.Core;

namespace Silkfall.Game.Fireflies;

/// <summary>The abilities a spider can gain, named as the tutorials know them.</summary>
public enum AbilityEvent
{
    LASER_ABILITY = 8,
    SLOWDOWN_ABILITY = 9,
    FIREFLY_CATCHER_ABILITY = 10,
    DOUBLE_TAP_ABILITY = 11,
}

/// <summary>
/// A world's spider gaining its abilities: the ability's icon blinks in and listeners (the tutorials)
/// hear of it. A revived spider gains again every ability its run had reached.
/// </summary>
public sealed class AbilityEvents
{
    private readonly World world;

    // Filled at each gain and each reset, a few times a run; kept so that neither allocates.
    private readonly List<AbsAbilityIcon> icons = new(4);

    private AbilityEvents(World world) => this.world = world;

    /// <summary>A spider gained an ability, raised after its icon started blinking.</summary>
    public event Action<AbilityEvent>? AbilityGained;

    public static AbilityEvents Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var events = world.Services.Find<AbilityEvents>();
        if (events == null)
        {
            events = new AbilityEvents(world);
            world.Services.Set(events);
        }

        return events;
    }

    public static AbilityEvent ToEvent(UpgradeManager.UpgradeLevel ability) => ability switch
    {
        UpgradeManager.UpgradeLevel.LASER => AbilityEvent.LASER_ABILITY,
        UpgradeManager.UpgradeLevel.SLOWDOWN => AbilityEvent.SLOWDOWN_ABILITY,
        UpgradeManager.UpgradeLevel.FIREFLY_CATCHER => AbilityEvent.FIREFLY_CATCHER_ABILITY,
        _ => AbilityEvent.DOUBLE_TAP_ABILITY,
    };

    /// <summary>The spider gained <paramref name="ability"/>: its icon blinks five times and stays lit.</summary>
    public void Gain(UpgradeManager.UpgradeLevel ability)
    {
        FindIcons();
        for (var i = 0; i < icons.Count; i++)
        {
            if (icons[i].Ability == ability)
            {
                icons[i].MakeAppear();
            }
        }

        icons.Clear();
        AbilityGained?.Invoke(ToEvent(ability));
    }

    /// <summary>Hides every ability icon: a new run starts with none.</summary>
    public void HideAll()
    {
        FindIcons();
        for (var i = 0; i < icons.Count; i++)
        {
            icons[i].MakeDisappear();
        }

        icons.Clear();
    }

    // The icons sit on the HUD, which may be hidden: look among inactive objects too.
    private void FindIcons()
    {
        icons.Clear();
        world.FindObjectsOfType(icons, includeInactive: true);
    }
}
