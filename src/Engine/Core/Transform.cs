using System.Numerics;

namespace Silkfall.Engine.Core;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise) and scale of an object relative to its parent.
/// World values are cached and recomputed only after a change up the chain.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;
    private bool dirty = true;
    private Matrix3x2 worldMatrix;
    private float worldZ;
    private float worldRotation;
    private Vector3 lossyScale = Vector3.One;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    /// <summary>
    /// Grows whenever the world pose may have changed (this transform or one above it marked dirty):
    /// a reader that saw the pose at one version knows it is the same while the version is.
    /// Versions are only meaningful when read with <see cref="IsPoseFresh"/> true.
    /// </summary>
    internal long PoseVersion { get; private set; }

    /// <summary>True when the cached world pose is up to date, so a change from here on grows the version.</summary>
    internal bool IsPoseFresh => !dirty;

    /// <summary>Set by the physics layer when a body drives this transform.</summary>
    internal ITransformDriver? Driver { get; set; }

    public Transform GetChild(int index) => children[index];

    /// <summary>Room for this many children, for an object whose children come and go (a pooled piece's parts).</summary>
    public void EnsureChildCapacity(int capacity) => children.EnsureCapacity(capacity);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
            Driver?.OnTransformMoved();
        }
    }

    /// <summary>Rotation about the view axis in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value;
            MarkDirty();
            Driver?.OnTransformMoved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
            Driver?.OnTransformMoved();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            var p = worldMatrix.Translation;
            return new Vector3(p.X, p.Y, worldZ);
        }
        set
        {
            SetWorldPose(value, Rotation);
            Driver?.OnTransformMoved();
        }
    }

    /// <summary>The world position in the plane.</summary>
    public Vector2 Position2D
    {
        get
        {
            Refresh();
            return worldMatrix.Translation;
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            SetWorldPose(Position, value);
            Driver?.OnTransformMoved();
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return lossyScale;
        }
    }

    /// <summary>Local-to-world matrix in the plane.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            Refresh();
            return worldMatrix;
        }
    }

    /// <summary>
    /// The matrix to draw with: <see cref="WorldMatrix"/>, moved with the interpolated pose of the nearest
    /// physics body at or above this object, so bodies glide between physics steps.
    /// </summary>
    public Matrix3x2 RenderMatrix
    {
        get
        {
            for (var t = this; t != null; t = t.Parent)
            {
                if (t.Driver != null)
                {
                    return WorldMatrix * t.Driver.RenderCorrection;
                }
            }

            return WorldMatrix;
        }
    }

    /// <summary>The object's local up axis in world space.</summary>
    public Vector2 Up => Vector2.Normalize(Vector2.TransformNormal(new Vector2(0f, 1f), WorldMatrix));

    /// <summary>The object's local right axis in world space.</summary>
    public Vector2 Right => Vector2.Normalize(Vector2.TransformNormal(Vector2.UnitX, WorldMatrix));

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inverse);
        return Vector2.Transform(world, inverse);
    }

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        for (var p = parent; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, this))
            {
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant.");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var wasActive = GameObject.ActiveInHierarchy;
        var oldParent = Parent;
        Parent?.RemoveChild(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorldPosition)
        {
            SetWorldPose(position, rotation);
        }
        else
        {
            MarkDirty();
        }

        GameObject.World.NotifyParentChanged(this, oldParent);
        GameObject.OnParentChanged(wasActive);
    }

    public void SetPositionAndRotation(Vector3 position, float rotation)
    {
        SetWorldPose(position, rotation);
        Driver?.OnTransformMoved();
    }

    /// <summary>Position among the parent's children; later siblings draw over earlier ones.</summary>
    public int GetSiblingIndex() => Parent == null ? 0 : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            return;
        }

        var siblings = Parent.children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        GameObject.World.SceneChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The physics layer writes simulated poses through here, without waking itself.</summary>
    internal void SetWorldPoseFromDriver(Vector2 position, float rotation)
    {
        SetWorldPose(new Vector3(position, Position.Z), rotation);
    }

    internal void DetachChild(Transform child) => RemoveChild(child);

    /// <summary>
    /// A pool's holder keeps hundreds of waiting pieces as children, and the one taken is most often the last
    /// put away: look from the end, by reference, rather than through a virtual Equals from the start.
    /// </summary>
    private void RemoveChild(Transform child)
    {
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(children[i], child))
            {
                children.RemoveAt(i);
                return;
            }
        }
    }

    private void SetWorldPose(Vector3 position, float rotation)
    {
        if (Parent == null)
        {
            localPosition = position;
            localRotation = rotation;
        }
        else
        {
            var local = Parent.InverseTransformPoint(new Vector2(position.X, position.Y));
            localPosition = new Vector3(local, position.Z - Parent.Position.Z);
            localRotation = rotation - Parent.Rotation;
        }

        MarkDirty();
    }

    private void MarkDirty()
    {
        if (dirty)
        {
            // Children were marked when this one was; nothing new to tell them.
            return;
        }

        dirty = true;
        PoseVersion++;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!dirty)
        {
            return;
        }

        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
            * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
            * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        if (Parent == null)
        {
            worldMatrix = local;
            worldZ = localPosition.Z;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            worldMatrix = local * Parent.WorldMatrix;
            worldZ = Parent.Position.Z + localPosition.Z;
            worldRotation = Parent.Rotation + localRotation;
            lossyScale = Parent.LossyScale * localScale;
        }

        // Children stay dirty: a dirty parent always has dirty children, so they refresh on their next read.
        dirty = false;
    }
}

/// <summary>Something (a physics body) that must hear when game code moves its transform.</summary>
internal interface ITransformDriver
{
    /// <summary>From the transform's simulated pose to its interpolated render pose; identity when not interpolating.</summary>
    Matrix3x2 RenderCorrection { get; }

    void OnTransformMoved();
}
