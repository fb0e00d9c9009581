using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

/// <summary>Room made up front in the physics world's buffers, so a busier moment than any before allocates nothing.</summary>
[Collection(QuietCollection.Name)]
public sealed class ReserveTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pile_settling_in_a_cup_allocates_only_without_room_reserved(bool reserve)
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        if (reserve)
        {
            world.Physics.Reserve(bodies: 128, joints: 64, contacts: 256, broadPhasePairs: 1024);
        }

        world.Wall(new Vector2(0f, -0.5f), new Vector2(8f, 1f));
        world.Wall(new Vector2(-4.5f, 4f), new Vector2(1f, 10f));
        world.Wall(new Vector2(4.5f, 4f), new Vector2(1f, 10f));
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 60; i++)
        {
            balls.Add(world.Ball(new Vector2(-3.5f + i % 8, 1f + i / 8 * 1.1f), radius: 0.45f));
        }

        harness.Steps(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        harness.Steps(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Whatever was reserved, the chain is gone and the pile rests in the cup as it would have.
        Assert.Equal(63, world.Physics.BodyCount);
        Assert.All(balls, b => Assert.InRange(b.Position.Y, 0f, 9f));
        Assert.True(world.Physics.ContactCount > 60);
        if (reserve)
        {
            Assert.Equal(0, allocated);
        }
        else
        {
            Assert.True(allocated > 0, "the pile should outgrow a world's first buffers; the test shows nothing otherwise");
        }
    }
}
