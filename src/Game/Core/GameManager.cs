using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Game.Character;
using Silkfall.Game.Data;

namespace Silkfall.Game.Core;

/// <summary>
/// One run of the game: creates the level, the upgrade manager and the character, turns the
/// character's height into the distance shown, and handles death, the wait before the death screen,
/// the revive offer or game over, the revive, restart and the end-of-run results.
/// </summary>
/// <remarks>
/// The run's phase lives in <see cref="State"/>, which makes every move: menu, running, dying, the revive
/// offer (once per run), watching the revive's ad, game over. Results leave as one
/// <see cref="RunResultRecorded"/> event at every death and restart; the bests, the daily count and the
/// balance listen to it.
/// </remarks>
public sealed class GameManager : SingletonT<GameManager>
{
    #region Tuning

    /// <summary>The host draws at this rate when it can; the swing reads smoother than at 60.</summary>
    public const int TARGET_FRAME_RATE = 120;

    public CameraController? mainCamera;

    public Template<ILevelGenerator>? levelGeneratorTemplate;

    public Template<IRunScore>? upgradeManagerTemplate;

    public Template<IRunCharacter>? characterTemplate;

    /// <summary>Seconds of game time between death and the death screen: long enough to see what hit you.</summary>
    public float waitBeforeDeathScreen = 1.2f;

    #endregion

    /// <summary>The head start every run of this world gets (set by the scene).</summary>
    public RunSetup setup = RunSetup.Default;

    public IRunScore? upgradeManager;

    public IRunCharacter? character;

    public IWebStyle? selectedWeb;

    public float timeBeforeDeathScreen;

    public float deathCharacterY;

    /// <summary>The last distance pushed to the texts; the largest int so the first real one always differs.</summary>
    private int distanceTravelled = int.MaxValue;

    private readonly List<GameObject> resettableObjects = new(2);
    private readonly List<IDistanceDisplay> distanceTextApplicators = new(2);
    private readonly HashSet<Action> onStartListeners = [];
    private readonly RunState state = new();
    private int cumulativeGameScore;
    private int runId;
    private double runStartTime;
    private bool reviveUsed;
    private Action<IWebStyle>? onSelectedWeb;

    /// <summary>A run began or resumed: start, restart and revive. The tutorials' GAME_START.</summary>
    public event Action? GameStarted;

    /// <summary>A run ended: death and restart. The tutorials' GAME_OVER.</summary>
    public event Action? GameEnded;

    /// <summary>The run's objects are about to be thrown away (ability icons hide here).</summary>
    public event Action? LevelReset;

    /// <summary>A run's results, at every death and restart: the bests, the daily count and the balance listen.</summary>
    public event Action<RunResult>? RunResultRecorded;

    /// <summary>The run's character is about to be destroyed (a death or a restart): what flies from it can leave its tree first.</summary>
    public event Action<IRunCharacter>? CharacterLeaving;

    /// <summary>The character really died, told while it is still there (for the burst, shake and hit-stop).</summary>
    public event Action<IRunCharacter>? CharacterDied;

    public RunState State => state;

    /// <summary>The live run has been revived.</summary>
    public bool ReviveUsed => reviveUsed;

    /// <summary>From death until the death screen shows.</summary>
    public bool isDying => state.Phase == RunPhase.Dying;

    /// <summary>The revive's ad is playing; the run resumes when the app does.</summary>
    public bool waitingCloseAdUnpause => state.Phase == RunPhase.WatchingAd;

    public int DistanceTravelled => distanceTravelled;

    public int CumulativeGameScore => cumulativeGameScore;

    public IReadOnlyList<GameObject> ResettableObjects => resettableObjects;

    public IRunScore? GetUpgradeManager() => upgradeManager;

    public IRunCharacter? GetCharacter() => character;

