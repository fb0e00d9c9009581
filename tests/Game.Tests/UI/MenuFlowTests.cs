/*
 * Follows the menus through whole runs: start, pause, death, revive offer, game over and quitting.
 * Do plays named steps on a MenuRig, handling restart, stay and blur itself and leaving the rest
 * to TryStep. After the steps, the tests compare the visible menus with the run's character, the
 * pause state, the time scale and the quitting flag, so a menu that disagrees with the run fails.
 * Some tests click without settling, to catch input that arrives in mid-fade.
 */
using Silkfall.Game.Core;
using Silkfall.Game.Tests.Core;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

public sealed class MenuFlowTests : IDisposable
{
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    private void Do(string step)
    {
        switch (step)
        {
            case "restart":
                // This is the game over menu's own button, and its event is invoked directly. The
                // row that restarts from a pause therefore uses it while that menu is not shown.
                rig.World.FindObjectOfType<GameOverMenuDisplay>()!.GetComponentInChildren<RestartButton>()!.Button!.OnClick.Invoke();
                rig.Settle();
                break;
            case "stay":
                rig.Press(rig.StayButton);
                break;
            // Losing focus pauses a running game, but leaves the menus alone once the character
            // has died.
            case "blur":
                rig.World.NotifyFocus(false);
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
    /// An empty visible list is the gap between death and the revive offer: die settles for 24
    /// frames, while the offer waits 0.5 s, or 60 frames. In that gap a pause click does nothing,
    /// but the back key still opens the quit menu. Once the offer is up, the back key acts like
    /// decline and leads to game over.
    /// </summary>
    [Theory]
    [InlineData("", "start,info", false, false)]
    [InlineData("play", "hud", true, false)]
    [InlineData("play,pause", "pause", true, true)]
    [InlineData("play,pause,continue", "hud", true, false)]
    [InlineData("play,die", "", false, false)]
    [InlineData("play,die,wait", "revive", false, false)]
    [InlineData("play,die,wait,decline", "gameover,info", false, false)]
    [InlineData("play,die,wait,decline,restart", "hud", true, false)]
    [InlineData("play,pause,restart", "hud", true, false)]
    [InlineData("play,blur", "pause", true, true)]
    [InlineData("play,die,blur", "", false, false)]
    [InlineData("play,die,pause", "", false, false)]
    [InlineData("back", "start,info,quit", false, false)]
    [InlineData("back,stay", "start,info", false, false)]
    [InlineData("play,back", "pause,quit", true, true)]
    [InlineData("play,back,stay", "pause", true, true)]
    [InlineData("play,back,stay,continue", "hud", true, false)]
    [InlineData("play,pause,back", "pause,quit", true, true)]
    [InlineData("play,die,back", "quit", false, false)]
    [InlineData("play,die,wait,back", "gameover,info", false, false)]
    [InlineData("play,die,wait,decline,back", "gameover,info,quit", false, false)]
    public void Menus_follow_the_run(string steps, string visible, bool running, bool paused)
    {
        // The row without steps still needs frames for the start menu to fade in.
        rig.Settle();
        // Splitting an empty string would otherwise yield one empty step, which Do rejects.
        foreach (var step in steps.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            Do(step);
        }

        Assert.Equal(visible, rig.VisibleMenus());
        // The character exists just while a run is alive, paused or not, so it stands for the
        // running flag.
        Assert.Equal(running, rig.GameManager.character != null);
        Assert.Equal(paused, PauseManager.IsGamePause(rig.World));
        Assert.Equal(paused ? 0f : 1f, rig.World.Time.TimeScale);
        Assert.False(rig.World.IsQuitting);
    }

    [Theory]
    [InlineData("back")]
    [InlineData("play,back")]
    [InlineData("play,die,wait,decline,back")]
    public void A_second_back_key_quits(string steps)
    {
        foreach (var step in steps.Split(','))
        {
            Do(step);
        }

        rig.Back();
        Assert.True(rig.World.IsQuitting);
    }

    [Fact]
    public void The_back_key_while_the_quit_menu_still_fades_out_quits()
    {
        Do("back");
        rig.StayButton.Button!.OnClick.Invoke();
        // Two frames leave the 12-frame fade unfinished. The quit menu still counts as visible, so
        // the back key confirms quitting instead of opening it again.
        rig.Settle(frames: 2);
        var quit = rig.Find<QuitMenuDisplay>();
        Assert.True(quit.IsVisible() && quit.GetAlpha() is > 0f and < 1f);

        rig.Back();
        Assert.True(rig.World.IsQuitting);
    }

    /// <summary>
    /// One frame after the first click the start menu is still fading, so its button can be clicked
    /// again. The first character must survive and stay the single one.
    /// </summary>
    [Fact]
    public void A_second_click_on_play_starts_no_second_run()
    {
        var start = rig.Find<StartButton>();
        start.Button!.OnClick.Invoke();
        rig.Settle(frames: 1);
        var first = rig.GameManager.character;
        start.Button.OnClick.Invoke();
        rig.Settle();

        var characters = new List<StandInCharacter>();
        rig.World.FindObjectsOfType(characters);
        Assert.Same(first, rig.GameManager.character);
        Assert.Single(characters);
    }
}
