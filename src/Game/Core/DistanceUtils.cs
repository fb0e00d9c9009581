namespace Silkfall.Game.Core;

/// <summary>The run goes down: the character starts at height 0 and the distance grows as it falls.</summary>
public static class DistanceUtils
{
    /// <summary>World units per unit of displayed distance.</summary>
    public const int distanceMultiplier = 10;

    public static int YToDistance(float y) => (int)MathF.Max(-y / distanceMultiplier, 0f);

    /// <summary>Height of a distance; leaderboard distances come from outside, so the product is taken wide.</summary>
    public static float DistanceToY(int distance) => -(float)((long)Math.Max(distance, 0) * distanceMultiplier);
}
