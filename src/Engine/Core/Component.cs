using Silkfall.Engine.Physics;

namespace Silkfall.Engine.Core;

/// <summary>
/// A behaviour attached to a <see cref="GameObject"/>. Override only the callbacks you need: the world
/// calls a per-frame or per-step callback only on types that override it.
/// </summary>
/// <remarks>
/// Order for one component: <see cref="Awake"/> when created (after a template finished building),
/// <see cref="OnEnable"/>, then <see cref="Start"/> before its first step or frame, then every physics step
/// <see cref="FixedUpdate"/> followed by contact callbacks, every frame <see cref="Update"/>, then
/// <see cref="LateUpdate"/> once all updates ran, <see cref="OnAfterRender"/> after the frame was drawn,
/// and <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end of the frame it was destroyed in.
/// </remarks>
public abstract class Component
{
    private bool enabled = true;

    internal ComponentState State;

    /// <summary>Which interface part this is, worked out once by the interface (0 until then).</summary>
    internal byte HitKind;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public World World => GameObject.World;

    public string Name => GameObject.Name;

    /// <summary>Disabled components get no frame, step or contact callbacks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            var owner = GameObject;
            owner?.World.SceneChanged();
            if (State.Awoken && !State.Destroyed && GameObject.ActiveInHierarchy)
            {
                World.SetComponentLive(this, value);
            }
        }
    }

    public bool IsActiveAndEnabled => enabled && !State.Destroyed && !State.Ended && GameObject.ActiveInHierarchy;

    /// <summary>True once destroyed (the end of the frame <see cref="World.Destroy(Component)"/> was called in).</summary>
    public bool IsDestroyed => State.Destroyed;

    public GameTime Time => GameObject.World.Time;

    public Rng Random => GameObject.World.Random;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component!);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Once, when the component is created and its object is active.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Each time the component becomes live (enabled on an active object).</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Each time the component stops being live, and before <see cref="OnDestroy"/>.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Once, before the component's first step or frame.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Every frame, with <see cref="GameTime.DeltaTime"/> scaled by the time scale.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Every physics step of <see cref="GameTime.FixedDeltaTime"/>, before the step is simulated.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Every frame after every <see cref="Update"/> ran.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Every frame after the host drew the scene.</summary>
    protected internal virtual void OnAfterRender()
    {
    }

    /// <summary>Once, at the end of the frame the component or its object was destroyed in.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A trigger began touching this object (after the step that found it).</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A trigger is still touching this object, once per step.</summary>
    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter(in Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(in Collision collision)
    {
    }

    /// <summary>A joint on this object broke under its break force or torque; it is removed after this call.</summary>
    protected internal virtual void OnJointBreak(Joint joint)
    {
    }

    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnApplicationPause(bool isPaused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    public override string ToString() => $"{GetType().Name} on '{(GameObject is null ? "?" : GameObject.Name)}'";
}

internal struct ComponentState
{
    public bool Awoken;
    public bool Started;
    public bool Live;
    public bool Destroyed;
    public bool Ended;
    public bool DestroyQueued;
    public bool InStartQueue;

    // The callbacks its type overrides, and when it woke: the running lists keep wake order by it.
    public byte Callbacks;
    public long WakeOrder;

    // Its updates' time is counted apart (a benchmark's stand-in player).
    public bool Timed;
}
