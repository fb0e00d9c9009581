/*
 * CreateJoint turns a Joint component into an Aether joint and lists it in liveJoints; RemoveJoint
 * undoes that and keeps the Aether joint as a spare for the next Build. FindBrokenJoints compares
 * the listed joints' reactions with their limits, takes the overloaded ones out of the world and
 * queues them in brokenJoints. DeliverJointBreaks must run afterwards to call the components,
 * destroy the joints and empty that queue.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.Physics;

// Joints between rigidbodies (or a body and the world), their reaction forces and breaks; breaks are
// handed to components after the step.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A joint in this list has a non-null AetherJoint, and its LiveIndex is its slot here.
    /// </summary>
    private readonly List<Joint> liveJoints = new(256);
    private readonly List<Joint> brokenJoints = new(16);
    private readonly List<Joint> scratchJoints = new(16);
    private Body? ground;

    internal void CreateJoint(Joint joint)
    {
        // A second call for a joint that is already built does nothing, and a broken joint is not
        // built again.
        if (joint.AetherJoint != null || joint.IsBroken || disposed)
        {
            return;
        }

        var rb = joint.GetComponent<Rigidbody>();
        if (rb == null || rb.TearingDown)
        {
            Log.Warning($"{joint.GetType().Name} on '{joint.Name}' needs a Rigidbody on the same object; it holds nothing.");
            return;
        }

        var connected = joint.ConnectedBody;
        if (connected != null && (connected.IsDestroyed || connected.TearingDown))
        {
            Log.Warning($"{joint.GetType().Name} on '{joint.Name}' is connected to a destroyed body; it holds nothing.");
            return;
        }

        var a = rb.EnsureHost();
        var b = connected?.EnsureHost();
        // With no connected body b is null and never equals a, so joints to the world pass this
        // test.
        if (ReferenceEquals(a, b))
        {
            Log.Warning($"{joint.GetType().Name} on '{joint.Name}' is connected to its own body; it holds nothing.");
            return;
        }

        var worldA = rb.Transform.TransformPoint(joint.Anchor);
        Vector2 worldB;
        if (joint.AutoConfigureConnectedAnchor)
        {
            // Both ends start at the same world point. With unrotated, unscaled bodies at (2,3)
            // and (5,3), anchor (1,0) gives (3,3), stored as (-2,0) on the connected body.
            worldB = worldA;
            joint.SetConfiguredConnectedAnchor(connected != null ? connected.Transform.InverseTransformPoint(worldA) : worldA);
        }
        else
        {
            worldB = connected != null ? connected.Transform.TransformPoint(joint.ConnectedAnchor) : joint.ConnectedAnchor;
        }

        var aetherJoint = joint.Build(joint.SpareAetherJoint, a.Body, b?.Body ?? Ground(), worldA, worldB);
        joint.SpareAetherJoint = null;
        aetherJoint.CollideConnected = joint.EnableCollision;
        Aether.Add(aetherJoint);
        joint.AetherJoint = aetherJoint;
        joint.HostA = a;
        joint.HostB = b;
        joint.LiveIndex = liveJoints.Count;
        liveJoints.Add(joint);
    }

    internal void RemoveJoint(Joint joint)
    {
        var aetherJoint = joint.AetherJoint;
        if (aetherJoint == null)
        {
            return;
        }

        // Aether drops a body's joints along with the body, so this one may already have left the
        // world.
        if (aetherJoint.World != null)
        {
            Aether.Remove(aetherJoint);
        }

        joint.AetherJoint = null;
        joint.SpareAetherJoint = aetherJoint;
        joint.HostA = null;
        joint.HostB = null;
        RemoveLive(joint);
    }

    private void RemoveLive(Joint joint)
    {
        var index = joint.LiveIndex;
        if (index < 0)
        {
            return;
        }

        // The last joint fills the gap, so removal needs no shifting but does not keep order:
        // taking slot 1 from A, B, C, D leaves A, D, C.
        var last = liveJoints.Count - 1;
        if (index != last)
        {
            liveJoints[index] = liveJoints[last];
            liveJoints[index].LiveIndex = index;
        }

        liveJoints.RemoveAt(last);
        joint.LiveIndex = -1;
    }

    private void FindBrokenJoints(float invDt)
    {
        for (var i = 0; i < liveJoints.Count; i++)
        {
            var joint = liveJoints[i];
            var aetherJoint = joint.AetherJoint!;
            var force = aetherJoint.GetReactionForce(invDt).ToNumerics();
            var torque = aetherJoint.GetReactionTorque(invDt);
            joint.ReactionForce = force;
            joint.ReactionTorque = torque;
            // A load equal to the limit holds, and an infinite limit never breaks. Torque is
            // signed, hence the absolute value.
            if (force.Length() > joint.BreakForce || MathF.Abs(torque) > joint.BreakTorque)
            {
                brokenJoints.Add(joint);
            }
        }

        // Removal waits for this second pass because RemoveLive moves the last joint into the
        // freed slot, which the loop above would then skip.
        for (var i = 0; i < brokenJoints.Count; i++)
        {
            var joint = brokenJoints[i];
            // Entries still awaiting delivery from an earlier call have a null AetherJoint and
            // must not be removed twice.
            if (!joint.IsBroken)
            {
                // Aether would only disable a broken joint; ours leaves the world at once.
                joint.IsBroken = true;
                Aether.Remove(joint.AetherJoint!);
                joint.AetherJoint = null;
                RemoveLive(joint);
            }
        }
    }

    private void DeliverJointBreaks()
    {
        for (var i = 0; i < brokenJoints.Count; i++)
        {
            var joint = brokenJoints[i];
            var obj = joint.GameObject;
            if (!obj.IsDestroyed && obj.ActiveInHierarchy)
            {
                for (var c = 0; c < obj.ComponentCount; c++)
                {
                    var component = obj.ComponentAt(c);
                    if (!component.State.Live)
                    {
                        continue;
                    }

                    // Catching here lets the remaining components and joints still get their turn
                    // when one callback throws.
                    try
                    {
                        component.OnJointBreak(joint);
                    }
                    catch (Exception ex)
                    {
                        Silkfall.Engine.Core.World.LogCallbackFailure(component, nameof(Component.OnJointBreak), ex);
                    }
                }
            }

            // The joint is destroyed even when its object is inactive and no component was told.
            World.Destroy(joint);
        }

        brokenJoints.Clear();
    }

    private Body Ground()
    {
        // Made on first use and then shared; at the origin with no rotation, its local points
        // equal world points.
        ground ??= Aether.CreateBody(nkast.Aether.Physics2D.Common.Vector2.Zero, 0f, BodyType.Static);
        return ground;
    }
}
