using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Tests.Core;

public class HelloWorldTests
{
    /// <summary>The smallest loop: a world on a manual clock, one object, one behaviour, a few frames.</summary>
    [Fact]
    public void A_component_moves_its_object_every_frame()
    {
        // A world never reads the machine's clock: we move time by hand.
        var clock = new ManualClock();
        using var world = new World(new WorldOptions { Clock = clock });

        // Objects are nodes with a transform; behaviour lives in components.
        var obj = world.CreateObject("walker");
        obj.AddComponent<Walker>();

        // Each frame reads the clock, runs the owed physics steps, then Update.
        for (var i = 0; i < 60; i++)
        {
            clock.Advance(1.0 / 60.0);
            world.RunFrame();
        }

        // One second at 2 units per second: the walker went 2 units right.
        Assert.Equal(2f, obj.Transform.Position.X, 3);
        Assert.Equal(60, world.Time.FrameCount);
        Assert.Equal(50, world.Time.StepCount);
    }

    private sealed class Walker : Component
    {
        protected internal override void Update() =>
            Transform.Position += new Vector3(2f * Time.DeltaTime, 0f, 0f);
    }
}
