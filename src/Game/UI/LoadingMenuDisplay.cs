/*
 * Adds an animation and a caption to a fading menu. Display(string) sets both going before the
 * base fade-in, and Hide stops the animation before the fade-out; the parameterless Display only
 * fades in, leaving caption and animation as they were.
 */
using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>A loading screen with a looping animation and a caption ("Loading Ad" during the revive).</summary>
public sealed class LoadingMenuDisplay : MenuDisplay
{
    private LoadingSpriteIterator? iterator;
    private UiText? loadingText;

    public string Caption => loadingText?.Text ?? "";

    public void Display(string text)
    {
        if (loadingText != null)
        {
            loadingText.Text = text;
        }

        iterator?.SetPlay(true);
        Display();
    }

    public override void Hide()
    {
        iterator?.SetPlay(false);
        base.Hide();
    }

    protected override void Awake()
    {
        iterator = GetComponentInChildren<LoadingSpriteIterator>(includeInactive: true);
        // Searched from the iterator's object, so without an iterator there is no caption either.
        loadingText = iterator?.GameObject.GetComponentInChildren<UiText>(includeInactive: true);
    }
}
