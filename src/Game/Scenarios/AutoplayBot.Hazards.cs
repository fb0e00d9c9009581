using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Hazards;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// How the bot treats what burns, flies and falls: it does not swing through a flame or a creature it can
/// see, holds on rather than dropping into one, and lets go when something closes in on it while it hangs.
/// </summary>
public sealed partial class AutoplayBot
{
    // Flames, stings, spikes and boulders all lie on the danger layer.
    private const int DANGER_MASK = 1 << Layers.DANGER;

    /// <summary>Seconds into its idle time after which a flamethrower counts as about to warn.</summary>
    private const float FLAME_SOON = 3f;

    /// <summary>Units around the hanging spider within which an approaching danger makes it let go.</summary>
    private const float FLEE_RADIUS = 5f;

    /// <summary>Half the height of the lane a flamethrower's flame fills, with room for the spider's body.</summary>
    private const float FLAME_LANE_HALF = 1.4f;

    /// <summary>How far the flame reaches out of its wall, units: the nozzle's 1.6, the cave's full flame, the spider's body and a margin.</summary>
    private const float FLAME_LANE_LENGTH = Level.Templates.HazardTemplates.FLAME_LENGTH + 3.1f;

    /// <summary>Seconds of the swing ahead the hanging spider looks for a lane it is about to enter.</summary>
    private const float LANE_LOOKAHEAD = 0.3f;

    /// <summary>Share of a spike shooter's beat after which it counts as about to fire (it puffs from 0.6).</summary>
    private const float SPIKE_SOON = 0.5f;

    /// <summary>Seconds its spikes take to cross the shaft.</summary>
    private const float SPIKE_FLIGHT = 1f;

    /// <summary>Half the height of the lane a shooter's two spikes fly along, with room for the spider's body.</summary>
    private const float SPIKE_LANE_HALF = 1.3f;

    private readonly List<Collider> dangerScratch = new(8);
    private readonly List<WallObstacleManager> wallHazards = new(2);

    /// <summary>Whether the segment crosses the lane of a flamethrower that is warning or burning: a flame the spider can see coming.</summary>
    private bool CrossesFlame(Vector2 a, Vector2 b, bool withSpikes = true)
    {
        if (wallHazards.Count == 0 || wallHazards[0].IsDestroyed)
        {
            wallHazards.Clear();
            if (obstacles != null && !obstacles.IsDestroyed)
            {
                obstacles.GameObject.GetComponents(wallHazards);
            }
        }


        for (var m = 0; m < wallHazards.Count; m++)
        {
            for (var node = wallHazards[m].Objects.First; node != null; node = node.Next)
            {
                if (node.Value is WallObstacleSpecialObject { controller: SpikeShooter shooter })
                {
                    if (withSpikes && SpikeLaneLive(shooter) && SegmentHitsSpikeLane(a, b, shooter.Transform.Position2D))
                    {
                        return true;
                    }

                    continue;
                }

                if (node.Value is not WallObstacleSpecialObject { controller: Flamethrower thrower } || thrower.State == FlamethrowerNozzle.State.INACTIVE && thrower.Timer < FLAME_SOON)
                {
                    continue;
                }

                var t = thrower.Transform.Position2D;
                var side = MathF.Sign(t.X);
                var lo = new Vector2(side > 0f ? t.X - FLAME_LANE_LENGTH : t.X, t.Y - FLAME_LANE_HALF);
                var hi = new Vector2(side > 0f ? t.X : t.X + FLAME_LANE_LENGTH, t.Y + FLAME_LANE_HALF);
                if (SegmentHitsBox(a, b, lo, hi))
                {
                    return true;
                }
            }
        }

        return CrossesDungeonFlame(a, b);
    }

    // Puffing before a shot, or its spikes still crossing the shaft.
    private static bool SpikeLaneLive(SpikeShooter shooter) =>
        shooter.Timer > SPIKE_SOON * shooter.TimeBetweenShots || shooter.Timer < SPIKE_FLIGHT;

