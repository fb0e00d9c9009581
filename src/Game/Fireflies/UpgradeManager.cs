using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Game.Content.Sounds;
using Silkfall.Game.Core;
using Silkfall.Game.UI;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// The run's level, which is also its score: every firefly caught raises it by one, and its listeners
/// (the spider) hear each new level. A level that brings something sounds as an
/// upgrade and flashes the screen.
/// </summary>
public sealed class UpgradeManager : Trackable, IRunScore
{
    /// <summary>The level at which each ability arrives.</summary>
    public enum UpgradeLevel
    {
        LASER = 5,
        SLOWDOWN = 10,
        FIREFLY_CATCHER = 15,
        SAFESTOP = 20,
    }

    #region Tuning

    /// <summary>The upgrade fanfare is loud by itself; the catch chirp is levelled to be played near full.</summary>
    public const float UPGRADE_VOLUME = 0.2f;

    public const float CAUGHT_VOLUME = 0.9f;

    /// <summary>Listeners a run has: the spider and a few more, with room to spare.</summary>
    private const int SNAPSHOT_CAPACITY = 8;

    public AudioClip? fireflyCaughtClip;

    public AudioClip? upgradeClip;

    #endregion

    public int currentLevel;

    private readonly List<IUpgradeListener> upgradeListeners = new(8);
    private readonly List<ScoreTextApplicator> scoreTexts = new(2);

    // Made with the manager (at a run's start), so the first catch of a run copies into it instead of allocating.
    private IUpgradeListener[] snapshot = new IUpgradeListener[SNAPSHOT_CAPACITY];
    private int snapshotCount;
    private bool snapshotDirty;

    private UpgradeFlashController? flashController;
    private Action? playUpgrade;
    private Action? playCaught;
    private GameManager? gameManager;
    private Action? onLevelReset;

    public static int GetUpgradeLevel(UpgradeLevel levelType) => (int)levelType;

    public int GetScore() => currentLevel;

    /// <summary>Replays every level reached so far (0 included) to a listener that joins late, then keeps it once.</summary>
    public void AddUpgradeListener(IUpgradeListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        for (var n = 0; n <= currentLevel; n++)
        {
            listener.OnUpgrade(n);
        }

        if (!upgradeListeners.Contains(listener))
        {
            upgradeListeners.Add(listener);
            snapshotDirty = true;
        }
    }

    public void RemoveUpgradeListener(IUpgradeListener listener)
    {
        if (upgradeListeners.Remove(listener))
        {
            snapshotDirty = true;
        }
    }

    /// <summary>One firefly caught.</summary>
    public void Upgrade()
    {
        SoundManager.VibrateShort(World);
        currentLevel++;

        // A listener may leave while it hears the level (a spider dying on its catch): walk a copy.
        if (snapshotDirty)
        {
            if (snapshot.Length < upgradeListeners.Count)
            {
                snapshot = new IUpgradeListener[upgradeListeners.Count * 2];
            }

            upgradeListeners.CopyTo(snapshot);
            snapshotCount = upgradeListeners.Count;
            snapshotDirty = false;
        }

        var upgradeFlash = false;
        for (var i = 0; i < snapshotCount; i++)
        {
            upgradeFlash |= snapshot[i].OnUpgrade(currentLevel);
        }

        Dispatcher.RunOnMainThread(World, upgradeFlash ? playUpgrade! : playCaught!);
        if (upgradeFlash)
        {
            flashController?.Flash();
        }

        UpdateScore();
    }

    protected override void Awake()
    {
        fireflyCaughtClip ??= LoadClip(GameSounds.Firefly);
        upgradeClip ??= LoadClip(GameSounds.Upgrade);
        playUpgrade = PlayUpgrade;
        playCaught = PlayCaught;
    }

    protected override void Start()
    {
        flashController = World.FindObjectOfType<UpgradeFlashController>(includeInactive: true);
        scoreTexts.Clear();
        World.FindObjectsOfType(scoreTexts, includeInactive: true);
        UpdateScore();

        gameManager = GameManager.GetInstance(World);
        if (gameManager != null)
        {
            onLevelReset = () => AbsAbilityIcon.MakeAllDisappear(World);
            gameManager.LevelReset += onLevelReset;
        }
    }

    protected override void OnDestroy()
    {
        if (gameManager != null && onLevelReset != null)
        {
            gameManager.LevelReset -= onLevelReset;
        }

        upgradeListeners.Clear();
        Array.Clear(snapshot);
        snapshotCount = 0;
    }

    private void UpdateScore()
    {
        for (var i = 0; i < scoreTexts.Count; i++)
        {
            if (!scoreTexts[i].IsDestroyed)
            {
                scoreTexts[i].SetScore(currentLevel);
            }
        }
    }

    private void PlayUpgrade() => SoundManager.PlayAudio(World, upgradeClip, UPGRADE_VOLUME);

    private void PlayCaught() => SoundManager.PlayAudio(World, fireflyCaughtClip, CAUGHT_VOLUME);

    private AudioClip? LoadClip(string path) => World.Resources.Contains(path) ? World.Resources.Load<AudioClip>(path) : null;
}
