using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Silkfall.Engine.Physics;

// Aether pairs nothing with a body that is not dynamic: the overlaps of kinematic and static triggers with
// what is not dynamic are ours to find, once a step.
public sealed partial class PhysicsWorld
{
    // Past this many (a dungeon's spikes), the broad phase's tree finds the few near a collider sooner than a
    // walk over them all.
    private const int STILL_TRIGGERS_WALKED = 16;

    // The triggers on live bodies that are not dynamic change only when a body comes, goes or changes type,
    // or a collider moves, parks or turns trigger: the walk over every such body that lists them waits for that.
    private readonly List<Collider> stillTriggers = new(64);
    private int collidersVersion;
    private int stillTriggersCollidersVersion = -1;
    private int stillTriggersLiveVersion = -1;

    /// <summary>A collider came, went, moved to another body, parked or turned trigger.</summary>
    internal void CollidersChanged() => collidersVersion++;

    /// <summary>
    /// Aether makes no contacts between two bodies that are not dynamic. Triggers on kinematic bodies
    /// (moving sensors, projectiles) must still see walls and other kinematic or static colliders, so we test
    /// those pairs ourselves once per step.
    /// </summary>
    private void FindKinematicOverlaps()
    {
        // A solid kinematic collider can only meet a trigger here, and most kinematic colliders are solid: they
        // look only among the triggers that are not dynamic (walking them when they are few), and not at all
        // in most steps, which have none.
        if (stillTriggersCollidersVersion != collidersVersion || stillTriggersLiveVersion != liveVersion || liveStale || livePending.Count > 0)
        {
            ListStillTriggers();
            stillTriggersCollidersVersion = collidersVersion;
            stillTriggersLiveVersion = liveVersion;
        }

        var anyStillTrigger = stillTriggers.Count > 0;

        // A collider on a static body of its own queries nothing: its pairs with kinematic triggers are
        // found from the trigger's side.
        for (var i = 0; i < liveRigidNotDynamic.Count; i++)
        {
            var host = liveRigidNotDynamic[i];
            if (host.Body.BodyType == BodyType.Dynamic || !host.Body.Enabled)
            {
                continue;
            }

            for (var c = 0; c < host.Colliders.Count; c++)
            {
                var collider = host.Colliders[c];
                if (anyStillTrigger || collider.IsTrigger)
                {
                    FindKinematicOverlaps(collider);
                }
            }
        }

        for (var i = kinematicPairs.Count - 1; i >= 0; i--)
        {
            var pair = kinematicPairs[i];
            if (pair.SeenStep == stepIndex)
            {
                continue;
            }

            pair.KinematicTouch = false;
            pair.Touching--;
            MarkDirty(pair);
            kinematicPairs.RemoveAt(i);
        }
    }

    private void ListStillTriggers()
    {
        stillTriggers.Clear();
        for (var i = 0; i < liveNotDynamic.Count; i++)
        {
            var host = liveNotDynamic[i];
            if (host.Body.BodyType == BodyType.Dynamic || !host.Body.Enabled)
            {
                continue;
            }

            for (var c = 0; c < host.Colliders.Count; c++)
            {
                var collider = host.Colliders[c];
                if (collider.IsTrigger && !collider.Parked)
                {
                    stillTriggers.Add(collider);
                }
            }
        }
    }

    /// <summary>
    /// The fixtures of triggers that are not dynamic whose boxes in the broad phase meet <paramref name="aabb"/>:
    /// what a query of the whole tree would find of them. (A fixture's own copy of its box is never updated.)
    /// </summary>
    private void CollectStillTriggers(ref AABB aabb)
    {
        var broadPhase = Aether.ContactManager.BroadPhase;
        for (var t = 0; t < stillTriggers.Count; t++)
        {
            var fixtures = stillTriggers[t].Fixtures;
            for (var f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                for (var p = 0; p < fixture.ProxyCount; p++)
                {
                    broadPhase.GetFatAABB(fixture.Proxies[p].ProxyId, out var box);
                    if (AABB.TestOverlap(ref box, ref aabb))
                    {
                        scratchFixtures.Add(fixture);
                        break;
                    }
                }
            }
        }
    }

    private void FindKinematicOverlaps(Collider collider)
    {
        var layer = collider.GameObject.Layer;
        collider.Host!.Body.GetTransform(out var transform);
        for (var f = 0; f < collider.Fixtures.Count; f++)
        {
            var shape = collider.Fixtures[f].Shape;
            for (var child = 0; child < shape.ChildCount; child++)
            {
                // The fixture's stored box can lag behind a kinematic body; the shape's own is exact.
                shape.ComputeAABB(out var aabb, ref transform, child);
                scratchFixtures.Clear();
                if (collider.IsTrigger || stillTriggers.Count > STILL_TRIGGERS_WALKED)
                {
                    Aether.QueryAABB(collectCallback, ref aabb);
                }
                else
                {
                    CollectStillTriggers(ref aabb);
                }

                for (var k = 0; k < scratchFixtures.Count; k++)
                {
                    var other = (Collider)scratchFixtures[k].Tag;
                    if (ReferenceEquals(other.Host, collider.Host)
                        || other.Host!.Body.BodyType == BodyType.Dynamic
                        || !(collider.IsTrigger || other.IsTrigger)
                        || (layerRows[layer] & (1u << other.GameObject.Layer)) == 0)
                    {
                        continue;
                    }

                    if (!CollidersOverlap(collider, other))
                    {
                        continue;
                    }

                    var pair = GetPair(collider, other);
                    if (pair.SeenStep == stepIndex)
                    {
                        continue;
                    }

                    pair.SeenStep = stepIndex;
                    if (!pair.KinematicTouch)
                    {
                        pair.KinematicTouch = true;
                        pair.Touching++;
                        if (!pair.Reported)
                        {
                            pair.Point = (collider.WorldCenter + other.WorldCenter) * 0.5f;
                            pair.NormalAB = Vector2.Zero;
                            pair.VelocityA = pair.A.AttachedRigidbody?.Velocity ?? Vector2.Zero;
                            pair.VelocityB = pair.B.AttachedRigidbody?.Velocity ?? Vector2.Zero;
                            pair.BodyObjectA = pair.A.AttachedRigidbody?.GameObject;
                            pair.BodyObjectB = pair.B.AttachedRigidbody?.GameObject;
                        }

                        kinematicPairs.Add(pair);
                        MarkDirty(pair);
                    }
                }
            }
        }

        scratchFixtures.Clear();
    }

    private bool OnCollectFixture(Fixture fixture)
    {
        // Only a shape of several children (a chain) is met more than once in one query.
        if (fixture.Tag is Collider && (fixture.Shape.ChildCount == 1 || !scratchFixtures.Contains(fixture)))
        {
            scratchFixtures.Add(fixture);
        }

        return true;
    }
}
