using System.Numerics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Core;
using Silkfall.Game.Data;
using Silkfall.Game.Fireflies;
using State = Silkfall.Game.Character.InputProcessor.State;

namespace Silkfall.Game.Character;

/// <summary>
/// The player's spider. Every frame it reads one gesture, aims and runs the slowdown; in the next physics
/// step it acts: a swipe shoots a rope after letting go of the others, a tap lets go, a double tap deploys
/// the safestop. Run levels unlock the laser aim, the slowdown, the firefly catcher and the double tap.
/// </summary>
/// <remarks>Big on purpose: the gesture-to-rope loop reads best in one place. Split by concern into regions.</remarks>
public sealed class CharacterController : Component, IRunCharacter, IUpgradeListener
{
    #region Tuning

    /// <summary>Safestop rope angles (radians from straight up): two level ropes to the sides, two rising 18°.</summary>
    private static readonly float[] SafestopAngles = [-1.2566371f, -1.5707964f, 1.2566371f, 1.5707964f];

    // Aim line length when nothing is hit.
    private const float AIM_LENGTH = 100f;

    // Relative volumes of the spider's sounds.
    private const float WEB_LAUNCH_VOLUME = 0.15f;
    private const float DEATH_VOLUME = 0.7f;

    /// <summary>
    /// Speed (units/s) above which the spider's body is swept. At 0.02 s steps the 0.75-radius body only
    /// crosses a thin ledge from about 80 units/s, but a fall after a long swing gets there; below this
    /// speed it never moves farther than its radius in a step, so the sweep would find nothing.
    /// </summary>
    public const float CONTINUOUS_SPEED = 15f;

    public Template<WebController>? webTemplate;
    public Template<CharacterShieldController>? shieldTemplate;

    /// <summary>Seconds of real time of slowdown when the gauge is full.</summary>
    public float slowdownDuration = 2.5f;

    /// <summary>Seconds of slowdown regained per second of game time while not aiming.</summary>
    public float slowdownRegeneration = 0.01f;

    /// <summary>Share of the finger's turn held back each frame is 1 − this.</summary>
    public float aimSmoothness = 0.9f;

    /// <summary>Layers the aim line stops at (layer 11).</summary>
    public int aimRaycastFlags = WebController.ATTACH_MASK;

    public AudioClip? webLaunchClip;
    public AudioClip? deathClip;

    #endregion

    private readonly Queue<HeldWeb> webs = new(8);
    private readonly Dictionary<int, Aim> aimsByLevel = new(4);
    private readonly List<Aim> scratchAims = new(4);
    private float slowdownDurationLeft;
    private Vector2 previousAimDirection;
    private IWebStyle? webSelection;
    private Aim? currentAim;
    private bool shouldSlowDownTime;
    private TimerPercentageCycler? timerPercentage;
    private CharacterShieldController? shield;
    private CircleCollider? circle;
    private InputProcessor inputProcessor = null!;
    private State previousState = State.NONE;
    private State actionState = State.NONE;
    private Vector2 actionDirection;
    private bool isInputBlocked;
    private CharacterSpriteHandler? spriteHandler;
    private float webLinkRadius;
    private Action<int>? onReleaseDistance;
    private Action<int>? onDoubleTapDelay;
    private UpgradeManager? upgradeManager;
    private Action? playLaunchSound;
    private Action? deploySafestopSoon;
    private Action? deploySafestop;
    private Action? announceDeath;

    public InputProcessor Input => inputProcessor;

    /// <summary>The gesture read this frame.</summary>
    public State LastGesture { get; private set; }

    public int WebCount => webs.Count;

    /// <summary>The ropes on the spider, oldest first; a copy, for tests and tools.</summary>
    public WebController[] GetWebs()
    {
        var list = new List<WebController>(webs.Count);
        foreach (var held in webs)
        {
            list.Add(held.Web);
        }

        return [.. list];
    }

    public Aim? CurrentAim => currentAim;

    public float SlowdownDurationLeft => slowdownDurationLeft;

    public bool ShouldSlowDownTime => shouldSlowDownTime;

    public CharacterSpriteHandler? SpriteHandler => spriteHandler;

    public Rigidbody? GetRB() => circle?.AttachedRigidbody ?? GetComponent<Rigidbody>();

    public void SetBlockInput(bool isBlocked) => isInputBlocked = isBlocked;

    public void ApplyWeb(IWebStyle web) => webSelection = web;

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
        playLaunchSound = () => SoundManager.PlayAudio(World, webLaunchClip, WEB_LAUNCH_VOLUME);
        deploySafestop = () =>
        {
            if (!IsDestroyed)
            {
                DeploySaveStop(false);
            }
        };
        deploySafestopSoon = () => Dispatcher.RunOnMainThread(World, deploySafestop);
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

        scratchAims.Clear();
        GameObject.GetComponentsInChildren(scratchAims, includeInactive: true);
        foreach (var aim in scratchAims)
        {
            aim.Disable();
            aimsByLevel[aim.GetLevel()] = aim;
        }

