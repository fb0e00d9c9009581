using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Scenarios;
using Xunit.Abstractions;

namespace Silkfall.Game.Tests.Character;

public class AutoplayTests(ITestOutputHelper output)
{
    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        Assert.Equal(Trace(11), Trace(11));
        Assert.NotEqual(Trace(11), Trace(12));
    }

    /// <summary>Where the spider was every half second of a 12-second autoplayed run.</summary>
    private static string Trace(int seed)
    {
        using var rig = new CharacterRig(seed);
        rig.World.LoadScene(new TestShaftScene(new LaunchOptions { Seed = seed, Autoplay = true }));
        var trace = new System.Text.StringBuilder();
        for (var frame = 0; frame < 120 * 12; frame++)
        {
            rig.Frame();
            if (frame % 60 == 0)
            {
                var p = GameManager.GetInstance(rig.World)!.character?.Transform.Position;
                trace.Append(p is { } q ? $"{q.X:R},{q.Y:R};" : "-;");
            }
        }

        return trace.ToString();
    }

    [Fact]
    public void The_bot_swings_down_the_shaft_dies_and_the_next_run_starts()
    {
        using var rig = new CharacterRig(seed: 7);
        rig.World.LoadScene(new TestShaftScene(new LaunchOptions { Seed = 7, Autoplay = true }));
        var bot = rig.World.FindObjectOfType<AutoplayBot>()!;
        var director = rig.World.FindObjectOfType<TestShaftDirector>()!;
        var deepest = 0f;
        var lifetimes = new List<double>();
        var born = 0.0;
        var alive = false;
        for (var frame = 0; frame < 120 * 180 && director.Runs < 4; frame++)
        {
            rig.Frame();
            var spider = GameManager.GetInstance(rig.World)!.character as CharacterController;
            if (spider != null && !alive)
            {
                born = rig.World.Time.Time;
            }
            else if (spider == null && alive)
            {
                lifetimes.Add(rig.World.Time.Time - born);
            }

            alive = spider != null;
            if (spider != null)
            {
                deepest = MathF.Min(deepest, spider.Transform.Position.Y);
            }
        }

        output.WriteLine($"runs={director.Runs} swipes={bot.Swipes} taps={bot.Taps} deepest={deepest:0.0} lives=[{string.Join(", ", lifetimes.ConvertAll(l => l.ToString("0.0")))}]");
        Assert.True(director.Runs >= 2, "a run ended and the next began");
        Assert.True(bot.Swipes > 3);
        Assert.True(deepest < -20f, "the spider went down the shaft");
        Assert.All(lifetimes, l => Assert.True(l > 2.0, "survives some seconds"));
    }

    /// <summary>
    /// The real game, every ability unlocked from the start (the safestop's double tap among them) and
    /// two minutes of play on each of twelve seeds: past the cave's bats, flames, spike shooters and
    /// boulders the bot gets below 40 and past its dynamite slabs, and never taps twice so quickly that a
    /// release becomes a safestop. Depth and slabs are judged over the seeds together: the ledges a seed
    /// gets follow every number play draws from the world's sequence (ropes, sparks), so a change anywhere
    /// in play deals each seed other ledges, and one seed in three stops short of 40 or of a second slab
    /// whatever the build.
    /// </summary>
    [Fact]
    public void The_bot_descends_the_cave_past_its_threats_and_slabs()
    {
        var deepest = 0;
        var slabs = 0;
        for (var seed = 1; seed <= DESCENT_SEEDS; seed++)
        {
            var run = PlayTwoMinutes(seed, startLevel: 0);
            Assert.Equal(0, run.Safestops);
            deepest += run.Deepest;
            slabs += run.Slabs;
        }

        Assert.True(deepest >= 40 * DESCENT_SEEDS, $"only {deepest / (float)DESCENT_SEEDS:0.0} deep after two minutes, on average");
        Assert.True(slabs >= 2 * DESCENT_SEEDS, $"{slabs / (float)DESCENT_SEEDS:0.0} dynamite slabs set off on the way down, on average");
    }

    private const int DESCENT_SEEDS = 12;

    /// <summary>From run level 20 it still gets into the cave and past a slab.</summary>
    [Fact]
    public void The_bot_descends_into_the_cave_from_a_high_start_level()
    {
        var (deepest, slabs, safestops) = PlayTwoMinutes(seed: 3, startLevel: 20);
        // Past the gentle first stretch (it ends at 31) and into the cave, where the slabs and the threats are.
        Assert.True(deepest >= 35, $"only {deepest} deep after two minutes");
        Assert.True(slabs >= 1, "no dynamite slab was set off on the way down");
        Assert.Equal(0, safestops);
    }

    private (int Deepest, int Slabs, int Safestops) PlayTwoMinutes(int seed, int startLevel)
    {
        using var t = new TestWorld(seed, runStartupHooks: false);
        t.World.RunStartupHooks(Scenes.StartupHooks);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = seed, Autoplay = true, StartLevel = startLevel }));
        var deepest = 0;
        var safestops = 0;
        for (var frame = 0; frame < 120 * 120; frame++)
        {
            t.Step();
            var manager = GameManager.GetInstance(t.World)!;
            if (manager.character is CharacterController spider)
            {
                deepest = Math.Max(deepest, DistanceUtils.YToDistance(spider.Transform.Position.Y));
                safestops += spider.LastGesture == InputProcessor.State.DOUBLE_TAP ? 1 : 0;
            }
        }

        var bot = t.World.FindObjectOfType<AutoplayBot>()!;
        output.WriteLine($"seed {seed}, level {startLevel}: deepest {deepest}, slabs fired {bot.SlabsFired}, safestops {safestops}");
        return (deepest, bot.SlabsFired, safestops);
    }
}
