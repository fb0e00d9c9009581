using Silkfall.Engine.Core;

namespace Silkfall.Game.Level;

/// <summary>
/// Base of everything a level manager spawns. Its position is its centre; <see cref="height"/> is its
/// vertical extent, so its top edge is at centre + height/2.
/// </summary>
public class LevelObject : Component, IPoolReset
{
    /// <summary>Vertical extent in world units, set on each template.</summary>
    public int height;

    /// <summary>
    /// Whether a despawned instance goes back to the level's pool. Objects that must really be destroyed
    /// (one with a destruction effect, or parts owned by other systems) opt out.
    /// </summary>
    public bool poolable = true;

    // The manager holding the object now. Pooled objects change hands between managers that share a
    // template (both walls' hazards do), so the shield hook asks whoever holds it at the time.
    internal BaseObjectManager? owner;

    // The layout stream of the spawner that placed it, for this use only.
    internal Rng? layout;

    // Made with the object, while the level warms up: handing it to a shield hook at spawn allocates nothing.
    internal readonly Action forgetAction;

    public LevelObject() => forgetAction = ForgetThroughOwner;

    /// <summary>
    /// What the object draws as it is laid out (a mirror, a look, a phase): its spawner's stream, so the same
    /// depth of the same shaft gets the same; the world's sequence for one placed by hand.
    /// </summary>
    public Rng Layout => layout ?? Random;

    /// <summary>Bottom edge in the manager's frame, rounded to the nearest integer, halves to even.</summary>
    public int GetLowerBound() => (int)MathF.Round(Transform.LocalPosition.Y - height / 2f, MidpointRounding.ToEven);

    /// <summary>Top edge in the manager's frame.</summary>
    public float GetTop() => Transform.LocalPosition.Y + height / 2f;

    /// <summary>Bottom edge in the manager's frame.</summary>
    public float GetBottom() => Transform.LocalPosition.Y - height / 2f;

    /// <summary>
    /// The instance left play and waits in the pool: undo what the last use built (children, ranges),
    /// so the next spawn starts from the template's state.
    /// </summary>
    public virtual void OnReturnToPool()
    {
    }

    internal void ForgetThroughOwner() => owner?.Forget(this);
}

/// <summary>
/// A level object that a shield can smash: the manager hands it the action that forgets the object,
/// which the hook runs before destroying the scene object itself.
/// </summary>
public interface IShieldDestructible
{
    void SetDestroyAction(Action action);
}
