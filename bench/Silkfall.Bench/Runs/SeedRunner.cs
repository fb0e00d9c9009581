using System.Diagnostics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Storage;
using Silkfall.Game.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Scenarios;

namespace Silkfall.Bench.Runs;

/// <summary>What one seed's play left behind.</summary>
internal sealed class SeedOutcome
{
    public required int Seed { get; init; }

    public required FrameSamples Samples { get; init; }

    public required IReadOnlyList<RunRecord> Runs { get; init; }

    public long Frames { get; init; }

    public int RunsStarted { get; init; }

    public int Deaths { get; init; }

    public int Stalls { get; init; }

    public IReadOnlyDictionary<string, int> DeathCauses { get; init; } = new Dictionary<string, int>();

    public int Rescues { get; init; }

    public double SteadyWallSeconds { get; init; }

    public double SteadySimulatedSeconds { get; init; }

    /// <summary>Aether's own time for the steady frames' single steps, and how many such steps there were.</summary>
    public double SolverSeconds { get; init; }

    public long SolverSteps { get; init; }

    /// <summary>Live joints summed over those steps.</summary>
    public long SolverJoints { get; init; }

    /// <summary>Steady frames' whole cost and the part of it inside Aether's steps, every step counted.</summary>
    public double SteadyFrameSeconds { get; init; }

    public double SteadySolverSeconds { get; init; }

    /// <summary>The part of the steady frames' cost that was the bot's and the director's thinking: the player's, not the game's.</summary>
    public double SteadyPlayerSeconds { get; init; }

    public int Gen0 { get; init; }

    public int Gen1 { get; init; }

    public int Gen2 { get; init; }

    /// <summary>Managed heap after a full collection, bytes, when warm-up ended and when the seed's time was up.</summary>
    public long HeapSteadyStart { get; init; }

    public long HeapEnd { get; init; }

    /// <summary>Live heap at run starts through steady play (at most one per 20 simulated seconds).</summary>
    public IReadOnlyList<long> HeapCurve { get; init; } = [];

    /// <summary>How many of <see cref="HeapCurve"/>'s samples fall in the first minutes, left out of the growth.</summary>
    public int HeapSamplesWhileFilling { get; init; }

    public int ObjectsSteadyStart { get; init; }

    public int ObjectsMax { get; init; }

    public int ObjectsEnd { get; init; }

    public int BodiesEnd { get; init; }

    /// <summary>The most bodies, joints and contacts in the physics world at once: what its buffers must hold.</summary>
    public PhysicsPeaks PhysicsMax { get; init; }

    public int SoundsPlayed { get; init; }

    /// <summary>Exceptions that escaped <see cref="World.RunFrame"/> (the world catches its callbacks' own).</summary>
    public int FrameExceptions { get; init; }

    /// <summary>Heap bytes the bench itself holds (sample arrays of this and earlier seeds), left out of growth.</summary>
    public long BenchHeldBytes { get; set; }
}

/// <summary>Plays one seed headless on fixed 1/120 s frames and times every frame of steady play.</summary>
internal static class SeedRunner
{
    public const double FRAME_SECONDS = 1.0 / 120.0;

    /// <summary>Frames after a run starts in which to look for its generator's bands (they are read at its Start).</summary>
    private const int BIOME_READ_FRAMES = 10;

    /// <summary>The heap is measured at run starts at most this often: 20 simulated seconds.</summary>
    private const long HEAP_SAMPLE_FRAMES = 20 * 120;

    /// <summary>Steady play, frames, in which content loads and caches fill as the runs first reach each depth: 5 minutes.</summary>
    private const long FILLING_FRAMES = 5 * 60 * 120;

