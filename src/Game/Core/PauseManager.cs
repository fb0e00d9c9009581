using Silkfall.Engine.Core;

namespace Silkfall.Game.Core;

/// <summary>
/// Holds the game pause (the pause menu) and the tutorial pause of one world, and keeps its time scale at
/// 0 while either holds. The character's slowdown goes through <see cref="ApplySlowdown"/> so a pause always wins.
/// </summary>
public sealed class PauseManager : Component
{
    /// <summary>Aiming with the slowdown ability runs the game at half speed.</summary>
    public const float SLOWDOWN_TIME_SCALE = 0.5f;

    private bool isGamePause;
    private bool isTutorialPause;

    /// <summary>Creates the persistent "PauseManager" object of <paramref name="world"/>, unless it has one.</summary>
    public static void Initialize(World world) => Of(world);

    /// <summary>The world's pause manager, made on demand so a world started without the start-up hooks still pauses.</summary>
    public static PauseManager Of(World world)
    {
        if (Find(world) is { } live)
        {
            return live;
        }

        var obj = world.CreateObject("PauseManager");
        var created = obj.AddComponent<PauseManager>();
        world.MakePersistent(obj);
        world.Services.Set(created);
        return created;
    }

    public static bool IsPause(World world) => Find(world) is { } p && (p.isGamePause || p.isTutorialPause);

    public static bool IsGamePause(World world) => Find(world) is { isGamePause: true };

    public static bool IsTutorialPause(World world) => Find(world) is { isTutorialPause: true };

    /// <summary>The pause menu's hold: shows the pause menu in place of the HUD, or the reverse.</summary>
    public static void SetPause(World world, bool isPause)
    {
        var p = Of(world);
        if (world.Services.Find<IRunScreens>() is { } screens)
        {
            screens.SetPauseMenuVisible(isPause);
            screens.SetHudVisible(!isPause);
        }

        p.isGamePause = isPause;
        UpdateTimeScale(world);
    }

    /// <summary>A tutorial step's hold; no menu changes.</summary>
    public static void SetTutorialPause(World world, bool isPause)
    {
        Of(world).isTutorialPause = isPause;
        UpdateTimeScale(world);
    }

    public static void UpdateTimeScale(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Time.TimeScale = IsPause(world) ? 0f : 1f;
    }

    /// <summary>Sets half or full speed for the character's slowdown; does nothing while paused.</summary>
    public static void ApplySlowdown(World world, bool isSlowdown)
    {
        if (!IsPause(world))
        {
            world.Time.TimeScale = isSlowdown ? SLOWDOWN_TIME_SCALE : 1f;
        }
    }

    private static PauseManager? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Find<PauseManager>() is { IsDestroyed: false } p ? p : null;
    }
}
