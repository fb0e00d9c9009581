using System.Globalization;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform;
using Silkfall.Game.Core;
using Silkfall.Leaderboards;

namespace Silkfall.Game.Services.GameServices;

/// <summary>Where the local provider does its store work.</summary>
public enum LocalWork
{
    /// <summary>On a worker, one request after another in the order asked: the frame never waits on the disk.</summary>
    Background,

    /// <summary>Inside the call (tests, headless runs); the answer still comes in a later frame.</summary>
    Inline,
}

/// <summary>
/// Game services without a network: the player signs in as this install's local profile and the
/// leaderboards live in a <see cref="LocalLeaderboardStore"/>. It answers as an online provider would,
/// later and on the main thread, failures included, so the whole flow runs offline.
/// </summary>
public sealed class LocalGameServices : IGameServicesPlatform, IHostedGameServices, IDailyShaftBoards, IDailyShaftReports, IDisposable
{
    /// <summary>The daily shaft's depths, a board of their own; no provider's identifier has this length.</summary>
    public const string DAILY_DISTANCE_BOARD = "daily-shaft-distance";

    // A day is a leaderboard day; a week is today and the six before it.
    private const int DAYS_IN_WEEK = 7;

    // Opened by the first request, where requests run: the file and SQLite start off the main thread,
    // so they add nothing to the time before the window shows.
    private readonly Lazy<LocalLeaderboardStore> opened;
    private readonly string localPlayerId;
    private readonly Func<DateTime> utcNow;
    private readonly LocalWork work;
    private readonly object gate = new();
    private readonly AnswerRelay answers = new("Local leaderboards");
    private Task tail = Task.CompletedTask;
    private volatile bool signedIn;

    /// <param name="playerId">This install's player, as its credentials name it.</param>
    /// <param name="utcNow">The current time in UTC, which dates the daily boards.</param>
    public LocalGameServices(LocalLeaderboardStore store, string playerId, Func<DateTime> utcNow, LocalWork work = LocalWork.Background)
        : this(Opened(store), playerId, utcNow, work)
    {
    }

    /// <param name="openStore">Opens the store, on the first request that needs it; what it throws fails that request and every later one.</param>
    public LocalGameServices(Func<LocalLeaderboardStore> openStore, string playerId, Func<DateTime> utcNow, LocalWork work = LocalWork.Background)
    {
        ArgumentNullException.ThrowIfNull(openStore);
        ArgumentException.ThrowIfNullOrEmpty(playerId);
        opened = new Lazy<LocalLeaderboardStore>(openStore, LazyThreadSafetyMode.ExecutionAndPublication);
        this.utcNow = utcNow ?? throw new ArgumentNullException(nameof(utcNow));
        localPlayerId = playerId;
        this.work = work;
    }

    public event Action? LeaderboardsRequested;

    public bool IsSignedIn => signedIn;

    public string PlayerId => signedIn ? localPlayerId : "";

    /// <summary>Whether <see cref="Activate"/> has made this the provider score reports go to.</summary>
    public bool IsActive { get; private set; }

    public void DeliverThrough(Dispatcher dispatcher) => answers.Connect(dispatcher);

    public void SetDebugLogging(bool enabled) => answers.DebugLogging = enabled;

    public void Activate() => IsActive = true;

    public void SignIn(Action<ServiceStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Run(() =>
        {
            // A new player gets a name row, so others' boards can show them.
            if (Store.FindName(localPlayerId) == null)
            {
                Store.SetName(localPlayerId, null);
            }

            return ServiceStatus.Success;
        }, ServiceStatus.InternalError, status =>
        {
            signedIn = status == ServiceStatus.Success;
            onDone(status);
        });
    }

    /// <summary>Sets the local player's display name; <paramref name="onDone"/> hears the name kept, or null when it could not be.</summary>
    public void SetDisplayName(string? name, Action<string?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Run<string?>(() => Store.SetName(localPlayerId, name), null, onDone);
    }

    public void ShowLeaderboards() => LeaderboardsRequested?.Invoke();

