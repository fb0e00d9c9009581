/*
 * Builds the test scene's control panel in one pass and keeps the values its widgets change. Build
 * creates a canvas, hangs the panel and its widgets below it, and connects each widget's event to
 * a TestCardControls method. Those methods store the new value and rewrite the status line; the
 * scene's swing and firefly components poll the values in their own Update, while a burst goes out
 * through the OnBurst callback. The status text starts empty, so the scene calls Refresh once
 * after Build. Two small components animate the panel: one for the pressed button, one for the
 * opening fade.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.Content;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// The test card's UI: a nine-sliced panel with a drop shadow that fades in as an opacity group, a
/// title, a status line, a button with a pressed look, a slider and a toggle. The controls steer the
/// scene: the slider sets the swing, the toggle the firefly, the button bursts motes from the spider.
/// </summary>
internal static class TestCardPanel
{
    /// <summary>Authored for the 540x960 view; 24 canvas units per world unit makes one pixel of an
    /// 8-per-unit sprite exactly 3 screen pixels, the same size as the world's pixels.</summary>
    private const float ReferencePixelsPerUnit = 24f;

    private static readonly Color Gold = Color.FromRgb(0xffd25e);
    private static readonly Color Ink = Color.FromRgb(0xf6f2ff);

    public static void Build(World world, TestCardControls controls)
    {
        var ui = ContentLoader.LoadSheet("Art/TestCard/ui.txt");
        var root = world.CreateObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(540f, 960f);
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;

        // Anchor and pivot both sit at the bottom centre, so the panel's lower edge rests 18 units
        // above the canvas edge. At the reference width, 492 of 540 leaves a 24-unit margin on
        // each side.
        var panel = Rect(world, "Panel", root.Transform, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(492f, 216f), new Vector2(0.5f, 0f));
        Sliced(panel, ui["panel"]);
        panel.GameObject.AddComponent<UiShadow>().EffectDistance = new Vector2(6f, -6f);
        // Added ahead of FadeIn, whose Awake looks the group up on this same object.
        panel.GameObject.AddComponent<UiGroup>();
        panel.GameObject.AddComponent<FadeIn>();

        var title = Text(world, "Title", panel.Transform, new Vector2(0f, 78f), new Vector2(440f, 40f), "SILKFALL TEST CARD", 30);
        title.Color = Gold;
        var status = Text(world, "Status", panel.Transform, new Vector2(0f, 40f), new Vector2(440f, 30f), string.Empty, 20);
        // From here on Refresh has a text to write to; before this it does nothing.
        controls.Status = status;

        var button = Rect(world, "Button", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(-138f, -42f), new Vector2(168f, 66f), null);
        var face = Sliced(button, ui["button"]);
        var press = button.GameObject.AddComponent<UiButton>();
        press.Colors = UiColorBlock.None;
        press.OnClick.AddListener(controls.Burst);
        // Rests 3 units above the button's centre; PressedLook takes it to 0 while held and back
        // to 3 on release.
        var label = Text(world, "Label", button.Transform, new Vector2(0f, 3f), new Vector2(150f, 40f), "BURST", 20);
        // The properties below have no usable defaults, and Update dereferences them, so all of
        // them must be set before the first frame.
        var look = button.GameObject.AddComponent<PressedLook>();
        look.Button = press;
        look.Face = face;
        look.Label = label.Rect;
        look.Up = ui["button"];
        look.Down = ui["button-down"];

        BuildSlider(world, panel.Transform, ui, controls);
        BuildToggle(world, panel.Transform, ui, controls);
    }

    private static void BuildSlider(World world, Transform panel, PixelSheet ui, TestCardControls controls)
    {
        Text(world, "Swing label", panel, new Vector2(-138f, 6f), new Vector2(160f, 24f), "SWING", 20).Alignment = UiTextAlignment.MiddleCenter;
        var slider = Rect(world, "Slider", panel, new Vector2(0.5f, 0.5f), new Vector2(80f, 6f), new Vector2(264f, 30f), null);
        Sliced(Stretch(world, "Track", slider.Transform, 0f), ui["track"]);
        // An inset of 6 in the 264x30 slider leaves a 252x18 area, so the track shows as a rim
        // around the fill.
        var fillArea = Stretch(world, "Fill area", slider.Transform, 6f);
        var fill = Stretch(world, "Fill", fillArea.Transform, 0f);
        Sliced(fill, ui["fill"]);
        var handleArea = Stretch(world, "Handle area", slider.Transform, 0f);
        // Replaces the zero inset: 24 narrower and 6 taller than the slider, giving 240x36. The 12
        // units left at each end exceed half the 21-wide knob.
        handleArea.SizeDelta = new Vector2(-24f, 6f);
        var handle = Stretch(world, "Handle", handleArea.Transform, 0f);
        handle.SizeDelta = new Vector2(21f, 0f);
        handle.GameObject.AddComponent<UiImage>().Sprite = ui["knob"];

        var control = slider.GameObject.AddComponent<UiSlider>();
        control.FillRect = fill;
        control.HandleRect = handle;
        // Set before the listener is attached, so taking over the starting value does not call
        // back into SetSwing.
        control.Value = controls.Swing;
        control.OnValueChanged.AddListener(controls.SetSwing);
    }

    private static void BuildToggle(World world, Transform panel, PixelSheet ui, TestCardControls controls)
    {
        var toggle = Rect(world, "Toggle", panel, new Vector2(0.5f, 0.5f), new Vector2(34f, -42f), new Vector2(27f, 27f), null);
        toggle.GameObject.AddComponent<UiImage>().Sprite = ui["box"];
        // Shifted 3 units right and up: the 21-high mark ends level with the box's top edge and
        // sticks out 3 units past its right side.
        var check = Rect(world, "Check", toggle.Transform, new Vector2(0.5f, 0.5f), new Vector2(3f, 3f), new Vector2(27f, 21f), null);
        var mark = check.GameObject.AddComponent<UiImage>();
        mark.Sprite = ui["check"];
        var control = toggle.GameObject.AddComponent<UiToggle>();
        control.Checkmark = mark;
        control.IsOn = controls.Fireflies;
        control.OnValueChanged.AddListener(controls.SetFireflies);
        // Centred at 124 and 150 wide, so its left edge is at 49, just clear of the box, which
        // ends at 47.5.
        var label = Text(world, "Toggle label", panel, new Vector2(124f, -42f), new Vector2(150f, 30f), "FIREFLY", 20);
        label.Alignment = UiTextAlignment.MiddleLeft;
    }

    /// <summary>
    /// Uses one point for both anchors, so the size is taken as given and does not follow the
    /// parent's.
    /// </summary>
    private static UiRect Rect(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot)
    {
        var rect = world.CreateObject(name, parent).AddComponent<UiRect>();
        rect.Set(anchor, anchor, position, size, pivot);
        return rect;
    }

    private static UiRect Stretch(World world, string name, Transform parent, float inset)
    {
        var rect = world.CreateObject(name, parent).AddComponent<UiRect>();
        // With anchors on opposite corners the size is relative to the parent: an inset of 6 gives
        // -12 on each axis, so a 30-high parent yields 18.
        rect.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * inset, -2f * inset));
        return rect;
    }

    private static UiImage Sliced(UiRect rect, Sprite sprite)
    {
        var image = rect.GameObject.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Type = UiImageType.Sliced;
        return image;
    }

    /// <summary>
    /// Starts each text centred on its parent in Ink; callers change colour or alignment on the
    /// returned label.
    /// </summary>
    private static UiText Text(World world, string name, Transform parent, Vector2 position, Vector2 size, string text, int fontSize)
    {
        var rect = Rect(world, name, parent, new Vector2(0.5f, 0.5f), position, size, null);
        var label = rect.GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = Ink;
        return label;
    }

    /// <summary>Swaps the button's frame while it is held and drops its label onto the lowered face.</summary>
    private sealed class PressedLook : Component
    {
        /// <summary>The pressed frame sits one sprite pixel (3 canvas units) lower.</summary>
        private const float Drop = 3f;

        /// <summary>
        /// The state last applied. False matches how Build leaves the button: Up frame, label
        /// raised.
        /// </summary>
        private bool shown;

        public UiButton Button { get; set; } = null!;

        public UiImage Face { get; set; } = null!;

        public UiRect Label { get; set; } = null!;

        public Sprite Up { get; set; } = null!;

        public Sprite Down { get; set; } = null!;

        protected override void Update()
        {
            var pressed = Button.IsPressed;
            // Acts only on a change, because the label is moved by an offset; repeating it every
            // frame would make the label drift.
            if (pressed == shown)
            {
                return;
            }

            shown = pressed;
            Face.Sprite = pressed ? Down : Up;
            Label.AnchoredPosition += new Vector2(0f, pressed ? -Drop : Drop);
        }
    }

    /// <summary>Fades the panel's group in over its first moments, on real time so a pause cannot hold it.</summary>
    private sealed class FadeIn : Component
    {
        private const float Seconds = 0.6f;

        private UiGroup group = null!;
        /// <summary>
        /// Doubles as progress and opacity, from 0 to 1.
        /// </summary>
        private float shown;

        protected override void Awake()
        {
            group = GetComponent<UiGroup>()!;
            // Hides the panel before the first Update, so it does not start out opaque.
            group.Alpha = 0f;
        }

        protected override void Update()
        {
            if (shown >= 1f)
            {
                return;
            }

            // A frame of 1/60 s adds about 0.028, so the fade takes some 36 frames; the cap stops
            // a long frame from overshooting 1.
            shown = MathF.Min(1f, shown + Time.UnscaledDeltaTime / Seconds);
            group.Alpha = shown;
        }
    }
}

/// <summary>What the test card's controls steer, and the status line that reports it.</summary>
internal sealed class TestCardControls
{
    /// <summary>
    /// Fraction of the widest swing: the scene multiplies it by 0.6 radians, so 0.75 gives 0.45.
    /// </summary>
    public float Swing { get; private set; } = 0.75f;

    public bool Fireflies { get; private set; } = true;

    public int Bursts { get; private set; }

    public UiText? Status { get; set; }

    /// <summary>Called by the scene when a burst is asked for: motes thrown from the spider.</summary>
    public Action? OnBurst { get; set; }

    public void SetSwing(float value)
    {
        Swing = value;
        Refresh();
    }

    public void SetFireflies(bool on)
    {
        Fireflies = on;
        Refresh();
    }

    /// <summary>
    /// The press is counted and reported even when no OnBurst is set.
    /// </summary>
    public void Burst()
    {
        Bursts++;
        OnBurst?.Invoke();
        Refresh();
    }

    public void Refresh()
    {
        if (Status != null)
        {
            // The fraction is shown as a whole percentage, so the starting values read "SWING 75%
            // BURSTS 0   GLOW ON".
            Status.Text = $"SWING {Swing * 100f:0}%   BURSTS {Bursts}   {(Fireflies ? "GLOW ON" : "GLOW OFF")}";
        }
    }
}
