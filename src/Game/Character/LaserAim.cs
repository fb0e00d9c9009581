using System.Numerics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Fireflies;

namespace Silkfall.Game.Character;

/// <summary>A line from the spider to the first surface along the aim.</summary>
public sealed class LaserAim : Aim
{
    private LineRenderer? lineRenderer;

    public override int GetLevel() => (int)UpgradeManager.UpgradeLevel.LASER;

    public override void SetAim(Vector2 start, Vector2 end)
    {
        if (lineRenderer == null)
        {
            return;
        }

        var z = Transform.Position.Z;
        lineRenderer.SetPosition(0, new Vector3(start, z));
        lineRenderer.SetPosition(1, new Vector3(end, z));
    }

    public override void Enable()
    {
        if (lineRenderer != null)
        {
            lineRenderer.Enabled = true;
        }
    }

    public override void Disable()
    {
        if (lineRenderer != null)
        {
            lineRenderer.Enabled = false;
        }
    }

    protected override void Awake()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer != null)
        {
            lineRenderer.PositionCount = 2;
        }
    }
}
