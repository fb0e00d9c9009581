using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Cosmetics;

/// <summary>The one-shot effect every <see cref="ParticleEmitter"/> bursts into, registered as "Prefabs/Emitter".</summary>
public static class ParticleEmitterTemplate
{
    #region Tuning

    public const string PATH = "Prefabs/Emitter";

    /// <summary>A particle of start size 1 is one render pixel of the 8-pixels-per-unit art.</summary>
    public const float PIXEL = 0.125f;

    /// <summary>Seconds a burst particle lives: long enough to read as debris, short enough not to litter the shaft.</summary>
    public const float LIFETIME_MIN = 0.45f;

    public const float LIFETIME_MAX = 0.8f;

    /// <summary>
    /// Velocity lost per second. 5 leaves about 2 % of the start speed at the longest life, so the
    /// debris coasts with the object and comes to rest as it fades.
    /// </summary>
    public const float DRAG = 5f;

    /// <summary>Enough for the largest burst in play (a grown shield); bigger ones grow the buffer once.</summary>
    public const int CAPACITY = 128;

    /// <summary>Above the level's sprites and creatures, under the interface.</summary>
    public const int SORTING_ORDER = 20;

    #endregion

    public static Template<ParticleSystem> Emitter { get; } = new("Emitter", Build);

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.Register(PATH, Emitter);
    }

    private static void Build(GameObject root)
    {
        var system = root.AddComponent<ParticleSystem>();
        system.Capacity = CAPACITY;
        system.Gravity = 0f;
        system.Drag = DRAG;
        system.LifetimeMin = LIFETIME_MIN;
        system.LifetimeMax = LIFETIME_MAX;
        system.SizeMin = PIXEL;
        system.SizeMax = PIXEL;

        // Pixels stay whole to the end: a shrinking one-pixel mote just blinks out.
        system.EndSizeFactor = 1f;
        system.SortingOrder = SORTING_ORDER;
    }
}
