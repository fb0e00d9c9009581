using System.Numerics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;
using Silkfall.Game.Data;
using Silkfall.Game.Fireflies;
using Silkfall.Game.Tutorial;
using State = Silkfall.Game.Character.InputProcessor.State;
using TutorialEvent = Silkfall.Game.Tutorial.TutorialManager.Event;

namespace Silkfall.Game.Character;

/// <summary>
/// The player's spider. Every frame it reads one gesture, aims and runs the slowdown; in the next physics
/// step it acts: a swipe shoots a rope after letting go of the others, a tap lets go, a double tap deploys
/// the safestop. Run levels unlock the laser aim, the slowdown, the firefly catcher and the double tap.
/// </summary>
/// <remarks>
/// One class in a file per concern: this one holds the gesture loop and the lifecycle; the aim, the
/// slowdown, the ropes it holds, the abilities by run level, and the shield and death live beside it.
/// </remarks>
public sealed partial class CharacterController : Component, IRunCharacter, IUpgradeListener
{
    #region Tuning

    // Relative volume of the death sound.
    private const float DEATH_VOLUME = 0.7f;

    /// <summary>
    /// Speed (units/s) above which the spider's body is swept. At 0.02 s steps the 0.75-radius body only
    /// crosses a thin ledge from about 80 units/s, but a fall after a long swing gets there; below this
    /// speed it never moves farther than its radius in a step, so the sweep would find nothing.
    /// </summary>
    public const float CONTINUOUS_SPEED = 15f;

    public Template<WebController>? webTemplate;
    public Template<CharacterShieldController>? shieldTemplate;

    public AudioClip? webLaunchClip;
    public AudioClip? deathClip;

    #endregion

    private CircleCollider? circle;
    private InputProcessor inputProcessor = null!;
    private State actionState = State.NONE;
    private Vector2 actionDirection;
    private bool isInputBlocked;
    private CharacterSpriteHandler? spriteHandler;
    private Action<int>? onReleaseDistance;
    private Action<int>? onDoubleTapDelay;
    private UpgradeManager? upgradeManager;

    public InputProcessor Input => inputProcessor;

    /// <summary>The gesture read this frame.</summary>
    public State LastGesture { get; private set; }

    public CharacterSpriteHandler? SpriteHandler => spriteHandler;

    public Rigidbody? GetRB() => circle?.AttachedRigidbody ?? GetComponent<Rigidbody>();

    public void SetBlockInput(bool isBlocked) => isInputBlocked = isBlocked;

    #region Lifecycle

    protected override void Awake()
    {
        inputProcessor = new InputProcessor(World);
        spriteHandler = GetComponentInChildren<CharacterSpriteHandler>();
        circle = GetComponent<CircleCollider>();
        if (webTemplate != null)
        {
            webLinkRadius = webTemplate.Prototype(World).tuning.linkTemplate?.Prototype(World).GetComponent<CircleCollider>()?.Radius ?? 0f;
        }

        webLaunchClip ??= LoadClip("Audio/WebLaunch");
        deathClip ??= LoadClip("Audio/Death");
        MakeRopeCallbacks();
        announceDeath = () =>
        {
            SoundManager.PlayAudio(World, deathClip, DEATH_VOLUME);
            GameManager.GetInstance(World)?.Death();
        };

        // The safestop's ropes stick in the spider's first frames: their tethers are ready before play.
        RopeTether.Reserve(GameObject, SafestopAngles.Length);
    }

