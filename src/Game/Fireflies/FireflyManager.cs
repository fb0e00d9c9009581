using System.Numerics;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Level;
using Silkfall.Game.Level.Obstacles;

namespace Silkfall.Game.Fireflies;

/// <summary>The level's fireflies: placed in their depth bands, lifted clear of obstacles, steered by the obstacles' openings.</summary>
public sealed class FireflyManager : GeneralObjectManagerT<FireflyObject, FireflySpawner>
{
    /// <summary>Half-width of the band fireflies appear in, world units: inside the walls of the shaft.</summary>
    public float xMax = 5f;

    private ObstacleManager? obstacleManager;

    /// <summary>The nearest live firefly of <paramref name="type"/>; the earliest spawned wins a tie.</summary>
    public FireflyObject? GetClosestFirefly(Vector2 position, FireflyObject.FireflyType type)
    {
        FireflyObject? closest = null;
        var best = float.MaxValue;
        for (var node = os.First; node != null; node = node.Next)
        {
            var f = node.Value;
            if (f.IsDestroyed || f.wasEaten || !f.IsType(type))
            {
                continue;
            }

            var d = Vector2.DistanceSquared(f.Transform.Position2D, position);
            if (d < best)
            {
                best = d;
                closest = f;
            }
        }

        return closest;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        obstacleManager = GetComponent<ObstacleManager>();
        if (obstacleManager == null)
        {
            Log.Warning($"=== FireflyManager on '{Name}' has no ObstacleManager: fireflies fly blind");
        }
    }

    protected override int SpawnNewObjects(FireflySpawner spawner, int y)
    {
        // The upper end is xMax + 1: the band leans one unit to the right.
        var xOffset = Layout.Range(-xMax, xMax + 1f);
        var firefly = spawner.Spawn(Transform, y, xOffset, 1f);
        if (obstacleManager != null)
        {
            var p = firefly.Transform.LocalPosition;
            p.Y = obstacleManager.GetUpperNonOverlappingPosition(p.Y, firefly.height);
            firefly.Transform.LocalPosition = p;
        }

        AddObject(firefly);
        return firefly.height;
    }

    protected override void OnInitObject(FireflyObject o)
    {
        o.SetManager(this);
        if (obstacleManager != null)
        {
            o.SetNavigationHandler(obstacleManager);
        }
    }

    protected override void OnDestroyObject(FireflyObject o)
    {
    }
}
