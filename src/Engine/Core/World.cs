using System.Collections.Concurrent;
using System.Numerics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Input;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Platform;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.Storage;
using Silkfall.Engine.UI;

namespace Silkfall.Engine.Core;

/// <summary>
/// One running game: its objects, time, randomness, physics, input, audio and stores. A frame is
/// <see cref="RunFrame"/>: read the clock, run the owed physics steps (each followed by its contact
/// callbacks), update, late-update, present, after-render, then apply the frame's destroys and save
/// the preferences if the frame changed them.
/// </summary>
public sealed partial class World : IDisposable
{
    private static readonly ConcurrentDictionary<Type, CallbackMask> CallbackMasks = new();

    private readonly List<GameObject> objects = new(256);

    private readonly List<Component> startQueue = new(64);

    private readonly List<Component> awakeQueue = new(64);

    private readonly List<GameObject> destroyQueue = new(64);

    private readonly List<Component> componentDestroyQueue = new(16);

    private readonly CallbackList fixedUpdaters = new();

    private readonly CallbackList updaters = new();

    private readonly CallbackList lateUpdaters = new();

    private readonly CallbackList afterRenderers = new();

    private readonly Dictionary<Template, GameObject> prototypes = [];

    private readonly List<Component> scratchComponents = new(64);

    private GameObject? prototypeHolder;

    private int constructionDepth;

    private long nextObjectId;

    private Scene? pendingScene;