    protected override void Start()
    {
        SetReleaseThreshold(UserDataManager.Find(World)?.releaseDistance.Get() ?? 1);
        inputProcessor.SetDoubleTapMultiplier(UserDataManager.Find(World)?.doubleTapDelay.Get() ?? 1);
        onReleaseDistance = SetReleaseThreshold;
        onDoubleTapDelay = delay => inputProcessor.SetDoubleTapMultiplier(delay);
        UserDataManager.Find(World)?.releaseDistance.AddOnChangeListener(onReleaseDistance);
        UserDataManager.Find(World)?.doubleTapDelay.AddOnChangeListener(onDoubleTapDelay);
        circle ??= GetComponent<CircleCollider>();

        CollectAims();
        timerPercentage = GetComponentInChildren<TimerPercentageCycler>(includeInactive: true);

        // Registering replays every level reached: a character made mid-run (a revive) regains every ability at once.
        upgradeManager = World.FindObjectOfType<UpgradeManager>();
        if (upgradeManager != null)
        {
            upgradeManager.AddUpgradeListener(this);
        }
        else
        {
            OnUpgrade(0);
        }

        WatchForLeaving();

        // Two dispatcher frames after its first: the new spider anchors itself with the safestop.
        Dispatcher.RunOnMainThread(World, deploySafestopSoon!);
    }

    protected override void OnDestroy()
    {
        if (onReleaseDistance != null)
        {
            UserDataManager.Find(World)?.releaseDistance.RemoveOnChangeListener(onReleaseDistance);
        }

        if (onDoubleTapDelay != null)
        {
            UserDataManager.Find(World)?.doubleTapDelay.RemoveOnChangeListener(onDoubleTapDelay);
        }

        if (upgradeManager != null && !upgradeManager.IsDestroyed)
        {
            upgradeManager.RemoveUpgradeListener(this);
        }

        AutoAimManager.GetInstance(World)?.StopAiming();
        StopWatchingForLeaving();
        PutAwayWebs();
    }

    protected override void Update()
    {
        if (PauseManager.IsGamePause(World))
        {
            return;
        }

        var state = ProcessInputAndAim(out var direction);
        LastGesture = state;
        if (InputProcessor.IsActionState(state))
        {
            actionState = state;
            actionDirection = direction;
        }

        if (PauseManager.IsTutorialPause(World))
        {
            // No physics steps run at time scale 0: act now.
            PerformAction(true);
        }
        else
        {
            UpdateTimer(state == State.AIMING);
        }
    }

    protected override void FixedUpdate()
    {
        PerformAction(false);
        if (GetRB() is { } body)
        {
            body.IsContinuous = body.Velocity.LengthSquared() > CONTINUOUS_SPEED * CONTINUOUS_SPEED;
        }
    }

    #endregion

    #region Gestures

    /// <summary>
    /// Acts on the waiting gesture and tells the tutorials of it. Under a tutorial hold only the gesture
    /// that ends the current step acts; any other is dropped.
    /// </summary>
    internal void PerformAction(bool filterTutorialEvent)
    {
        var state = actionState;
        actionState = State.NONE;
        switch (state)
        {
            case State.DOUBLE_TAP when Allowed(TutorialEvent.DOUBLE_TAP, filterTutorialEvent):
                TutorialManager.NewEvent(World, TutorialEvent.DOUBLE_TAP);
                DeploySaveStop(true);
                break;
            case State.TAP when Allowed(TutorialEvent.TAP, filterTutorialEvent):
                TutorialManager.NewEvent(World, TutorialEvent.TAP);
                ReleaseAllWebs();
                break;
            case State.SWIPE when actionDirection != Vector2.Zero && Allowed(TutorialEvent.SWIPE, filterTutorialEvent):
                TutorialManager.NewEvent(World, TutorialEvent.SWIPE);
                LaunchNewWeb(Vector2.Normalize(actionDirection), true, true);
                break;
        }
    }

    private bool Allowed(TutorialEvent gesture, bool filterTutorialEvent) =>
        !filterTutorialEvent || TutorialManager.IsStopEvent(World, gesture);

    private void SetReleaseThreshold(int releaseValue) =>
        inputProcessor.SetReleaseThreshold(releaseValue / 100f * World.Screen.Height);

    private AudioClip? LoadClip(string path) => World.Resources.Contains(path) ? World.Resources.Load<AudioClip>(path) : null;

    #endregion
}