    public static SeedOutcome Play(IBenchScenario scenario, int seed, RunsOptions options, BiomeMap biomes, List<string> frameErrors, AllocationSampler? sampler = null, CreationTally? creations = null)
    {
        var frames = (long)Math.Round(options.Seconds / FRAME_SECONDS);
        var warmupFrames = (long)Math.Round(options.WarmupSeconds / FRAME_SECONDS);
        var samples = new FrameSamples((int)(frames - warmupFrames));
        var clock = new ManualClock();
        var audio = new RecordingAudioBackend();
        using var world = new World(new WorldOptions
        {
            Clock = clock,
            Seed = seed,
            Audio = audio,
            Vibration = new RecordingVibration(),
            Preferences = new MemoryPreferences(),
        });
        var watcher = RunWatcher.Attach(world, scenario.StartsItself);
        scenario.Load(world, seed, options);

        var biomeRuns = -1;
        var biomeReads = 0;
        var frameExceptions = 0;
        var objectsMax = 0;
        var physicsMax = default(PhysicsPeaks);
        int gen0 = 0, gen1 = 0, gen2 = 0;
        long heapSteadyStart = 0;
        var objectsSteadyStart = 0;
        long steadyStart = 0;
        var heapCurve = new List<long>(256);
        var lastHeapFrame = long.MinValue / 2;
        var heapFilling = 0;
        var inducedCollections = 0;
        long solverTicks = 0;
        long solverSteps = 0;
        long solverJoints = 0;
        long steadyFrameTicks = 0;
        long steadySolverTicks = 0;
        long steadyPlayerTicks = 0;
        AutoplayBot? bot = null;
        AutoplayDirector? director = null;
        for (long i = 0; i < frames; i++)
        {
            if (i == warmupFrames)
            {
                heapSteadyStart = LiveHeap();
                objectsSteadyStart = world.ObjectCount;
                gen0 = GC.CollectionCount(0);
                gen1 = GC.CollectionCount(1);
                gen2 = GC.CollectionCount(2);
                steadyStart = Stopwatch.GetTimestamp();
                sampler?.Recording = true;
            }
            clock.Advance(FRAME_SECONDS);
            var stepsBefore = world.Time.StepCount;
            var solverBefore = world.Physics.SolverTicksTotal;
            var playerBefore = world.TimedCallbackTicks;
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            try
            {
                world.RunFrame();
            }
            catch (Exception ex)
            {
                frameExceptions++;
                if (frameErrors.Count < LogCounter.KEPT)
                {
                    frameErrors.Add($"seed {seed} frame {i}: {ex}");
                }
            }

            var frameTicks = Stopwatch.GetTimestamp() - start;
            var micros = (float)Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            objectsMax = Math.Max(objectsMax, world.ObjectCount);
            FindPlayer(world, i, ref bot, ref director);
            physicsMax = physicsMax.Max(world.Physics);
            creations?.Scan(world, i >= warmupFrames, bytes);

            // A new run has a new level; its bands are read outside the timed frame, once the generator has started.
            if (watcher.RunsStarted != biomeRuns)
            {
                biomeRuns = watcher.RunsStarted;
                biomeReads = BIOME_READ_FRAMES;

                // The heap at a run's start, the last level gone and the next not yet grown, is comparable
                // from run to run: a leak shows as a rise, where mid-run samples swing with the level's size.
                if (i >= warmupFrames && i - lastHeapFrame >= HEAP_SAMPLE_FRAMES)
                {
                    var paused = Stopwatch.GetTimestamp();
                    var collectionsBefore = GC.CollectionCount(0);
                    heapCurve.Add(LiveHeap());
                    heapFilling += i - warmupFrames < FILLING_FRAMES ? 1 : 0;
                    inducedCollections += GC.CollectionCount(0) - collectionsBefore;
                    steadyStart += Stopwatch.GetTimestamp() - paused;
                    lastHeapFrame = i;
                }
            }

            if (biomeReads > 0)
            {
                biomeReads--;
                biomes.Read(world.FindObjectOfType<LevelGenerator>());
                biomeReads = biomes.IsEmpty ? biomeReads : 0;
            }

            if (i >= warmupFrames)
            {
                var character = GameManager.GetInstance(world)?.character;
                var biome = character != null ? biomes.At(character.Transform.Position.Y) : FrameSamples.NoBiome;
                var steps = (int)(world.Time.StepCount - stepsBefore);
                samples.Add(micros, bytes, steps, biome, watcher.LastLifecycleFrame == world.Time.FrameCount);
                steadyFrameTicks += frameTicks;
                steadySolverTicks += world.Physics.SolverTicksTotal - solverBefore;
                steadyPlayerTicks += world.TimedCallbackTicks - playerBefore;
                if (steps == 1)
                {
                    solverTicks += world.Physics.LastSolverStepTime.Ticks;
                    solverSteps++;
                    solverJoints += world.Physics.JointCount;
                }
            }
        }

        var wall = Stopwatch.GetElapsedTime(steadyStart).TotalSeconds;
        sampler?.Recording = false;
        gen0 = GC.CollectionCount(0) - gen0 - inducedCollections;
        gen1 = GC.CollectionCount(1) - gen1 - inducedCollections;
        gen2 = GC.CollectionCount(2) - gen2 - inducedCollections;
        watcher.Finish();
        var objectsEnd = world.ObjectCount;
        var bodiesEnd = world.Physics.BodyCount;
        var heapEnd = LiveHeap();
        return new SeedOutcome
        {
            Seed = seed,
            Samples = samples,
            Runs = [.. watcher.Runs],
            Frames = frames,
            RunsStarted = watcher.RunsStarted,
            Deaths = watcher.Deaths,
            Stalls = watcher.Stalls,
            DeathCauses = new Dictionary<string, int>(watcher.DeathCauses),
            Rescues = watcher.Rescues,
            SteadyWallSeconds = wall,
            SteadySimulatedSeconds = samples.Count * FRAME_SECONDS,
            SolverSeconds = TimeSpan.FromTicks(solverTicks).TotalSeconds,
            SolverSteps = solverSteps,
            SolverJoints = solverJoints,
            SteadyFrameSeconds = steadyFrameTicks / (double)Stopwatch.Frequency,
            SteadySolverSeconds = steadySolverTicks / (double)Stopwatch.Frequency,
            SteadyPlayerSeconds = steadyPlayerTicks / (double)Stopwatch.Frequency,
            Gen0 = gen0,
            Gen1 = gen1,
            Gen2 = gen2,
            HeapSteadyStart = heapSteadyStart,
            HeapEnd = heapEnd,
            HeapCurve = heapCurve,
            HeapSamplesWhileFilling = heapFilling,
            ObjectsSteadyStart = objectsSteadyStart,
            ObjectsMax = objectsMax,
            ObjectsEnd = objectsEnd,
            BodiesEnd = bodiesEnd,
            PhysicsMax = physicsMax,
            SoundsPlayed = audio.TotalPlayed,
            FrameExceptions = frameExceptions,
        };
    }

