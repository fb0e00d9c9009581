using System.Numerics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Fireflies;

namespace Silkfall.Game.Character;

/// <summary>
/// A line from the spider to the first surface along the aim: a bright core over a wide dim glow, so it
/// reads against the rock as well as the dark. A small marker shows where the rope would stick, which
/// is short of the line's end when the surface is out of the rope's reach.
/// </summary>
public sealed class LaserAim : Aim
{
    public const string GLOW_NAME = "Glow";
    public const string MARKER_NAME = "Stick Marker";

    private LineRenderer? lineRenderer;
    private LineRenderer? glowRenderer;
    private SpriteRenderer? marker;
    private bool enabled;
    private bool hasStickPoint;

    /// <summary>Whether the marker is on show, and where.</summary>
    public bool ShowsStickPoint => enabled && hasStickPoint;

    public Vector2 StickPoint => marker != null ? marker.Transform.Position2D : Vector2.Zero;

    public override int GetLevel() => (int)UpgradeManager.UpgradeLevel.LASER;

    public override void SetAim(Vector2 start, Vector2 end)
    {
        var z = Transform.Position.Z;
        if (lineRenderer != null)
        {
            lineRenderer.SetPosition(0, new Vector3(start, z));
            lineRenderer.SetPosition(1, new Vector3(end, z));
        }

        if (glowRenderer != null)
        {
            glowRenderer.SetPosition(0, new Vector3(start, z));
            glowRenderer.SetPosition(1, new Vector3(end, z));
        }
    }

    /// <summary>Where a rope launched now would stick, or nothing when it would reach no surface.</summary>
    public void SetStickPoint(Vector2? point)
    {
        hasStickPoint = point.HasValue;
        if (marker != null && point is { } p)
        {
            marker.Transform.Position = new Vector3(p, marker.Transform.Position.Z);
        }

        Show();
    }

    public override void Enable()
    {
        enabled = true;
        Show();
    }

    public override void Disable()
    {
        enabled = false;
        Show();
    }

    protected override void Awake()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer != null)
        {
            lineRenderer.PositionCount = 2;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.Name == GLOW_NAME)
            {
                glowRenderer = child.GetComponent<LineRenderer>();
            }
            else if (child.Name == MARKER_NAME)
            {
                marker = child.GetComponent<SpriteRenderer>();
            }
        }

        if (glowRenderer != null)
        {
            glowRenderer.PositionCount = 2;
        }
    }

    private void Show()
    {
        if (lineRenderer != null)
        {
            lineRenderer.Enabled = enabled;
        }

        if (glowRenderer != null)
        {
            glowRenderer.Enabled = enabled;
        }

        if (marker != null)
        {
            marker.Enabled = enabled && hasStickPoint;
        }
    }
}
