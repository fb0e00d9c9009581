using Silkfall.Engine.Core;

namespace Silkfall.Game.Level;

/// <summary>
/// The randomness of the shaft's layout: which ledge, hazard, creature or firefly comes next and where.
/// Each column of the level draws from a stream of its own, seeded from the run's shaft seed and the
/// column's key alone, so what the shaft holds at a depth never depends on how the run was played (a
/// rope's break force, a blink, a shake all stay on the world's own sequence). Two players of the daily
/// shaft get the same ledges at the same depths however they swing.
/// </summary>
public sealed class ShaftRandom
{
    // Room for every column of the run's level; a restart's new managers find theirs again.
    private const int STREAM_ROOM = 16;

    private readonly Dictionary<string, Rng> streams = new(STREAM_ROOM, StringComparer.Ordinal);

    private ShaftRandom(int shaftSeed) => ShaftSeed = shaftSeed;

    /// <summary>The seed of the shaft being played: the day's for a daily run, else drawn at the run's start.</summary>
    public int ShaftSeed { get; private set; }

    /// <summary>The world's shaft streams, made on demand from the world's seed until a run reseeds them.</summary>
    public static ShaftRandom Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.Find<ShaftRandom>() is not { } random)
        {
            random = new ShaftRandom(world.Random.Seed);
            world.Services.Set(random);
        }

        return random;
    }

    public static ShaftRandom? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Find<ShaftRandom>();
    }

    /// <summary>
    /// The stream of the column named <paramref name="key"/> (a stable name: a manager's kind, and its side
    /// where a kind has two columns). Made at its first use, when the level is built, and kept for the
    /// world's later runs.
    /// </summary>
    public Rng Stream(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!streams.TryGetValue(key, out var stream))
        {
            stream = new Rng(SeedOf(ShaftSeed, key));
            streams.Add(key, stream);
        }

        return stream;
    }

    /// <summary>A new shaft: every stream starts over from <paramref name="shaftSeed"/>.</summary>
    public void Reseed(int shaftSeed)
    {
        ShaftSeed = shaftSeed;
        foreach (var (key, stream) in streams)
        {
            stream.Reseed(SeedOf(shaftSeed, key));
        }
    }

    /// <summary>The seed of one column's stream: the shaft's and the key's, mixed so neighbouring seeds share nothing.</summary>
    public static int SeedOf(int shaftSeed, string key)
    {
        ArgumentNullException.ThrowIfNull(key);

        // FNV-1a over the key's characters: the same on every machine and run, unlike string hashing.
        var h = 2166136261u;
        for (var i = 0; i < key.Length; i++)
        {
            h = (h ^ key[i]) * 16777619u;
        }

        var z = unchecked(((ulong)(uint)shaftSeed << 32) | h);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return unchecked((int)(z ^ (z >> 31)));
    }
}
