using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Storage;

namespace Silkfall.Game.Scenarios;

/// <summary>What <see cref="RunHash.Play"/> folded in last, to say what differed when a hash does.</summary>
public readonly record struct RunHashResult(
    ulong Hash,
    int Frames,
    int BestScore,
    int BestDistance,
    int Fireflies,
    int RunsStarted,
    int Swipes,
    int Taps,
    int BodiesAtEnd)
{
    /// <summary>The hash as sixteen hex digits, the form tests keep and the benchmark prints.</summary>
    public string Hex => Hash.ToString("X16", System.Globalization.CultureInfo.InvariantCulture);

    public override string ToString() =>
        $"0x{Hex}: {Frames} frames, {RunsStarted} runs, best score {BestScore}, best distance {BestDistance}, "
        + $"fireflies {Fireflies}, {Swipes} swipes, {Taps} taps, {BodiesAtEnd} bodies at the end";
}

/// <summary>
/// The determinism guard: plays the game scene on autoplay for a seed, on a hand-driven clock at fixed
/// 1/120 s frames, and folds into one FNV-1a hash the exact bits of every live body's position and
/// rotation every few frames, then the results the game stored. Same seed, same hash, in any process.
/// </summary>
/// <remarks>
/// State is read through the world only (its objects and its preferences), so the hash means the same
/// whatever the game keeps its services in.
/// </remarks>
public static class RunHash
{
    public const double FRAME_SECONDS = 1.0 / 120.0;

    /// <summary>Bodies are folded in every this many frames: often enough that a drift shows where it starts.</summary>
    public const int SAMPLE_EVERY = 10;

    // The keys the game keeps its results under.
    private const string BEST_SCORE_KEY = "SCORE";
    private const string BEST_DISTANCE_KEY = "DISTANCE";
    private const string FIREFLIES_KEY = "collectedFireflies";

    private const ulong FNV_OFFSET = 14695981039346656037UL;
    private const ulong FNV_PRIME = 1099511628211UL;

    /// <summary>Plays <paramref name="frames"/> frames of seed <paramref name="seed"/> in a fresh world and hashes them.</summary>
    /// <param name="gameServices">The game services to play with; none means none signed in, as the golden runs play.</param>
    public static RunHashResult Play(int seed, int frames, IGameServicesPlatform? gameServices = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        var clock = new ManualClock();
        var preferences = new MemoryPreferences();
        using var world = new World(new WorldOptions { Clock = clock, Seed = seed, Preferences = preferences, GameServices = gameServices });
        world.RunStartupHooks(Scenes.StartupHooks);
        world.LoadScene(new GameScene(new LaunchOptions { Seed = seed, Autoplay = true }));

        var hash = FNV_OFFSET;
        for (var frame = 1; frame <= frames; frame++)
        {
            clock.Advance(FRAME_SECONDS);
            world.RunFrame();
            if (frame % SAMPLE_EVERY == 0)
            {
                hash = FoldBodies(hash, world);
            }
        }

        var director = world.FindObjectOfType<AutoplayDirector>();
        var bot = world.FindObjectOfType<AutoplayBot>();
        var result = new RunHashResult(
            0,
            frames,
            preferences.GetInt(BEST_SCORE_KEY),
            preferences.GetInt(BEST_DISTANCE_KEY),
            preferences.GetInt(FIREFLIES_KEY),
            director?.RunsStarted ?? 0,
            bot?.Swipes ?? 0,
            bot?.Taps ?? 0,
            world.Physics.BodyCount);
        hash = Fold(hash, result.BestScore);
        hash = Fold(hash, result.BestDistance);
        hash = Fold(hash, result.Fireflies);
        hash = Fold(hash, result.RunsStarted);
        hash = Fold(hash, result.Swipes);
        hash = Fold(hash, result.Taps);
        return result with { Hash = hash };
    }

    /// <summary>Where every body of <paramref name="world"/> stands now, as one hash: two worlds that played alike agree on it.</summary>
    public static ulong OfBodies(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return FoldBodies(FNV_OFFSET, world);
    }

    /// <summary>
    /// Every live object with a body, in creation order: its position and rotation bits, then how many there
    /// were. Ids are left out: an object added to the interface shifts them without changing play.
    /// </summary>
    private static ulong FoldBodies(ulong hash, World world)
    {
        var objects = world.Objects;
        var bodies = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || !obj.ActiveInHierarchy || obj.GetComponent<Rigidbody>() is not { } body)
            {
                continue;
            }

            var position = body.Position;
            hash = Fold(hash, BitConverter.SingleToInt32Bits(position.X));
            hash = Fold(hash, BitConverter.SingleToInt32Bits(position.Y));
            hash = Fold(hash, BitConverter.SingleToInt32Bits(body.Rotation));
            bodies++;
        }

        return Fold(hash, bodies);
    }

    private static ulong Fold(ulong hash, long value)
    {
        for (var b = 0; b < 8; b++)
        {
            hash = (hash ^ (byte)(value >> (8 * b))) * FNV_PRIME;
        }

        return hash;
    }
}
