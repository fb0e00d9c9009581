using Silkfall.Engine.Core;

namespace Silkfall.Game.Fireflies;

/// <summary>What a world's fireflies tell the rest of the game; the tutorials listen.</summary>
public sealed class FireflyEvents
{
    /// <summary>A firefly came within <see cref="FireflyObject.EVENT_DISTANCE"/> of the spider, once per firefly.</summary>
    public event Action<FireflyObject.FireflyType>? CharacterApproached;

    public static FireflyEvents Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd<FireflyEvents>();
    }

    internal void OnCharacterApproached(FireflyObject.FireflyType type) => CharacterApproached?.Invoke(type);
}
