using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

[Collection(QuietCollection.Name)]
public sealed class KinematicTriggerTests
{
    [Fact]
    public void A_kinematic_trigger_arriving_over_a_hundred_walls_meets_them_all_and_allocates_nothing()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        for (var x = 0; x < 10; x++)
        {
            for (var y = 0; y < 10; y++)
            {
                world.Wall(new Vector2(x - 4.5f, y - 4.5f) * 0.6f, new Vector2(0.5f, 0.5f));
            }
        }

        // Like the spider's grown shield over the rock around it.
        var shield = world.Ball(new Vector2(50f, 0f), radius: 4f, name: "shield");
        shield.BodyType = RigidbodyType.Kinematic;
        shield.GetComponent<CircleCollider>()!.IsTrigger = true;

        // Aether's own buffers grow at the first body moved over them all: a solid slab passing first.
        var slab = world.Wall(new Vector2(50f, 20f), new Vector2(8f, 8f), name: "slab");
        harness.Steps(1);
        slab.Transform.Position = Vector3.Zero;
        harness.Steps(1);
        slab.GameObject.SetActive(false);

        // And the shield's first touches, of a few walls out on their own.
        for (var i = 0; i < 5; i++)
        {
            world.Wall(new Vector2(50f + i * 0.6f, -20f), new Vector2(0.5f, 0.5f), name: "outlier");
        }

        harness.Steps(1);
        shield.Transform.Position = new Vector3(51f, -20f, 0f);
        harness.Steps(2);
        shield.Transform.Position = new Vector3(50f, 0f, 0f);
        harness.Steps(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        shield.Transform.Position = Vector3.Zero;
        harness.Steps(1);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(100, world.Physics.ContactPairCount);
        Assert.Equal(0, allocated);
    }
}
