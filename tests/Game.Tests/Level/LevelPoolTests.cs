using System.Globalization;
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Templates;
using Silkfall.Game.Scenarios;
using Silkfall.Game.Tests.Core;

namespace Silkfall.Game.Tests.Level;

public sealed class LevelPoolTests
{
    private const float DEPTH = -400f;

    [Fact]
    public void A_level_handed_back_before_its_generator_goes_builds_the_next_one_from_reused_objects_as_fresh_ones_would()
    {
        const int nextSeed = 99;
        using var reused = new LevelRig(5);
        var first = reused.Start(LevelTemplates.Run);
        reused.DescendTo(DEPTH, 2f);
        first.HandBackToPool();
        reused.World.Destroy(first.GameObject);
        reused.Frame();
        var kept = new HashSet<GameObject>();
        Below(reused.World.FindObjectOfType<LevelPoolHolder>()!.Transform, kept);
        Assert.NotEmpty(kept);

        // The same randomness (the play's and the shaft's) and the same clock from here on (moving ledges step with the fixed step): what
        // the second level builds must not depend on where its objects came from.
        reused.World.Random.Reseed(nextSeed);
        ShaftRandom.Of(reused.World).Reseed(nextSeed);
        var startFrame = reused.World.Time.FrameCount;
        var second = reused.Start(LevelTemplates.Run);
        reused.DescendTo(DEPTH, 2f);

        using var fresh = new LevelRig(nextSeed);
        while (fresh.World.Time.FrameCount < startFrame)
        {
            fresh.Frame();
        }

        fresh.World.Random.Reseed(nextSeed);
        ShaftRandom.Of(fresh.World).Reseed(nextSeed);
        var alone = fresh.Start(LevelTemplates.Run);
        fresh.DescendTo(DEPTH, 2f);

        var shown = new HashSet<GameObject>();
        Below(second.Transform, shown);
        shown.RemoveWhere(o => o.GetComponent<PooledObject>() == null || !o.ActiveInHierarchy);
        Assert.NotEmpty(shown);
        var builtAgain = shown.Count(o => !kept.Contains(o));
        // A few more at once of one kind than the first level needed may be built; nothing else.
        Assert.True(builtAgain * 10 <= shown.Count, $"{builtAgain} of the {shown.Count} pooled objects in play were built for the second level");
        Assert.Equal(Layout(alone.Transform), Layout(second.Transform));
    }

    [Fact]
    public void A_piece_given_back_twice_is_handed_out_once()
    {
        using var t = new TestWorld(2);
        var holder = LevelPoolHolder.For(t.World);
        var piece = new Template("piece", _ => { });
        var first = holder.Take(piece, holder.Transform);
        holder.Give(first);
        holder.Give(first);

        var a = holder.Take(piece, holder.Transform);
        var b = holder.Take(piece, holder.Transform);

        Assert.Same(first, a);
        Assert.NotSame(a, b);
        Assert.Equal(2, holder.BuiltCount);
    }

