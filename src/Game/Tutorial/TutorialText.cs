/*
 * Wraps the UiText on its own object so that steps can set the sentence without checking for it.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;

namespace Silkfall.Game.Tutorial;

/// <summary>The step's sentence, empty until a step shows one.</summary>
public sealed class TutorialText : Component
{
    private UiText? text;

    public string Text => text?.Text ?? string.Empty;

    public void SetText(string value)
    {
        // Before Awake, or without a UiText, the value is dropped.
        if (text != null)
        {
            text.Text = value;
        }
    }

    protected override void Awake()
    {
        text = GetComponent<UiText>();
        SetText(string.Empty);
    }
}
