using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.UI;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI;

/// <summary>Hides the title screen, shows the HUD and starts a normal run (after a daily session too).</summary>
public sealed class StartButton : OnClickAction
{
    /// <summary>Set by the interface's template.</summary>
    public StartMenuDisplay? startMenu;
    public GameMenuDisplay? hud;

    public override void OnClick()
    {
        var gameManager = GameManager.GetInstance(World);

        // A second click while the title is still fading out must not start a second run over the first.
        if (gameManager?.character != null)
        {
            return;
        }

        startMenu?.Hide();
        hud?.Display();
        if (gameManager == null)
        {
            Log.Warning("=== StartButton: no GameManager in the scene");
            return;
        }

        Replays.DailyShaft.Leave(World, gameManager);
        gameManager.StartGame();
    }
}

/// <summary>The HUD's pause button; its image is switched with the HUD.</summary>
public sealed class PauseButton : OnClickAction
{
    private UiImage? image;

    public UiImage? Image => image;

    public override void OnClick()
    {
        // The HUD takes 0.1 s to fade after a death; a pause then would hold the death wait and bring the HUD back.
        if (GameManager.GetInstance(World)?.character == null)
        {
            return;
        }

        PauseManager.SetPause(World, true);
    }

    public void Display()
    {
        if (image != null)
        {
            image.Enabled = true;
        }
    }

    public void Hide()
    {
        if (image != null)
        {
            image.Enabled = false;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        image = GetComponent<UiImage>();
    }
}

public sealed class ContinueButton : OnClickAction
{
    public override void OnClick() => PauseManager.SetPause(World, false);
}

public sealed class RestartButton : OnClickAction
{
    public override void OnClick()
    {
        if (GameManager.GetInstance(World) is { } gameManager)
        {
            gameManager.Restart();
        }
        else
        {
            Log.Warning("=== RestartButton: no GameManager in the scene");
        }
    }
}

/// <summary>Opens the game services' leaderboard screen; without the services it fails quietly.</summary>
public sealed class LeaderboardButton : OnClickAction
{
    public override void OnClick()
    {
        if (World.Services.Find<ILeaderboardScreen>() is { } leaderboards)
        {
            leaderboards.ShowLeaderboard();
        }
        else
        {
            Log.Info("=== Leaderboards unavailable: no game services");
        }
    }
}

public sealed class SettingsButton : OnClickAction
{
    /// <summary>Set by the interface's template.</summary>
    public SettingsMenuDisplay? settingsMenu;

    public override void OnClick() => settingsMenu?.Display();
}

public sealed class QuitConfirmButton : OnClickAction
{
    public override void OnClick() => ApplicationQuit.Request(World);
}
