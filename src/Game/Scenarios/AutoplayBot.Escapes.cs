using System.Numerics;
using Silkfall.Game.Character;
using Silkfall.Game.Level.Creatures;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// When letting go does not get the spider away. A lane below is where the fall goes: a new rope is shot
/// instead (it lets go of the old one), up and clear of every live lane. A bat rising to meet it is where
/// the throw goes: the spider holds on.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Seconds between escape ropes, so each new one gets to take hold before the next.</summary>
    private const float ESCAPE_SETTLE = 0.25f;

    /// <summary>Seconds of a let-go flight followed to see whether it meets a bat, in this many points.</summary>
    private const float FLIGHT_LOOKAHEAD = 0.6f;
    private const int FLIGHT_STEPS = 6;

    /// <summary>
    /// Whether a flame is live in the fall line below. Not a shooter's lane: it is live most of each beat,
    /// so waiting for it to clear only keeps the spider where it is.
    /// </summary>
    private bool FlameBelow(Vector2 pos) => CrossesFlame(pos, pos - new Vector2(0f, MAX_REACH / 2f), withSpikes: false);

    /// <summary>Whether letting go now throws the spider into a chasing bat.</summary>
    private bool FlightMeetsBat(Vector2 pos, Vector2 velocity)
    {
        SeekThreats();
        for (var node = bats?.Objects.First; node != null; node = node.Next)
        {
            var bat = node.Value;
            var at = bat.Transform.Position2D;
            if (bat.State != BatObject.Action.Chasing || Vector2.DistanceSquared(at, pos) > BAT_WATCH * BAT_WATCH)
            {
                continue;
            }

            var batVelocity = bat.Body?.Velocity ?? Vector2.Zero;
            for (var step = 1; step <= FLIGHT_STEPS; step++)
            {
                var t = FLIGHT_LOOKAHEAD * step / FLIGHT_STEPS;
                var spider = pos + velocity * t - new Vector2(0f, 0.5f * GRAVITY * t * t);
                if (Vector2.DistanceSquared(spider, at + batVelocity * t) < BAT_CLEARANCE * BAT_CLEARANCE)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Shoots a rope up and clear of every live lane; false when there is none to shoot now.</summary>
    private bool TryCatchAboveLane(Vector2 pos)
    {
        if (sinceSwipe < ESCAPE_SETTLE || !SafeCatchDirection(pos, out var up))
        {
            return false;
        }

        Swipe(up);
        return true;
    }

    /// <summary>
    /// The rope upward whose swing keeps clear of every live lane, the steepest first: it stops the fall
    /// with the least drop under its anchor.
    /// </summary>
    private bool SafeCatchDirection(Vector2 from, out Vector2 direction)
    {
        direction = default;
        var bestDrop = float.PositiveInfinity;
        for (var i = 0; i < CLIMB_PROBES; i++)
        {
            var angle = -CLIMB_SPREAD + 2f * CLIMB_SPREAD * i / (CLIMB_PROBES - 1);
            var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            var hit = World.Physics.Raycast(from, dir, MAX_REACH, WebController.ATTACH_MASK);
            if (!hit.Hit || hit.Distance < MIN_REACH)
            {
                continue;
            }

            // The swing: down to under the anchor, then up the other side.
            var bottom = hit.Point - new Vector2(0f, hit.Distance);
            var across = new Vector2(2f * hit.Point.X - from.X, from.Y);
            var drop = from.Y - bottom.Y;
            if (drop < bestDrop && !CrossesFlame(from, bottom) && !CrossesFlame(bottom, across))
            {
                bestDrop = drop;
                direction = dir;
            }
        }

        return !float.IsPositiveInfinity(bestDrop);
    }
}