        scratchAims.Clear();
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

        // The ropes go with the spider; they are the pool's, not its children.
        while (webs.TryDequeue(out var held))
        {
            if (held.IsCurrent)
            {
                held.Web.PutAway();
            }
        }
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

    #region Gestures and aim

    internal State ProcessInputAndAim(out Vector2 aimDirection)
    {
        var result = inputProcessor.ProcessMovementInput(out aimDirection);
        if (isInputBlocked)
        {
            result = State.NONE;
        }

        var position = Transform.Position2D;
        var autoAim = AutoAimManager.GetInstance(World);
        if (result is State.AIMING or State.SWIPE)
        {
            if (autoAim != null && aimDirection != Vector2.Zero)
            {
                aimDirection = autoAim.AdjustAutoAim(position, aimDirection);
            }
        }
        else
        {
            autoAim?.StopAiming();
        }

        if (result == State.AIMING)
        {
            if (previousState != State.AIMING)
            {
                previousAimDirection = aimDirection;
            }

            var delta = AutoAimManager.WrapAngle(Angle(aimDirection) - Angle(previousAimDirection));
            aimDirection = Utils.Rotate(aimDirection, -delta * (1f - aimSmoothness));
            var end = position + Vector2.Normalize(aimDirection) * AIM_LENGTH;
            var side = Utils.Rotate(Vector2.Normalize(aimDirection), MathF.PI / 2f) * webLinkRadius;
            end = NearestAimHit(position, position - side, aimDirection, end);
            end = NearestAimHit(position, position + side, aimDirection, end);
            if (currentAim != null)
            {
                currentAim.SetAim(position, end);
                currentAim.Enable();
            }

            previousAimDirection = aimDirection;
        }
        else
        {
            currentAim?.Disable();
        }

        previousState = result;
        return result;
    }

    internal void PerformAction(bool filterTutorialEvent)
    {
        // Under a tutorial hold only the gesture its step waits for would act; no step exists to wait here.
        var state = actionState;
        actionState = State.NONE;
        if (filterTutorialEvent)
        {
            return;
        }

        switch (state)
        {
            case State.DOUBLE_TAP:
                DeploySaveStop(true);
                break;
            case State.TAP:
                ReleaseAllWebs();
                break;
            case State.SWIPE when actionDirection != Vector2.Zero:
                LaunchNewWeb(Vector2.Normalize(actionDirection), true, true);
                break;
        }
    }

    internal void UpdateTimer(bool isAiming)
    {
        if (shouldSlowDownTime && timerPercentage != null)
        {
            var left = isAiming
                ? slowdownDurationLeft - Time.UnscaledDeltaTime
                : slowdownDurationLeft + slowdownRegeneration * Time.DeltaTime;
            left = Math.Clamp(left, 0f, slowdownDuration);
            if (left != slowdownDurationLeft)
            {
                slowdownDurationLeft = left;
                if (slowdownDurationLeft == slowdownDuration)
                {
                    timerPercentage.FadeOut();
                }

                timerPercentage.SetPercentage(slowdownDurationLeft / slowdownDuration);
            }
        }

        if (!isAiming || !shouldSlowDownTime || timerPercentage == null || timerPercentage.IsZero())
        {
            PauseManager.ApplySlowdown(World, false);
            return;
        }

        if (!timerPercentage.IsVisible() && !timerPercentage.IsHundred())
        {
            timerPercentage.FadeIn();
        }

        PauseManager.ApplySlowdown(World, true);
    }

    private Vector2 NearestAimHit(Vector2 position, Vector2 from, Vector2 direction, Vector2 end)
    {
        var hit = World.Physics.Raycast(from, direction, float.PositiveInfinity, aimRaycastFlags);
        if (hit.Hit && Vector2.DistanceSquared(hit.Point, position) < Vector2.DistanceSquared(end, position))
        {
            return hit.Point;
        }

        return end;
    }