    /// <summary>The lane a shooter's spikes fly along: from its wall across to the other.</summary>
    private static bool SegmentHitsSpikeLane(Vector2 a, Vector2 b, Vector2 shooter)
    {
        var reach = 2f * MathF.Abs(shooter.X);
        var lo = new Vector2(shooter.X > 0f ? shooter.X - reach : shooter.X, shooter.Y - SPIKE_LANE_HALF);
        var hi = new Vector2(shooter.X > 0f ? shooter.X : shooter.X + reach, shooter.Y + SPIKE_LANE_HALF);
        return SegmentHitsBox(a, b, lo, hi);
    }

    // Slab test: the segment's parameter range inside the box on each axis.
    private static bool SegmentHitsBox(Vector2 a, Vector2 b, Vector2 lo, Vector2 hi)
    {
        var t0 = 0f;
        var t1 = 1f;
        var d = b - a;
        for (var axis = 0; axis < 2; axis++)
        {
            var p = axis == 0 ? a.X : a.Y;
            var v = axis == 0 ? d.X : d.Y;
            var min = axis == 0 ? lo.X : lo.Y;
            var max = axis == 0 ? hi.X : hi.Y;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (p < min || p > max)
                {
                    return false;
                }

                continue;
            }

            var ta = (min - p) / v;
            var tb = (max - p) / v;
            t0 = MathF.Max(t0, MathF.Min(ta, tb));
            t1 = MathF.Min(t1, MathF.Max(ta, tb));
            if (t0 > t1)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether a rope shot along <paramref name="dir"/> to <paramref name="hit"/> swings the spider through a danger it can see.</summary>
    private bool DangerOnLine(Vector2 from, Vector2 dir, float distance)
    {
        // The swing: down from the spider to under the anchor, then up the other side.
        var anchor = from + dir * distance;
        var bottom = anchor - new Vector2(0f, distance);
        var across = new Vector2(2f * anchor.X - from.X, from.Y);
        if (CrossesFlame(from, bottom) || CrossesFlame(anchor, bottom) || CrossesFlame(bottom, across))
        {
            return true;
        }

        if (rng!.Value() >= CAUTION)
        {
            return false;
        }


        var danger = World.Physics.Raycast(from, dir, distance, DANGER_MASK, includeTriggers: true);
        if (danger.Hit && !IsOwn(danger.Collider))
        {
            return true;
        }

        // The swing carries the spider below the anchor: look there too.
        var end = from + dir * distance;
        var under = World.Physics.Raycast(end, new Vector2(0f, -1f), 4f, DANGER_MASK, includeTriggers: true);
        return under.Hit && !IsOwn(under.Collider);
    }

    /// <summary>Whether a danger lies in the spider's fall line, close enough to fall into.</summary>
    private bool DangerBelow(Vector2 from)
    {
        if (CrossesFlame(from, from - new Vector2(0f, MAX_REACH / 2f)) || CrossesDungeonSpikes(from, from - new Vector2(0f, MAX_REACH / 2f)))
        {
            return true;
        }

        var hit = World.Physics.Raycast(from, new Vector2(0f, -1f), MAX_REACH / 2f, DANGER_MASK, includeTriggers: true);
        return hit.Hit && !IsOwn(hit.Collider);
    }

    /// <summary>
    /// Whether something lethal is about to reach the hanging spider from where a drop gets it away: at
    /// its height or above, or a lane it swings up into. What lies below is where a drop goes.
    /// </summary>
    private bool DangerClose(Vector2 from, Vector2 velocity)
    {
        dangerScratch.Clear();
        World.Physics.OverlapCircle(from, FLEE_RADIUS, DANGER_MASK, dangerScratch);
        var close = false;
        for (var i = 0; i < dangerScratch.Count && !close; i++)
        {
            close = !IsOwn(dangerScratch[i]) && dangerScratch[i].Transform.Position.Y > from.Y - radius;
        }

        dangerScratch.Clear();
        return close || (velocity.Y > 0f && CrossesFlame(from, from + velocity * LANE_LOOKAHEAD));
    }

    // The spider's own danger fields (a shield's blast) are no threat to it.
    private bool IsOwn(Collider? c) => c != null && watched != null && c.Transform.IsChildOf(watched.Transform);
}
