using nkast.Aether.Physics2D.Dynamics;
using AetherDistanceJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Silkfall.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Far above anything a scene places and beside each other: what is stepped here must meet nothing of the scene's.
    private static readonly AVector2 ChainOrigin = new(0f, 1e5f);
    private static readonly AVector2 CrowdOrigin = new(-1e4f, 1e5f);

    /// <summary>
    /// Grows the step's buffers to hold at least this many bodies, joints, contacts and broad-phase pairs
    /// (box overlaps found in one pass) at once, so a new high in the middle of play allocates nothing:
    /// Aether's island, contact solver, body and joint lists, pool of contacts, broad-phase tree and pair
    /// buffer, and our own contact pairs. It steps throwaway bodies far above everything and takes them
    /// out again; the steps move every awake body in the world too, so call it while building a scene,
    /// before anything is in play (pooled pieces put away are switched off and stay where they are).
    /// </summary>
    public void Reserve(int bodies, int joints, int contacts, int broadPhasePairs)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bodies);
        ArgumentOutOfRangeException.ThrowIfNegative(joints);
        ArgumentOutOfRangeException.ThrowIfNegative(contacts);
        ArgumentOutOfRangeException.ThrowIfNegative(broadPhasePairs);
        if (disposed)
        {
            return;
        }

        var dt = World.Time.FixedDeltaTime;
        var taken = new List<Body>(bodies + 64);
        var links = new List<AetherJoint>();
        AddChain(bodies, joints, contacts, dt, taken, links);
        AddCrowd(broadPhasePairs, dt, taken);

        // Contacts are found as the bodies go in; the first step moves them all at once (filling the pair
        // buffer), the second solves every contact in one island.
        Aether.Step(dt, ref iterations);
        Aether.Step(dt, ref iterations);
        ReservePairs(contacts);
        stillTriggers.EnsureCapacity(bodies);
        for (var i = 0; i < links.Count; i++)
        {
            Aether.Remove(links[i]);
        }

        for (var i = 0; i < taken.Count; i++)
        {
            Aether.Remove(taken[i]);
        }
    }

    /// <summary>
    /// Balls of radius 0.5 in a row, each touching the next few and jointed to the next few, so the whole
    /// chain is one island and every joint and contact is solved in the same pass.
    /// </summary>
    private void AddChain(int bodies, int joints, int contacts, float dt, List<Body> taken, List<AetherJoint> links)
    {
        var touching = Math.Max(1, (contacts + bodies - 1) / bodies);
        var jointed = (joints + bodies - 1) / bodies;
        var spacing = 1f / (touching + 0.5f);
        var first = taken.Count;
        for (var i = 0; i < bodies; i++)
        {
            var ball = AddMovingBall(ChainOrigin + new AVector2(i * spacing, 0f), dt, taken);
            for (var k = 1; k <= jointed && k <= i; k++)
            {
                // Jointed balls still touch: the contacts are what room is made for.
                var joint = new AetherDistanceJoint(taken[first + i - k], ball, AVector2.Zero, AVector2.Zero) { CollideConnected = true };
                Aether.Add(joint);
                links.Add(joint);
            }
        }
    }

    /// <summary>
    /// Balls heaped on one spot that collide with nothing: moving together, each finds every other in the
    /// broad phase, n × (n − 1) pairs, without making a single contact.
    /// </summary>
    private void AddCrowd(int pairs, float dt, List<Body> taken)
    {
        var n = 1;
        while (n * (n - 1) < pairs)
        {
            n++;
        }

        for (var i = 0; i < n && pairs > 0; i++)
        {
            AddMovingBall(CrowdOrigin, dt, taken).FixtureList[0].CollidesWith = Category.None;
        }
    }

    /// <summary>A ball moving a unit a step: it leaves its broad-phase box every step, as in the busiest one.</summary>
    private Body AddMovingBall(AVector2 position, float dt, List<Body> taken)
    {
        var ball = Aether.CreateBody(position, 0f, BodyType.Dynamic);
        ball.IgnoreGravity = true;
        ball.LinearVelocity = new AVector2(0f, 1f / dt);
        ball.CreateCircle(0.5f, 1f);
        taken.Add(ball);
        return ball;
    }
}
