/*
 * Checks that letting go of a slider inside the settings menu flushes the preferences within the
 * pointer event itself. The scene is built by hand, with the slider as a child of the menu and
 * bound to the stored volume.
 */
using Silkfall.Engine.Storage;
using Silkfall.Engine.UI;
using Silkfall.Game.Data;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

public sealed class SettingsMenuTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void Letting_go_of_a_settings_slider_saves_at_once()
    {
        var canvas = t.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var menu = t.World.CreateObject("Settings", canvas.Transform);
        menu.AddComponent<UiRect>();
        menu.AddComponent<SettingsMenuDisplay>();
        var track = t.World.CreateObject("Volume", menu.Transform);
        track.AddComponent<UiRect>().SizeDelta = new System.Numerics.Vector2(100f, 10f);
        var slider = track.AddComponent<UiSlider>();
        var volume = UserDataManager.Of(t.World).volume;
        slider.OnValueChanged.AddListener(volume.Set);
        // Lets the new components start before the flushes are counted.
        t.Step();
        var store = (MemoryPreferences)t.Preferences;
        var before = store.FlushCount;

        // Straight from the pointer, between frames: only the release can have saved it.
        var pointer = new PointerEventData();
        slider.OnPointerDown(pointer);
        // Leaves a change waiting to be saved, wherever the pointer put the slider; setting it
        // must not flush by itself.
        volume.Set(0.4f);
        Assert.Equal(before, store.FlushCount);
        slider.OnPointerUp(pointer);

        // Exactly one more flush: the release saves once and leaves nothing pending.
        Assert.Equal(before + 1, store.FlushCount);
        Assert.False(t.World.Saves.IsDirty);
    }
}
