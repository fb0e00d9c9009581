/*
 * Checks that colliders survive being switched off, moved, rescaled, reparented and switched on
 * again, as pooled level pieces are. Each test builds a fresh harness, changes a piece while it is
 * inactive, runs a step, and then looks for the shape with raycasts, overlap queries, contact
 * callbacks or a ball dropped on it. The allocation tests first repeat the cycle to warm up
 * buffers, then compare the current thread's allocated bytes before and after many more cycles.
 * The ledge tests share one helper that moves a piece from a static body of its own to a kinematic
 * ledge.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Tests.Physics;

/// <summary>Level pieces are pooled: switched off above the screen, moved and switched on below.</summary>
[Collection(QuietCollection.Name)]
public sealed class PooledColliderTests
{
    [Fact]
    public void A_deactivated_wall_is_not_hit_and_comes_back_where_it_was_moved()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var wall = world.Wall(new Vector2(0f, 5f), new Vector2(4f, 1f));
        harness.Steps(1);
        // The wall spans y from 4.5 to 5.5, so this upward ray proves it can be hit before it is
        // switched off.
        Assert.True(world.Physics.Raycast(Vector2.Zero, new Vector2(0f, 1f), 10f).Hit);

        wall.GameObject.SetActive(false);
        harness.Steps(1);
        Assert.False(world.Physics.Raycast(Vector2.Zero, new Vector2(0f, 1f), 10f).Hit);

        wall.Transform.Position = new Vector3(0f, -5f, 0f);
        wall.GameObject.SetActive(true);
        harness.Steps(1);
        // A hit here would mean the shape had come back at its old place above.
        Assert.False(world.Physics.Raycast(Vector2.Zero, new Vector2(0f, 1f), 10f).Hit);
        var hit = world.Physics.Raycast(Vector2.Zero, new Vector2(0f, -1f), 10f);
        Assert.True(hit.Hit);
        // The ray comes from above and meets the top face: -5 plus half the height of 1.
        Assert.Equal(-4.5f, hit.Point.Y, 1e-3f);
    }

    [Fact]
    public void Deactivating_a_trigger_under_a_resting_body_reports_the_exit_and_reactivating_the_enter()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var zone = world.Wall(Vector2.Zero, new Vector2(2f, 2f), trigger: true, name: "zone");
        var ball = world.Ball(Vector2.Zero, radius: 0.25f);
        // Without gravity the ball stays at the zone's centre, so only the zone's switching can
        // cause an enter or exit.
        ball.GravityScale = 0f;
        var log = ball.GameObject.AddComponent<ContactLog>();
        harness.Steps(2);

        zone.GameObject.SetActive(false);
        harness.Steps(2);
        zone.GameObject.SetActive(true);
        harness.Steps(2);

        // One enter comes from the first overlap and one from the reactivation; the single exit
        // comes from the deactivation between them.
        Assert.Equal(2, log.Count("TriggerEnter zone"));
        Assert.Equal(1, log.Count("TriggerExit zone"));
    }

    [Fact]
    public void Cycling_a_pooled_wall_allocates_nothing()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var wall = world.Wall(new Vector2(0f, 5f), new Vector2(4f, 1f));
        // Warm-up: what the first cycles allocate must not be counted below.
        for (var i = 0; i < 20; i++)
        {
            wall.GameObject.SetActive(false);
            wall.GameObject.SetActive(true);
            harness.Steps(1);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            wall.GameObject.SetActive(false);
            // The wall sinks from 5 to 3.01 over the loop, so each reactivation but the first also
            // has to take a new position.
            wall.Transform.Position = new Vector3(0f, 5f - i * 0.01f, 0f);
            wall.GameObject.SetActive(true);
            harness.Steps(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, -1f)]
    [InlineData(-2f, 0.5f)]
    public void A_pooled_box_back_with_another_scale_holds_a_ball_where_its_new_shape_is(float scaleX, float scaleY)
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var ledge = world.Wall(Vector2.Zero, new Vector2(2f, 1f), name: "ledge");
        // The offset puts the box off its object's origin, so a negative x scale moves it to the
        // other side instead of only flipping it in place.
        ledge.Offset = new Vector2(3f, 0f);
        harness.Steps(1);

        ledge.GameObject.SetActive(false);
        ledge.Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
        ledge.GameObject.SetActive(true);
        harness.Steps(1);

        // The mirrored offset moves the box; the ball must rest on its top face, not sink or fly off.
        var center = new Vector2(3f * scaleX, 0f);
        // The height stays positive under a mirrored scale. With scale (-2, 0.5) the box is
        // centred at x = -6 with its top at 0.25, and the ball of radius 0.25 must settle at 0.5.
        var top = 0.5f * MathF.Abs(scaleY);
        var ball = world.Ball(center + new Vector2(0f, top + 1f), radius: 0.25f);
        harness.Steps(150);

        Assert.Equal(center.X, ball.Position.X, 0.05f);
        Assert.Equal(top + 0.25f, ball.Position.Y, 0.05f);
        // The ray passes through the point opposite the box, where a shape that kept the wrong
        // sign of the offset would be hit.
        Assert.False(world.Physics.Raycast(new Vector2(-3f * scaleX, -5f), new Vector2(0f, 1f), 10f).Hit);
    }

    [Fact]
    public void Mirroring_a_pooled_box_back_and_forth_allocates_nothing()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var wall = world.Wall(new Vector2(0f, 5f), new Vector2(4f, 1f));
        // The scale is set once while inactive and once while active. The two remainders differ,
        // so some cycles flip in between: i = 2 goes from -1 to 1, i = 3 from 1 to -1, while i = 0
        // stays at -1.
        void Cycle(int i)
        {
            wall.GameObject.SetActive(false);
            wall.Transform.LocalScale = new Vector3(i % 2 == 0 ? -1f : 1f, 1f, 1f);
            wall.GameObject.SetActive(true);
            wall.Transform.LocalScale = new Vector3(i % 3 == 0 ? -1f : 1f, 1f, 1f);
            harness.Steps(1);
        }

        for (var i = 0; i < 20; i++)
        {
            Cycle(i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            Cycle(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Overlap_queries_see_a_pooled_box_where_it_now_is_and_allocate_nothing_once_warm()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var wall = world.Wall(Vector2.Zero, new Vector2(1f, 1f));
        wall.Offset = new Vector2(3f, 0f);
        var found = new List<Collider>(4);
        // Returns how many colliders touch a small circle at x on any layer. The list is made once
        // with room for four, more than the single wall can fill, so it does not grow during the
        // measurement.
        int Probe(float x) => world.Physics.OverlapCircle(new Vector2(x, 0f), 0.2f, ~0, found);

        // A new scale every time, mirrored every other time, as level pieces come back from the pool.
        float Place(int i)
        {
            // The size runs through seven values from 1 to 2.5 and the sign alternates: i = 0
            // gives -1, i = 3 gives 1.75, i = 6 gives -2.5. The box centre then lies at 3 times
            // the returned scale.
            var scale = (1f + i % 7 * 0.25f) * (i % 2 == 0 ? -1f : 1f);
            wall.GameObject.SetActive(false);
            wall.Transform.LocalScale = new Vector3(scale, 1f, 1f);
            wall.GameObject.SetActive(true);
            harness.Steps(1);
            return scale;
        }

        for (var i = 0; i < 10; i++)
        {
            // Place runs first and includes the step, so the probe asks about the box's new
            // position.
            Probe(3f * Place(i));
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Probe(3f * Place(i));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Seven rounds cover each size once. The box must be found at its own centre and not at
        // the mirrored point.
        for (var i = 0; i < 7; i++)
        {
            var scale = Place(i);
            Assert.Equal(1, Probe(3f * scale));
            Assert.Equal(0, Probe(-3f * scale));
        }

        // The scale is still -2.5 from the last round, so the box is centred at -7.5 and becomes
        // 20 wide, reaching from -17.5 to 2.5. The probe at -0.5 lies outside the old width of 2.5
        // and inside the new one.
        wall.Size = new Vector2(8f, 1f);
        harness.Steps(1);
        Assert.Equal(1, Probe(-0.5f));
    }

    [Fact]
    public void A_part_moved_to_another_body_collides_there_and_reuses_its_shape()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        // The ledge has a body but no collider, so whatever is hit at a ledge must be the part.
        // Being kinematic, it does not fall.
        Rigidbody Ledge(float x)
        {
            var obj = world.CreateObject("ledge");
            obj.Transform.Position = new Vector3(x, 0f, 0f);
            var rb = obj.AddComponent<Rigidbody>();
            rb.BodyType = RigidbodyType.Kinematic;
            return rb;
        }

        var left = Ledge(-10f);
        var right = Ledge(10f);
        var part = world.CreateObject("part", left.Transform);
        part.AddComponent<BoxCollider>().Size = new Vector2(2f, 1f);
        harness.Steps(1);

        void MoveTo(Rigidbody ledge, float localX)
        {
            part.SetActive(false);
            part.Transform.SetParent(ledge.Transform);
            // Set after the reparenting, so the part's place is relative to the new ledge whatever
            // SetParent did to it.
            part.Transform.LocalPosition = new Vector3(localX, 0f, 0f);
            part.SetActive(true);
            harness.Steps(1);
        }

        for (var i = 0; i < 20; i++)
        {
            // Two ledges and three local positions give six different placements, each of them
            // seen during the warm-up.
            MoveTo(i % 2 == 0 ? right : left, i % 3);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            MoveTo(i % 2 == 0 ? right : left, i % 3);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The measured loop ends on the left ledge, so this is a real change of body. The part now
        // covers x from 10 to 12 with its top at 0.5, where the ball settles at 0.75.
        MoveTo(right, 1f);
        Assert.True(world.Physics.Raycast(new Vector2(11f, -5f), new Vector2(0f, 1f), 10f).Hit);
        Assert.False(world.Physics.Raycast(new Vector2(-10f, -5f), new Vector2(0f, 1f), 10f).Hit);
        var ball = world.Ball(new Vector2(11f, 2f), radius: 0.25f);
        harness.Steps(150);
        Assert.Equal(0.75f, ball.Position.Y, 0.05f);
    }

    /// <summary>A moving ledge's rock: a piece built and put away in a pool's holder, then placed under the ledge.</summary>
    private static (Rigidbody Ledge, BoxCollider Piece, GameObject Holder) LedgeWithPooledPiece(EngineHarness harness)
    {
        var world = harness.World;
        var holder = world.CreateObject("holder");
        var piece = world.CreateObject("piece", holder.Transform);
        var box = piece.AddComponent<BoxCollider>();
        box.Size = new Vector2(2f, 1f);
        // The step runs while no Rigidbody is above the piece, so it gets a static body of its own
        // first. The callers rely on this: reparenting must then take it off that body and onto
        // the ledge's.
        harness.Steps(1);
        piece.SetActive(false);

        var ledge = world.CreateObject("ledge").AddComponent<Rigidbody>();
        ledge.BodyType = RigidbodyType.Kinematic;
        // The piece is still inactive here; it joins the ledge at local x = 3 when it is switched
        // on below.
        piece.Transform.SetParent(ledge.Transform, keepWorldPosition: false);
        piece.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        piece.SetActive(true);
        return (ledge, box, holder);
    }

    [Fact]
    public void A_piece_put_away_on_a_body_of_its_own_rides_the_ledge_it_is_placed_under_and_moves_with_it_in_the_step()
    {
        using var harness = new EngineHarness();
        var (ledge, piece, _) = LedgeWithPooledPiece(harness);
        Assert.Same(ledge, piece.AttachedRigidbody);

        for (var i = 0; i < 10; i++)
        {
            // Ten moves of 0.1 bring the ledge to x = 1, one move per step.
            ledge.MovePosition(ledge.Position + new Vector2(0.1f, 0f));
            harness.Steps(1);
        }

        // The ledge is at 1 and its piece, 2 wide, 3 beyond it: from 3 to 5, not a step behind.
        Assert.Equal(1f, ledge.Position.X, 1e-3f);
        // A piece one step behind would span 2.9 to 4.9: this ray would miss it and the next one
        // would hit it.
        Assert.True(harness.World.Physics.Raycast(new Vector2(4.95f, -5f), Vector2.UnitY, 10f).Hit);
        Assert.False(harness.World.Physics.Raycast(new Vector2(2.95f, -5f), Vector2.UnitY, 10f).Hit);
    }

    [Fact]
    public void A_pooled_piece_on_a_gliding_ledge_is_drawn_where_the_ledge_is_drawn()
    {
        using var harness = new EngineHarness();
        var (ledge, piece, _) = LedgeWithPooledPiece(harness);
        ledge.Interpolate = true;
        ledge.Velocity = new Vector2(10f, 0f);
        harness.Frame(0.02);
        harness.Frame(0.02);
        // The shorter last frame leaves the drawing time between two simulated poses. At 10 units
        // per second that is a gap of about 0.1, well above the tolerance used below.
        harness.Frame(0.01);

        // Half a step drawn behind the simulated pose, the piece 3 units along with its ledge.
        Assert.NotEqual(ledge.Position.X, ledge.RenderPosition.X, 1e-3f);
        var drawn = piece.Transform.RenderMatrix.Translation;
        Assert.Equal(ledge.RenderPosition.X + 3f, drawn.X, 1e-3f);
        Assert.Equal(ledge.RenderPosition.Y, drawn.Y, 1e-3f);
    }

    [Fact]
    public void A_piece_that_rode_a_ledge_and_is_placed_under_no_body_stands_on_its_own_body_again()
    {
        using var harness = new EngineHarness();
        var (_, piece, holder) = LedgeWithPooledPiece(harness);
        // Lets the piece ride the ledge for a step, so that it has to leave that body afterwards.
        harness.Steps(1);
        piece.GameObject.SetActive(false);
        piece.Transform.SetParent(holder.Transform, keepWorldPosition: false);
        piece.Transform.LocalPosition = new Vector3(-10f, 0f, 0f);
        piece.GameObject.SetActive(true);
        harness.Steps(1);

        Assert.Null(piece.AttachedRigidbody);
        Assert.True(harness.World.Physics.Raycast(new Vector2(-10f, -5f), Vector2.UnitY, 10f).Hit);
        // The ledge still stands at the origin, so a shape left behind on it would be hit at x =
        // 3.
        Assert.False(harness.World.Physics.Raycast(new Vector2(3f, -5f), Vector2.UnitY, 10f).Hit);

        // Its transform drives its body again: moved by hand, the rock goes with it.
        piece.Transform.Position = new Vector3(-20f, 0f, 0f);
        harness.Steps(1);
        Assert.True(harness.World.Physics.Raycast(new Vector2(-20f, -5f), Vector2.UnitY, 10f).Hit);
        Assert.Equal(Matrix3x2.CreateTranslation(-20f, 0f), piece.Transform.RenderMatrix);
    }

    [Fact]
    public void A_moving_ledge_carries_a_ball_resting_on_its_pooled_piece()
    {
        using var harness = new EngineHarness();
        var (ledge, _, _) = LedgeWithPooledPiece(harness);
        var ball = harness.World.Ball(new Vector2(3f, 0.8f), radius: 0.25f);
        // A ball that could roll would turn under the moving ledge instead of being carried along
        // by friction.
        ball.FreezeRotation = true;
        // Lets the ball drop the last 0.05 and come to rest before its starting position is read.
        harness.Steps(50);
        var start = ball.Position;

        for (var i = 0; i < 50; i++)
        {
            ledge.MovePosition(ledge.Position + new Vector2(0.02f, 0f));
            harness.Steps(1);
        }

        Assert.Equal(0.75f, ball.Position.Y, 0.05f);
        // Fifty moves of 0.02 take the ledge 1 unit; the margin leaves room for some slip.
        Assert.True(ball.Position.X - start.X > 0.8f, $"carried {ball.Position.X - start.X} of the ledge's 1");
    }

    [Fact]
    public void A_piece_going_between_its_holder_and_a_moving_ledge_allocates_nothing_once_warm()
    {
        using var harness = new EngineHarness();
        var (ledge, piece, holder) = LedgeWithPooledPiece(harness);
        void Cycle(int i)
        {
            piece.GameObject.SetActive(false);
            // The piece changes parent twice with no step between, so the stay in the holder is
            // never simulated and the piece must still end up on the ledge.
            piece.Transform.SetParent(holder.Transform, keepWorldPosition: false);
            piece.Transform.SetParent(ledge.Transform, keepWorldPosition: false);
            piece.Transform.LocalPosition = new Vector3(i % 3, 0f, 0f);
            piece.GameObject.SetActive(true);
            ledge.MovePosition(ledge.Position + new Vector2(0.01f, 0f));
            harness.Steps(1);
        }

        for (var i = 0; i < 20; i++)
        {
            Cycle(i);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Cycle(i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(ledge, piece.AttachedRigidbody);
    }

    [Fact]
    public void A_destroyed_inactive_wall_leaves_no_body_behind()
    {
        using var harness = new EngineHarness();
        var world = harness.World;
        var wall = world.Wall(new Vector2(0f, 5f), new Vector2(4f, 1f));
        harness.Steps(1);
        // Counted after a step with the wall active, so its body is included and exactly one must
        // disappear.
        var bodies = world.Physics.BodyCount;

        // Switching off comes first because the destruction must also remove the body of a wall
        // that is already inactive.
        wall.GameObject.SetActive(false);
        world.Destroy(wall.GameObject);
        harness.Steps(1);

        Assert.Equal(bodies - 1, world.Physics.BodyCount);
    }
}
