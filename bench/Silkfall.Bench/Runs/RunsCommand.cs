/*
 * Plays the requested seeds one after another, reduces their frame samples to a single report of
 * figures and targets, and turns the result into an exit code. Run drives it: it hooks up the log
 * and exception counters before any play, collects one SeedOutcome per seed, then hands the list
 * to Build. Build pools the samples across seeds and calls SeedReportOf for the per-seed part, and
 * both Print and the optional JSON output read that same report. No mutable state is kept between
 * calls, but Run does set the log sinks and an exception handler for the whole process. Seed order
 * matters to the heap figures, since each outcome is corrected for the sample arrays held so far.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Bench.Runs;

/// <summary>
/// <c>runs</c>: whole seeded runs played headless by the autoplay bot, restarted after every death, with
/// the cost, allocations, memory and stability of every frame.
/// </summary>
internal static class RunsCommand
{
    #region Targets

    /// <summary>120 fps leaves 8.33 ms a frame for everything, drawing included.</summary>
    public const double BUDGET_MICROS = 1_000_000.0 / 120.0;

    /// <summary>Logic and physics keep to an eighth of the budget, so drawing and a slow machine have the rest.</summary>
    public const double P99_TARGET_MICROS = 1000;

    /// <summary>
    /// Aether is used as shipped, its diagnostics timer included, so its steps set the ceiling on speed: what
    /// we can hold to is our own code's part of a steady frame beside them.
    /// </summary>
    public const double OUR_SHARE_TARGET = 0.15;

    /// <summary>Heap growth over a seed's steady play, percent: more means something piles up.</summary>
    public const double HEAP_GROWTH_TARGET_PERCENT = 5;

    /// <summary>Growth is judged over this much simulated play; shorter runs show it only as a hint.</summary>
    public const double GROWTH_JUDGED_SECONDS = 30 * 60;

    #endregion

    /// <summary>
    /// Label for frames recorded with FrameSamples.NoBiome. Build gives them one extra slot after
    /// the named biomes, and uses this text again to leave them out of the biome list in the p99
    /// target.
    /// </summary>
    private const string NO_BIOME = "(no biome: no level generator, or no spider)";

    /// <summary>
    /// Returns 2 for an unknown scenario, before anything is hooked or played, 1 when an error was
    /// logged or an exception thrown, and 0 otherwise. A missed target shows only in the printout
    /// and the report, so a slow run still returns 0.
    /// </summary>
    public static int Run(RunsOptions options)
    {
        var scenario = BenchScenarios.ByName(options.Scenario);
        if (scenario == null)
        {
            Console.Error.WriteLine($"unknown scenario '{options.Scenario}'; there are: {string.Join(", ", BenchScenarios.Names)}");
            return 2;
        }

        // Holds just the first few lines for display. The totals come from Log.ErrorCount and
        // Log.WarningCount, so a flood of errors is still counted in full after this sink stops
        // keeping text.
        var log = new LogCounter();
        Log.SetSinks(log);
        // FirstChanceException is raised at the throw, before any catch block is looked for, so an
        // exception the game catches and swallows still counts and makes the exit code 1. The
        // handler runs on whichever thread threw, hence the interlocked increment here and the
        // interlocked read later.
        long exceptions = 0;
        AppDomain.CurrentDomain.FirstChanceException += (_, _) => Interlocked.Increment(ref exceptions);
        // The sampler and the tally hang on the same option, so a non-null sampler implies a
        // non-null tally. The trace printout below relies on that when it tests only the sampler.
        using var sampler = options.TraceAllocations ? new AllocationSampler() : null;
        var creations = options.TraceAllocations ? new CreationTally() : null;

        var memoryStart = Environment.WorkingSet;
        // Baselines for the differences passed to Build, so lines logged earlier in the process
        // are not charged to this bench. They are read before the JIT warm-up, so errors logged
        // during that untimed play do count.
        var errorsBefore = Log.ErrorCount;
        var warningsBefore = Log.WarningCount;
        // One map serves every timed seed, because the biome bytes in the samples are indexes into
        // its names. With a map per seed, the same index could mean different biomes and Build
        // could not pool them.
        var biomes = new BiomeMap();
        var frameErrors = new List<string>();
        var outcomes = new List<SeedOutcome>();
        // Running total of the sample arrays' bytes. Earlier outcomes stay in the list, so their
        // arrays are still on the heap while a later seed is measured.
        long held = 0;
        Console.WriteLine($"runs: scenario {scenario.Name}, seeds {string.Join(",", options.Seeds)}, {options.Seconds:0.#} s simulated per seed ({options.WarmupSeconds:0.#} s warm-up each, {options.JitWarmupSeconds:0.#} s untimed first)"
            + (options.StartLevel > 0 || options.StartDepth > 0 ? $", runs start at level {options.StartLevel}, depth {options.StartDepth}" : "")
            + (options.WebStyle != null ? $", ropes in the {options.WebStyle} style" : ""));
        if (options.JitWarmupSeconds > 0)
        {
            // The first seed is played once untimed so that JIT compilation does not land in the
            // measured frames. Its outcome is dropped, and it gets its own biome map and error
            // list so that neither its biome indexes nor its frame errors reach the report.
            var warm = options with { Seconds = options.JitWarmupSeconds, WarmupSeconds = 0 };
            SeedRunner.Play(scenario, options.Seeds[0], warm, new BiomeMap(), []);
        }

        foreach (var seed in options.Seeds)
        {
            var outcome = SeedRunner.Play(scenario, seed, options, biomes, frameErrors, sampler, creations);
            // A sample slot takes 4 + 8 + 3 = 15 bytes. With arrays of 100,000 slots per seed, the
            // first outcome is marked with 1,500,000 bytes and the third with 4,500,000. This must
            // be set before Build, which subtracts it from the heap curve.
            held += outcome.Samples.HeldBytes;
            outcome.BenchHeldBytes = held;
            outcomes.Add(outcome);
            Console.WriteLine($"  seed {seed}: {outcome.RunsStarted} runs, {outcome.Deaths} deaths, {outcome.Stalls} stalls, {outcome.Rescues} bench restarts, best {Best(outcome.Runs)}, "
                + $"{outcome.SteadySimulatedSeconds / outcome.SteadyWallSeconds:0}x real time, objects max {outcome.ObjectsMax}"
                + (outcome.DeathCauses.Count > 0 ? $"; died on {string.Join(", ", outcome.DeathCauses.OrderByDescending(c => c.Value).Select(c => $"{c.Key} {c.Value}"))}" : ""));
        }

        var report = Build(options, scenario, outcomes, biomes, log, memoryStart,
            Log.ErrorCount - errorsBefore, Log.WarningCount - warningsBefore, Interlocked.Read(ref exceptions), frameErrors);
        Print(report);
        if (sampler != null)
        {
            Console.WriteLine("allocation ticks in steady play, by type (one tick per ~100 KB):");
            foreach (var (type, ticks, bytes) in sampler.Top(15))
            {
                Console.WriteLine($"  {ticks,6} ticks  {bytes / 1024.0,10:0} KB  {type}");
            }

            Console.WriteLine($"steady frames that allocated but built no object: {creations!.QuietAllocatingFrames}, {creations.QuietBytes} B in all, largest {creations.LargestQuiet.Bytes} B (frame {creations.LargestQuiet.Frame})");
            Console.WriteLine("objects built in steady play, by name (and the root they were built under):");
            foreach (var (name, count) in creations.Top(20))
            {
                Console.WriteLine($"  {count,8}  {name}");
            }
        }

        if (options.JsonPath != null)
        {
            // Made absolute first so that a bare file name also yields a directory to create.
            // CreateDirectory does nothing if it already exists. The figures are already on the
            // console by now, so a failed write does not lose them.
            var path = Path.GetFullPath(options.JsonPath);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, JsonSerializer.Serialize(report, RunsJsonContext.Default.RunsReport));
            Console.WriteLine($"figures written to {path}");
        }

        // The only hard failure: the game threw or logged an error. The rest are targets to read.
        return report.ErrorLines == 0 && report.ExceptionsThrown == 0 ? 0 : 1;
    }

    /// <summary>
    /// Frames are pooled across seeds before percentiles are taken, since percentiles of single
    /// seeds cannot be averaged into a true overall one. Shares and speeds likewise divide summed
    /// seconds by summed seconds, so a longer seed weighs more. Each ratio guards its divisor and
    /// falls back to a fixed value when nothing was recorded.
    /// </summary>
    private static RunsReport Build(RunsOptions options, IBenchScenario scenario, List<SeedOutcome> outcomes, BiomeMap biomes,
        LogCounter log, long memoryStart, int errorLines, int warningLines, long exceptions, List<string> frameErrors)
    {
        var all = new List<float>();
        var logic = new List<float>();
        var stepped = new List<float>();
        long steadyBytes = 0, steadyFrames = 0, allocating = 0, maxBytes = 0, lifecycleBytes = 0, lifecycleFrames = 0;
        long lateBytes = 0, lateFrames = 0, lateAllocating = 0;
        long steps = 0;
        // One slot per named biome plus a last one for frames without a biome. With three names,
        // slots 0 to 2 are biomes and slot 3 takes the NoBiome frames.
        var perBiome = new List<float>[biomes.Names.Count + 1];
        for (var b = 0; b < perBiome.Length; b++)
        {
            perBiome[b] = [];
        }

        foreach (var o in outcomes)
        {
            var s = o.Samples;
            for (var i = 0; i < s.Count; i++)
            {
                var micros = s.Micros[i];
                // Each frame goes into the overall list, one of the logic and stepped lists, and
                // one biome slot. This comes before the lifecycle check, so run start and end
                // frames are part of the cost figures; only the allocation figures set them apart.
                all.Add(micros);
                (s.Steps[i] == 0 ? logic : stepped).Add(micros);
                steps += s.Steps[i];
                perBiome[s.Biome[i] == FrameSamples.NoBiome ? biomes.Names.Count : s.Biome[i]].Add(micros);
                if (s.Lifecycle[i])
                {
                    lifecycleBytes += s.Bytes[i];
                    lifecycleFrames++;
                    continue;
                }

                steadyBytes += s.Bytes[i];
                steadyFrames++;
                // The half is taken by frame index within each seed, lifecycle frames included in
                // the index. With 5 frames, 5 / 2 is 2, so frames 2, 3 and 4 are late. Allocation
                // that fades here was filling caches; allocation that stays recurs in play.
                if (i >= s.Count / 2)
                {
                    lateBytes += s.Bytes[i];
                    lateFrames++;
                    lateAllocating += s.Bytes[i] > 0 ? 1 : 0;
                }

                maxBytes = Math.Max(maxBytes, s.Bytes[i]);
                if (s.Bytes[i] > 0)
                {
                    allocating++;
                }
            }
        }

        // CostFigures.Of sorts the list it is given in place. That is harmless here, as the lists
        // have lost any link to frame order and only their counts are used afterwards.
        var logicCost = CostFigures.Of(logic);
        var stepCost = CostFigures.Of(stepped);
        // Turns the cost of a stepped frame into the cost of one step: the mean logic frame is
        // subtracted and the rest divided by this. With 900 steps in 600 frames it is 1.5, so
        // means of 400 us and 100 us give (400 - 100) / 1.5 = 200 us a step.
        var stepsPerSteppedFrame = stepped.Count > 0 ? steps / (double)stepped.Count : 1;
        var frameCost = CostFigures.Of(all);
        var biomeCosts = new List<BiomeCost>();
        for (var b = 0; b < perBiome.Length; b++)
        {
            if (perBiome[b].Count > 0)
            {
                biomeCosts.Add(new BiomeCost(b < biomes.Names.Count ? biomes.Names[b] : NO_BIOME, CostFigures.Of(perBiome[b])));
            }
        }

        // Runs cut off by the clock are left out of the mean distance, which they would pull down.
        // The median and the best figures use all runs.
        var ended = outcomes.SelectMany(o => o.Runs).Where(r => r.End != RunEnd.TimeUp).ToList();
        var allRuns = outcomes.SelectMany(o => o.Runs).ToList();
        var seeds = outcomes.Select(o => SeedReportOf(o)).ToList();
        var simulated = outcomes.Sum(o => o.SteadySimulatedSeconds);
        var wall = outcomes.Sum(o => o.SteadyWallSeconds);
        var speed = wall > 0 ? simulated / wall : 0;
        var solverSteps = outcomes.Sum(o => o.SolverSteps);
        var steadyFrameSeconds = outcomes.Sum(o => o.SteadyFrameSeconds);
        var solverShare = steadyFrameSeconds > 0 ? outcomes.Sum(o => o.SteadySolverSeconds) / steadyFrameSeconds : 0;
        var playerSeconds = outcomes.Sum(o => o.SteadyPlayerSeconds);
        var playerShare = steadyFrameSeconds > 0 ? playerSeconds / steadyFrameSeconds : 0;
        // Takes the bot's time out of the whole: solver / (total - bot), with both parts divided
        // by the total. A solver share of 0.8 and a bot share of 0.1 give 0.8 / 0.9, about 0.89.
        var solverShareWithoutPlayer = playerShare < 1 ? solverShare / (1 - playerShare) : 0;
        // Mean microseconds per solver step. The report's speed ceiling follows from it as step
        // length over step cost: at 200 us and a step length of 0.02 s, one simulated second costs
        // 10,000 us, which is 100x real time.
        var solverMicros = solverSteps > 0 ? outcomes.Sum(o => o.SolverSeconds) * 1e6 / solverSteps : 0;
        // The worst seed decides, so that growth in one seed is not averaged away by the others.
        var growth = seeds.Count > 0 ? seeds.Max(s => s.HeapGrowthPercent) : 0;
        var bytesPerFrame = steadyFrames > 0 ? steadyBytes / (double)steadyFrames : 0;
        // Logged errors come first, so frame errors show only in the places left over. Those cut
        // off still count through FrameExceptions, which is added to the error lines.
        var errors = log.FirstErrors.Concat(frameErrors).Take(LogCounter.KEPT).ToList();
        var frameExceptions = outcomes.Sum(o => o.FrameExceptions);
        var growthJudged = options.Seconds >= GROWTH_JUDGED_SECONDS;
        var biomeList = biomes.Names.Count > 0 ? string.Join(", ", biomeCosts.Where(b => b.Name != NO_BIOME).Select(b => b.Name)) : "no biomes in this scenario";

        // The allocation target tests the byte total, not the rounded mean: 40 B over a million
        // frames prints as 0 B and is still missed. Heap growth on a play too short to judge is
        // shown, but cannot count as met.
        return new RunsReport
        {
            Scenario = scenario.Name,
            Seeds = options.Seeds,
            SecondsPerSeed = options.Seconds,
            WarmupSeconds = options.WarmupSeconds,
            StartLevel = options.StartLevel,
            StartDepth = options.StartDepth,
            Machine = $"{Environment.ProcessorCount} cores, {RuntimeInformation.OSDescription}, {RuntimeInformation.FrameworkDescription}",
            Frames = outcomes.Sum(o => o.Frames),
            RunsPlayed = outcomes.Sum(o => o.RunsStarted),
            Deaths = outcomes.Sum(o => o.Deaths),
            Stalls = outcomes.Sum(o => o.Stalls),
            Rescues = outcomes.Sum(o => o.Rescues),
            MeanDistance = ended.Count > 0 ? ended.Average(r => r.Distance) : 0,
            MedianDistance = Median(allRuns),
            BestDistance = allRuns.Count > 0 ? allRuns.Max(r => r.Distance) : 0,
            BestScore = allRuns.Count > 0 ? allRuns.Max(r => r.Score) : 0,
            FrameCost = frameCost,
            LogicFrames = logicCost,
            StepFrames = stepCost,
            FixedStepMeanMicros = stepped.Count > 0 ? (stepCost.Mean - logicCost.Mean) / stepsPerSteppedFrame : 0,
            SolverStepMeanMicros = solverMicros,
            MeanJoints = solverSteps > 0 ? outcomes.Sum(o => o.SolverJoints) / (double)solverSteps : 0,
            SolverShareOfFrames = solverShare,
            PlayerShareOfFrames = playerShare,
            PlayerMicrosPerFrame = steadyFrames > 0 ? playerSeconds * 1e6 / steadyFrames : 0,
            SolverSpeedCeiling = solverMicros > 0 ? 1e6 / (solverMicros / GameTime.DefaultFixedDeltaTime) : 0,
            BudgetMicros = BUDGET_MICROS,
            P99BudgetShare = frameCost.P99 / BUDGET_MICROS,
            Biomes = biomeCosts,
            BytesPerSteadyFrame = bytesPerFrame,
            BytesPerLateSteadyFrame = lateFrames > 0 ? lateBytes / (double)lateFrames : 0,
            LateSteadyFramesAllocating = lateAllocating,
            SteadyFramesAllocating = allocating,
            MaxBytesInFrame = maxBytes,
            BytesPerLifecycleFrame = lifecycleFrames > 0 ? lifecycleBytes / (double)lifecycleFrames : 0,
            LifecycleFrames = lifecycleFrames,
            Gen0Collections = outcomes.Sum(o => o.Gen0),
            Gen1Collections = outcomes.Sum(o => o.Gen1),
            Gen2Collections = outcomes.Sum(o => o.Gen2),
            SimulatedSecondsPerWallSecond = speed,
            ProcessMemoryStart = memoryStart,
            ProcessMemoryEnd = Environment.WorkingSet,
            WorstHeapGrowthPercent = growth,
            ErrorLines = errorLines + frameExceptions,
            WarningLines = warningLines,
            ExceptionsThrown = exceptions,
            FirstErrors = errors,
            FirstWarnings = log.FirstWarnings,
            PerSeed = seeds,
            Targets =
            [
                new("p99 frame cost", $"<= {P99_TARGET_MICROS:0} us ({biomeList})", $"{frameCost.P99:0} us", frameCost.P99 <= P99_TARGET_MICROS),
                new("allocated per steady frame", "0 B", $"{bytesPerFrame:0.#} B", steadyBytes == 0),
                new("our code's share of a steady frame", $"<= {OUR_SHARE_TARGET:P0} (Aether's step >= {1 - OUR_SHARE_TARGET:P0})",
                    $"{1 - solverShare:P1} ours, {solverShare:P1} Aether's with the bot's thinking; the game alone {1 - solverShareWithoutPlayer:P1} ours, {solverShareWithoutPlayer:P1} Aether's; {speed:0}x real time",
                    1 - solverShare <= OUR_SHARE_TARGET),
                new("heap growth", $"<= {HEAP_GROWTH_TARGET_PERCENT:0} % over 30 simulated min",
                    $"{growth:0.#} % (run-start floor, minutes 5 to {(options.Seconds - options.WarmupSeconds) / 60:0.#}){(growthJudged ? "" : ": too short to judge, use --seconds 1800")}",
                    growthJudged && growth <= HEAP_GROWTH_TARGET_PERCENT),
                new("exceptions and error lines", "0", $"{exceptions} thrown, {errorLines + frameExceptions} error lines", exceptions == 0 && errorLines + frameExceptions == 0),
            ],
        };
    }

    /// <summary>
    /// Needs BenchHeldBytes to be set already. Subtracting it shrinks the base of the growth
    /// percentage: with 60 MB held, a rise from 110 to 112 MB is judged as 50 to 52, which is 4 %
    /// and not 1.8 %.
    /// </summary>
    private static SeedReport SeedReportOf(SeedOutcome o)
    {
        var ended = o.Runs.Where(r => r.End != RunEnd.TimeUp).ToList();
        // The bench's own sample arrays sit in the heap at every measurement; growth is of the rest.
        var curve = o.HeapCurve.Select(h => h - o.BenchHeldBytes).ToList();
        var growth = HeapGrowth(curve, o.HeapSamplesWhileFilling);
        return new SeedReport
        {
            Seed = o.Seed,
            RunsPlayed = o.RunsStarted,
            Deaths = o.Deaths,
            Stalls = o.Stalls,
            MeanDistance = ended.Count > 0 ? ended.Average(r => r.Distance) : 0,
            MedianDistance = Median(o.Runs),
            BestDistance = Best(o.Runs),
            SimulatedSecondsPerWallSecond = o.SteadyWallSeconds > 0 ? o.SteadySimulatedSeconds / o.SteadyWallSeconds : 0,
            HeapSteadyStart = o.HeapSteadyStart,
            HeapEnd = o.HeapEnd,
            HeapGrowthPercent = growth,
            HeapCurve = curve,
            ObjectsSteadyStart = o.ObjectsSteadyStart,
            ObjectsMax = o.ObjectsMax,
            ObjectsEnd = o.ObjectsEnd,
            BodiesEnd = o.BodiesEnd,
            PhysicsMax = o.PhysicsMax,
            SoundsPlayed = o.SoundsPlayed,
            Distances = o.Runs.Select(r => r.Distance).ToList(),
            Scores = o.Runs.Select(r => r.Score).ToList(),
        };
    }

    /// <summary>
    /// The run-start heap's floor in the second half of a seed against its floor in the first half, percent,
    /// skipping the first minutes while content and caches fill. Run-start heaps swing with what the last
    /// run left for the collector; a leak lifts the floor, a swing does not.
    /// </summary>
    private static double HeapGrowth(IReadOnlyList<long> curve, int skip)
    {
        var kept = curve.Skip(skip).ToList();
        // With fewer than four points a half would have under two, and its minimum would be a
        // single swing instead of a floor. The 0 then means too little data, not a flat heap.
        if (kept.Count < 4)
        {
            return 0;
        }

        // For 40, 55, 42, 44, 60, 43 the floors are 40 and 43, so growth is 7.5 %, and the peak of
        // 60 has no effect. An odd count gives the extra point to the second half. The result is
        // negative when the floor drops.
        var half = kept.Count / 2;
        var first = kept.Take(half).Min();
        var last = kept.Skip(half).Min();
        // The lower bound of 1 keeps the division valid when the first floor is zero, or negative
        // after the bench's own bytes were taken off.
        return 100.0 * (last - first) / Math.Max(1, first);
    }

    /// <summary>
    /// The middle distance of every run (the mean of the two middle ones for an even count). A run the
    /// seed's time cut short counts at the depth it had reached: it would only have gone deeper.
    /// </summary>
    internal static double Median(IReadOnlyList<RunRecord> runs)
    {
        if (runs.Count == 0)
        {
            return 0;
        }

        var sorted = runs.Select(r => r.Distance).Order().ToList();
        // Distances 10, 30, 40, 90 give mid 2 and (30 + 40) / 2.0 = 35; with three runs mid is 1,
        // the middle one. Dividing by 2.0 keeps the half that integer division would drop.
        var mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    /// <summary>
    /// Max throws on an empty sequence of ints, so a seed without a recorded run reports 0.
    /// </summary>
    private static int Best(IReadOnlyList<RunRecord> runs) => runs.Count > 0 ? runs.Max(r => r.Distance) : 0;

    /// <summary>
    /// Lines with measured figures are built with the invariant culture, so decimals keep a point
    /// on any machine. The target lines are printed as Build formatted them.
    /// </summary>
    private static void Print(RunsReport r)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"machine: {r.Machine}"));
        Console.WriteLine(string.Create(c, $"frames simulated {r.Frames}, runs played {r.RunsPlayed}, deaths {r.Deaths}, stalls {r.Stalls}, bench restarts {r.Rescues}, mean distance {r.MeanDistance:0.0}, median distance {r.MedianDistance:0.#}, best distance {r.BestDistance}, best score {r.BestScore}"));
        Console.WriteLine(string.Create(c, $"frame cost (logic + physics), {r.FrameCost.Frames} steady frames: p50 {r.FrameCost.P50:0.0} us, p99 {r.FrameCost.P99:0.0} us, max {r.FrameCost.Max:0} us, mean {r.FrameCost.Mean:0.0} us; p99 is {r.P99BudgetShare:P1} of the {r.BudgetMicros / 1000:0.00} ms budget at 120 fps"));
        Console.WriteLine(string.Create(c, $"  frames without a fixed step (logic): p50 {r.LogicFrames.P50:0.0} us, p99 {r.LogicFrames.P99:0.0} us, max {r.LogicFrames.Max:0} us ({r.LogicFrames.Frames} frames)"));
        Console.WriteLine(string.Create(c, $"  frames with a fixed step: p50 {r.StepFrames.P50:0.0} us, p99 {r.StepFrames.P99:0.0} us, max {r.StepFrames.Max:0} us ({r.StepFrames.Frames} frames); one step (physics, FixedUpdate, contacts) costs ~{r.FixedStepMeanMicros:0.0} us on average"));
        Console.WriteLine(string.Create(c, $"  inside Aether's own step (its timer): {r.SolverStepMeanMicros:0.0} us a step with {r.MeanJoints:0} joints on average, so Aether alone would run at most {r.SolverSpeedCeiling:0}x real time"));
        Console.WriteLine(string.Create(c, $"  of all steady frames' cost: {r.SolverShareOfFrames:P1} inside Aether's steps, {r.OurShareOfFrames:P1} our own code, of which {r.PlayerShareOfFrames:P1} is the autoplay bot's thinking ({r.PlayerMicrosPerFrame:0.0} us a frame)"));
        Console.WriteLine(string.Create(c, $"  without the bot's thinking (the game alone): {r.SolverShareWithoutPlayer:P1} inside Aether's steps, {r.OurShareWithoutPlayer:P1} our own code"));
        foreach (var b in r.Biomes)
        {
            Console.WriteLine(string.Create(c, $"  biome {b.Name}: p50 {b.Cost.P50:0.0} us, p99 {b.Cost.P99:0.0} us, max {b.Cost.Max:0} us ({b.Cost.Frames} frames)"));
        }

        Console.WriteLine(string.Create(c, $"allocated: {r.BytesPerSteadyFrame:0.##} B per steady frame ({r.SteadyFramesAllocating} frames allocated, at most {r.MaxBytesInFrame} B); {r.BytesPerLifecycleFrame:0} B per run start/end frame ({r.LifecycleFrames} frames)"));
        Console.WriteLine(string.Create(c, $"  second half of each seed: {r.BytesPerLateSteadyFrame:0.###} B per steady frame ({r.LateSteadyFramesAllocating} frames allocated)"));
        Console.WriteLine(string.Create(c, $"GC collections in steady play (the bench's own heap measurements left out): gen0 {r.Gen0Collections}, gen1 {r.Gen1Collections}, gen2 {r.Gen2Collections}"));
        Console.WriteLine(string.Create(c, $"speed: {r.SimulatedSecondsPerWallSecond:0}x real time"));
        Console.WriteLine(string.Create(c, $"process memory: {r.ProcessMemoryStart / 1048576.0:0.0} MB at start, {r.ProcessMemoryEnd / 1048576.0:0.0} MB at end; worst managed-heap growth over a seed {r.WorstHeapGrowthPercent:0.0} %"));
        foreach (var s in r.PerSeed)
        {
            Console.WriteLine(string.Create(c, $"  seed {s.Seed}: game heap at run starts {Sketch(s.HeapCurve)} MB, objects {s.ObjectsSteadyStart} -> {s.ObjectsEnd} (max {s.ObjectsMax}), bodies {s.BodiesEnd} (at most {s.PhysicsMax.Bodies} bodies, {s.PhysicsMax.Joints} joints, {s.PhysicsMax.Contacts} contacts at once), sounds {s.SoundsPlayed}"));
        }

        Console.WriteLine(string.Create(c, $"exceptions thrown {r.ExceptionsThrown}, error lines {r.ErrorLines}, warning lines {r.WarningLines}"));
        foreach (var line in r.FirstErrors)
        {
            // Only the first line is printed to keep the console readable; the report, and so the
            // JSON, keeps the whole text.
            Console.WriteLine("  error: " + FirstLine(line));
        }

        foreach (var line in r.FirstWarnings)
        {
            Console.WriteLine("  warning: " + FirstLine(line));
        }

        Console.WriteLine("targets:");
        foreach (var t in r.Targets)
        {
            Console.WriteLine($"  {(t.Met ? "met   " : "MISSED")} {t.Name}: {t.Measured} (target {t.Target})");
        }
    }

    /// <summary>A handful of the curve's points, first and last included, in MB.</summary>
    private static string Sketch(IReadOnlyList<long> curve)
    {
        if (curve.Count == 0)
        {
            return "(no run started after warm-up)";
        }

        const int points = 8;
        var picked = new List<string>();
        for (var k = 0; k < Math.Min(points, curve.Count); k++)
        {
            // Short curves are shown whole. Longer ones are sampled evenly, and dividing by points
            // - 1 makes the last pick the final sample: for 15 samples the indexes are 0, 2, 4 and
            // so on up to 14.
            var index = curve.Count <= points ? k : (int)Math.Round(k * (curve.Count - 1) / (double)(points - 1));
            picked.Add((curve[index] / 1048576.0).ToString("0.00", CultureInfo.InvariantCulture));
        }

        return string.Join(" ", picked) + $" ({curve.Count} samples)";
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? text : text[..end];
    }
}