    /// <summary>
    /// The bot and the director stand in for the player: their callbacks are timed apart, so the game's own
    /// share can be told with and without them. Looked for outside the timed frame, each frame at first.
    /// </summary>
    private static void FindPlayer(World world, long frame, ref AutoplayBot? bot, ref AutoplayDirector? director)
    {
        if (frame >= 120 && frame % 120 != 0)
        {
            return;
        }

        if (bot == null || bot.IsDestroyed)
        {
            bot = world.FindObjectOfType<AutoplayBot>();
            if (bot != null)
            {
                world.TimeCallbacks(bot);
            }
        }

        if (director == null || director.IsDestroyed)
        {
            director = world.FindObjectOfType<AutoplayDirector>();
            if (director != null)
            {
                world.TimeCallbacks(director);
            }
        }
    }

    /// <summary>Bytes of live objects: a compacting full collection first, so free space left between objects is not counted.</summary>
    private static long LiveHeap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }
}

/// <summary>Bodies, joints and contacts of a physics world, or the most seen of each.</summary>
internal readonly record struct PhysicsPeaks(int Bodies, int Joints, int Contacts)
{
    public PhysicsPeaks Max(PhysicsWorld physics) => new(
        Math.Max(Bodies, physics.BodyCount),
        Math.Max(Joints, physics.JointCount),
        Math.Max(Contacts, physics.ContactCount));
}
