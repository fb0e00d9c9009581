using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Game.Level.Navigation;

/// <summary>
/// A flying creature of the level (fireflies, bats, ghosts): it owns a navigator over the obstacles'
/// openings and pushes its body the way the navigator points.
/// </summary>
public abstract class NavigatingCreatureObject : LevelObject
{
    /// <summary>Forces are tuned for 0.02 s physics steps and scaled to the frame they are applied in.</summary>
    private const float REFERENCE_STEP = 0.02f;

    private static readonly LinkedList<NavPositionRangeGroup> NoGroups = new();

    protected Navigator? navigator;

    protected Rigidbody? rb;

    // The navigator of the last use, kept while the creature waits in the pool, so the next one builds none;
    // a new creature (built while the level warms up) starts with one, so its first use builds none either.
    private Navigator? spareNavigator = new(null, 0f, NoGroups);

    /// <summary>The clearance the creature needs: its collider's diameter.</summary>
    public float radius;

    public Navigator? Navigator => navigator;

    public Rigidbody? Body => rb;

    /// <summary>Hands the creature a navigator over the handler's path (called when a manager places it).</summary>
    public void SetNavigationHandler(INavigationHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        navigator = handler.GetNavigator(Transform, radius, spareNavigator ?? navigator);
        spareNavigator = null;
    }

    /// <summary>+1 when the body moves right or rests, −1 when it moves left.</summary>
    public int GetMovementDirection() => rb != null && rb.Velocity.X < 0f ? -1 : 1;

    /// <summary>Pushes with a force that equals <paramref name="direction"/> × <paramref name="force"/> at 50 frames per second.</summary>
    public void Push(Vector2 direction, float force) =>
        rb?.AddForce(direction * (Time.DeltaTime * force / REFERENCE_STEP));

    /// <summary>The navigator's way toward <paramref name="position"/>; false when there is no navigator or no way.</summary>
    public bool TryNavigateTo(Vector2 position, out Vector2 direction)
    {
        if (navigator == null)
        {
            direction = Vector2.Zero;
            return false;
        }

        return navigator.TryNavigateTo(position, out direction);
    }

    public override void OnReturnToPool()
    {
        base.OnReturnToPool();
        spareNavigator = navigator ?? spareNavigator;
        navigator = null;
    }

    /// <summary>Takes the body and sizes the creature from its circle: a slot twice its diameter in the manager's column.</summary>
    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        if (GetComponent<CircleCollider>() is { } circle)
        {
            radius = 2f * circle.Radius;
            height = (int)MathF.Ceiling(2f * radius);
        }
    }
}
