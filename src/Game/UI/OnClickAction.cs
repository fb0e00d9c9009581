using System.Numerics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Content.Sounds;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>
/// Base of every UI button: plays the shared click sound, runs <see cref="OnClick"/>, and while the
/// pointer holds it down slides the button onto its drop shadow (the pressed look).
/// </summary>
public abstract class OnClickAction : Component
{
    public const string CLICK_AUDIO_PATH = GameSounds.Click;

    /// <summary>Relative volume of the click: a tick under the game's sounds, never over them.</summary>
    public const float CLICK_VOLUME = 0.15f;


    /// <summary>The click plays the click sound before <see cref="OnClick"/>. Set before the button wakes.</summary>
    public bool isSoundButton = true;

    protected UiButton? button;
    protected UiShadow? shadow;
    protected Vector2 localPosition;
    protected bool isForcedToggleDown;
    protected bool isToggleDown;

    private UiRect? rect;

    public UiButton? Button => button;

    public bool IsToggleDown => isToggleDown;

    public bool IsForcedToggleDown => isForcedToggleDown;

    /// <summary>Queues the click sound for <paramref name="world"/>'s next frame. Also used by store items and level buttons.</summary>
    public static void PlaySound(World world) => ClickSound.Of(world).Queue();

    public abstract void OnClick();

    public void SoundedOnClick()
    {
        PlaySound(World);
        OnClick();
    }

    public void SetToggleDownPosition()
    {
        if (!IsInteractable())
        {
            return;
        }

        if (!isForcedToggleDown)
        {
            MoveToPressed();
        }

        isToggleDown = true;
    }

    public void SetToggleUpPosition()
    {
        if (!IsInteractable())
        {
            return;
        }

        if (!isForcedToggleDown)
        {
            SetRestingPosition(localPosition);
            if (shadow != null)
            {
                shadow.Enabled = true;
            }
        }

        isToggleDown = false;
    }

    /// <summary>Holds the button in its pressed look from code (a selected store item), or lets it go.</summary>
    public void ForceToggleDown(bool isForced)
    {
        var held = isToggleDown;
        isForcedToggleDown = isForced;
        if (held)
        {
            return;
        }

        if (isForced)
        {
            MoveToPressed();
        }
        else
        {
            SetToggleUpPosition();
        }
    }

    /// <summary>Adds one pointer-event entry of <paramref name="kind"/> that runs <paramref name="action"/>.</summary>
    public void AddTriggerEvent(PointerEventKind kind, Action action)
    {
        var trigger = GetComponent<UiEventTrigger>() ?? GameObject.AddComponent<UiEventTrigger>();
        trigger.Add(kind, action);
    }

    protected override void Awake()
    {
        button = GetComponent<UiButton>();
        shadow = GetComponent<UiShadow>();
        rect = GetComponent<UiRect>();
        if (shadow != null)
        {
            localPosition = RestingPosition();
            AddTriggerEvent(PointerEventKind.Down, SetToggleDownPosition);
            AddTriggerEvent(PointerEventKind.Up, SetToggleUpPosition);
        }

        if (button != null)
        {
            button.OnClick.AddListener(isSoundButton ? SoundedOnClick : OnClick);
        }
    }

    private bool IsInteractable() => button != null && button.IsInteractable();

    private void MoveToPressed()
    {
        if (shadow == null)
        {
            return;
        }

        SetRestingPosition(localPosition + shadow.EffectDistance);
        shadow.Enabled = false;
    }

    // The anchored position rather than the raw transform: it survives the canvas re-laying out after a resize.
    private Vector2 RestingPosition()
    {
        if (rect != null)
        {
            return rect.AnchoredPosition;
        }

        var p = Transform.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    private void SetRestingPosition(Vector2 position)
    {
        if (rect != null)
        {
            rect.AnchoredPosition = position;
        }
        else
        {
            Transform.LocalPosition = new Vector3(position, 0f);
        }
    }
}

/// <summary>The world's click: one clip and one queued action for every button, made once so a click allocates nothing.</summary>
internal sealed class ClickSound
{
    private readonly World world;
    private readonly AudioClip? clip;
    private readonly Action play;

    private ClickSound(World world)
    {
        this.world = world;
        clip = world.Resources.Load<AudioClip>(OnClickAction.CLICK_AUDIO_PATH);
        play = Play;
    }

    public static ClickSound Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (world.Services.Find<ClickSound>() is not { } sound)
        {
            sound = new ClickSound(world);
            world.Services.Set(sound);
        }

        return sound;
    }

    public void Queue() => Dispatcher.RunOnMainThread(world, play);

    private void Play()
    {
        if (clip != null)
        {
            SoundManager.PlayAudio(world, clip, OnClickAction.CLICK_VOLUME);
        }
    }
}
