namespace Silkfall.Game.Core;

/// <summary>
/// The physics layers the game uses, in one place. Which of them meet is set where each subsystem
/// configures the physics world's layer matrix.
/// </summary>
public static class Layers
{
    /// <summary>Hazards that kill the spider on touch (thorns, spikes).</summary>
    public const int LETHAL = 6;

    /// <summary>A bat's body: it bumps into rock and dies in danger areas.</summary>
    public const int CREATURE = 7;

    /// <summary>A ghost's body, which passes through everything.</summary>
    public const int GHOST = 8;

    /// <summary>A firefly's own body, which bumps into surfaces and solid hazards.</summary>
    public const int FIREFLY_BODY = 9;

    /// <summary>A firefly's catchable trigger.</summary>
    public const int FIREFLY = 10;

    /// <summary>Surfaces web ropes stick to (ray-cast mask 2048).</summary>
    public const int SURFACE = 11;

    /// <summary>Danger areas left by explosions: they kill the spider, break shields and kill bats.</summary>
    public const int DANGER = 12;

    public const int CHARACTER = 13;

    /// <summary>Ropes still fired from the spider.</summary>
    public const int LIVE_WEB = 14;

    public const int SOLID_HAZARD = 15;

    /// <summary>The automatic catcher's shots.</summary>
    public const int CATCHER_SHOT = 16;

    public const int EXPLODING_SHIELD = 17;

    public const int INTACT_SHIELD = 18;

    /// <summary>Ropes let go of, fading out.</summary>
    public const int RELEASED_WEB = 20;
}
