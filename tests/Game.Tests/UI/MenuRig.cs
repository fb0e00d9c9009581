using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Engine.Platform;
using Silkfall.Game.Core;
using Silkfall.Game.Data;
using Silkfall.Game.Tests.Core;
using Silkfall.Game.UI;

namespace Silkfall.Game.Tests.UI;

/// <summary>
/// The game's real interface over a run of stand-ins: a game manager with a stand-in character, the
/// sound manager, the player's data and a click sound to count.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    /// <summary>Seconds of game time from death to the death screen.</summary>
    public const float DEATH_WAIT = 0.5f;

    /// <summary>More than a fade (0.1 s) at 120 frames per second.</summary>
    public const int SETTLE_FRAMES = 24;

    public MenuRig(Engine.Storage.IPreferences? preferences = null, IAdsPlatform? ads = null)
    {
        T = new TestWorld(preferences: preferences, ads: ads);
        UserDataManager.Init(T.World);
        ClickClip = new AudioClip("click", new short[64], 22050);
        T.World.Resources.Register(OnClickAction.CLICK_AUDIO_PATH, ClickClip);

        var sound = T.Add<SoundManager>();
        sound.GameObject.AddComponent<AudioSource>();
        GameManager = T.Add<GameManager>();
        GameManager.characterTemplate = StandInCharacter.Template();
        GameManager.upgradeManagerTemplate = StandInScore.Template;
        GameManager.levelGeneratorTemplate = StandInLevel.Template;
        GameManager.waitBeforeDeathScreen = DEATH_WAIT;

        Screens = MenuTemplates.BuildGameUi(T.World);
        T.Step();
    }

    public TestWorld T { get; }

    public World World => T.World;

    public GameManager GameManager { get; }

    public RunScreens Screens { get; }

    public AudioClip ClickClip { get; }

    public int ClicksHeard
    {
        get
        {
            var count = 0;
            foreach (var (clip, _) in T.Audio.Played)
            {
                if (ReferenceEquals(clip, ClickClip))
                {
                    count++;
                }
            }

            return count;
        }
    }

    public T Find<T>() where T : class => World.FindObjectOfType<T>(includeInactive: true)
        ?? throw new InvalidOperationException($"The interface has no {typeof(T).Name}.");

    /// <summary>A click as the UI delivers it: the button's click event, then frames for the fades.</summary>
    public void Click<T>() where T : OnClickAction
    {
        Find<T>().Button!.OnClick.Invoke();
        Settle();
    }

    /// <summary>A click on one particular button, where the interface has more than one of its kind.</summary>
    public void Press(OnClickAction button)
    {
        button.Button!.OnClick.Invoke();
        Settle();
    }

    /// <summary>The quit confirmation's "Stay".</summary>
    public CloseMenuButton StayButton => Find<QuitMenuDisplay>().GetComponentInChildren<CloseMenuButton>()!;

    public void Back()
    {
        World.Input.PressBack();
        Settle();
    }

    public void Settle(int frames = SETTLE_FRAMES) => T.Step(frames);

    /// <summary>The shown menus by short name, in building order; each must have finished fading in.</summary>
    public string VisibleMenus()
    {
        var names = new List<string>();
        Add<StartMenuDisplay>("start");
        Add<GameMenuDisplay>("hud");
        Add<PauseMenuDisplay>("pause");
        Add<GameOverMenuDisplay>("gameover");
        Add<PlayerInformationMenu>("info");
        Add<ReviveAdMenuDisplay>("revive");
        Add<QuitMenuDisplay>("quit");
        Add<LoadingMenuDisplay>("loading");
        Add<SettingsMenuDisplay>("settings");
        return string.Join(",", names);

        void Add<TMenu>(string name) where TMenu : MenuDisplay
        {
            var menu = Find<TMenu>();
            if (menu.IsVisible())
            {
                // A shown menu has finished fading in; a hidden one is not drawn.
                Assert.Equal(1f, menu.GetAlpha(), 5);
                names.Add(name);
            }
        }
    }

    /// <summary>A step every menu-flow table shares, by name; false for one the rig does not know.</summary>
    public bool TryStep(string step)
    {
        switch (step)
        {
            case "play":
                Click<StartButton>();
                return true;
            case "pause":
                Click<PauseButton>();
                return true;
            case "continue":
                Click<ContinueButton>();
                return true;
            case "die":
                GameManager.Death();
                Settle();
                return true;
            case "wait":
                Settle((int)(DEATH_WAIT * 120) + SETTLE_FRAMES);
                return true;
            case "back":
                Back();
                return true;
            case "decline":
                Press(Find<ReviveAdMenuDisplay>().GetComponentInChildren<CloseMenuButton>()!);
                return true;
            case "watch":
                Press(Find<ReviveAdMenuDisplay>().GetComponentInChildren<WatchAdConfirmationButton>()!);
                return true;
            default:
                return false;
        }
    }

    public void Dispose() => T.Dispose();
}
