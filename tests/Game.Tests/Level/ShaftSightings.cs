using System.Globalization;
using System.Numerics;
using System.Text;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Backgrounds;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Tests.Level;

/// <summary>One object of the shaft as it was when it came into play: what it is and where.</summary>
/// <param name="Kind">Its template, configuration, mirroring and firefly type; for ledges and walls also the pieces and looks they were built from.</param>
internal readonly record struct Sighting(string Kind, float X, float Y)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Kind} at ({X:F2}, {Y:F2})");
}

/// <summary>
/// Watches a level after each frame and notes every object a manager placed in the frame it came into play,
/// before anything could move it far: a firefly's first flight or a moving ledge's first step at most.
/// </summary>
internal sealed class ShaftSightings
{
    /// <summary>How far an object may have moved in the frame it appeared in.</summary>
    public const float TOLERANCE = 0.3f;

    // Nothing moves this far in a frame; a pooled object taken again in the frame it left does.
    private const float JUMP = 5f;

    private readonly List<LevelObject> scratch = new(512);
    private Dictionary<LevelObject, Vector3> live = new(ReferenceEqualityComparer.Instance);
    private Dictionary<LevelObject, Vector3> now = new(ReferenceEqualityComparer.Instance);

    public List<Sighting> Seen { get; } = [];

    /// <summary>The lowest height followed so far: everything above it has been placed.</summary>
    public float Deepest { get; private set; } = float.MaxValue;

    public void Sample(LevelGenerator generator)
    {
        scratch.Clear();
        generator.GameObject.GetComponentsInChildren(scratch);
        now.Clear();
        foreach (var o in scratch)
        {
            // Parts of a ledge are level objects too, but only what a manager holds is a slot of the shaft.
            // Backdrop tiles are laid in a layer that follows the camera's own path, so they are not its layout.
            if (o.owner == null || o is BackgroundObject)
            {
                continue;
            }

            var p = o.Transform.LocalPosition;
            now[o] = p;
            if (!live.TryGetValue(o, out var was) || Vector3.Distance(was, p) > JUMP)
            {
                Seen.Add(new Sighting(KindOf(o), p.X, p.Y));
            }
        }

        (live, now) = (now, live);
        if (generator.positionFollow != null)
        {
            Deepest = MathF.Min(Deepest, generator.positionFollow.Position.Y);
        }
    }

    /// <summary>The sightings above <paramref name="depth"/>: everything there was placed in both of two levels followed that far.</summary>
    public List<Sighting> Above(float depth) => Seen.Where(s => s.Y > depth).ToList();

    /// <summary>Pairs each sighting with one of the same kind within <see cref="TOLERANCE"/>; the first of either left over, or null.</summary>
    public static string? FirstDifference(List<Sighting> a, List<Sighting> b)
    {
        var unmatched = new List<Sighting>(b);
        foreach (var s in a.OrderByDescending(s => s.Y))
        {
            var i = unmatched.FindIndex(t => t.Kind == s.Kind && MathF.Abs(t.X - s.X) <= TOLERANCE && MathF.Abs(t.Y - s.Y) <= TOLERANCE);
            if (i < 0)
            {
                var near = unmatched.Where(t => MathF.Abs(t.Y - s.Y) < 3f).Select(t => t.ToString());
                return $"first world's {s} has no match in the second (near it there: {string.Join("; ", near)})";
            }

            unmatched.RemoveAt(i);
        }

        return unmatched.Count == 0 ? null : $"second world's {unmatched.MaxBy(t => t.Y)} has no match in the first";
    }

    private static string KindOf(LevelObject o)
    {
        var kind = new StringBuilder(o.GameObject.Name);
        kind.Append(o.Transform.LocalScale.X < 0f ? " mirrored" : string.Empty);
        switch (o)
        {
            case ObstacleObject obstacle:
                kind.Append(" config ").Append(obstacle.configNumber);
                Pieces(o.Transform, o.Transform, kind);
                break;
            case WallObject:
                Pieces(o.Transform, o.Transform, kind);
                break;
            case FireflyObject firefly:
                kind.Append(firefly.IsType(FireflyObject.FireflyType.SHIELD) ? " shield" : string.Empty);
                break;
        }

        return kind.ToString();
    }

    // The pieces a ledge, wall or tile was built from, where they sit in it and how each looks.
    private static void Pieces(Transform root, Transform t, StringBuilder into)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy)
            {
                continue;
            }

            var at = Vector3.Transform(child.Position, Matrix4x4.CreateTranslation(-root.Position));
            var look = child.GameObject.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "-";
            into.Append(CultureInfo.InvariantCulture, $" [{child.GameObject.Name} {at.X:F1},{at.Y:F1} {(child.LocalScale.X < 0f ? "-" : "+")} {look}]");
            Pieces(root, child, into);
        }
    }
}