    private void SetReleaseThreshold(int releaseValue) =>
        inputProcessor.SetReleaseThreshold(releaseValue / 100f * World.Screen.Height);

    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X);

    #endregion

    #region Ropes

    /// <summary>Shoots a rope along <paramref name="direction"/>, after letting go of the others if asked.</summary>
    public WebController? LaunchNewWeb(Vector2 direction, bool releaseOtherWebs, bool playSound)
    {
        if (playSound && playLaunchSound != null)
        {
            Dispatcher.RunOnMainThread(World, playLaunchSound);
        }

        if (releaseOtherWebs)
        {
            ReleaseAllWebs();
        }

        if (webTemplate == null || circle == null)
        {
            return null;
        }

        var dir = Vector2.Normalize(direction);
        var rope = WebPool.Of(World).TakeRope(webTemplate, null);
        rope.controllerTemplate = webTemplate;
        rope.Transform.Position = Transform.Position + new Vector3(dir * circle.Radius, 0f);
        (webSelection as IRopeStyle)?.Apply(rope);
        rope.Launch(circle, dir);
        webs.Enqueue(new HeldWeb(rope, rope.Use));
        return rope;
    }

    /// <summary>Whether some rope still on the spider is stuck to a surface.</summary>
    public bool IsHanging()
    {
        foreach (var held in webs)
        {
            var web = held.Web;
            if (!held.IsCurrent || !web.HasSource())
            {
                continue;
            }

            var links = web.GetLinks();
            for (var i = 0; i < links.Count; i++)
            {
                if (!links[i].IsDestroyed && links[i].AnchorJoint != null)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Every rope drops its links' joints to <paramref name="body"/>.</summary>
    public void ReleaseFrom(Rigidbody? body)
    {
        foreach (var held in webs)
        {
            if (held.IsCurrent)
            {
                held.Web.ReleaseFrom(body);
            }
        }
    }

    /// <summary>Ropes stuck to <paramref name="body"/> let go and leave the queue; the rest keep their order.</summary>
    public void DetachWebsIfConnectedTo(Rigidbody? body)
    {
        var count = webs.Count;
        for (var i = 0; i < count; i++)
        {
            var held = webs.Dequeue();
            if (!held.IsCurrent)
            {
                continue;
            }

            if (held.Web.IsConnectedTo(body))
            {
                held.Web.ReleaseFromSource();
            }
            else
            {
                webs.Enqueue(held);
            }
        }
    }

    internal bool ReleaseFirstWeb()
    {
        if (!webs.TryDequeue(out var held))
        {
            return false;
        }

        if (held.IsCurrent)
        {
            held.Web.ReleaseFromSource();
        }

        return true;
    }

    internal void ReleaseAllWebs()
    {
        while (ReleaseFirstWeb())
        {
        }
    }

    internal void DeploySaveStop(bool playSound)
    {
        ReleaseAllWebs();
        for (var i = 0; i < SafestopAngles.Length; i++)
        {
            var a = SafestopAngles[i];
            LaunchNewWeb(new Vector2(MathF.Sin(a), MathF.Cos(a)), false, playSound && i == 0);
        }
    }

    #endregion

    #region Abilities, shield and death

    /// <summary>A new run level; true asks for the upgrade flash.</summary>
    public bool OnUpgrade(int newLevel)
    {
        var replaced = false;
        if (aimsByLevel.TryGetValue(newLevel, out var aim))
        {
            if (currentAim != null)
            {
                currentAim.Disable();
                replaced = true;
            }

            currentAim = aim;
        }

        if (newLevel == (int)UpgradeManager.UpgradeLevel.FIREFLY_CATCHER)
        {
            GetComponentInChildren<IFireflyCatcherAbility>(includeInactive: true)?.Activate();
        }

        if (newLevel == (int)UpgradeManager.UpgradeLevel.SLOWDOWN)
        {
            shouldSlowDownTime = true;
            slowdownDurationLeft = slowdownDuration;
        }

        if (newLevel == (int)UpgradeManager.UpgradeLevel.SAFESTOP)
        {
            inputProcessor.SetDoubleTapAvailable();
            return true;
        }

        return newLevel == (int)UpgradeManager.UpgradeLevel.SLOWDOWN || newLevel == (int)UpgradeManager.UpgradeLevel.FIREFLY_CATCHER || replaced;
    }

    public CharacterShieldController? AddShield()
    {
        if (HasShield())
        {
            return shield;
        }

        if (shieldTemplate == null)
        {
            return null;
        }

        shield = shieldTemplate.Instantiate(World, Transform);
        return shield;
    }

    public bool HasShield() => shield != null && !shield.IsDestroyed && !shield.GameObject.IsDestroyed;

    public void AddExplodingShield() => AddShield()?.Explode();

    /// <summary>A lethal contact: true if the spider really died (no shield, not invincible).</summary>
    public bool Death()
    {
        var handler = spriteHandler;
        if (handler != null && handler.bouncesLeft <= 0f && HasShield())
        {
            handler.SetInvincible();
        }

        if (handler != null && handler.IsInvincible())
        {
            return false;
        }

        Dispatcher.RunOnMainThread(World, announceDeath!);
        return true;
    }

    private AudioClip? LoadClip(string path) => World.Resources.Contains(path) ? World.Resources.Load<AudioClip>(path) : null;

    #endregion
}

/// <summary>A rope the spider shot, as it was that shot: once it fades, the pool may hand the object to a later one.</summary>
internal readonly record struct HeldWeb(WebController Web, int Use)
{
    public bool IsCurrent => Web.InUse && Web.Use == Use;
}

/// <summary>A web look that knows how to dress a rope (material, decorations).</summary>
public interface IRopeStyle : IWebStyle
{
    void Apply(WebController rope);
}

/// <summary>The automatic firefly catcher the spider carries, woken at its run level.</summary>
public interface IFireflyCatcherAbility
{
    void Activate();
}
