/*
 * Tests the pause key through step lists on a MenuRig. Do handles the key itself and the pause
 * menu's gear, and leaves the other steps to TryStep. The key should act where the pause or
 * continue button would take a click, and do nothing under another screen, so the rows mix it with
 * the back key, settings and death.
 */
using Silkfall.Engine.UI;
using Silkfall.Game.Core;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

/// <summary>The pause key over the real interface, beside the back key and the buttons.</summary>
public sealed class PauseKeyTests : IDisposable
{
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    private void Do(string step)
    {
        switch (step)
        {
            case "settings":
                // Searches inside the pause menu because the title has a gear too, so this step
                // needs a paused run.
                rig.Find<PauseMenuDisplay>().GetComponentInChildren<SettingsButton>()!.Button!.OnClick.Invoke();
                rig.Settle();
                break;
            case "p":
                rig.World.Input.PressPause();
                rig.Settle();
                break;
            default:
                if (!rig.TryStep(step))
                {
                    throw new ArgumentException($"unknown step '{step}'", nameof(step));
                }

                break;
        }
    }

    /// <summary>
    /// Repeated presses alternate between pause and hud. With the quit menu or settings on top, the
    /// key neither resumes the run nor closes the screen, and without a live run it does nothing.
    /// </summary>
    [Theory]
    [InlineData("play,p", "pause", true)]
    [InlineData("play,p,p", "hud", false)]
    [InlineData("play,p,p,p", "pause", true)]
    [InlineData("play,pause,p", "hud", false)]
    [InlineData("play,p,continue", "hud", false)]
    [InlineData("p", "start,info", false)]
    [InlineData("play,back,p", "pause,quit", true)]
    [InlineData("play,p,back,p", "pause,quit", true)]
    [InlineData("play,pause,settings,p", "pause,settings", true)]
    [InlineData("play,die,p", "", false)]
    public void The_pause_key_does_what_the_pause_and_continue_buttons_do_where_they_take_a_click(string steps, string visible, bool paused)
    {
        foreach (var step in steps.Split(','))
        {
            Do(step);
        }

        Assert.Equal(visible, rig.VisibleMenus());
        Assert.Equal(paused, PauseManager.IsGamePause(rig.World));
        Assert.False(rig.World.IsQuitting);
    }

    /// <summary>
    /// The first back key pauses and opens the quit menu. The pause key must leave that menu open,
    /// so the second back key quits.
    /// </summary>
    [Fact]
    public void Esc_then_esc_still_quits_from_the_middle_of_a_run_and_p_in_between_keeps_the_dialog()
    {
        Do("play");
        Do("back");
        Do("p");
        Do("back");

        Assert.True(rig.World.IsQuitting);
    }

    [Fact]
    public void In_the_quit_dialog_staying_is_the_bright_button()
    {
        var quit = rig.Find<QuitMenuDisplay>();
        // Finds the button in the quit menu even while it is hidden and returns its sprite's name,
        // so no menu has to be opened.
        string Art<TButton>() where TButton : OnClickAction
            => quit.GetComponentInChildren<TButton>(includeInactive: true)!.GetComponent<UiImage>()!.Sprite!.Name;

        Assert.Equal("BUTTON_AMBER", Art<CloseMenuButton>());
        Assert.Equal("BUTTON_PURPLE", Art<QuitConfirmButton>());
    }
}
