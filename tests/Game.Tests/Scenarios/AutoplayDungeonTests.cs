using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Dungeon;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Scenarios;

namespace Silkfall.Game.Tests.Scenarios;

public sealed class AutoplayDungeonTests
{
    private const int DEPTH = 300;

    /// <summary>
    /// A shielded spider set down on a double platform's spikes: the touch spends the shield, the bot gets
    /// the spider off the spikes within its blinks, and it never again stands on them unharmed. (A shield
    /// that stayed whole let it loop for ever between a rope and the spiked ledge.)
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_shielded_spider_on_spikes_gets_off_them_in_its_blinks_and_never_rests_on_them_again(int seed)
    {
        using var t = new TestWorld(seed, runStartupHooks: false);
        t.World.RunStartupHooks(Scenes.StartupHooks);
        t.World.LoadScene(new GameScene(new LaunchOptions { Seed = seed, Autoplay = true, StartDepth = DEPTH }));
        var manager = GameManager.GetInstance(t.World)!;
        Assert.True(RunUntil(t, () => manager.character is CharacterController, 600), "no run started");
        var spider = (CharacterController)manager.character!;

        // The bot waits while the spider is carried there, out of reach of what kills.
        var bot = t.World.FindObjectOfType<AutoplayBot>()!;
        bot.Enabled = false;
        var body = spider.GetRB()!;
        var radius = spider.GetComponent<CircleCollider>()!.Radius;
        body.BodyType = RigidbodyType.Kinematic;

        // Down past the bare ledges of the start, where the double platforms carry their spikes.
        var (platform, spikes) = SpikedDoublePlatformBelow(t, spider, DistanceUtils.DistanceToY(DEPTH) - 40f);
        Assert.False(spider.IsDestroyed, "the spider died on the way down to the platform");
        spider.AddShield();
        var top = spikes.Transform.Position2D + spikes.Offset;
        PlaceAt(spider, top with { Y = top.Y + radius * 0.5f });
        body.BodyType = RigidbodyType.Dynamic;
        bot.Enabled = true;

        var touching = new List<Collider>(4);
        var visits = 0;
        var wasOn = false;
        var died = false;
        manager.RunResultRecorded += _ => died = true;
        for (var frame = 0; frame < 12 * 120 && !died; frame++)
        {
            t.Step();
            if (spider.IsDestroyed)
            {
                break;
            }

            touching.Clear();
            t.World.Physics.OverlapCircle(spider.Transform.Position2D, radius, 1 << Layers.LETHAL, touching);
            var on = false;
            foreach (var c in touching)
            {
                on |= c.Transform.IsChildOf(platform.Transform);
            }

            visits += on && !wasOn ? 1 : 0;
            wasOn = on;

            // The blinks last 1.8 s: off by then.
            Assert.False(on && visits == 1 && frame > 215, "still on the platform's spikes when the blinks ran out");
        }

        Assert.True(visits == 1 || died, $"back on the spikes {visits - 1} times and still alive");
    }

    private static (DungeonObstacle Platform, BoxCollider Spikes) SpikedDoublePlatformBelow(TestWorld t, CharacterController spider, float y)
    {
        PlaceAt(spider, new Vector2(0f, y));
        t.Step(4);
        var obstacles = t.World.FindObjectOfType<ObstacleManager>()!;
        for (var pass = 0; pass < 40; pass++)
        {
            for (var node = obstacles.Objects.First; node != null; node = node.Next)
            {
                if (node.Value is not DungeonDoublePlatform platform || platform.hazardFree)
                {
                    continue;
                }

                foreach (var part in platform.Parts)
                {
                    foreach (var fixture in part.GetComponent<DungeonBlock>()?.Fixtures ?? [])
                    {
                        if (fixture.Layer == Layers.LETHAL && fixture.Transform.LocalPosition.Y > 0f && fixture.GetComponent<BoxCollider>() is { } box)
                        {
                            return (platform, box);
                        }
                    }
                }
            }

            // None built yet: further down.
            y -= 10f;
            PlaceAt(spider, new Vector2(0f, y));
            t.Step(4);
        }

        throw new InvalidOperationException("no spiked double platform below the start");
    }

    private static void PlaceAt(CharacterController spider, Vector2 at)
    {
        spider.ReleaseAllWebs();
        spider.Transform.Position = new Vector3(at, spider.Transform.Position.Z);
        if (spider.GetRB() is { } body)
        {
            body.Velocity = Vector2.Zero;
        }
    }

    private static bool RunUntil(TestWorld t, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            t.Step();
        }

        return done();
    }
}
