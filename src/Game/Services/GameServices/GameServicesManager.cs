using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform;
using Silkfall.Game.Core;
using Silkfall.Game.Data;
using Silkfall.Game.UI;

namespace Silkfall.Game.Services.GameServices;

/// <summary>
/// Signs in to the game services, posts each run's results to the three leaderboards, restores the
/// player's bests from them after sign-in, opens the leaderboard screen and hands out leaderboard
/// fetches. Signed out, nothing is posted or restored and fetches come back empty at once.
/// </summary>
public sealed class GameServicesManager : SingletonT<GameServicesManager>, ILeaderboardScreen
{
    /// <summary>Retries after a failed post: a score is tried at most this many times and once more.</summary>
    public const int POST_RETRIES = 3;

    public const string POST_FAILED = "=========== Failed to post score to ";

    // Made-up rows for a stub fetch come from their own generator, never the run's.
    private const int STUB_SEED_SALT = 0x5EED1E;

    private static readonly Action NoAction = static () => { };
    private static readonly Action<ServiceStatus> NoFailure = static _ => { };

    private IGameServicesPlatform? platform;
    private LeaderboardIds? ids;
    private Rng? stubRandom;

    // The entries' listeners, made once so a second sign-in does not post everything twice.
    private Action<int>? postScore;
    private Action<int>? postDistance;
    private Action<int>? postDailyFireflies;
    private UserDataManager? registeredOn;

    // The online service checks each report against its run, so it hears every run's result.
    private GameManager? runSource;
    private Action<RunResult>? noteRun;

    // A provider that takes daily depths as they are hears each daily run's result.
    private Action<RunResult>? postDaily;
    private Action<bool>? dailyPosted;

    public IGameServicesPlatform Platform => platform ??= World.GameServices;

    public LeaderboardIds Ids => ids ??= LeaderboardIds.Of(World);

    /// <summary>The world's manager, or null in a scene without one.</summary>
    public static GameServicesManager? Find(World world) => GetInstance(world);

    protected override void Awake()
    {
        World.Services.Set(this);
        World.Services.Set<ILeaderboardScreen>(this);
        if (Platform is IHostedGameServices hosted)
        {
            hosted.DeliverThrough(Dispatcher.Of(World));
        }
    }

    protected override void Start()
    {
        if (Platform is OnlineGameServices online && GameManager.GetInstance(World) is { } game)
        {
            runSource = game;
            noteRun = online.NoteRun;
            game.RunResultRecorded += noteRun;
        }

        if (Platform is IDailyShaftReports && GameManager.GetInstance(World) is { } daily)
        {
            runSource = daily;
            postDaily = PostDailyDistance;
            daily.RunResultRecorded += postDaily;
        }

        Platform.SetDebugLogging(true);
        Platform.Activate();
        Authenticate();
    }

    protected override void OnDestroy()
    {
        World.Services.Remove(this);
        World.Services.Remove<ILeaderboardScreen>(this);
        if (runSource != null && noteRun != null)
        {
            runSource.RunResultRecorded -= noteRun;
        }

        if (runSource != null && postDaily != null)
        {
            runSource.RunResultRecorded -= postDaily;
        }
    }

    public void Authenticate() => Authenticate(NoAction, NoAction);

    public void Authenticate(Action onSuccess) => Authenticate(onSuccess, NoAction);

