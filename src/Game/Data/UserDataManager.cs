using Silkfall.Engine.Core;
using Silkfall.Engine.Storage;

namespace Silkfall.Game.Data;

/// <summary>
/// Every value the game keeps between launches, one typed entry per key. <see cref="Init(World)"/> reads
/// them all from the world's preferences store and registers the manager with the world; from then on
/// memory is the truth and every set writes through. The world's saver makes the writes durable at the
/// end of the frame (or at once on pause, focus loss and quit), so many sets in a frame cost one save.
/// </summary>
/// <remarks>
/// One per world. Calling <see cref="Init(World)"/> again makes every entry afresh from the store
/// (listeners dropped) and forgets the first-launch answer: that is a restart.
/// </remarks>
public sealed class UserDataManager
{
    /// <summary>The valid swipe thresholds, in percent of the screen height: the settings slider's range.</summary>
    public const int RELEASE_DISTANCE_MIN = 1;
    public const int RELEASE_DISTANCE_MAX = 10;

    /// <summary>The valid double-tap windows, in steps of 0.5 s: the settings slider's range.</summary>
    public const int DOUBLE_TAP_DELAY_MIN = 1;
    public const int DOUBLE_TAP_DELAY_MAX = 4;

    private readonly PreferencesSaver saves;
    private bool isFirstTimeOpen;
    private bool checkedFirstTimeOpen;

    /// <summary>Runs <see cref="Init(World)"/> first of all start-up hooks, before any scene exists.</summary>
    public static StartupHook StartupHook { get; } = new(0, "UserDataManager.Init", world => Init(world));

    private UserDataManager(PreferencesSaver saves, IClock clock)
    {
        this.saves = saves;
        // Each entry reads its key as it is made, in this order.
        bestScore = new LeaderboardUserDataEntry(saves, "SCORE");
        bestDistance = new LeaderboardUserDataEntry(saves, "DISTANCE");
        dailyCollectedFireflies = new DailyScoreUserDataEntry(saves, "dailyCollectedFireflies", "dailyCollectedFirefliesTS", () => clock.UtcNow);
        volume = new FloatUserDataEntry(saves, "volume", 1f, 0f, 1f);
        vibrations = new BoolUserDataEntry(saves, "vibrations", true);
        tutorials = new BoolUserDataEntry(saves, "tutorials", true);
        releaseDistance = new IntUserDataEntry(saves, "releaseDistance", 1, RELEASE_DISTANCE_MIN, RELEASE_DISTANCE_MAX);
        doubleTapDelay = new IntUserDataEntry(saves, "doubleTapDelay", 1, DOUBLE_TAP_DELAY_MIN, DOUBLE_TAP_DELAY_MAX);
        collectedFireflies = new IntUserDataEntry(saves, "collectedFireflies", 0, 0, int.MaxValue);
        selectedCharacter = new StringDataEntry(saves, "selectedCharacter");
        selectedWebMaterial = new StringDataEntry(saves, "selectedWebMaterial");
        hasUnseenUnlockedWeb = new BoolUserDataEntry(saves, "hasUnseenUnlockedWeb", false);
        alreadyOpenedGame = new BoolUserDataEntry(saves, "alreadyOpenedGame", false);
    }

    /// <summary>The saver every entry marks; <see cref="PreferencesSaver.SaveNow"/> for a change that must be on disk before going on.</summary>
    public PreferencesSaver Saves => saves;

    public LeaderboardUserDataEntry bestScore { get; }

    public LeaderboardUserDataEntry bestDistance { get; }

    public DailyScoreUserDataEntry dailyCollectedFireflies { get; }

    /// <summary>Sound volume, 0 to 1.</summary>
    public FloatUserDataEntry volume { get; }

    public BoolUserDataEntry vibrations { get; }

    public BoolUserDataEntry tutorials { get; }

    /// <summary>Swipe threshold in percent of the screen height.</summary>
    public IntUserDataEntry releaseDistance { get; }

    /// <summary>Double-tap window in steps of 0.5 s.</summary>
    public IntUserDataEntry doubleTapDelay { get; }

    /// <summary>The firefly balance the store spends.</summary>
    public IntUserDataEntry collectedFireflies { get; }

    public StringDataEntry selectedCharacter { get; }

    public StringDataEntry selectedWebMaterial { get; }

    public BoolUserDataEntry hasUnseenUnlockedWeb { get; }

    private BoolUserDataEntry alreadyOpenedGame { get; }

    /// <summary>
    /// Reads every entry from <paramref name="world"/>'s store. The daily count's day comes from the world's
    /// <see cref="DailyCalendar"/> when it has one, else from its clock.
    /// </summary>
    public static UserDataManager Init(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var manager = new UserDataManager(world.Saves, world.Services.Find<DailyCalendar>()?.Clock ?? world.Time.Clock);
        world.Services.Set(manager);
        return manager;
    }

    /// <summary>The world's player data, or null in a world started without it (some tests and tools).</summary>
    public static UserDataManager? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Find<UserDataManager>();
    }

    /// <summary>The world's player data, read from its store on first use when no start-up hook read it.</summary>
    public static UserDataManager Of(World world) => Find(world) ?? Init(world);

    /// <summary>Stores a flag under a key made at run time ("Web_" + name, ...); saved with the frame's other changes.</summary>
    public void SetBool(string key, bool value)
    {
        saves.Store.SetInt(key, value ? 1 : 0);
        saves.MarkDirty();
    }

    /// <summary>Reads a run-time flag from the store: true when the integer there is above 0.</summary>
    public bool GetBool(string key) => saves.Store.GetInt(key, 0) > 0;

    public void SetString(string key, string value)
    {
        saves.Store.SetString(key, value);
        saves.MarkDirty();
    }

    public string GetString(string key) => saves.Store.GetString(key, string.Empty);

    /// <summary>
    /// True throughout the first launch of a fresh installation, false in every later launch and on a
    /// device that already holds a best distance. Worked out on the first call and then cached.
    /// </summary>
    public bool IsFirstTimeOpenGame()
    {
        if (!checkedFirstTimeOpen)
        {
            isFirstTimeOpen = !alreadyOpenedGame.Get() && bestDistance.Get() == 0;
            alreadyOpenedGame.Set(true);
            checkedFirstTimeOpen = true;
        }

        return isFirstTimeOpen;
    }
}