    private bool inFrame;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        MainThread = new MainThreadQueue();
        Time = new GameTime(options.FixedDeltaTime, options.MaxStepsPerFrame);
        Time.Start(options.Clock ?? new ManualClock());
        Random = new Rng(options.Seed);
        Scheduler = new Scheduler(Time);
        Resources = new ResourceRegistry();
        Input = new InputState();
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Audio = new AudioSystem(options.Audio ?? new RecordingAudioBackend());
        Preferences = options.Preferences ?? new MemoryPreferences();
        Saves = new PreferencesSaver(Preferences);
        Vibration = options.Vibration ?? new RecordingVibration();
        Ads = options.Ads ?? new NoAds(MainThread);
        GameServices = options.GameServices ?? new NoGameServices(MainThread);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
    }

    /// <summary>What the game holds once per world, by type: see <see cref="ServiceRegistry"/>.</summary>
    public ServiceRegistry Services { get; } = new();

    public GameTime Time { get; }

    public Rng Random { get; }

    public Scheduler Scheduler { get; }

    public ResourceRegistry Resources { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public AudioSystem Audio { get; }

    public IPreferences Preferences { get; }

    /// <summary>Saves <see cref="Preferences"/> at the end of a frame that changed them, and on pause, focus loss and quit.</summary>
    public PreferencesSaver Saves { get; }

    public IVibration Vibration { get; }

    /// <summary>The ad service. Its callbacks and events arrive on the main thread.</summary>
    public IAdsPlatform Ads { get; }

    /// <summary>The game-services provider. Its callbacks arrive on the main thread.</summary>
    public IGameServicesPlatform GameServices { get; }

    /// <summary>Work handed to the main thread from anywhere; drained at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    /// <summary>Live renderers, for the host to draw.</summary>
    public RendererRegistry Renderers { get; } = new();

    /// <summary>The camera the host renders the world through, and input maps through.</summary>
    public Camera? MainCamera { get; set; }

    public IFramePresenter? Presenter { get; set; }

    public Scene? ActiveScene { get; private set; }

    public bool IsQuitting { get; private set; }

    /// <summary>True while <see cref="RunFrame"/> runs: input handed in now comes from the game itself, not the host.</summary>
    public bool IsInFrame => inFrame;

    public int ObjectCount => objects.Count;

    /// <summary>Every live object in creation order, template prototypes included; for tools and tests.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    internal long NextObjectId() => ++nextObjectId;

    /// <summary>Runs each hook once, lowest order first (ties keep their given order); a failing hook is logged and the rest still run.</summary>
    public void RunStartupHooks(IEnumerable<StartupHook> hooks)
    {
        ArgumentNullException.ThrowIfNull(hooks);
        foreach (var hook in hooks.OrderBy(h => h.Order))
        {
            try
            {
                hook.Run(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Start-up hook {hook.Name} failed");
            }
        }
    }

    /// <summary>Replaces every non-persistent object with the scene's. Inside a frame it happens at the frame's end.</summary>
    public void LoadScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (inFrame)
        {
            pendingScene = scene;
            return;
        }

        LoadSceneNow(scene);
    }

    /// <summary>A new empty, active object, at the root or under <paramref name="parent"/> at its local origin.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var obj = new GameObject(this, name);
        objects.Add(obj);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, keepWorldPosition: false);
        }

        return obj;
    }

    /// <summary>Builds <paramref name="template"/> at a world position and rotation (degrees).</summary>
    public GameObject Instantiate(Template template, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Build(template, parent, true, position, rotation);
    }

    /// <summary>Builds <paramref name="template"/> under <paramref name="parent"/> at its authored local pose.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return Build(template, parent, false, default, 0f);
    }

    /// <summary>Marks <paramref name="obj"/> to survive scene loads. Only roots can be persistent.</summary>
    public void MakePersistent(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Transform.Parent != null)
        {
            obj.Transform.SetParent(null);
        }

        obj.IsPersistent = true;
    }

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyQueued)
        {
            return;
        }

        obj.DestroyQueued = true;
        destroyQueue.Add(obj);
        if (!inFrame)
        {
            FlushDestroys();
        }
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of scaled time; 0 or less is this frame's end.</summary>
    public void Destroy(GameObject? obj, float delaySeconds)
    {
        if (obj == null)
        {
            return;
        }

        if (delaySeconds <= 0f)
        {
            Destroy(obj);
        }
        else
        {
            Scheduler.DestroyAfter(obj, delaySeconds);
        }
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component? component)
    {
        if (component == null || component.State.Destroyed || component.State.DestroyQueued)
        {
            return;
        }

        component.State.DestroyQueued = true;
        componentDestroyQueue.Add(component);
        if (!inFrame)
        {
            FlushDestroys();
        }
    }

    /// <summary>The first live T in the scene. A scan: for set-up and rare events, not every frame.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || IsPrototypeObject(obj) || (!includeInactive && !obj.ActiveInHierarchy))
            {
                continue;
            }

            var found = obj.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every live T in the scene to <paramref name="results"/>. A scan, like <see cref="FindObjectOfType{T}"/>.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || IsPrototypeObject(obj) || (!includeInactive && !obj.ActiveInHierarchy))
            {
                continue;
            }

            obj.GetComponents(results);
        }
    }

    /// <summary>The first active object called <paramref name="name"/>, or null. A scan.</summary>
    public GameObject? Find(string name)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.ActiveInHierarchy && !obj.IsDestroyed && obj.Name == name)
            {
                return obj;
            }
        }

        return null;
    }

    /// <summary>One frame, timed by the world's clock.</summary>
    public void RunFrame()
    {
        inFrame = true;
        try
        {
            Input.BeginFrame();
            MainThread.Drain();
            var steps = Time.BeginFrame();
            StartFrameForSystems();
            RunStarts();
            for (var i = 0; i < steps; i++)
            {
                RunFixedStep();
            }

            RunStarts();
            Invoke(updaters, Callback.Update);
            Scheduler.Tick(this);
            RunStarts();
            Invoke(lateUpdaters, Callback.LateUpdate);
            Physics.UpdateInterpolation();
            Presenter?.Present(this);
            Invoke(afterRenderers, Callback.AfterRender);
        }
        finally
        {
            inFrame = false;
        }

        FlushDestroys();
        if (pendingScene != null)
        {
            var scene = pendingScene;
            pendingScene = null;
            LoadSceneNow(scene);
        }

        Saves.SaveIfDirty();
    }

    /// <summary>
    /// The window gained or lost focus: every live component hears <see cref="Component.OnApplicationFocus"/>.
    /// On a loss the preferences are saved at once: the app may not come back.
    /// </summary>
    public void NotifyFocus(bool hasFocus)
    {
        Input.Recorder?.OnFocus(hasFocus);
        Broadcast(Callback.Focus, hasFocus);
        if (!hasFocus)
        {
            Saves.SaveIfDirty();
        }
    }

    /// <summary>
    /// The app was paused or resumed: every live component hears <see cref="Component.OnApplicationPause"/>.
    /// On a pause the preferences are saved at once: a paused app may be killed without another word.
    /// </summary>
    public void NotifyPause(bool isPaused)
    {
        Input.Recorder?.OnAppPause(isPaused);
        Broadcast(Callback.Pause, isPaused);
        if (isPaused)
        {
            Saves.SaveIfDirty();
        }
    }

    /// <summary>The app is closing: components hear it (and what they store is saved), then everything is torn down.</summary>
    public void NotifyQuit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        Broadcast(Callback.Quit, true);
        Saves.SaveIfDirty();
    }

    /// <summary>Quits if not yet quitting, destroys every object and releases the physics world.</summary>
    public void Dispose()
    {
        NotifyQuit();
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            if (i < objects.Count && objects[i].Transform.Parent == null)
            {
                Destroy(objects[i]);
            }
        }

        FlushDestroys();

        // What the last destroy callbacks stored.
        Saves.SaveIfDirty();
        Scheduler.Clear();
        Physics.Dispose();
    }

    internal GameObject GetPrototype(Template template)
    {
        if (prototypes.TryGetValue(template, out var prototype))
        {
            return prototype;
        }

        if (prototypeHolder == null)
        {
            prototypeHolder = CreateObject("(prototypes)");
            prototypeHolder.IsPrototype = true;
            prototypeHolder.IsPersistent = true;
            prototypeHolder.SetActive(false);
        }

        prototype = Build(template, prototypeHolder.Transform, false, default, 0f);
        prototypes[template] = prototype;
        return prototype;
    }

    private GameObject Build(Template template, Transform? parent, bool place, Vector3 position, float rotation)
    {
        constructionDepth++;
        GameObject root;
        try
        {
            root = CreateObject(template.Name, parent);
            if (place)
            {
                root.Transform.SetPositionAndRotation(position, rotation);
            }

            template.Build(root);
        }
        finally
        {
            constructionDepth--;
        }

        if (constructionDepth == 0)
        {
            FlushAwakes();
        }

        return root;
    }

    private void RunFixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            RunStarts();
            Invoke(fixedUpdaters, Callback.FixedUpdate);
            Physics.Step(Time.FixedDeltaTime);
            Time.CountStep();
            Physics.DeliverEvents();
        }
        finally
        {
            Time.InFixedStep = false;
        }
    }

    private bool IsPrototypeObject(GameObject obj)
    {
        if (prototypeHolder == null)
        {
            return false;
        }

        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, prototypeHolder))
            {
                return true;
            }
        }

        return false;
    }
}
