using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Core;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// Plays the spider through the same touches a player makes: it drags to shoot a rope at a surface
/// below, swings, taps to let go and falls to the next one. It never moves the body. Not a good player:
/// it misjudges now and then and lands on thorns, so runs end and start again.
/// </summary>
public sealed partial class AutoplayBot : Component
{
    #region Tuning

    /// <summary>The bot's finger. Finger 0 is the desktop's mouse, which the host rewrites every frame.</summary>
    private const int FINGER = 1;

    /// <summary>The finger goes down here, in screen fractions: the lower middle, clear of the HUD.</summary>
    private static readonly Vector2 PressPoint = new(0.5f, 0.35f);

    /// <summary>Drag length as a share of the screen height: well past the default 1 % swipe threshold.</summary>
    private const float DRAG_SHARE = 0.12f;

    /// <summary>Frames a drag takes from press to release, like a quick human flick.</summary>
    private const int DRAG_FRAMES = 5;

    /// <summary>Rays tried when looking for a surface to swing from, fanned over the lower half.</summary>
    private const int PROBES = 11;

    /// <summary>Ropes reach 30 units; targets nearer than 4 give no swing.</summary>
    private const float MIN_REACH = 4f;
    private const float MAX_REACH = 28f;

    /// <summary>Let go once the swing has climbed past its lowest point, or after this long on one rope.</summary>
    private const float MAX_HANG_SECONDS = 1.3f;

    /// <summary>Over a live lane the spider hangs on this long, seconds, for it to go out: a flame burns 3.</summary>
    private const float MAX_WAIT_OUT_SECONDS = 4f;

    /// <summary>Seconds a rope may hold the spider at rest before the swing counts as over.</summary>
    private const float DEAD_SWING_SECONDS = 0.5f;

    /// <summary>Free fall between letting go and the next rope.</summary>
    private const float MIN_FALL_SECONDS = 0.2f;
    private const float MAX_FALL_SECONDS = 0.7f;

    /// <summary>How often the bot's aim is off, and by how much (radians).</summary>
    private const float MISTAKE_CHANCE = 0.2f;
    private const float MISTAKE_ANGLE = 0.5f;

    /// <summary>How often it bothers to check a ledge for thorns before swinging to it.</summary>
    private const float CAUTION = 0.75f;

    /// <summary>Seconds between taps: past the default double-tap time, so a tap is never read as a double tap.</summary>
    private const float DOUBLE_TAP_GUARD = 0.6f;

    /// <summary>Score a rope loses for a swing through a flame, a shooter's lane or a danger in sight.</summary>
    private const float DANGER_RISK = 8f;

    // Thorns lie on the layer lethal to the spider.
    private const int THORN_LAYER = Layers.LETHAL;
    private const int THORN_MASK = 1 << THORN_LAYER;

    #endregion

    private Rng? rng;
    private int dragFrame = -1;
    private Vector2 dragFrom;
    private Vector2 dragTo;
    private bool tapPending;
    private float waitLeft = 1f;
    private float hangTime;
    private float previousVelocityY;
    private float sinceTap = 10f;
    private float sinceSwipe = 10f;
    private float radius = 0.5f;
    private CharacterController? watched;
    private Vector2 previousPosition;
    private Vector2 measuredVelocity;
    private float sinceMoved;

    /// <summary>Ropes shot and taps made since the bot began; for tests and the benchmark.</summary>
    public int Swipes { get; private set; }

    public int Taps { get; private set; }

