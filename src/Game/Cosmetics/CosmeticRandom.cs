using Silkfall.Engine.Core;

namespace Silkfall.Game.Cosmetics;

/// <summary>
/// The randomness of looks alone (where a leaf sits, which way a spark flies). Apart from the world's own
/// generator, so a web style never moves the seeded run; seeded from it, so a seed still looks the same.
/// </summary>
public sealed class CosmeticRandom
{
    // Any odd constant: the looks' sequence differs from the run's own.
    private const int SEED_SALT = 0x5EB5;

    private CosmeticRandom(int seed) => Rng = new Rng(seed ^ SEED_SALT);

    public Rng Rng { get; }

    public static Rng Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.Find<CosmeticRandom>() is not { } random)
        {
            random = new CosmeticRandom(world.Random.Seed);
            world.Services.Set(random);
        }

        return random.Rng;
    }
}
