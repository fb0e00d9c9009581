/*
 * Plays comma-separated steps against a MenuRig and compares the visible menus and the quitting
 * flag with the expected result. Do handles the steps about settings and the one-frame back key,
 * and passes other names to the rig's TryStep. Steps act on one shared rig, so their order
 * matters: settings needs a menu that shows a gear, and wait needs a death before it. xUnit builds
 * a new instance for each case, so no menu state leaks between rows.
 */
using Silkfall.Engine.UI;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

/// <summary>The back key over the real interface: a screen open over the menus closes first.</summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// An unknown step throws, so a misspelt row fails instead of passing with a step left out.
    /// </summary>
    private void Do(string step)
    {
        switch (step)
        {
            case "settings":
                // The gear of whichever menu shows it: the title or the pause menu.
                MenuDisplay from = rig.Find<PauseMenuDisplay>().IsVisible() ? rig.Find<PauseMenuDisplay>() : rig.Find<StartMenuDisplay>();
                Press(from.GetComponentInChildren<SettingsButton>()!);
                break;
            case "close":
                Press(rig.Find<SettingsMenuDisplay>().GetComponentInChildren<CloseMenuButton>()!);
                break;
            case "quickback":
                // One frame only: the menu it closes is still fading out when the next key comes.
                rig.World.Input.PressBack();
                rig.Settle(frames: 1);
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
    /// Invokes the click event directly, then steps enough frames for the fades to finish, since
    /// VisibleMenus asserts that shown menus have full alpha.
    /// </summary>
    private void Press(OnClickAction button)
    {
        button.Button!.OnClick.Invoke();
        rig.Settle();
    }

    /// <summary>
    /// The quickback rows cover keys that arrive in mid-fade. After settings, the first key closes
    /// that screen and the second, one frame later, must open the quit menu. From the title, the
    /// first opens the quit menu and the second already quits, though it is still fading in. In the
    /// death rows, back before wait opens the quit menu, while back after wait declines the revive
    /// offer.
    /// </summary>
    [Theory]
    [InlineData("settings", "start,info,settings", false)]
    [InlineData("settings,close", "start,info", false)]
    [InlineData("settings,back", "start,info", false)]
    [InlineData("settings,back,back", "start,info,quit", false)]
    [InlineData("settings,back,back,back", "start,info,quit", true)]
    [InlineData("settings,quickback,back", "start,info,quit", false)]
    [InlineData("back", "start,info,quit", false)]
    [InlineData("quickback,back", "start,info,quit", true)]
    [InlineData("play,pause,settings", "pause,settings", false)]
    [InlineData("play,pause,settings,back", "pause", false)]
    [InlineData("play,pause,settings,back,back", "pause,quit", false)]
    [InlineData("play,back", "pause,quit", false)]
    [InlineData("play,die,back,wait", "revive,quit", false)]
    [InlineData("play,die,back,wait,back", "revive,quit", true)]
    [InlineData("play,die,wait,back", "gameover,info", false)]
    public void The_back_key_closes_a_screen_over_the_menus_first(string steps, string visible, bool quits)
    {
        foreach (var step in steps.Split(','))
        {
            Do(step);
        }

        Assert.Equal(visible, rig.VisibleMenus());
        Assert.Equal(quits, rig.World.IsQuitting);
    }

    [Fact]
    public void The_menus_under_the_settings_take_no_presses_until_it_closes()
    {
        Do("settings");
        var play = rig.Find<StartButton>().Button!;
        var store = rig.Find<Silkfall.Game.UI.Store.WebSelectorOpenButton>().Button!;
        var close = rig.Find<SettingsMenuDisplay>().GetComponentInChildren<UiButton>()!;
        Assert.False(play.IsInteractable() || store.IsInteractable());
        Assert.True(close.IsInteractable());

        Do("back");
        Assert.True(play.IsInteractable() && store.IsInteractable());
    }

    /// <summary>
    /// The back key comes during the death wait, so the quit menu is up before the offer opens. The
    /// offer must then stay below it on the stack and take no presses.
    /// </summary>
    [Fact]
    public void The_revive_offer_opens_beneath_a_quit_confirmation_already_up()
    {
        Do("play");
        Do("die");
        Do("back");
        Do("wait");

        var stack = ScreenStack.Of(rig.World);
        Assert.Same(rig.Find<QuitMenuDisplay>(), stack.Top);
        Assert.False(rig.Find<ReviveAdMenuDisplay>().GetComponentInChildren<UiButton>()!.IsInteractable());
        Assert.True(rig.Find<QuitConfirmButton>().Button!.IsInteractable());
    }
}