    /// <summary>Signs in; on success the leaderboards are set up before <paramref name="onSuccess"/> runs.</summary>
    public void Authenticate(Action onSuccess, Action onFail)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFail);
        Platform.SignIn(status =>
        {
            if (status == ServiceStatus.Success)
            {
                OnSignInInit();
                onSuccess();
            }
            else
            {
                Log.Info($"=== Game services sign-in: {status}");
                onFail();
            }
        });
    }

    public bool IsAuthenticated() => Platform.IsSignedIn;

    /// <summary>The leaderboard button: the screen opens, after signing in when needed; a failed sign-in opens nothing.</summary>
    public void ShowLeaderboard()
    {
        if (IsAuthenticated())
        {
            Platform.ShowLeaderboards();
        }
        else
        {
            Authenticate(ShowLeaderboard);
        }
    }

    /// <summary>A fetch of today's rows of <paramref name="leaderboard"/>; <paramref name="timeSpan"/> is not consulted.</summary>
    public ILeaderboardDataFetcher GetDataFetcher(string leaderboard, ScoreTimeSpan timeSpan)
    {
        _ = timeSpan;
        if (IsAuthenticated())
        {
            return new OnlineLeaderboardDataFetcher(Platform, leaderboard, ScoreTimeSpan.Daily, Platform.PlayerId);
        }

        stubRandom ??= new Rng(World.Random.Seed ^ STUB_SEED_SALT);
        return new StubLeaderboardDataFetcher(0, stubRandom);
    }

    /// <summary>
    /// A fetch of the daily shaft's depths of <paramref name="day"/>, for a daily run's lines. A provider
    /// without daily boards answers no rows: the normal board's depths would mark another shaft.
    /// </summary>
    public ILeaderboardDataFetcher GetDailyShaftFetcher(int day)
    {
        if (IsAuthenticated() && Platform is IDailyShaftBoards boards)
        {
            return new OnlineLeaderboardDataFetcher(Platform, done => boards.LoadDailyDistances(day, ScoreQuery.DefaultRowCount, done), Platform.PlayerId);
        }

        stubRandom ??= new Rng(World.Random.Seed ^ STUB_SEED_SALT);
        return new StubLeaderboardDataFetcher(0, stubRandom);
    }

    /// <summary>Looks up the player's own value on a leaderboard; a failed load is tried again <paramref name="retryCount"/> times.</summary>
    public void TryGetLeaderboardScore(string leaderboardName, ScoreTimeSpan timeSpan, Action<int> onFound, Action<ServiceStatus> onFail, int retryCount)
    {
        ArgumentNullException.ThrowIfNull(onFound);
        ArgumentNullException.ThrowIfNull(onFail);
        var playerId = Platform.PlayerId;
        var query = new ScoreQuery(leaderboardName, ScoreStart.PlayerCentered, 1, timeSpan, ScoreCollection.Public);
        Platform.LoadScores(query, result =>
        {
            var entries = result.Entries;
            for (var i = 0; i < entries.Count; i++)
            {
                if (entries[i].Value >= 1 && entries[i].PlayerId == playerId)
                {
                    onFound((int)Math.Min(entries[i].Value, int.MaxValue));
                    return;
                }
            }

            if (!result.IsSuccess && retryCount > 0)
            {
                TryGetLeaderboardScore(leaderboardName, timeSpan, onFound, onFail, retryCount - 1);
            }
            else
            {
                onFail(result.Status);
            }
        });
    }

    /// <summary>Reports a score; a refused report is sent again at once while attempts are left, then given up with one log line.</summary>
    public void PostToLeaderboard(int score, string leaderboardName, int attemptsLeft)
    {
        Platform.ReportScore(leaderboardName, score, success =>
        {
            if (success)
            {
                return;
            }

            if (attemptsLeft > 0)
            {
                PostToLeaderboard(score, leaderboardName, attemptsLeft - 1);
            }
            else
            {
                Log.Warning(POST_FAILED + leaderboardName);
            }
        });
    }

    /// <summary>A daily run's depth goes to the board of the day whose shaft it played; practice earns no rank.</summary>
    private void PostDailyDistance(RunResult result)
    {
        if (!result.IsDaily || result.IsPractice || !IsAuthenticated() || Platform is not IDailyShaftReports reports)
        {
            return;
        }

        var day = Replays.DailyShaft.DayOfRuns(World);
        dailyPosted ??= taken =>
        {
            if (!taken)
            {
                Log.Warning(POST_FAILED + "the daily shaft's board");
            }
        };
        reports.ReportDailyDistance(day, result.Distance, dailyPosted);
    }

    /// <summary>After each sign-in: every run result is posted from now on, and the bests take the online values when higher.</summary>
    public void OnSignInInit()
    {
        var data = UserDataManager.Find(World);
        if (data == null)
        {
            Log.Warning("=== Game services: no user data to post or restore");
            return;
        }

        var fresh = !ReferenceEquals(registeredOn, data);
        registeredOn = data;
        postScore ??= v => PostToLeaderboard(v, Ids.leaderboard_score, POST_RETRIES);
        postDistance ??= v => PostToLeaderboard(v, Ids.leaderboard_distance, POST_RETRIES);
        SetupLeaderboardUserData(data.bestScore, Ids.leaderboard_score, postScore);
        SetupLeaderboardUserData(data.bestDistance, Ids.leaderboard_distance, postDistance);

        // The daily count keeps every listener added, even an equal one: add it once per store.
        if (fresh)
        {
            postDailyFireflies ??= v => PostToLeaderboard(v, Ids.leaderboard_collected_fireflies_today, POST_RETRIES);
            data.dailyCollectedFireflies.AddOnChangeListener(postDailyFireflies);
        }
    }

    /// <summary>Posts every result the entry is offered, and raises its best to the online value once when that is higher.</summary>
    public void SetupLeaderboardUserData(LeaderboardUserDataEntry dataEntry, string leaderboardName) =>
        SetupLeaderboardUserData(dataEntry, leaderboardName, v => PostToLeaderboard(v, leaderboardName, POST_RETRIES));

    private void SetupLeaderboardUserData(LeaderboardUserDataEntry dataEntry, string leaderboardName, Action<int> post)
    {
        ArgumentNullException.ThrowIfNull(dataEntry);
        dataEntry.AddOnUpdateListener(post);
        var localBest = dataEntry.Get();
        TryGetLeaderboardScore(leaderboardName, ScoreTimeSpan.AllTime, v =>
        {
            if (localBest < v)
            {
                dataEntry.Set(v);
            }
        }, NoFailure, 0);
    }
}
