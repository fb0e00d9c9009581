using System.Numerics;
using Silkfall.Game.Level.Creatures;
using Silkfall.Game.Level.Hazards;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// How the bot keeps away from what hunts it: it does not swing past a bat that is chasing it, lets go
/// when one closes in, and keeps out of the column a boulder is falling down.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Units within which an awake bat is watched.</summary>
    private const float BAT_WATCH = 14f;

    /// <summary>A swing passing this close to where a chasing bat will be runs into it.</summary>
    private const float BAT_CLEARANCE = 2.5f;

    /// <summary>Seconds ahead a bat's flight is followed: about the first half of a swing.</summary>
    private const float BAT_LEAD = 0.6f;

    /// <summary>A chasing bat this close makes the hanging spider let go.</summary>
    private const float BAT_FLEE = 6f;

    /// <summary>Half the width a boulder sweeps: its radius, the spider's, its wiggle and a margin.</summary>
    private const float COLUMN_HALF = 2.2f;

    /// <summary>Seconds before a boulder reaches the spider's height from which its column is kept clear.</summary>
    private const float BOULDER_SOON = 3f;

    /// <summary>Units a second a boulder falls: its step at 50 steps a second.</summary>
    private const float BOULDER_FALL_SPEED = Level.Templates.HazardTemplates.BOULDER_SPEED * 50f;

    /// <summary>Score a swing loses for passing a chasing bat or standing under a boulder: more than any swing's worth.</summary>
    private const float HUNTER_RISK = 4f;

    /// <summary>Score lost for a rope hung close to a sleeping bat, and how close that is.</summary>
    private const float SLEEPER_RISK = 1f;
    private const float SLEEPER_DISTANCE = 4f;

    private BatManager? bats;
    private FallingObjectManager? falling;
    private object? threatsOf;

    private void SeekThreats()
    {
        if (ReferenceEquals(threatsOf, obstacles) && (bats == null || !bats.IsDestroyed))
        {
            return;
        }

        threatsOf = obstacles;
        bats = obstacles != null && !obstacles.IsDestroyed ? obstacles.GetComponent<BatManager>() : null;
        falling = obstacles != null && !obstacles.IsDestroyed ? obstacles.GetComponent<FallingObjectManager>() : null;
    }

    /// <summary>What a rope along <paramref name="dir"/> costs in the bot's choice for the bats and boulders it swings by.</summary>
    private float HunterRisk(Vector2 from, Vector2 dir, float distance)
    {
        var anchor = from + dir * distance;
        var bottom = anchor - new Vector2(0f, distance);
        var across = new Vector2(2f * anchor.X - from.X, from.Y);
        return SwingMeetsHunter(from, anchor, bottom, across) ? HUNTER_RISK : SleeperNear(anchor) ? SLEEPER_RISK : 0f;
    }

    /// <summary>Whether a bat sleeps close to where the rope would hang: swinging under it wakes it.</summary>
    private bool SleeperNear(Vector2 anchor)
    {
        for (var node = bats?.Objects.First; node != null; node = node.Next)
        {
            if (node.Value.State == BatObject.Action.IsHanging && Vector2.DistanceSquared(node.Value.Transform.Position2D, anchor) < SLEEPER_DISTANCE * SLEEPER_DISTANCE)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the swing from <paramref name="from"/> on a rope to <paramref name="anchor"/> meets a chasing bat or a falling boulder's column.</summary>
    private bool SwingMeetsHunter(Vector2 from, Vector2 anchor, Vector2 bottom, Vector2 across)
    {
        SeekThreats();
        for (var node = bats?.Objects.First; node != null; node = node.Next)
        {
            var bat = node.Value;
            if (bat.State != BatObject.Action.Chasing)
            {
                continue;
            }

            var at = bat.Transform.Position2D;
            if (Vector2.DistanceSquared(at, from) > BAT_WATCH * BAT_WATCH)
            {
                continue;
            }

            var ahead = at + (bat.Body?.Velocity ?? Vector2.Zero) * BAT_LEAD;
            if (NearSegment(at, from, bottom, BAT_CLEARANCE) || NearSegment(ahead, from, bottom, BAT_CLEARANCE) || NearSegment(ahead, bottom, across, BAT_CLEARANCE))
            {
                return true;
            }
        }

        for (var node = falling?.Objects.First; node != null; node = node.Next)
        {
            if (node.Value is BoulderObject boulder && BoulderSoon(boulder, from)
                && (MathF.Abs(bottom.X - boulder.OriginalX) < COLUMN_HALF || MathF.Abs(anchor.X - boulder.OriginalX) < COLUMN_HALF))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether something that hunts is about to reach the hanging spider: a chasing bat close by, or a boulder coming down its column.</summary>
    private bool HunterClose(Vector2 from, Vector2 velocity)
    {
        SeekThreats();
        for (var node = bats?.Objects.First; node != null; node = node.Next)
        {
            if (node.Value.State == BatObject.Action.Chasing && Vector2.DistanceSquared(node.Value.Transform.Position2D, from) < BAT_FLEE * BAT_FLEE)
            {
                return true;
            }
        }

        for (var node = falling?.Objects.First; node != null; node = node.Next)
        {
            if (node.Value is not BoulderObject boulder || !BoulderSoon(boulder, from))
            {
                continue;
            }

            // Still in the column when it arrives, at the swing's present pace.
            var arrives = (boulder.Transform.Position.Y - from.Y) / BOULDER_FALL_SPEED;
            if (MathF.Abs(from.X + velocity.X * arrives - boulder.OriginalX) < COLUMN_HALF)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The closest bat chasing within <paramref name="limit"/> units, if any.</summary>
    private bool ChasingBatNear(Vector2 from, float limit, out Vector2 at)
    {
        SeekThreats();
        var best = limit * limit;
        var found = false;
        at = default;
        for (var node = bats?.Objects.First; node != null; node = node.Next)
        {
            var p = node.Value.Transform.Position2D;
            var d = Vector2.DistanceSquared(p, from);
            if (node.Value.State == BatObject.Action.Chasing && d < best)
            {
                best = d;
                at = p;
                found = true;
            }
        }

        return found;
    }

    private static bool BoulderSoon(BoulderObject boulder, Vector2 from)
    {
        var above = boulder.Transform.Position.Y - from.Y;
        return above > -1f && above < BOULDER_FALL_SPEED * BOULDER_SOON;
    }

    private static bool NearSegment(Vector2 p, Vector2 a, Vector2 b, float distance)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 1e-6f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(a + ab * t, p) < distance * distance;
    }
}
