using Silkfall.Engine.Core;
using Silkfall.Game.Level;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// Makes the run's fireflies: the gap to the next one comes from the depth band in force, and every N-th
/// one is a shield firefly, N drawn anew from the band's share of shields after each.
/// </summary>
public sealed class FireflySpawner : ObjectSpawnerT<FireflyObject>
{
    /// <summary>One depth band: from <see cref="yStart"/> down, fireflies this far apart and this share of them blue.</summary>
    public readonly record struct SpawnRate(int yStart, int minDistanceBetween, int maxDistanceBetween, float shieldRatio);

    /// <summary>Gap before the first band begins, world units.</summary>
    public const int DEFAULT_DISTANCE = 10;

    public SpawnRate[] spawnRates = [];

    /// <summary>Relative spread of the shield share when N is drawn.</summary>
    public float shieldWiggleRoom = 0.1f;

    /// <summary>Index of the band in force; −1 above the first. It only moves forward.</summary>
    public int currentSpawnRate = -1;

    /// <summary>How many spawns from now the next shield firefly comes (1: the next one); negative when not drawn yet.</summary>
    public int untilShield = -1;

    public override int GetDistanceBeforeNext()
    {
        if (currentSpawnRate < 0 || currentSpawnRate >= spawnRates.Length)
        {
            return DEFAULT_DISTANCE;
        }

        var band = spawnRates[currentSpawnRate];
        return Layout.Range(band.minDistanceBetween, band.maxDistanceBetween + 1);
    }

    public override FireflyObject Spawn(Transform parent, int y, float xOffset, float xDirection)
    {
        var depth = Math.Abs(y);
        while (currentSpawnRate + 1 < spawnRates.Length && spawnRates[currentSpawnRate + 1].yStart <= depth)
        {
            currentSpawnRate++;
        }

        var firefly = base.Spawn(parent, y, xOffset, xDirection);
        if (currentSpawnRate < 0)
        {
            return firefly;
        }

        if (untilShield < 0)
        {
            untilShield = SampleUntilShield();
        }

        var before = untilShield;
        untilShield--;
        if (before == 1)
        {
            firefly.SetShield();
            untilShield = SampleUntilShield();
        }

        return firefly;
    }

    /// <summary>N: how many fireflies from now the next shield one is; −1 when the band has none.</summary>
    public int SampleUntilShield()
    {
        var r = spawnRates[currentSpawnRate].shieldRatio;
        if (r <= 0f)
        {
            return -1;
        }

        var low = Math.Clamp(r * (1f - shieldWiggleRoom), 0.01f, 1f);
        var high = Math.Clamp(r * (1f + shieldWiggleRoom), 0.01f, 1f);
        var x = Layout.Range(low, high);
        return (int)MathF.Round(1f / x, MidpointRounding.ToEven);
    }

    protected override void Awake()
    {
        // Bands are looked up in order of depth.
        Array.Sort(spawnRates, static (a, b) => a.yStart.CompareTo(b.yStart));
    }
}