    /// <summary>Adds a bot to <paramref name="world"/>; headless runs, tests and the benchmark use the same one.</summary>
    public static AutoplayBot Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.CreateObject("Autoplay").AddComponent<AutoplayBot>();
    }

    protected override void Start() => rng = new Rng(World.Random.Seed ^ 0x0B07);

    protected override void Update()
    {
        var input = World.Input;
        if (GameManager.GetInstance(World)?.character is not CharacterController spider || spider.IsDestroyed)
        {
            input.SetPointer(FINGER, false, Vector2.Zero);
            dragFrame = -1;
            tapPending = false;
            waitLeft = 1f;
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        var pos = spider.Transform.Position2D;
        if (!ReferenceEquals(watched, spider))
        {
            // A new spider (a new run or a revive): its level and size may be new too.
            watched = spider;
            obstacles = null;
            obstaclesSought = false;
            radius = spider.GetComponent<CircleCollider>()?.Radius ?? radius;
            previousPosition = pos;
            measuredVelocity = Vector2.Zero;
            sinceMoved = 0f;
            blastGuard = 0f;
            firedSlab = null;
        }

        // Measured from where the body is drawn: a body held by ropes reports a velocity its joints undo.
        // Frames can outpace physics steps, so the body moves only every other frame or so: measure over
        // the time since it last moved, not over one frame.
        sinceMoved += Time.DeltaTime;
        if (pos != previousPosition && sinceMoved > 0f)
        {
            measuredVelocity = (pos - previousPosition) / sinceMoved;
            previousPosition = pos;
            sinceMoved = 0f;
        }

        var velocity = measuredVelocity;
        sinceTap += dt;
        sinceSwipe += dt;
        if (ContinueGesture())
        {
            return;
        }

        var hanging = spider.IsHanging();
        if (HandleDynamite(spider, pos, velocity, hanging, dt))
        {
            return;
        }

        // The swing and landing are judged by the body's own velocity, which turns the moment it does.
        velocity = spider.GetRB()?.Velocity ?? velocity;

        if (hanging)
        {
            hangTime += dt;
            var climbing = previousVelocityY <= 0f && velocity.Y > 0f && hangTime > 0.4f;
            // A swing that has died against a wall never climbs again: waiting on it only lets a bat catch up.
            var stalled = hangTime > DEAD_SWING_SECONDS && velocity.LengthSquared() < 1f;
            previousVelocityY = velocity.Y;
            // Swinging down into a lane, a drop falls on into it: catch on a rope above it, or hold on.
            var laneAhead = velocity.Y <= 0f && CrossesFlame(pos, pos + velocity * LANE_LOOKAHEAD);
            if (laneAhead && TryCatchAboveLane(pos))
            {
                hangTime = 0f;
                return;
            }

            var flee = DangerClose(pos, velocity) || HunterClose(pos, velocity);

            // Let go over spikes and the swing carries the spider onto them: hold on, or swap to a rope
            // that swings clear of them.
            var spikesAhead = FallsIntoDungeonHazard(pos, velocity, RELEASE_LOOKAHEAD);
            var onSpikes = OnDungeonSpikes(pos);
            if (!flee && (onSpikes || (spikesAhead && hangTime > MAX_HANG_SECONDS)) && SwapRopeOverSpikes(pos, upwards: onSpikes))
            {
                return;
            }

            var release = flee
                || (!laneAhead && (climbing || stalled) && !spikesAhead && !ThornsBelow(pos) && !DangerBelow(pos))
                || (!laneAhead && hangTime > (spikesAhead ? MAX_SPIKED_HANG_SECONDS : FlameBelow(pos) ? MAX_WAIT_OUT_SECONDS : MAX_HANG_SECONDS));
            // A second tap inside the double-tap window would be a double tap: the safestop, not a release.
            // Nor is it let go into a bat coming to meet the throw, unless one that never arrives would hold it for good.
            if (release && sinceTap > DOUBLE_TAP_GUARD && (hangTime > MAX_WAIT_OUT_SECONDS || !FlightMeetsBat(pos, velocity)))
            {
                Tap();
                waitLeft = rng!.Range(MIN_FALL_SECONDS, MAX_FALL_SECONDS);
            }

            return;
        }

        hangTime = 0f;
        previousVelocityY = velocity.Y;
        waitLeft -= dt;
        var grounded = velocity.LengthSquared() < 1f;

        // A bat closing on a spider at rest on a ledge: off at once, and not up towards a bat coming down.
        var batAbove = false;
        if (grounded && ChasingBatNear(pos, BAT_WATCH, out var bat))
        {
            waitLeft = MathF.Min(waitLeft, 0f);
            batAbove = bat.Y > pos.Y;
        }

        // Spikes coming up below cut the fall short: a rope now, not after the wait.
        if (waitLeft > 0f && (sinceSwipe < DUNGEON_RESHOOT || !FallsIntoDungeonHazard(pos, velocity)) && !(grounded && OnDungeonSpikes(pos)))
        {
            return;
        }

        if (ShootFlameButton(pos))
        {
            waitLeft = 0.5f;
            return;
        }

        // Standing on a ledge, a rope shot downwards catches on the ledge's own edge: climb off upwards instead.
        var aim = ChooseDirection(spider.Transform.Position2D, grounded && !batAbove);

        // Every rope in reach swings into spikes, and the fall itself does not: fall on a moment and look again.
        if (!grounded && bestSpiked && !FallsIntoDungeonHazard(pos, velocity))
        {
            waitLeft = SPIKED_RETHINK;
            return;
        }

        Swipe(aim);
        waitLeft = 0.5f;
    }

    private bool ContinueGesture()
    {
        var input = World.Input;
        if (tapPending)
        {
            input.SetPointer(FINGER, false, dragFrom);
            tapPending = false;
            return true;
        }

        if (dragFrame < 0)
        {
            return false;
        }

        dragFrame++;
        if (dragFrame > DRAG_FRAMES)
        {
            input.SetPointer(FINGER, false, dragTo);
            dragFrame = -1;
            return true;
        }

        input.SetPointer(FINGER, true, Vector2.Lerp(dragFrom, dragTo, dragFrame / (float)DRAG_FRAMES));
        return true;
    }

    /// <summary>Whether letting go here drops the spider onto thorns (checked only when it is being careful).</summary>
    private bool ThornsBelow(Vector2 from)
    {
        if (rng!.Value() >= CAUTION)
        {
            return false;
        }

        var hit = World.Physics.Raycast(from, new Vector2(0f, -1f), MAX_REACH, WebController.ATTACH_MASK | THORN_MASK, includeTriggers: true);
        return hit.Hit && hit.Collider!.GameObject.Layer == THORN_LAYER;
    }

    private Vector2 ChooseDirection(Vector2 from, bool grounded)
    {
        var upwards = grounded ? -1f : 1f;
        var best = new Vector2(rng!.Value() < 0.5f ? -0.7f : 0.7f, grounded ? 0.7f : -0.7f);
        var bestScore = float.NegativeInfinity;
        bestSpiked = false;
        bestFound = false;
        for (var i = 0; i < PROBES; i++)
        {
            // From down-left through straight down to down-right, a little shaken; off a ledge, steeply
            // upwards, since a flat rope sags onto the ledge and sticks there.
            var spread = grounded ? 0.6f : 0.84f;
            var angle = -MathF.PI * ((1f - spread) / 2f + spread * i / (PROBES - 1)) + rng.Range(-0.05f, 0.05f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle) * upwards);
            var hit = World.Physics.Raycast(from, dir, MAX_REACH, WebController.ATTACH_MASK);
            if (!hit.Hit || hit.Distance < MIN_REACH || (!grounded && hit.Point.Y > from.Y - 1f))
            {
                continue;
            }

            if (rng.Value() < CAUTION && World.Physics.OverlapPoint(hit.Point + new Vector2(0f, 0.6f), THORN_MASK) != null)
            {
                continue;
            }

            var spiked = DungeonSpikesOnSwing(from, dir, hit.Distance);
            var risky = spiked || DangerOnLine(from, dir, hit.Distance);

            // Long, slanted ropes give the best swings; a little chance keeps every run different. One through
            // a flame, past a bat or under a boulder is taken only when nothing else holds.
            var slant = MathF.Abs(dir.X);
            var score = hit.Distance * 0.05f + slant + rng.Range(0f, 0.8f) - HunterRisk(from, dir, hit.Distance) - (risky ? DANGER_RISK : 0f);
            if (score > bestScore)
            {
                bestScore = score;
                bestSpiked = spiked;
                bestFound = true;
                best = dir;
            }
        }

        // Nothing to climb to above the ledge: shoot down past its edge rather than wait on it for a bat.
        if (grounded && float.IsNegativeInfinity(bestScore))
        {
            return ChooseDirection(from, false);
        }

        if (rng.Value() < MISTAKE_CHANCE)
        {
            best = MisjudgedAim(from, best, rng.Range(-MISTAKE_ANGLE, MISTAKE_ANGLE));
        }


        return Vector2.Normalize(best);
    }

    private void Swipe(Vector2 direction)
    {
        var screen = World.Screen;
        dragFrom = new Vector2(screen.Width * PressPoint.X, screen.Height * PressPoint.Y);
        dragTo = dragFrom + direction * (screen.Height * DRAG_SHARE);
        dragFrame = 0;
        World.Input.SetPointer(FINGER, true, dragFrom);
        sinceSwipe = 0f;
        Swipes++;
    }

    private void Tap()
    {
        sinceTap = 0f;
        hangTime = 0f;
        var screen = World.Screen;
        dragFrom = new Vector2(screen.Width * PressPoint.X, screen.Height * PressPoint.Y);
        World.Input.SetPointer(FINGER, true, dragFrom);
        tapPending = true;
        Taps++;
    }
}
