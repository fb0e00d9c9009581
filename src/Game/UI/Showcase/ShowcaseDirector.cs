using Silkfall.Engine.Core;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI.Showcase;

/// <summary>Presses the buttons a player would, at fixed frames.</summary>
internal sealed class ShowcaseDirector : Component
{
    // Frame of each press: every screen has settled (fades take 0.1 s) well before the next.
    public const int PLAY_FRAME = 70;
    public const int PAUSE_FRAME = 200;
    public const int CONTINUE_FRAME = 270;
    public const int DEATH_FRAME = 300;

    /// <summary>The revive offer has been up a moment: turned down, on to the game-over menu.</summary>
    public const int DECLINE_FRAME = 420;

    private int frame;

    protected override void Update()
    {
        frame++;
        switch (frame)
        {
            case PLAY_FRAME:
                Press<StartButton>();
                break;
            case PAUSE_FRAME:
                Press<PauseButton>();
                break;
            case CONTINUE_FRAME:
                Press<ContinueButton>();
                break;
            case DEATH_FRAME:
                GameManager.GetInstance(World)?.Death();
                break;
            case DECLINE_FRAME:
                World.FindObjectOfType<ReviveAdMenuDisplay>()?.Hide();
                break;
        }
    }

    private void Press<T>() where T : OnClickAction => World.FindObjectOfType<T>()?.Button?.OnClick.Invoke();
}
