using Silkfall.Engine.Core;
using Silkfall.Game.Core;
using Silkfall.Game.Data;
using Silkfall.Game.Fireflies;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tutorial;

/// <summary>
/// Runs the tutorials of one world. The game raises events (a run starts or ends, a gesture, a firefly
/// close, an ability); each not-yet-completed step waits for its start event, then runs to its end, one
/// step at a time. Its object carries the tutorial menu. The tutorial pause does not stop it; the game
/// pause does.
/// </summary>
public sealed class TutorialManager : SingletonT<TutorialManager>
{
    /// <summary>What drives the tutorials.</summary>
    public enum Event
    {
        NONE = 0,
        GAME_START = 1,
        GAME_OVER = 2,
        TAP = 3,
        SWIPE = 4,
        DOUBLE_TAP = 5,
        FIREFLY_CLOSE = 6,
        SHIELD_FIREFLY_CLOSE = 7,
        LASER_ABILITY = 8,
        SLOWDOWN_ABILITY = 9,
        FIREFLY_CATCHER_ABILITY = 10,
        DOUBLE_TAP_ABILITY = 11,
    }

    /// <summary>Every step's name, which is also its key in the preferences store, in the order they are offered.</summary>
    public static IReadOnlyList<string> STEP_NAMES { get; } =
    [
        "Tutorial_Tap",
        "Tutorial_Swipe",
        "Tutorial_Firefly",
        "Tutorial_Laser",
        "Tutorial_Slowdown",
        "Tutorial_Firefly_Catcher",
        "Tutorial_Double_Tap",
        "Tutorial_Shield_Firefly",
    ];

    private const int EVENT_COUNT = (int)Event.DOUBLE_TAP_ABILITY + 1;

    public TutorialText? text;
    public TutorialAction? hand;
    public TutorialRing? ring;
    /// <summary>The desktop gesture line under the text; optional.</summary>
    public Engine.UI.UiText? hint;

    private readonly Queue<Event> eventQueue = new(16);

    // The steps each event starts, by event; an empty list is "no list". Lists are kept, so a reset allocates nothing.
    private readonly List<TutorialStep>[] stepsToDo = new List<TutorialStep>[EVENT_COUNT];
    private readonly Queue<TutorialStep> runningSteps = new(8);
    private TutorialComponents? components;
    private TutorialStep[] allSteps = [];
    private TutorialStep? currentStep;
    private bool isTutorial = true;
    private Action<bool>? onTutorialsChanged;
    private GameManager? gameManager;
    private Action? onGameStart;
    private Action? onGameOver;
    private Action<FireflyObject.FireflyType>? onFireflyClose;
    private Action<AbilityEvent>? onAbility;

    public TutorialComponents? Components => components;

    public TutorialStep? CurrentStep => currentStep;

    public IReadOnlyList<TutorialStep> AllSteps => allSteps;

    public bool IsTutorial => isTutorial;

    /// <summary>Raises <paramref name="e"/> in <paramref name="world"/>; dropped when it has no tutorials or they are off.</summary>
    public static void NewEvent(World world, Event e) => Find(world)?.QueueEvent(e);

    /// <summary>True when a step is current and <paramref name="e"/> would end it: under the tutorial pause only that gesture acts.</summary>
    public static bool IsStopEvent(World world, Event e) => Find(world) is { currentStep: { } step } && step.IsStopEvent(e);

    /// <summary>Forgets every completed step, so all are offered again; works on the store when the scene has no tutorials.</summary>
    public static void ResetTutorials(World world)
    {
        if (Find(world) is { } manager)
        {
            manager.Reset();
            return;
        }

        var data = UserDataManager.Of(world);
        foreach (var name in STEP_NAMES)
        {
            data.SetBool(name, false);
        }
    }

