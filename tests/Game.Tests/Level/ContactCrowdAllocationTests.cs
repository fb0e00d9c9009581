using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Level;

[Collection(QuietCollection.Name)]
public sealed class ContactCrowdAllocationTests
{
    // A rope's links whose boxes are thrown wide for a step overlap nearly every piece of the built
    // column: two dozen of them made some two thousand contacts at once in a seeded run from depth 450.
    private const int LINKS = 24;

    /// <summary>
    /// The physics world made room for such a crowd of contacts with the scene: it comes and goes in play
    /// without allocating, even the first time.
    /// </summary>
    [Theory]
    [InlineData(300)]
    [InlineData(450)]
    public void A_crowd_of_contacts_over_the_whole_column_allocates_nothing_in_play(int depth)
    {
        // Another world first, so the process has run every line once: what is left is this world's own.
        Crowd(7, depth, out _);

        var frames = Crowd(8, depth, out var most);

        Assert.True(most > 1000, $"only {most} contacts at once: not the crowd this is about");
        Assert.True(frames.Count == 0, $"{frames.Count} frames allocated ({most} contacts at most): {string.Join(", ", frames)}");
    }

    /// <summary>
    /// A burst shield grows to a hundred units across and looks for what it overlaps among every piece
    /// of the column: its growth allocates nothing, even the first time.
    /// </summary>
    [Theory]
    [InlineData(300)]
    [InlineData(450)]
    public void A_shield_bursting_over_the_whole_column_allocates_nothing_in_play(int depth)
    {
        Burst(7, depth);

        var frames = Burst(8, depth);

        Assert.True(frames.Count == 0, $"{frames.Count} frames allocated: {string.Join(", ", frames)}");
    }

    /// <summary>The real game scene, a run two seconds in from <paramref name="depth"/>.</summary>
    private static TestWorld RunningAt(int seed, int depth, out GameManager manager)
    {
        var t = new TestWorld(seed, runStartupHooks: false);
        t.World.RunStartupHooks(Scenes.StartupHooks);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = seed, StartDepth = depth }));
        manager = GameManager.GetInstance(t.World)!;
        t.Step(2);
        manager.StartGame();
        t.Step(120);
        return t;
    }

    private static List<string> Burst(int seed, int depth)
    {
        using var t = RunningAt(seed, depth, out var manager);
        var spider = (Silkfall.Game.Character.CharacterController)manager.character!;
        var shield = spider.AddShield()!;
        t.Step(60);

        shield.Explode();
        var frames = new List<string>();
        for (var frame = 0; frame < 3000 && shield.InPlay; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            t.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0)
            {
                frames.Add($"{bytes} B at {frame}");
            }
        }

        Assert.False(shield.InPlay, "the shield never grew out");
        return frames;
    }

    private static List<string> Crowd(int seed, int depth, out int mostContacts)
    {
        using var t = RunningAt(seed, depth, out var manager);
        var y = DistanceUtils.DistanceToY(depth);

        // Tall boxes as wide as the shaft, made far above it: each overlaps every piece of the column once moved in.
        var links = new List<Rigidbody>(LINKS);
        for (var i = 0; i < LINKS; i++)
        {
            var link = t.World.CreateObject("Crowd");
            link.Layer = Layers.LIVE_WEB;
            link.Transform.Position = new Vector3(0f, y + 5000f + 200f * i, 0f);
            var body = link.AddComponent<Rigidbody>();
            body.GravityScale = 0f;
            var box = link.AddComponent<BoxCollider>();
            box.Size = new Vector2(18f, 90f);
            box.IsTrigger = true;
            links.Add(body);
        }

        t.Step(4);
        var frames = new List<string>();
        mostContacts = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            if (frame == 4)
            {
                for (var i = 0; i < links.Count; i++)
                {
                    links[i].Transform.Position = new Vector3(0f, y, 0f);
                }
            }
            else if (frame == 24)
            {
                for (var i = 0; i < links.Count; i++)
                {
                    links[i].Transform.Position = new Vector3(0f, y + 5000f + 200f * i, 0f);
                }
            }

            t.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            mostContacts = Math.Max(mostContacts, t.World.Physics.ContactCount);
            if (bytes > 0)
            {
                frames.Add($"{bytes} B at {frame}");
            }
        }

        return frames;
    }
}
