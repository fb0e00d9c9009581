using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Level.Cave;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// The dynamite slab: it seals the shaft, and its blast kills whoever stands on it or hangs just above.
/// The bot sets it off from a safe height with a rope at the plunger, catching itself on a wall first
/// when it is falling too fast or too low to do that.
/// </summary>
public sealed partial class AutoplayBot
{
    #region Tuning

    /// <summary>A slab this far below, units, is dealt with before anything else.</summary>
    private const float SLAB_WATCH = 36f;

    /// <summary>
    /// Seconds from deciding on a shot to the rope leaving: the drag, the release being read, and the
    /// launch on the next physics step. The spider's position is led by this much when aiming.
    /// </summary>
    private const float LAUNCH_LEAD = (DRAG_FRAMES + 4) / 120f;

    /// <summary>A plunger shot that has pressed nothing after this long, seconds, missed.</summary>
    private const float PRESS_TIMEOUT = 0.3f;

    /// <summary>
    /// Seconds from a plunger shot to a rope above holding the spider again: a shot lets go of every
    /// other rope, and the rope at the plunger holds nothing up. Then the catching rope's own drag.
    /// </summary>
    private const float CATCH_WAIT = 2f * LAUNCH_LEAD + 0.1f;

    /// <summary>Seconds from the press to the blast having burned out, and a little more.</summary>
    private const float BURN_WAIT = CaveTemplates.FUSE_TIME + LevelHazards.BLAST_DURATION + 0.15f;

    /// <summary>With no rope to catch on above, the spider falls all that time.</summary>
    private const float UNCAUGHT_WAIT = LAUNCH_LEAD + BURN_WAIT;

    /// <summary>Room kept between the spider and the top of the blast once it has burned out.</summary>
    private const float BLAST_MARGIN = 1.5f;

    /// <summary>Seconds on one rope with no safe shot before a higher one is tried.</summary>
    private const float CATCH_PATIENCE = 1.2f;

    /// <summary>Seconds a new rope gets to draw the spider up before the next is thought of.</summary>
    private const float CLIMB_SETTLE = 0.5f;

    /// <summary>Ropes tried when climbing, fanned this far (radians) either side of straight up.</summary>
    private const int CLIMB_PROBES = 9;
    private const float CLIMB_SPREAD = 0.7f;

    /// <summary>Above the blast by more than this, units, after a fall, the bot plays on as usual.</summary>
    private const float DANGER_HEIGHT = 9f;

    /// <summary>Falling faster than this, units a second, a rope the spider is on does not hold it from above.</summary>
    private const float FAST_FALL = 5f;

    private const float GRAVITY = 9.81f * CharacterTemplates.GRAVITY_SCALE;

    #endregion

    private ObstacleManager? obstacles;
    private bool obstaclesSought;
    private float blastGuard;
    private float catchTime;
    private int catchSide = 1;

    // The slab whose plunger was last shot at, and how that shot is going.
    private CavePlatformDynamite? firedSlab;
    private float firedFor;
    private bool caughtAbove;

    /// <summary>Slabs set off by the bot since it began.</summary>
    public int SlabsFired { get; private set; }

    /// <summary>
    /// Deals with a slab below, if one is near: true when that took this frame (a shot, a catch, or
    /// holding on while the blast burns).
    /// </summary>
    private bool HandleDynamite(CharacterController spider, Vector2 pos, Vector2 velocity, bool hanging, float dt)
    {
        if (firedSlab != null && FollowShot(pos, hanging, dt))
        {
            return true;
        }

        if (blastGuard > 0f)
        {
            blastGuard -= dt;
            return true;
        }

        var slab = NextSlab(pos);
        if (slab == null || slab.GetBox() is not { } box)
        {
            catchTime = 0f;
            return false;
        }

        var slabY = slab.Transform.Position.Y + box.Offset.Y * slab.Transform.LossyScale.Y;
        var halfHeight = box.Size.Y * MathF.Abs(slab.Transform.LossyScale.Y) / 2f;
        if (slabY + halfHeight < pos.Y - SLAB_WATCH)
        {
            catchTime = 0f;
            return false;
        }

        var blastTop = slabY + halfHeight * LevelHazards.BLAST_SIZE;
        var clearance = pos.Y - radius - blastTop;
        var drop = Drop(velocity, CATCH_WAIT);
        var lead = pos + velocity * LAUNCH_LEAD;
        if (clearance > drop + BLAST_MARGIN && PlungerInSight(slab, lead, out var toPlunger)
            && (CanCatchAbove(lead) || clearance > Drop(velocity, UNCAUGHT_WAIT) + BLAST_MARGIN))
        {
            Swipe(toPlunger);
            SlabsFired++;
            firedSlab = slab;
            firedFor = 0f;
            caughtAbove = false;
            catchTime = 0f;
            return true;
        }

        // Still high above it: play on, closing in.
        if (clearance - drop > DANGER_HEIGHT)
        {
            catchTime = 0f;
            return false;
        }

        // No safe shot now. Hanging, give the swing a moment to bring one; falling fast, catch on a rope
        // now; too low or standing, climb: a taut new rope draws the spider a tenth of its length up.
        catchTime += dt;
        var held = hanging && velocity.Y > -FAST_FALL;
        if (held && (catchTime < CLIMB_SETTLE || (catchTime < CATCH_PATIENCE && MathF.Abs(velocity.Y) > 0.3f)))
        {
            return true;
        }

        if ((hanging || velocity.Y < 0.5f) && sinceSwipe > CLIMB_SETTLE / 2f)
        {
            Swipe(ClimbDirection(pos));
            catchTime = 0f;
        }

        return true;
    }