    /// <summary>The world's tutorials, registered as they wake; no scene scan, as gestures ask on every action.</summary>
    public static TutorialManager? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Find<TutorialManager>() is { IsDestroyed: false } manager ? manager : null;
    }

    public void QueueEvent(Event e)
    {
        if (e != Event.NONE && isTutorial)
        {
            eventQueue.Enqueue(e);
        }
    }

    protected override void Awake()
    {
        for (var i = 0; i < stepsToDo.Length; i++)
        {
            stepsToDo[i] = new List<TutorialStep>(2);
        }

        World.Services.Set(this);
    }

    /// <summary>Finds the menu's parts and makes the eight steps, once; the template may hand the parts in after waking.</summary>
    private bool EnsureBuilt()
    {
        if (components != null)
        {
            return true;
        }

        text ??= GetComponentInChildren<TutorialText>(includeInactive: true);
        hand ??= GetComponentInChildren<TutorialAction>(includeInactive: true);
        ring ??= GetComponentInChildren<TutorialRing>(includeInactive: true);
        var menu = GetComponent<MenuDisplay>();
        if (text == null || hand == null || ring == null || menu == null)
        {
            Engine.Diagnostics.Log.Warning("=== TutorialManager without its menu, text, hand or ring: no tutorials");
            isTutorial = false;
            return false;
        }

        components = new TutorialComponents(text, hand, ring, menu, hint);
        allSteps =
        [
            new TapTutorialStep(World, components),
            new SwipeTutorialStep(World, components),
            new FireflyTutorialStep(World, components),
            new LaserTutorialStep(World, components),
            new SlowdownTutorialStep(World, components),
            new FireflyCatcherTutorialStep(World, components),
            new DoubleTapTutorialStep(World, components),
            new ShieldFireflyTutorialStep(World, components),
        ];
        foreach (var step in allSteps)
        {
            step.Build();
        }

        return true;
    }

    protected override void Start()
    {
        if (!EnsureBuilt())
        {
            return;
        }

        var tutorials = UserDataManager.Of(World).tutorials;
        isTutorial = tutorials.Get();
        onTutorialsChanged = OnTutorialsChanged;
        tutorials.AddOnChangeListener(onTutorialsChanged);
        ListenToTheGame();
    }

    protected override void OnDestroy()
    {
        if (onTutorialsChanged != null)
        {
            UserDataManager.Find(World)?.tutorials.RemoveOnChangeListener(onTutorialsChanged);
        }

        if (gameManager != null)
        {
            gameManager.GameStarted -= onGameStart;
            gameManager.GameEnded -= onGameOver;
        }

        FireflyEvents.Of(World).CharacterApproached -= onFireflyClose;
        AbilityEvents.Of(World).AbilityGained -= onAbility;
        World.Services.Remove(this);
    }

    protected override void Update()
    {
        if (PauseManager.IsGamePause(World))
        {
            return;
        }

        while (eventQueue.Count > 0)
        {
            ProcessEvent(eventQueue.Dequeue());
        }

        PerformStep();
    }

    // The run's start and end, the fireflies and the abilities come through the world's hubs; the gestures come from the spider.
    private void ListenToTheGame()
    {
        gameManager = GameManager.GetInstance(World);
        onGameStart = () => QueueEvent(Event.GAME_START);
        onGameOver = () => QueueEvent(Event.GAME_OVER);
        onFireflyClose = type => QueueEvent(type == FireflyObject.FireflyType.SHIELD ? Event.SHIELD_FIREFLY_CLOSE : Event.FIREFLY_CLOSE);
        onAbility = ability => QueueEvent((Event)(int)ability);
        if (gameManager != null)
        {
            gameManager.GameStarted += onGameStart;
            gameManager.GameEnded += onGameOver;
        }

        FireflyEvents.Of(World).CharacterApproached += onFireflyClose;
        AbilityEvents.Of(World).AbilityGained += onAbility;
    }

    private void OnTutorialsChanged(bool value)
    {
        isTutorial = value;
        ResetStepsToDo();
        if (!value)
        {
            eventQueue.Clear();
            runningSteps.Clear();
            currentStep?.Terminate();
        }
    }

    private void ProcessEvent(Event e)
    {
        if (e == Event.GAME_OVER)
        {
            runningSteps.Clear();
            ClearStepsToDo();
            currentStep?.Terminate();
        }
        else if (e == Event.GAME_START)
        {
            ResetStepsToDo();
        }

        var starts = stepsToDo[(int)e];
        for (var i = 0; i < starts.Count; i++)
        {
            runningSteps.Enqueue(starts[i]);
        }

        starts.Clear();
        if (currentStep != null && currentStep.IsStopEvent(e))
        {
            currentStep.Terminate();
        }
    }

    private void ClearStepsToDo()
    {
        for (var i = 0; i < stepsToDo.Length; i++)
        {
            stepsToDo[i].Clear();
        }
    }

    private void ResetStepsToDo()
    {
        ClearStepsToDo();
        if (!isTutorial)
        {
            return;
        }

        foreach (var step in allSteps)
        {
            // A step still finishing (a restart ended it) counts as complete: it is not offered again.
            if (!step.IsComplete() && !(ReferenceEquals(step, currentStep) && step.IsTerminating))
            {
                stepsToDo[(int)step.GetStartEvent()].Add(step);
            }
        }
    }

    private void PerformStep()
    {
        if (currentStep == null)
        {
            if (!runningSteps.TryDequeue(out var next))
            {
                return;
            }

            currentStep = next;
        }

        if (currentStep.Perform())
        {
            return;
        }

        currentStep.SetComplete(true);
        currentStep = null;
    }

    private void Reset()
    {
        var data = UserDataManager.Of(World);
        foreach (var name in STEP_NAMES)
        {
            data.SetBool(name, false);
        }

        EnsureBuilt();
        foreach (var step in allSteps)
        {
            step.SetComplete(false);
        }

        ResetStepsToDo();
    }
}