    [Fact]
    public void The_game_scene_warms_the_pool_while_it_loads_so_the_first_runs_build_no_pieces()
    {
        using var t = new TestWorld(4, runStartupHooks: false);
        t.World.RunStartupHooks(Scenes.StartupHooks);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = 4, Autoplay = true }));
        t.Step();
        var holder = t.World.FindObjectOfType<LevelPoolHolder>();
        Assert.NotNull(holder);
        var warmed = holder.BuiltCount;
        Assert.True(warmed > 0, "nothing was built while the scene loaded");

        // Half a minute of autoplay: several runs, each level built from what was warmed.
        var runs = 0;
        GameManager.GetInstance(t.World)!.AddOnStartListener(() => runs++);
        for (var frame = 0; frame < 30 * 120; frame++)
        {
            t.Step();
        }

        Assert.True(runs > 0, "no run started");
        Assert.Equal(warmed, holder.BuiltCount);
    }

    [Fact]
    public void Restarts_take_the_level_from_the_pool_and_keep_the_world_bounded()
    {
        using var t = new TestWorld(3);
        var gm = RunManager(t);
        var follow = t.World.CreateObject("followed").Transform;
        t.Step();
        gm.StartGame();

        var builtInRun = new List<int>();
        var objectsAfterRun = new List<int>();
        for (var run = 0; run < 21; run++)
        {
            var generator = gm.ResettableObjects[0].GetComponent<LevelGenerator>()!;
            var pool = generator.GetComponent<LevelObjectPool>()!;
            var builtBefore = pool.BuiltCount;
            follow.Position = Vector3.Zero;
            generator.SetPositionFollow(follow);
            while (follow.Position.Y > DEPTH)
            {
                follow.Position -= new Vector3(0f, 1f, 0f);
                t.Step();
            }

            builtInRun.Add(pool.BuiltCount - builtBefore);
            objectsAfterRun.Add(t.World.ObjectCount);
            gm.Restart();
            t.Step();
            Assert.True(generator.GameObject.IsDestroyed);
        }

        // Only a run that needs more of one kind at once than any before it builds anything: a handful at
        // first, next to nothing once the pool holds the level's working set.
        var built = string.Join(",", builtInRun);
        Assert.True(builtInRun[0] > 50, "built per run: " + built);
        Assert.All(builtInRun.Skip(1), n => Assert.True(n <= builtInRun[0] / 8, "built per run: " + built));
        Assert.True(builtInRun.TakeLast(10).Sum() <= 10, "built per run: " + built);
        // The pool grows to the level's working set over the first runs, then stays there.
        var objects = "objects after each run: " + string.Join(",", objectsAfterRun);
        Assert.True(objectsAfterRun.Max() - objectsAfterRun[0] <= 60, objects);
        Assert.True(objectsAfterRun.TakeLast(10).Max() - objectsAfterRun.TakeLast(10).Min() <= 10, objects);
    }

    /// <summary>
    /// A spike shot in flight belongs to no manager: a restart used to destroy it with the generator while the
    /// pool still counted it as built, so later runs built spikes again in the middle of play.
    /// </summary>
    [Fact]
    public void Spikes_in_flight_at_a_restart_go_back_to_the_pool_and_later_runs_build_none()
    {
        using var t = new TestWorld(3);
        var gm = RunManager(t);
        t.Step();
        gm.StartGame();
        t.Step();

        const int inFlight = 3;
        var holder = LevelPoolHolder.For(t.World);
        var builtAfterFirstRun = 0;
        for (var run = 0; run < 4; run++)
        {
            var generator = gm.ResettableObjects[0].GetComponent<LevelGenerator>()!;
            var pool = generator.GetComponent<LevelObjectPool>()!;
            var spikes = new List<GameObject>();
            for (var i = 0; i < inFlight; i++)
            {
                // As a shooter fires: beside it, under the generator.
                var spike = pool.Take(HazardTemplates.Spike, generator.Transform);
                spike.Transform.Position = new Vector3(0f, -20f - (3f * i), 0f);
                spike.GetComponent<Silkfall.Game.Level.Hazards.SpikeBullet>()!.Fire(1f);
                spikes.Add(spike);
            }

            t.Step();
            builtAfterFirstRun = run == 0 ? holder.BuiltOf(HazardTemplates.Spike) : builtAfterFirstRun;
            gm.Restart();
            t.Step();

            Assert.True(generator.GameObject.IsDestroyed);
            Assert.All(spikes, s => Assert.False(s.IsDestroyed, "a spike in flight was destroyed with the level"));
            Assert.All(spikes, s => Assert.False(s.ActiveSelf));
        }

        Assert.Equal(builtAfterFirstRun, holder.BuiltOf(HazardTemplates.Spike));
    }

    /// <summary>Runs of the real level with a stand-in spider and score.</summary>
    private static GameManager RunManager(TestWorld t)
    {
        t.Add<SoundManager>();
        var gm = t.Add<GameManager>();
        gm.characterTemplate = StandInCharacter.Template();
        gm.upgradeManagerTemplate = StandInScore.Template;
        gm.levelGeneratorTemplate = LevelTemplates.RunForGameManager;
        return gm;
    }

    private static void Below(Transform t, HashSet<GameObject> into)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            into.Add(t.GetChild(i).GameObject);
            Below(t.GetChild(i), into);
        }
    }

    /// <summary>Every active object below <paramref name="root"/> with its pose and body, sorted: the shaft as play sees it.</summary>
    private static List<string> Layout(Transform root)
    {
        var lines = new List<string>();
        Collect(root, lines);
        lines.Sort(StringComparer.Ordinal);
        return lines;
    }

    private static void Collect(Transform t, List<string> lines)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var body = child.GameObject.GetComponent<Rigidbody>();
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{child.GameObject.Name} {child.Position:F3} {child.Rotation:F2} {child.LocalScale:F3} {body?.Position:F3}"));
            Collect(child, lines);
        }
    }
}