    /// <summary>
    /// After a plunger shot: once it has pressed, catch on a rope above to hang clear of the blast while
    /// the fuse and the fire burn; if it pressed nothing in time it missed, and play goes on. True while
    /// that takes the frame.
    /// </summary>
    private bool FollowShot(Vector2 pos, bool hanging, float dt)
    {
        firedFor += dt;
        var pressed = firedSlab!.button?.GameObject.GetComponent<InteractibleItem>() is { WasPressed: true };
        if (!pressed)
        {
            if (firedFor < PRESS_TIMEOUT && !firedSlab.IsDestroyed)
            {
                return true;
            }

            firedSlab = null;
            return false;
        }

        if (!caughtAbove)
        {
            Swipe(ClimbDirection(pos));
            caughtAbove = true;
            blastGuard = BURN_WAIT;
            return true;
        }

        blastGuard -= dt;
        if (blastGuard > 0f)
        {
            // The catching rope found nothing: try another while the fuse still burns.
            if (!hanging && sinceSwipe > CLIMB_SETTLE)
            {
                Swipe(ClimbDirection(pos));
            }

            return true;
        }

        firedSlab = null;
        blastGuard = 0f;
        return false;
    }

    /// <summary>How far the spider falls in <paramref name="seconds"/> from <paramref name="velocity"/>, at its own gravity.</summary>
    private static float Drop(Vector2 velocity, float seconds) =>
        MathF.Max(0f, -velocity.Y * seconds + 0.5f * GRAVITY * seconds * seconds);

    /// <summary>Whether a rope shot upwards from here would find a surface to hold on to.</summary>
    private bool CanCatchAbove(Vector2 from)
    {
        for (var i = 0; i < CLIMB_PROBES; i++)
        {
            var angle = -CLIMB_SPREAD + 2f * CLIMB_SPREAD * i / (CLIMB_PROBES - 1);
            var hit = World.Physics.Raycast(from, new Vector2(MathF.Sin(angle), MathF.Cos(angle)), MAX_REACH, WebController.ATTACH_MASK);
            if (hit.Hit && hit.Distance > MIN_REACH)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The highest slab, not yet set off, whose top lies below the spider.</summary>
    private CavePlatformDynamite? NextSlab(Vector2 pos)
    {
        if (obstacles == null || obstacles.IsDestroyed)
        {
            // Looked up once per spider: a scene without a level has none to find.
            obstacles = obstaclesSought ? null : World.FindObjectOfType<ObstacleManager>();
            obstaclesSought = true;
            if (obstacles == null)
            {
                return null;
            }
        }

        CavePlatformDynamite? best = null;
        var bestY = float.NegativeInfinity;
        for (var node = obstacles.Objects.First; node != null; node = node.Next)
        {
            if (node.Value is not CavePlatformDynamite slab || slab.IsDestroyed || slab.button == null)
            {
                continue;
            }

            var y = slab.Transform.Position.Y;
            if (y < pos.Y && y > bestY && slab.button.GameObject.GetComponent<InteractibleItem>() is { WasPressed: false })
            {
                best = slab;
                bestY = y;
            }
        }

        return best;
    }

    /// <summary>Whether a rope shot now would reach the plunger, and along which line.</summary>
    private bool PlungerInSight(CavePlatformDynamite slab, Vector2 pos, out Vector2 direction)
    {
        direction = default;
        var plunger = slab.button!.GameObject;
        var target = plunger.Transform.Position2D;
        if (plunger.GetComponent<BoxCollider>() is { } box)
        {
            target += new Vector2(0f, box.Offset.Y * plunger.Transform.LossyScale.Y);
        }

        var to = target - pos;
        var distance = to.Length();
        if (distance < MIN_REACH / 2f || distance > MAX_REACH)
        {
            return false;
        }

        direction = to / distance;
        var hit = World.Physics.Raycast(pos, direction, MAX_REACH, WebController.ATTACH_MASK);
        return hit.Hit && ReferenceEquals(hit.Collider!.GameObject, plunger);
    }

    /// <summary>The longest rope upward that finds a surface: it lifts the spider the most.</summary>
    private Vector2 ClimbDirection(Vector2 from)
    {
        catchSide = -catchSide;
        var best = new Vector2(0.3f * catchSide, 0.95f);
        var bestLength = 0f;
        for (var i = 0; i < CLIMB_PROBES; i++)
        {
            var angle = catchSide * (-CLIMB_SPREAD + 2f * CLIMB_SPREAD * i / (CLIMB_PROBES - 1));
            var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            var hit = World.Physics.Raycast(from, dir, MAX_REACH, WebController.ATTACH_MASK);
            if (hit.Hit && hit.Distance > bestLength)
            {
                best = dir;
                bestLength = hit.Distance;
            }
        }

        return best;
    }
}
