using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>
/// Holds the game pause (the pause menu) and the tutorial pause, and keeps the time scale at 0 while
/// either holds. The character's slowdown goes through <see cref="ApplySlowdown"/> so a pause always wins.
/// </summary>
public sealed class PauseManager : Component
{
    /// <summary>Aiming with the slowdown ability runs the game at half speed.</summary>
    public const float SLOWDOWN_TIME_SCALE = 0.5f;

    private static PauseManager? instance;

    private bool isGamePause;
    private bool isTutorialPause;

    /// <summary>Creates the persistent "PauseManager" object of <paramref name="world"/>, unless it has one.</summary>
    public static void Initialize(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (IsLive(instance, world))
        {
            return;
        }

        var obj = world.CreateObject("PauseManager");
        instance = obj.AddComponent<PauseManager>();
        world.MakePersistent(obj);
    }

    public static void Initialize()
    {
        if (World.Current is { } world)
        {
            Initialize(world);
        }
    }

    public static bool IsPause() => Current is { } p && (p.isGamePause || p.isTutorialPause);

    public static bool IsGamePause() => Current is { isGamePause: true };

    public static bool IsTutorialPause() => Current is { isTutorialPause: true };

    /// <summary>The pause menu's hold: shows the pause menu in place of the HUD, or the reverse.</summary>
    public static void SetPause(bool isPause)
    {
        var p = Instance;
        if (p == null)
        {
            return;
        }

        if (p.World.FindObjectOfType<IRunScreens>() is { } screens)
        {
            screens.SetPauseMenuVisible(isPause);
            screens.SetHudVisible(!isPause);
        }

        p.isGamePause = isPause;
        UpdateTimeScale();
    }

    /// <summary>A tutorial step's hold; no menu changes.</summary>
    public static void SetTutorialPause(bool isPause)
    {
        var p = Instance;
        if (p == null)
        {
            return;
        }

        p.isTutorialPause = isPause;
        UpdateTimeScale();
    }

    public static void UpdateTimeScale()
    {
        if (World.Current is { } world)
        {
            world.Time.TimeScale = IsPause() ? 0f : 1f;
        }
    }

    /// <summary>Sets half or full speed for the character's slowdown; does nothing while paused.</summary>
    public static void ApplySlowdown(bool isSlowdown)
    {
        if (World.Current is { } world && !IsPause())
        {
            world.Time.TimeScale = isSlowdown ? SLOWDOWN_TIME_SCALE : 1f;
        }
    }

    private static PauseManager? Current =>
        World.Current is { } world && IsLive(instance, world) ? instance : null;

    // Setting a pause creates the manager on demand, so a world started without the start-up hooks still pauses.
    private static PauseManager? Instance
    {
        get
        {
            var world = World.Current;
            if (world == null)
            {
                return null;
            }

            if (!IsLive(instance, world))
            {
                Initialize(world);
            }

            return instance;
        }
    }

    private static bool IsLive(PauseManager? p, World world) => p != null && !p.IsDestroyed && ReferenceEquals(p.World, world);
}
