/*
 * Checks how a transform derives its world position and rotation from its parent, and how child
 * order holds up when children move. Tests build small hierarchies in a fresh world and use
 * whole-number positions, so results can be compared exactly or to four decimals.
 */
using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void A_child_follows_its_rotated_and_scaled_parent()
    {
        using var h = new EngineHarness();
        var parent = h.World.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = 90f;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = h.World.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Local (1, 0) scaled by 2 is (2, 0), turned 90 degrees it is (0, 2), and adding the
        // parent's (10, 0) gives (10, 2).
        var p = child.Transform.Position;
        Assert.Equal(10f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(90f, child.Transform.Rotation, 4);
    }

    [Fact]
    public void Reparenting_keeps_the_world_position()
    {
        using var h = new EngineHarness();
        var a = h.World.CreateObject("a");
        a.Transform.Position = new Vector3(3, 4, 0);
        var b = h.World.CreateObject("b");
        b.Transform.Position = new Vector3(-1, 2, 0);

        // Keeping b at (-1, 2) under a at (3, 4) makes its local position (-4, -2). Moving a to
        // (5, 4) then puts b at (1, 2).
        b.Transform.SetParent(a.Transform);
        a.Transform.Position = new Vector3(5, 4, 0);

        Assert.Equal(new Vector3(1, 2, 0), b.Transform.Position);
    }

    [Fact]
    public void Moving_a_parent_after_reading_a_child_refreshes_the_child()
    {
        using var h = new EngineHarness();
        var a = h.World.CreateObject("a");
        var b = h.World.CreateObject("b", a.Transform);
        b.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Read for the side effect: a cached world position would be filled here, and the move
        // below must make it stale.
        _ = b.Transform.Position;
        _ = a.Transform.Position;

        a.Transform.Position = new Vector3(0, 7, 0);

        Assert.Equal(new Vector3(1, 7, 0), b.Transform.Position);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        using var h = new EngineHarness();
        var parent = h.World.CreateObject("parent");
        var a = h.World.CreateObject("a", parent.Transform);
        var b = h.World.CreateObject("b", parent.Transform);
        var c = h.World.CreateObject("c", parent.Transform);

        // The order goes from a, b, c to c, a, b and then to c, b, a.
        c.Transform.SetAsFirstSibling();
        a.Transform.SetAsLastSibling();

        Assert.Equal([c, b, a], new[] { parent.Transform.GetChild(0).GameObject, parent.Transform.GetChild(1).GameObject, parent.Transform.GetChild(2).GameObject });
        Assert.Equal(2, a.Transform.GetSiblingIndex());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void Taking_a_child_away_keeps_its_siblings_in_their_order(int taken)
    {
        using var h = new EngineHarness();
        var holder = h.World.CreateObject("holder");
        var other = h.World.CreateObject("other");
        var children = new List<GameObject>();
        for (var i = 0; i < 5; i++)
        {
            children.Add(h.World.CreateObject($"c{i}", holder.Transform));
        }

        // Taking index 2 must leave c0, c1, c3, c4. Filling the gap with the last child would give
        // c0, c1, c4, c3.
        children[taken].Transform.SetParent(other.Transform);
        children.RemoveAt(taken);

        Assert.Equal(children, Enumerable.Range(0, holder.Transform.ChildCount).Select(i => holder.Transform.GetChild(i).GameObject));
        Assert.Same(other.Transform, other.Transform.GetChild(0).Parent);
    }
}
