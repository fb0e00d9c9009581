/*
 * Guards two promises of the physics: the same seed gives bit-identical results, and a running
 * scene allocates nothing. Both tests use BuildScene, which fills a walled box with 40 seeded
 * balls and a body on a rope. RunSeededScene steps that scene and folds the final poses into one
 * hash through Mix. The order of random draws and the order of the returned list both shape that
 * hash.
 */
using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

[Collection(QuietCollection.Name)]
public sealed class DeterminismTests
{
    // Change on purpose only: a new value means every recorded run plays out differently.
    private const ulong GoldenHash = 0xEA74CFA7CF731FF7UL;

    [Fact]
    public void A_seeded_scene_ends_bit_identical_after_3000_steps()
    {
        // Comparing two runs catches state that leaks between worlds or varies by run; comparing
        // with the constant catches a change in behaviour that both runs share.
        var first = RunSeededScene(7);
        var second = RunSeededScene(7);

        Assert.True(first == second, $"two runs differ: 0x{first:X16} vs 0x{second:X16}");
        Assert.True(first == GoldenHash, $"positions hash 0x{first:X16}, golden 0x{GoldenHash:X16}");
    }

    [Fact]
    public void Steps_allocate_nothing_once_the_scene_runs()
    {
        using var harness = new EngineHarness(seed: 3);
        var bodies = BuildScene(harness);
        bodies[0].GameObject.AddComponent<ContactLog>();
        var physics = harness.World.Physics;
        // Warms up for 3000 steps, a simulated minute, so that growth of buffers while the pile
        // forms is over before the count starts.
        for (var i = 0; i < 3000; i++)
        {
            physics.Step(PhysicsFixtures.Step);
            physics.DeliverEvents();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            physics.Step(PhysicsFixtures.Step);
            physics.DeliverEvents();
            physics.UpdateInterpolation();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static ulong RunSeededScene(int seed)
    {
        using var harness = new EngineHarness(seed);
        var bodies = BuildScene(harness);
        harness.Steps(3000);
        var hash = 14695981039346656037UL;
        foreach (var body in bodies)
        {
            // Hashes the raw bits of the floats, so a difference in the last bit, or between 0 and
            // -0, already changes the result.
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(body.Position.X));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(body.Position.Y));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(body.Rotation));
        }

        return hash;
    }

    /// <summary>A box of walls with seeded balls and boxes tumbling in it, a trigger, and a hanging rope.</summary>
    private static List<Rigidbody> BuildScene(EngineHarness harness)
    {
        var world = harness.World;
        var random = world.Random;
        world.Wall(new Vector2(0f, -1f), new Vector2(30f, 2f), layer: 11);
        world.Wall(new Vector2(-15f, 10f), new Vector2(2f, 24f), layer: 11);
        world.Wall(new Vector2(15f, 10f), new Vector2(2f, 24f), layer: 11);
        world.Wall(new Vector2(0f, 4f), new Vector2(6f, 2f), layer: 12, trigger: true);
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 40; i++)
        {
            // Each draw advances the world's generator, so adding, removing or reordering one
            // shifts the values after it and changes the hash.
            var position = new Vector2(random.Range(-12f, 12f), random.Range(2f, 20f));
            var ball = world.Ball(position, random.Range(0.2f, 0.8f), layer: 13, mass: random.Range(0.5f, 2f));
            ball.Velocity = random.InsideUnitCircle() * 5f;
            if (i % 2 == 0)
            {
                ball.GetComponent<CircleCollider>()!.Bounciness = 0.5f;
            }

            bodies.Add(ball);
        }

        var spider = world.Ball(new Vector2(-8f, 18f), 0.5f, layer: 13, mass: 1f, name: "spider");
        // The rope's links are not in the returned list; they affect the hash through the bodies
        // they pull or touch.
        RopeRig.Build(world, spider, new Vector2(8f, 18f), linkMass: 0.1f, anchorToEndJoint: true);
        bodies.Add(spider);
        return bodies;
    }

    /// <summary>
    /// One round of 64-bit FNV-1a per byte, lowest byte first: 1f, bits 0x3F800000, goes in as 00,
    /// 00, 80, 3F. The multiplication is meant to wrap, and the order of bytes and calls matters.
    /// </summary>
    private static ulong Mix(ulong hash, uint value)
    {
        for (var i = 0; i < 4; i++)
        {
            hash ^= (value >> (i * 8)) & 0xFF;
            hash *= 1099511628211UL;
        }

        return hash;
    }
}
