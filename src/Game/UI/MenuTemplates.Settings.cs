/*
 * Builds the settings dialog and the keyboard's focus marker from one sheet of control pictures.
 * BuildSettingsMenu walks a y position down the panel; each row comes from SettingRow, gets a
 * control from Slider or SettingToggle, and then a handler component on that control's own object.
 * Stored values are not read here: the builders set labels, ranges and the HostSetting a handler
 * stands for. BuildRoot gives the one dialog to both the start menu's and the pause menu's
 * settings button.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.Content;
using Silkfall.Game.Data;

namespace Silkfall.Game.UI;

/// <summary>The settings screen: the player's five settings and the tutorials' reset, then the window's own settings on a desktop.</summary>
public static partial class MenuTemplates
{
    public const string SETTINGS_SHEET_PATH = "Art/UI/settings.txt";

    // One row of the settings: label on the left, control in the middle, value on the right.
    private const float ROW = 19f;
    /// <summary>
    /// Offsets from the row's centre. The label's box runs from -82 to -18, the slider from -6 to
    /// 50 and the value from 55 to 81, all within a row 164 wide, so widening one soon meets its
    /// neighbour.
    /// </summary>
    private const float LABEL_X = -50f;
    private const float CONTROL_X = 22f;
    private const float VALUE_X = 68f;
    private static readonly Vector2 SliderSize = new(56f, 7f);

    /// <summary>The settings screen, over the start or pause menu; the back key or its button closes it.</summary>
    private static SettingsMenuDisplay BuildSettingsMenu(Transform root)
    {
        var sheet = ContentLoader.LoadSheet(SETTINGS_SHEET_PATH);
        var panel = Dialog<SettingsMenuDisplay>(root, "SettingsMenu", "Settings", new Vector2(0f, 0f), new Vector2(172f, 304f), out var menu);
        menu.layer = MenuLayer.OVER_MENUS;
        menu.closesOnBack = true;

        // Later rows pass y -= ROW, which moves y first and hands over the new value: 118, 99, 80,
        // 61, 42, 23. The reset button then takes 4 more than a step and lands at 0. The order of
        // these calls is therefore the order on screen.
        var y = 118f;
        SettingSlider<VolumeSliderHandler>(panel, sheet, "Volume", "Volume", y, 0f, 1f, false);
        SettingSlider<ReleaseDistanceSliderHandler>(panel, sheet, "ReleaseDistance", "Swipe distance", y -= ROW, UserDataManager.RELEASE_DISTANCE_MIN, UserDataManager.RELEASE_DISTANCE_MAX, true);
        SettingSlider<DoubleTapDelaySliderHandler>(panel, sheet, "DoubleTapDelay", "Double tap", y -= ROW, UserDataManager.DOUBLE_TAP_DELAY_MIN, UserDataManager.DOUBLE_TAP_DELAY_MAX, true);
        SettingToggle(panel, sheet, "Vibrations", "Vibration", y -= ROW).GameObject.AddComponent<VibrationsToggleHandler>();
        SettingToggle(panel, sheet, "Tutorials", "Tutorials", y -= ROW).GameObject.AddComponent<TutorialsToggleHandler>();
        SettingToggle(panel, sheet, "Ghost", "Daily ghost", y -= ROW).GameObject.AddComponent<GhostToggleHandler>();
        LabelButton<ResetTutorialsButton>(panel, "ResetTutorials", "Reset tutorials", ButtonStyle.PURPLE, Center, new Vector2(0f, y -= ROW + 4f), new Vector2(110f, 18f));

        // The window's own settings, kept by the host in its file; a world without a window has none.
        var desktop = Node(panel, "Desktop", Center, Vector2.Zero, new Vector2(172f, 304f));
        desktop.AddComponent<HostSettingsSection>();
        // Desktop shares the panel's centre and size, so y means the same in both and the count
        // simply goes on: the heading at -21, then rows from -40 down to -116.
        var d = desktop.Transform;
        Text(d, "Heading", "Window", SMALL_FONT, MenuArt.TextAmber, Center, new Vector2(0f, y -= ROW + 2f), new Vector2(160f, 10f));
        HostToggle(d, sheet, "Fullscreen", "Fullscreen", y -= ROW, HostSetting.FULLSCREEN);
        HostToggle(d, sheet, "Vsync", "Vsync", y -= ROW, HostSetting.VSYNC);
        HostChoice(d, sheet, "FrameCap", "Frame cap", y -= ROW, HostSetting.FRAME_CAP);
        HostChoice(d, sheet, "WindowScale", "Window size", y -= ROW, HostSetting.WINDOW_SCALE);
        HostToggle(d, sheet, "ReducedShake", "Less shake", y -= ROW, HostSetting.REDUCED_SHAKE);

        // Placed by a fixed number, not by y. One more row above would fall at -135, on top of
        // this button, so adding a setting means making room first.
        LabelButton<CloseMenuButton>(panel, "BackButton", "Back", ButtonStyle.AMBER, Center, new Vector2(0f, -134f), new Vector2(80f, 20f));
        return menu;
    }

    /// <summary>
    /// T goes on the slider's object, not the row's, and is handed the value text afterwards. That
    /// order works because the interface's components wake only once the whole of it is built.
    /// </summary>
    private static void SettingSlider<T>(Transform panel, PixelSheet sheet, string name, string label, float y, float min, float max, bool whole)
        where T : SliderHandler, new()
    {
        var row = SettingRow(panel, name, label, y);
        var slider = Slider(row, sheet, min, max, whole);
        var handler = slider.GameObject.AddComponent<T>();
        handler.textValue = ValueText(row);
    }

    /// <summary>
    /// Takes no range, unlike SettingSlider: a choice is built as a whole-number slider from 0 to
    /// 1, two positions, whatever its setting.
    /// </summary>
    private static void HostChoice(Transform panel, PixelSheet sheet, string name, string label, float y, HostSetting setting)
    {
        var row = SettingRow(panel, name, label, y);
        var slider = Slider(row, sheet, 0f, 1f, true);
        var handler = slider.GameObject.AddComponent<HostChoiceSliderHandler>();
        handler.setting = setting;
        handler.textValue = ValueText(row);
    }

    private static void HostToggle(Transform panel, PixelSheet sheet, string name, string label, float y, HostSetting setting) =>
        SettingToggle(panel, sheet, name, label, y).GameObject.AddComponent<HostToggleHandler>().setting = setting;

    /// <summary>
    /// The row is 17 high on a step of 19, which keeps neighbours 2 apart. It holds only the label;
    /// callers add the control and, for sliders, the value text.
    /// </summary>
    private static Transform SettingRow(Transform panel, string name, string label, float y)
    {
        var row = Node(panel, name, Center, new Vector2(0f, y), new Vector2(164f, ROW - 2f)).Transform;
        Text(row, "Label", label, SMALL_FONT, MenuArt.TextSoft, Center, new Vector2(LABEL_X, 0f), new Vector2(64f, 10f), UiTextAlignment.MiddleLeft);
        return row;
    }

    private static UiText ValueText(Transform row) =>
        Text(row, "Value", "", SMALL_FONT, MenuArt.TextWhite, Center, new Vector2(VALUE_X, 0f), new Vector2(26f, 10f), UiTextAlignment.MiddleRight);

    /// <summary>A track, its amber fill up to the value and a knob on it; pressing anywhere on the row's track sets it.</summary>
    private static UiSlider Slider(Transform row, PixelSheet sheet, float min, float max, bool whole)
    {
        var obj = Node(row, "Slider", Center, new Vector2(CONTROL_X, 0f), new Vector2(SliderSize.X, 13f));

        // The whole row height takes the press, the track draws thin across its middle.
        var hit = obj.AddComponent<UiImage>();
        // Invisible, yet it still takes the pointer: a press has 13 units of height to hit where
        // the track draws only 7.
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        Sliced(Node(obj.Transform, "Track", Center, Vector2.Zero, SliderSize), sheet["TRACK"]);
        // One unit smaller than the track on each side, 54 by 5, so the track's edge still shows
        // around a full bar.
        var fillArea = Node(obj.Transform, "FillArea", Center, Vector2.Zero, SliderSize - new Vector2(2f, 2f));
        var fill = Fill(fillArea.Transform, "Fill");
        Sliced(fill, sheet["FILL"]);
        // Stops 2 units short of the track at either end, 52 wide against 56.
        var handleArea = Node(obj.Transform, "HandleArea", Center, Vector2.Zero, new Vector2(SliderSize.X - 4f, 7f));
        var knob = sheet["KNOB"];
        var handle = Node(handleArea.Transform, "Handle", Center, Vector2.Zero, new Vector2(knob.Width, knob.Height));
        var knobImage = handle.AddComponent<UiImage>();
        knobImage.Sprite = knob;
        var control = obj.AddComponent<UiSlider>();
        control.TargetGraphic = knobImage;
        control.MinValue = min;
        control.MaxValue = max;
        control.WholeNumbers = whole;
        control.FillRect = fill.GetComponent<UiRect>();
        control.HandleRect = handle.GetComponent<UiRect>();
        return control;
    }

    private static UiToggle SettingToggle(Transform panel, PixelSheet sheet, string name, string label, float y)
    {
        var row = SettingRow(panel, name, label, y);
        var box = sheet["BOX"];
        // Lines the box up with the sliders' left end: its centre is 22 - 28 + 6 = 0, so at 11
        // wide it starts at -5.5, beside the track's -6.
        var obj = Node(row, "Toggle", Center, new Vector2(CONTROL_X - SliderSize.X / 2f + 6f, 0f), new Vector2(11f, 11f));
        var image = obj.AddComponent<UiImage>();
        image.Sprite = box;
        image.Type = UiImageType.Sliced;
        image.RaycastTarget = true;
        var check = sheet["CHECK"];
        var mark = Image(obj.Transform, "Check", check, Center, new Vector2(0.5f, 0.5f), new Vector2(check.Width, check.Height));
        var toggle = obj.AddComponent<UiToggle>();
        toggle.Checkmark = mark;
        return toggle;
    }

    /// <summary>The keyboard's focus corners, hidden until a key picks a control.</summary>
    private static UiRect FocusMarker(Transform root)
    {
        var marker = Node(root, "FocusMarker", Center, Vector2.Zero, Vector2.One);
        Sliced(marker, ContentLoader.LoadSheet(SETTINGS_SHEET_PATH)["FOCUS"]);
        marker.SetActive(false);
        // Not null here, since Node puts a UiRect on each object it creates.
        return marker.GetComponent<UiRect>()!;
    }

    /// <summary>
    /// Expects an object that has no image yet. With raycasts off, the track and the fill leave the
    /// press to the slider's clear image, and the focus corners do not block the control they
    /// surround.
    /// </summary>
    private static void Sliced(GameObject obj, Sprite sprite)
    {
        var image = obj.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Type = UiImageType.Sliced;
        image.RaycastTarget = false;
    }
}