    /// <summary>Called at every run start, each callback once.</summary>
    public void AddOnStartListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        onStartListeners.Add(callback);
    }

    /// <summary>The revive's ad starts: the run waits for it to close.</summary>
    public void WaitCloseAdUnpause() => state.WatchAd();

    /// <summary>The revive offer was turned down, or its ad paid nothing: the game-over menu.</summary>
    public void DeclineRevive()
    {
        if (state.GameOver())
        {
            Screens()?.ShowGameOver();
        }
    }

    /// <summary>The first run, from the start menu.</summary>
    public void StartGame()
    {
        if (state.Phase != RunPhase.Menu)
        {
            Log.Warning("=== GameManager.StartGame outside the menu, ignored");
            return;
        }

        Screens()?.ResetRevive();
        CreateAndSetupStateController();
        CreateCharacter(StartY());
        BeginRun();
    }

    /// <summary>Ends the run, alive or dead, with its results counted, and starts a fresh one.</summary>
    public void Restart()
    {
        World.Time.TimeScale = 1f;
        GameEnded?.Invoke();
        var screens = Screens();
        screens?.ResetRevive();
        screens?.SetHudVisible(true);
        screens?.HideGameOver();
        UpdateEndGameResultsData();
        ResetLevel();
        BeginRun();
    }

    /// <summary>Ends the run, alive or dead, with its results counted, and leaves no run: the title screen's turn.</summary>
    public void ReturnToMenu()
    {
        if (state.Phase == RunPhase.Menu)
        {
            return;
        }

        World.Time.TimeScale = 1f;
        GameEnded?.Invoke();
        UpdateEndGameResultsData();
        ClearLevel();
        var screens = Screens();
        screens?.ResetRevive();
        screens?.HideGameOver();
        screens?.SetHudVisible(false);
        state.ToMenu();
    }

    /// <summary>The character died for good (shield and invincibility were already considered).</summary>
    public void Death()
    {
        if (character == null || state.Phase != RunPhase.Running)
        {
            // A second hazard in the same step queues a second death; the run already ended.
            Log.Warning("=== GameManager.Death without a live character, ignored");
            return;
        }

        World.Time.TimeScale = 1f;
        GameEnded?.Invoke();
        SoundManager.VibrateLong(World);
        Screens()?.SetHudVisible(false);
        UpdateDistanceTravelled();
        UpdateEndGameResultsData();
        CharacterDied?.Invoke(character);
        DestroyCharacter();
        state.Die();
        timeBeforeDeathScreen = waitBeforeDeathScreen;
    }

    /// <summary>The revive: the character comes back where it died, and the run carries on from there.</summary>
    public void RewardContinue()
    {
        if (!state.Revive())
        {
            return;
        }

        reviveUsed = true;
        CreateCharacter(deathCharacterY);
        character?.AddExplodingShield();
        var screens = Screens();
        screens?.SetHudVisible(true);
        screens?.HideGameOver();
        GameStarted?.Invoke();
        cumulativeGameScore += upgradeManager?.GetScore() ?? 0;
    }

    protected override void Start()
    {
        World.Time.TargetFrameRate = TARGET_FRAME_RATE;
        World.FindObjectsOfType(distanceTextApplicators);
        UpdateDistanceTravelled();
        if (World.FindObjectOfType<IWebStyleSource>() is { } webs)
        {
            onSelectedWeb = OnSelectedWeb;
            webs.AddOnSelectedWebAction(onSelectedWeb);
        }
    }

    protected override void Update()
    {
        if (isDying && !PauseManager.IsPause(World))
        {
            timeBeforeDeathScreen -= Time.DeltaTime;
            if (timeBeforeDeathScreen <= 0f)
            {
                ShowDeathScreen();
            }
        }

        UpdateDistanceTravelled();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && character != null)
        {
            PauseManager.SetPause(World, true);
        }
    }

    protected override void OnApplicationPause(bool isPaused)
    {
        if (isPaused)
        {
            if (character != null)
            {
                PauseManager.SetPause(World, true);
            }
        }
        else if (state.Phase == RunPhase.WatchingAd)
        {
            // Back from the revive ad.
            RewardContinue();
        }
    }

    private void ShowDeathScreen()
    {
        var screens = Screens();
        if (screens != null && screens.IsReviveAvailable())
        {
            state.OfferRevive();
            screens.OfferRevive();
        }
        else
        {
            state.GameOver();
            screens?.ShowGameOver();
        }
    }

    private void BeginRun()
    {
        NewRunState();
        foreach (var listener in onStartListeners)
        {
            listener();
        }

        GameStarted?.Invoke();
        cumulativeGameScore = 0;
    }

    // Before the start listeners: a boost they apply belongs to the new run.
    private void NewRunState()
    {
        state.Start();
        runId++;
        runStartTime = World.Time.Time;
        reviveUsed = false;
    }

    private void OnSelectedWeb(IWebStyle web)
    {
        selectedWeb = web;
        character?.ApplyWeb(web);
    }

    private int CalculateDistanceTravelled() =>
        character != null ? DistanceUtils.YToDistance(character.Transform.Position.Y) : distanceTravelled;

    private void UpdateDistanceTravelled()
    {
        var distance = CalculateDistanceTravelled();
        if (distance == distanceTravelled)
        {
            return;
        }

        for (var i = 0; i < distanceTextApplicators.Count; i++)
        {
            distanceTextApplicators[i].SetDistanceTravelled(distance);
        }

        distanceTravelled = distance;
    }

    private void UpdateEndGameResultsData()
    {
        var score = upgradeManager?.GetScore() ?? 0;
        // Never measured (no frame ran with a character): offering the sentinel would store it as the best.
        var distance = distanceTravelled == int.MaxValue ? 0 : distanceTravelled;
        Screens()?.ShowFinalResults(score, distance);

        // Only a live run has fireflies not yet counted: after a death, a restart adds nothing more.
        var live = character != null;
        RunResultRecorded?.Invoke(new RunResult(
            runId,
            World.Time.Time - runStartTime,
            score,
            distance,
            live ? score - cumulativeGameScore : 0,
            live,
            reviveUsed,
            World.Random.Seed,
            setup.StartLevel,
            setup.StartDepth)
        {
            IsDaily = setup.ShaftSeed != null,
        });
    }

    private void ResetLevel()
    {
        ClearLevel();
        CreateAndSetupStateController();
        CreateCharacter(StartY());
    }

    private void ClearLevel()
    {
        PauseManager.SetPause(World, false);
        PauseManager.SetTutorialPause(World, false);
        DestroyCharacter();
        LevelReset?.Invoke();
        upgradeManager = null;
        for (var i = 0; i < resettableObjects.Count; i++)
        {
            World.Destroy(resettableObjects[i]);
        }

        resettableObjects.Clear();
    }

    private void CreateAndSetupStateController()
    {
        // The level lays out its shaft from a seed of its own, so play never moves it: a shared shaft (the
        // day's) is the same for everyone; any other run draws its shaft from the world's sequence, so runs
        // differ and a seed still replays the same.
        var shaft = setup.ShaftSeed ?? unchecked((int)World.Random.NextUInt());
        if (levelGeneratorTemplate != null)
        {
            var generator = levelGeneratorTemplate.Instantiate(World, Transform);
            generator.PlayShaft(shaft);
            if (mainCamera != null)
            {
                generator.SetPositionFollow(mainCamera.Transform);
            }

            if (setup.StartDepth > 0)
            {
                generator.StartDeep();
            }

            resettableObjects.Add(generator.GameObject);
        }

        if (upgradeManagerTemplate != null)
        {
            upgradeManager = upgradeManagerTemplate.Instantiate(World, mainCamera != null ? mainCamera.Transform : Transform);
            resettableObjects.Add(upgradeManager.GameObject);
        }
    }

    // A run set to start deeper begins there, the camera and so the level's first stretch with it.
    private float StartY() => DistanceUtils.DistanceToY(setup.StartDepth);

    private void CreateCharacter(float y)
    {
        if (characterTemplate == null)
        {
            Log.Warning("=== GameManager has no character template");
            return;
        }

        var created = characterTemplate.Instantiate(World);
        var authored = created.Transform.Position;
        created.Transform.Position = authored with { Y = y };
        character = created;
        mainCamera?.FollowObject(created.Transform);
        if (selectedWeb != null)
        {
            created.ApplyWeb(selectedWeb);
        }
    }

    private void DestroyCharacter()
    {
        mainCamera?.UnfollowObject();
        if (character == null)
        {
            return;
        }

        deathCharacterY = character.Transform.Position.Y;
        CharacterLeaving?.Invoke(character);
        World.Destroy(character.GameObject);
        character = null;
    }

    // The menu layer registers itself with the world as it is built.
    private IRunScreens? Screens() => World.Services.Find<IRunScreens>();
}