    public void ReportScore(string leaderboardId, long value, Action<bool> onDone)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        Report(leaderboardId, value, null, onDone);
    }

    public void LoadScores(ScoreQuery query, Action<ScoresResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (!signedIn)
        {
            Run(() => ScoresResult.Failed(ServiceStatus.NotSignedIn), ScoresResult.Failed(ServiceStatus.NotSignedIn), onDone);
            return;
        }

        var days = DaysOf(query.TimeSpan, utcNow());
        Run(() => Page(query, Store.Read(query.LeaderboardId, days)), ScoresResult.Failed(ServiceStatus.InternalError), onDone);
    }

    public void LoadDailyDistances(int day, int rowCount, Action<ScoresResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (!signedIn)
        {
            Run(() => ScoresResult.Failed(ServiceStatus.NotSignedIn), ScoresResult.Failed(ServiceStatus.NotSignedIn), onDone);
            return;
        }

        var query = new ScoreQuery(DAILY_DISTANCE_BOARD, ScoreStart.Top, rowCount, ScoreTimeSpan.Daily, ScoreCollection.Public);
        int[] days = [day];
        Run(() => Page(query, Store.Read(DAILY_DISTANCE_BOARD, days)), ScoresResult.Failed(ServiceStatus.InternalError), onDone);
    }

    public void ReportDailyDistance(int day, long distance, Action<bool> onDone) => Report(DAILY_DISTANCE_BOARD, distance, day, onDone);

    // A day names the leaderboard day the value counts for; without one it is the day of the report.
    private void Report(string board, long value, int? day, Action<bool> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (!signedIn)
        {
            Run(() => false, false, onDone);
            return;
        }

        var now = utcNow();
        Run(() =>
        {
            Store.Report(board, localPlayerId, value, now, day ?? LeaderboardDay.Of(now));
            // Taken even when it did not beat the kept best: that is the board's rule, not a failure.
            return true;
        }, false, onDone);
    }

    public void LoadProfiles(IReadOnlyList<string> playerIds, Action<ProfilesResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(playerIds);
        ArgumentNullException.ThrowIfNull(onDone);
        if (!signedIn)
        {
            Run(() => ProfilesResult.Failed(ServiceStatus.NotSignedIn), ProfilesResult.Failed(ServiceStatus.NotSignedIn), onDone);
            return;
        }

        string[] ids = [.. playerIds];
        Run(() =>
        {
            var profiles = new List<PlayerProfile>(ids.Length);
            foreach (var id in ids)
            {
                if (Store.FindName(id) is { } name)
                {
                    profiles.Add(new PlayerProfile(id, name));
                }
            }

            return new ProfilesResult(ServiceStatus.Success, profiles);
        }, ProfilesResult.Failed(ServiceStatus.InternalError), onDone);
    }

    /// <summary>Waits for the work asked so far; the answers still come through the dispatcher.</summary>
    public void Flush()
    {
        Task last;
        lock (gate)
        {
            last = tail;
        }

        last.Wait();
    }

    public void Dispose()
    {
        try
        {
            Flush();
        }
        catch (AggregateException)
        {
            // Each request already logged its own failure.
        }

        if (opened.IsValueCreated)
        {
            opened.Value.Dispose();
        }
    }

    private LocalLeaderboardStore Store => opened.Value;

    private static Func<LocalLeaderboardStore> Opened(LocalLeaderboardStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return () => store;
    }

    private ScoresResult Page(ScoreQuery query, List<BoardScore> bests)
    {
        var ranked = BoardRules.Rank(bests);
        var own = -1;
        for (var i = 0; i < ranked.Count; i++)
        {
            if (ranked[i].PlayerId == localPlayerId)
            {
                own = i;
                break;
            }
        }

        var first = query.Start == ScoreStart.PlayerCentered ? BoardRules.PlayerCentredStart(ranked.Count, own, query.RowCount) : 0;
        var count = Math.Min(query.RowCount, ranked.Count - first);
        var entries = new List<ScoreEntry>(Math.Max(count, 0));
        for (var i = first; i < first + count; i++)
        {
            entries.Add(Entry(ranked[i]));
        }

        ScoreEntry? player = own >= 0 ? Entry(ranked[own]) : null;
        return new ScoresResult(ServiceStatus.Success, entries, player);
    }

    private static ScoreEntry Entry(RankedScore row) =>
        new(row.Rank, row.Value, row.PlayerId, row.Value.ToString(CultureInfo.InvariantCulture));

    private static int[]? DaysOf(ScoreTimeSpan span, DateTime now)
    {
        switch (span)
        {
            case ScoreTimeSpan.Daily:
                return [LeaderboardDay.Of(now)];
            case ScoreTimeSpan.Weekly:
                var days = new int[DAYS_IN_WEEK];
                var start = LeaderboardDay.StartOf(now);
                for (var i = 0; i < DAYS_IN_WEEK; i++)
                {
                    days[i] = LeaderboardDay.Of(start.AddDays(-i));
                }

                return days;
            default:
                return null;
        }
    }

    // Does the store work where this provider does it, then hands the answer to the main thread. A store
    // that fails answers `failed`, as a service that had an error would.
    private void Run<T>(Func<T> request, T failed, Action<T> onDone)
    {
        T Attempt()
        {
            try
            {
                return request();
            }
            catch (Exception ex)
            {
                Log.Warning($"=== Local leaderboards: {ex.GetType().Name}: {ex.Message}");
                return failed;
            }
        }

        if (work == LocalWork.Inline)
        {
            var answer = Attempt();
            Deliver(() => onDone(answer));
            return;
        }

        lock (gate)
        {
            tail = tail.ContinueWith(_ =>
            {
                var answer = Attempt();
                Deliver(() => onDone(answer));
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    private void Deliver(Action answer) => answers.Deliver(answer);
}
