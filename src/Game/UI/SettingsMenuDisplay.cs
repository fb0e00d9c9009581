using Silkfall.Engine.UI;

namespace Silkfall.Game.UI;

/// <summary>The settings screen, opened by the settings buttons; it starts hidden.</summary>
public sealed class SettingsMenuDisplay : MenuDisplay
{
    protected override void Start()
    {
        base.Start();
        HookSliderReleases();
        InstantHide();
    }

    /// <summary>A finished slider adjustment is saved at once, not left for the end of the frame.</summary>
    private void HookSliderReleases()
    {
        var sliders = new List<UiSlider>(4);
        GameObject.GetComponentsInChildren(sliders, includeInactive: true);
        Action<float> save = _ => World.Saves.SaveIfDirty();
        for (var i = 0; i < sliders.Count; i++)
        {
            sliders[i].OnReleased.AddListener(save);
        }
    }
}
