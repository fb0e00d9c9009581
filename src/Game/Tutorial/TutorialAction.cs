using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tutorial;

/// <summary>
/// The tutorial's hand (on a desktop, the mouse pointer): an image on the tutorial menu that shows a
/// gesture by a looping list of sub-actions. It fades in for a press, out for a release, slides for a
/// swipe and waits, all on real time so it plays through the tutorial pause; the game pause stops it.
/// </summary>
public sealed class TutorialAction : Component
{
    #region Tuning

    /// <summary>Opacity per second of a press or release: a fade takes 1/8 s.</summary>
    public float deltaAlpha = 8f;

    /// <summary>Canvas units per second of a swipe's slide.</summary>
    public float movementSpeed = 60f;

    /// <summary>How far from its rest a swipe starts and ends, canvas units.</summary>
    public float maxOffset = 30f;

    #endregion

    private readonly List<SubAction> subActions = new(8);
    private Controller? controller;
    private bool isPlaying;
    private int currentSubAction;

    // Each demonstrated swipe picks its own direction, off the game's random stream so play is untouched.
    private Rng? directions;

    public bool IsPlaying => isPlaying;

    public int SubActionCount => subActions.Count;

    internal Controller Hand => controller ??= new Controller(this);

    internal Rng Directions => directions ??= new Rng(World.Random.Seed ^ 0x5eed);

    public TutorialAction PushSetRelativePosition(float x, float y) => Push(new SetRelativePositionSubAction(Hand, new Vector2(x, y)));

    public TutorialAction PushPress() => Push(new PressReleaseSubAction(Hand, +1));

    public TutorialAction PushRelease() => Push(new PressReleaseSubAction(Hand, -1));

    public TutorialAction PushRandomSwipe() => Push(new RandomSwipeSubAction(Hand));

    public TutorialAction PushSleep(float sleepTime) => Push(new SleepSubAction(Hand, sleepTime));

    public void StartPlaying()
    {
        if (subActions.Count == 0)
        {
            return;
        }

        isPlaying = true;
        currentSubAction = 0;
        subActions[0].Start();
    }

    public void StopPlayingAndClear()
    {
        isPlaying = false;
        subActions.Clear();
        Hand.SetAlpha(0f);
    }

    protected override void Start() => Hand.SetAlpha(0f);

    protected override void Update()
    {
        if (!isPlaying || PauseManager.IsGamePause(World))
        {
            return;
        }

        if (!subActions[currentSubAction].Perform())
        {
            currentSubAction = (currentSubAction + 1) % subActions.Count;
            subActions[currentSubAction].Start();
        }
    }

    private TutorialAction Push(SubAction action)
    {
        subActions.Add(action);
        return this;
    }

    /// <summary>What the sub-actions move and fade: the hand's rect and image, with its rest position and tuning.</summary>
    internal sealed class Controller
    {
        private readonly UiRect? rect;
        private readonly UiImage? image;

        // Pictures drawn with the hand (the mouse beside the pointer) fade with it.
        private readonly List<UiImage> companions = new(2);

        public Controller(TutorialAction hand)
        {
            Owner = hand;
            rect = hand.GetComponent<UiRect>();
            image = hand.GetComponent<UiImage>();
            hand.GameObject.GetComponentsInChildren(companions, includeInactive: true);
            companions.Remove(image!);
            startPosition = rect?.AnchoredPosition ?? Vector2.Zero;
            maxAlpha = image?.Color.A ?? 1f;
            if (maxAlpha <= 0f)
            {
                maxAlpha = 1f;
            }
        }

        public TutorialAction Owner { get; }

        public Vector2 startPosition { get; }

        public float maxAlpha { get; }

        public float deltaAlpha => Owner.deltaAlpha;

        public float movementSpeed => Owner.movementSpeed;

        public float maxOffset => Owner.maxOffset;

        public float UnscaledDeltaTime => Owner.World.Time.UnscaledDeltaTime;

        public Vector2 Position => rect?.AnchoredPosition ?? Vector2.Zero;

        public void SetRelativePosition(Vector2 p)
        {
            if (rect != null)
            {
                rect.AnchoredPosition = startPosition + p;
            }
        }

        public float GetAlpha() => image?.Color.A ?? 0f;

        public void SetAlpha(float a)
        {
            image?.SetAlpha(a);
            for (var i = 0; i < companions.Count; i++)
            {
                companions[i].SetAlpha(a);
            }
        }
    }
}
