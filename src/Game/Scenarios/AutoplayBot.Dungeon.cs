using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Level.Dungeon;
using Silkfall.Game.Level.Hazards;
using Silkfall.Game.Level.Templates;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// The dungeon's blocks bristle with spikes and flamethrowers fixed to their faces. The bot sees each as the
/// box that kills, grown by its own body, and treats a swing or a fall through one as it treats a flame's lane.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>Room kept from a spike or a block's flame beyond the spider's own radius, units.</summary>
    private const float DUNGEON_MARGIN = 0.35f;

    /// <summary>Seconds of falling ahead the bot looks for spikes before it waits out its fall.</summary>
    private const float FALL_LOOKAHEAD = 0.6f;

    /// <summary>Seconds of the flight a let-go is followed for spikes: it carries on past where a new rope would catch it.</summary>
    private const float RELEASE_LOOKAHEAD = 1f;

    /// <summary>Chords a fall's arc is checked along.</summary>
    private const int FALL_CHORDS = 3;

    /// <summary>Seconds after a rope is shot before spikes below make the bot shoot another: the first one's flight.</summary>
    private const float DUNGEON_RESHOOT = 0.3f;

    /// <summary>Seconds between shots at a flame-stop button, so a miss is not shot again every frame.</summary>
    private const float FLAME_BUTTON_RETRY = 0.8f;

    /// <summary>Chords a swing's arc is checked along.</summary>
    private const int SWING_STEPS = 8;

    /// <summary>Over spikes with no rope that swings clear, the spider hangs on this long, seconds, for a moving block or a ghost to change things.</summary>
    private const float MAX_SPIKED_HANG_SECONDS = 10f;

    /// <summary>Seconds between ropes swapped over spikes, so each gets to take hold before the next.</summary>
    private const float DUNGEON_SWAP_SETTLE = 0.6f;

    /// <summary>Seconds a falling spider with only spiked ropes in reach falls on before it looks again.</summary>
    private const float SPIKED_RETHINK = 0.1f;

    // Whether the rope last chosen swings into spikes (every other one did too, or it would not be chosen).
    private bool bestSpiked;

    // Whether the last choice found any rope at all, rather than falling back to a blind shot.
    private bool bestFound;

    // A column holds a dozen obstacles of up to eight blocks, each with up to two fixtures showing.
    private const int DUNGEON_BOX_ROOM = 192;

    private readonly List<(Vector2 Lo, Vector2 Hi)> spikeBoxes = new(DUNGEON_BOX_ROOM);
    private readonly List<(Vector2 Lo, Vector2 Hi)> flameBoxes = new(DUNGEON_BOX_ROOM / 4);
    private long dungeonBoxesFrame = -1;

    /// <summary>Whether the segment passes through a block flame that warns or burns, as through a wall flame's lane.</summary>
    private bool CrossesDungeonFlame(Vector2 a, Vector2 b)
    {
        GatherDungeonHazards();
        return Crosses(flameBoxes, a, b, fromInside: true);
    }

    /// <summary>
    /// Whether the segment runs into a spike strip. One it starts beside does not count: a spider hanging
    /// by a block can still swing away from the block's spikes.
    /// </summary>
    private bool CrossesDungeonSpikes(Vector2 a, Vector2 b)
    {
        GatherDungeonHazards();
        return Crosses(spikeBoxes, a, b, fromInside: false);
    }

    /// <summary>
    /// Whether a rope shot along <paramref name="dir"/> swings the spider into spikes. A rope shot down to
    /// an anchor below hangs slack: the spider drops straight, past the anchor's height, until the rope
    /// pulls taut as far below it as the spider was above; from there it swings along the rope's circle,
    /// down under the anchor and up as high the other side. The drop is what lands it on a spiked block
    /// it shot at.
    /// </summary>
    private bool DungeonSpikesOnSwing(Vector2 from, Vector2 dir, float distance)
    {
        var anchor = from + dir * distance;
        if (from.Y > anchor.Y)
        {
            var taut = new Vector2(from.X, 2f * anchor.Y - from.Y);
            if (CrossesDungeonSpikes(from, taut))
            {
                return true;
            }

            from = taut;
        }

        var start = MathF.Atan2(from.Y - anchor.Y, from.X - anchor.X);

        // Mirrored about the vertical through the anchor; the way round that passes under it.
        var end = -MathF.PI - start;
        if (start > MathF.PI / 2f)
        {
            start -= 2f * MathF.PI;
            end = -MathF.PI - start;
        }

        var previous = from;
        for (var i = 1; i <= SWING_STEPS; i++)
        {
            var angle = start + (end - start) * i / SWING_STEPS;
            var point = anchor + distance * new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            if (CrossesDungeonSpikes(previous, point))
            {
                return true;
            }

            previous = point;
        }

        return false;
    }

    /// <summary>Whether the spider, falling on as it is, meets dungeon spikes or a flame before a rope could catch it.</summary>
    private bool FallsIntoDungeonHazard(Vector2 from, Vector2 velocity, float seconds = FALL_LOOKAHEAD)
    {
        // Falling on under gravity, along its arc in a few chords: where the body goes, and a body's length below it.
        var gravity = World.Physics.Gravity * (watched?.GetRB()?.GravityScale ?? 1f);
        var previous = from;
        for (var i = 1; i <= FALL_CHORDS; i++)
        {
            var t = seconds * i / FALL_CHORDS;
            var to = from + velocity * t + 0.5f * gravity * t * t - new Vector2(0f, radius);
            if (CrossesDungeonSpikes(previous, to) || CrossesDungeonFlame(previous, to))
            {
                return true;
            }

            previous = to;
        }

        // A fall that ends in the spikes it starts from counts too: a spider lifted off a strip drops back onto it.
        return Inside(spikeBoxes, previous);
    }

    /// <summary>Whether the spider is in a spike strip's reach now: only a shield's blinks keep it alive there.</summary>
    private bool OnDungeonSpikes(Vector2 at)
    {
        GatherDungeonHazards();
        return Inside(spikeBoxes, at);
    }

    private static bool Inside(List<(Vector2 Lo, Vector2 Hi)> boxes, Vector2 p)
    {
        for (var i = 0; i < boxes.Count; i++)
        {
            var (lo, hi) = boxes[i];
            if (p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A new rope, in place of one that hangs the spider over spikes, when one in reach swings clear of them.</summary>
    private bool SwapRopeOverSpikes(Vector2 from, bool upwards)
    {
        if (sinceSwipe < DUNGEON_SWAP_SETTLE)
        {
            return false;
        }

        // Caught on the spikes themselves (a shield's blinks), a rope upwards lifts the spider off them best;
        // over them, one on down. Either will do when the other swings into spikes.
        var aim = ChooseDirection(from, upwards);
        if (bestSpiked || !bestFound)
        {
            aim = ChooseDirection(from, !upwards);
            if (bestSpiked || !bestFound)
            {
                return false;
            }
        }

        Swipe(aim);
        hangTime = 0f;
        return true;
    }

    /// <summary>
    /// The aim turned by a misjudgement, unless that swings the spider into the dungeon's spikes: a
    /// player who sees a spiked block below does not miss towards it, and in the dungeon a miss by half
    /// a radian nearly always lands on one.
    /// </summary>
    private Vector2 MisjudgedAim(Vector2 from, Vector2 aim, float angle)
    {
        var turned = Core.Utils.Rotate(aim, angle);
        var hit = World.Physics.Raycast(from, Vector2.Normalize(turned), MAX_REACH, WebController.ATTACH_MASK);
        return hit.Hit && DungeonSpikesOnSwing(from, Vector2.Normalize(turned), hit.Distance) ? aim : turned;
    }

    private static bool Crosses(List<(Vector2 Lo, Vector2 Hi)> boxes, Vector2 a, Vector2 b, bool fromInside)
    {
        for (var i = 0; i < boxes.Count; i++)
        {
            var (lo, hi) = boxes[i];
            if (!fromInside && a.X >= lo.X && a.X <= hi.X && a.Y >= lo.Y && a.Y <= hi.Y)
            {
                continue;
            }

            if (SegmentHitsBox(a, b, lo, hi))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A flame tunnel's flames close the shaft until its button is pressed: with the button below in sight
    /// and in reach, a rope at it puts them out. True when that shot was made.
    /// </summary>
    private bool ShootFlameButton(Vector2 from)
    {
        if (sinceSwipe < FLAME_BUTTON_RETRY || obstacles == null || obstacles.IsDestroyed)
        {
            return false;
        }

        for (var node = obstacles.Objects.First; node != null; node = node.Next)
        {
            if (node.Value is not DungeonFlameTunnelPlatform tunnel
                || tunnel.GetComponentInChildren<FlameStopButton>() is not { WasPressed: false } button)
            {
                continue;
            }

            var to = button.GetPosition() - from;
            var distance = to.Length();
            if (to.Y > -1f || distance < MIN_REACH || distance > MAX_REACH)
            {
                continue;
            }

            // The button sits beside its tunnel's spiked tops: a rope down at it drops the spider onto them.
            var dir = to / distance;
            if (DungeonSpikesOnSwing(from, dir, distance))
            {
                continue;
            }

            if (button.IsHit(World.Physics.Raycast(from, dir, MAX_REACH, WebController.ATTACH_MASK)))
            {
                Swipe(dir);
                return true;
            }
        }

        return false;
    }

    private void GatherDungeonHazards()
    {
        var frame = World.Time.FrameCount;
        if (frame == dungeonBoxesFrame)
        {
            return;
        }

        dungeonBoxesFrame = frame;
        spikeBoxes.Clear();
        flameBoxes.Clear();
        if (obstacles == null || obstacles.IsDestroyed)
        {
            obstacles = obstaclesSought ? null : World.FindObjectOfType<Level.Obstacles.ObstacleManager>();
            obstaclesSought = true;
            if (obstacles == null)
            {
                return;
            }
        }

        var grow = new Vector2(radius + DUNGEON_MARGIN);
        for (var node = obstacles.Objects.First; node != null; node = node.Next)
        {
            if (node.Value is not DungeonObstacle dungeon)
            {
                continue;
            }

            var parts = dungeon.Parts;
            for (var p = 0; p < parts.Count; p++)
            {
                if (parts[p].GetComponent<DungeonBlock>() is not { } block)
                {
                    continue;
                }

                var fixtures = block.Fixtures;
                for (var f = 0; f < fixtures.Count; f++)
                {
                    AddFixtureBox(fixtures[f], grow);
                }
            }
        }
    }

    private void AddFixtureBox(Engine.Core.GameObject fixture, Vector2 grow)
    {
        if (fixture.Layer == THORN_LAYER && fixture.GetComponent<BoxCollider>() is { } spikes)
        {
            AddWorldBox(spikeBoxes, spikes.Transform, spikes.Offset - spikes.Size / 2f, spikes.Offset + spikes.Size / 2f, grow);
            return;
        }

        if (fixture.Transform.ChildCount == 0
            || fixture.Transform.GetChild(0).GameObject.GetComponent<Flamethrower>() is not { } thrower
            || thrower.isFullStop
            || thrower.State == FlamethrowerNozzle.State.INACTIVE
            || thrower.nozzles.Length == 0)
        {
            return;
        }

        // Counted from its warning on, not before like a wall flame: a block's two flames take turns, and
        // counting each ahead of its warning would close the shaft at their height for good.
        // The flame at full length, out from the mouth where the nozzle sits.
        var mouth = thrower.nozzles[0].Transform.LocalPosition.X;
        var half = HazardTemplates.FLAME_THICKNESS / 2f;
        AddWorldBox(flameBoxes, thrower.Transform, new Vector2(mouth - HazardTemplates.FLAME_LENGTH, -half), new Vector2(mouth, half), grow);
    }

    // The local box's corners, turned and mirrored with its fixture, bounded in world terms and grown.
    private static void AddWorldBox(List<(Vector2 Lo, Vector2 Hi)> boxes, Engine.Core.Transform t, Vector2 lo, Vector2 hi, Vector2 grow)
    {
        var a = t.TransformPoint(lo);
        var b = t.TransformPoint(hi);
        var c = t.TransformPoint(new Vector2(lo.X, hi.Y));
        var d = t.TransformPoint(new Vector2(hi.X, lo.Y));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        boxes.Add((min - grow, max + grow));
    }
}
