/*
 * Checks that a shaft's layout depends on its own seed and not on how it is played or followed.
 * Runs are either played in a RecordedGame or descended on a LevelRig, and ShaftSightings is
 * sampled after the frames to note what came into play and where. Two levels are compared only
 * down to a depth both have reached, because what lies below may be spawned in one and not yet in
 * the other. The last test turns this round and expects separate normal runs to differ.
 */
using Silkfall.Game.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Templates;
using Silkfall.Game.Replays;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Level;

public sealed class ShaftLayoutTests
{
    /// <summary>
    /// A fixed day, so both bots get the same daily seed whenever the tests run.
    /// </summary>
    private static readonly DateTime Day = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);

    // Two minutes of play at most: a run ends well before that.
    private const int MAX_FRAMES = 14_400;

    // The first ledges of a run, each with its place, pieces and looks: two shafts alike in all of them are one shaft.
    private const int LEDGES = 6;

    [Fact]
    public void Two_players_of_the_days_shaft_who_play_apart_meet_the_same_shaft()
    {
        // Two bots of their own (another seed swings another way): the same day, so the same shaft.
        var first = PlayFirstDailyRun(11);
        var second = PlayFirstDailyRun(12);
        // Guards against an empty proof: had both bots played alike, equal shafts would show
        // nothing.
        Assert.NotEqual(first.Swipes, second.Swipes);

        // Heights fall with depth, so the larger value is the shallower run: of -500 and -420,
        // -420 is the depth both reached.
        var reached = MathF.Max(first.Level.Deepest, second.Level.Deepest);
        var a = first.Level.Above(reached);
        var b = second.Level.Above(reached);
        Assert.True(reached < -300f, $"the runs parted at {reached}: too shallow to show anything");
        // Only obstacles carry "config" in their kind, so this counts ledges and leaves out walls
        // and fireflies.
        var ledges = a.Count(s => s.Kind.Contains("config", StringComparison.Ordinal));
        Assert.True(ledges >= 10, $"only {ledges} ledges above {reached}");

        var difference = ShaftSightings.FirstDifference(a, b);
        Assert.True(difference == null, $"down to {reached}: {difference}");
    }

    [Fact]
    public void A_level_followed_in_small_steps_lays_out_as_one_followed_in_large_ones()
    {
        // Other play seeds too: nothing the world's own sequence does may reach the layout.
        const int shaft = 77;
        var slow = Descend(3, shaft, 0.5f);
        var fast = Descend(4, shaft, 9f);

        var a = slow.Above(slow.Deepest);
        var b = fast.Above(slow.Deepest);
        Assert.True(a.Count > 50, $"only {a.Count} objects");
        var difference = ShaftSightings.FirstDifference(a, b);
        Assert.True(difference == null, difference);
    }

    [Fact]
    public void Each_normal_run_lays_out_a_shaft_of_its_own()
    {
        using var game = new RecordedGame(5);
        var runs = new List<ShaftSightings> { new() };
        // A reset opens a new list, so the sampling below, which writes to the last one, never
        // mixes two runs.
        game.Manager.LevelReset += () => runs.Add(new ShaftSightings());
        for (var restart = 0; restart < 2; restart++)
        {
            // Fifteen seconds of each run show more ledges than are compared.
            for (var frame = 0; frame < 1800; frame++)
            {
                game.Frame();
                if (Generator(game.Manager) is { } generator)
                {
                    runs[^1].Sample(generator);
                }
            }

            game.Manager.Restart();
        }

        // The counts come first because a run with too few ledges would differ from the other for
        // the wrong reason.
        Assert.Equal(LEDGES, Ledges(runs[0]).Count);
        Assert.Equal(LEDGES, Ledges(runs[1]).Count);
        Assert.NotEqual(Ledges(runs[0]), Ledges(runs[1]));
    }

    private static List<string> Ledges(ShaftSightings run) =>
        run.Seen.Where(s => s.Kind.Contains("config", StringComparison.Ordinal)).Take(LEDGES).Select(s => s.ToString()).ToList();

    private static (ShaftSightings Level, int Swipes) PlayFirstDailyRun(int seed)
    {
        using var game = new RecordedGame(seed, new LaunchOptions { Autoplay = true, Daily = true }, Day);
        var sightings = new ShaftSightings();
        var over = false;
        // Subscribed before the first frame; the reset after the run's end is what stops the loop.
        game.Manager.LevelReset += () => over = true;
        for (var frame = 0; frame < MAX_FRAMES && !over; frame++)
        {
            game.Frame();
            if (Generator(game.Manager) is { } generator)
            {
                sightings.Sample(generator);
            }
        }

        Assert.True(over, $"seed {seed}: the first daily run never ended");
        // Shows that the shaft was seeded from the day, although the bot's own seed differs
        // between the calls.
        Assert.Equal(DailyShaft.SeedOf(Day), ShaftRandom.Of(game.World).ShaftSeed);
        return (sightings, game.World.FindObjectOfType<AutoplayBot>()!.Swipes);
    }

    private static ShaftSightings Descend(int worldSeed, int shaft, float perFrame)
    {
        using var rig = new LevelRig(worldSeed);
        // Has to precede Start, which already runs a frame and spawns the first objects.
        ShaftRandom.Of(rig.World).Reseed(shaft);
        var sightings = new ShaftSightings();
        var generator = rig.Start(LevelTemplates.Run);
        // Notes what Start's frame placed, before the descent begins; DescendTo calls back only
        // after its first move.
        sightings.Sample(generator);
        rig.DescendTo(-900f, perFrame, () => sightings.Sample(generator));
        return sightings;
    }

    /// <summary>
    /// Looks the generator up afresh on each call, skipping destroyed objects, as a restart may
    /// replace it. Null means there is none at the moment, and callers then skip that frame's
    /// sample.
    /// </summary>
    private static LevelGenerator? Generator(GameManager manager)
    {
        foreach (var o in manager.ResettableObjects)
        {
            if (!o.IsDestroyed && o.GetComponent<LevelGenerator>() is { } generator)
            {
                return generator;
            }
        }

        return null;
    }
}
