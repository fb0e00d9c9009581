using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Silkfall.Contracts;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform;
using Silkfall.Game.Core;

namespace Silkfall.Game.Services.GameServices;

/// <summary>
/// Game services from our leaderboard service over HTTP. Every request runs off the main thread and its
/// answer reaches the game through the dispatcher in a later frame, so a frame never waits on the
/// network; a network that fails answers as the provider's failures do.
/// </summary>
public sealed partial class OnlineGameServices : IGameServicesPlatform, IHostedGameServices, IDisposable
{
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    // A token is renewed this long before it runs out, so a request never carries one about to expire.
    private static readonly TimeSpan RenewMargin = TimeSpan.FromMinutes(1);

    private readonly HttpClient http;
    private readonly OnlineCredentials credentials;
    private readonly Func<DateTime> utcNow;
    private readonly string sessionKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(6));
    private readonly object gate = new();
    private readonly AnswerRelay answers = new("Leaderboard service");
    private readonly List<Task> inFlight = [];
    private volatile bool signedIn;
    private string playerId = "";
    private string? token;
    private string? tokenPlayer;
    private readonly SemaphoreSlim registering = new(1, 1);
    private DateTime tokenExpires;
    private RunNote run;

    /// <summary>The run the next reports belong to: what the service checks them against.</summary>
    public readonly record struct RunNote(int RunId, double GameSeconds, int Fireflies, int Distance);

    /// <param name="service">The service's base address, as given with --leaderboard-url.</param>
    /// <param name="handler">The HTTP stack; the system's when null.</param>
    public OnlineGameServices(Uri service, OnlineCredentials credentials, Func<DateTime> utcNow, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(service);
        this.credentials = credentials ?? throw new ArgumentNullException(nameof(credentials));
        this.utcNow = utcNow ?? throw new ArgumentNullException(nameof(utcNow));
        http = handler == null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = service;
        http.Timeout = RequestTimeout;
    }

    public event Action? LeaderboardsRequested;

    public bool IsSignedIn => signedIn;

    public string PlayerId => signedIn ? playerId : "";

    public bool IsActive { get; private set; }

    /// <summary>Main thread: the run whose results the reports that follow carry.</summary>
    public void NoteRun(RunResult result) => run = new RunNote(result.RunId, result.GameTime, result.Level, result.Distance);

    /// <summary>Main thread: the same, from its parts (tests, tools).</summary>
    public void NoteRun(RunNote note) => run = note;

    public void DeliverThrough(Dispatcher dispatcher) => answers.Connect(dispatcher);

    public void SetDebugLogging(bool enabled) => answers.DebugLogging = enabled;

    public void Activate() => IsActive = true;

    public void ShowLeaderboards() => LeaderboardsRequested?.Invoke();

    public void SignIn(Action<ServiceStatus> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Run(() => SignInAsync(), (status: ServiceStatus.NetworkError, id: ""), answer =>
        {
            signedIn = answer.status == ServiceStatus.Success;
            if (signedIn)
            {
                playerId = answer.id;
            }

            onDone(answer.status);
        });
    }

    /// <summary>Sets the player's display name; <paramref name="onDone"/> hears the name kept, or null when it could not be.</summary>
    public void SetDisplayName(string? name, Action<string?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        Run<string?>(async () =>
        {
            if ((await SignInAsync().ConfigureAwait(false)).status != ServiceStatus.Success)
            {
                return null;
            }

            using var answer = await Authorized(() => new HttpRequestMessage(HttpMethod.Put, ApiPaths.VERSION + "/players/me/name")
            {
                Content = JsonContent.Create(new NameRequest(name), ContractsJson.Default.NameRequest),
            }).ConfigureAwait(false);
            return answer.IsSuccessStatusCode ? (await answer.Content.ReadFromJsonAsync(ContractsJson.Default.ProfileDto).ConfigureAwait(false))?.Name : null;
        }, null, onDone);
    }

    public void ReportScore(string leaderboardId, long value, Action<bool> onDone)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        ArgumentNullException.ThrowIfNull(onDone);
        if (!signedIn)
        {
            Deliver(() => onDone(false));
            return;
        }

        // Reports come from inside the run's result; the run is noted by the same event, perhaps after
        // them. The report leaves on the next frame, when the note is surely there.
        var target = answers.Target;
        if (target == null)
        {
            SendReport(leaderboardId, value, run, onDone);
        }
        else
        {
            target.RunOnMainThread(() => SendReport(leaderboardId, value, run, onDone));
        }
    }

    public void LoadScores(ScoreQuery query, Action<ScoresResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (!signedIn)
        {
            Deliver(() => onDone(ScoresResult.Failed(ServiceStatus.NotSignedIn)));
            return;
        }

        if (query.TimeSpan == ScoreTimeSpan.Weekly)
        {
            // The service keeps days and all time; no caller asks for a week.
            Deliver(() => onDone(ScoresResult.Failed(ServiceStatus.NotAvailable)));
            return;
        }

        var scope = query.TimeSpan == ScoreTimeSpan.Daily ? ApiPaths.SCOPE_TODAY : ApiPaths.SCOPE_ALL_TIME;
        var start = query.Start == ScoreStart.PlayerCentered ? "me" : "top";
        var rows = Math.Min(query.RowCount, ApiPaths.MAX_PAGE);
        var path = string.Create(CultureInfo.InvariantCulture,
            $"{ApiPaths.VERSION}/boards/{Uri.EscapeDataString(query.LeaderboardId)}?scope={scope}&rows={rows}&start={start}");
        Run(async () =>
        {
            using var answer = await Authorized(() => new HttpRequestMessage(HttpMethod.Get, path)).ConfigureAwait(false);
            if (answer.StatusCode == HttpStatusCode.NotFound)
            {
                return ScoresResult.Failed(ServiceStatus.NotAvailable);
            }

            if (!answer.IsSuccessStatusCode)
            {
                return ScoresResult.Failed(StatusOf(answer.StatusCode));
            }

            var page = await answer.Content.ReadFromJsonAsync(ContractsJson.Default.BoardPage).ConfigureAwait(false);
            if (page == null)
            {
                return ScoresResult.Failed(ServiceStatus.InternalError);
            }

            var entries = new List<ScoreEntry>(page.Rows.Count);
            foreach (var row in page.Rows)
            {
                entries.Add(Entry(row));
            }

            return new ScoresResult(ServiceStatus.Success, entries, page.Own is { } own ? Entry(own) : null);
        }, ScoresResult.Failed(ServiceStatus.NetworkError), onDone);
    }

    public void LoadProfiles(IReadOnlyList<string> playerIds, Action<ProfilesResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(playerIds);
        ArgumentNullException.ThrowIfNull(onDone);
        if (!signedIn)
        {
            Deliver(() => onDone(ProfilesResult.Failed(ServiceStatus.NotSignedIn)));
            return;
        }

        string[] ids = [.. playerIds];
        Run(async () =>
        {
            var profiles = new List<PlayerProfile>(ids.Length);
            for (var first = 0; first < ids.Length; first += ApiPaths.MAX_PROFILE_IDS)
            {
                var query = new StringBuilder(ApiPaths.VERSION + "/profiles?");
                for (var i = first; i < Math.Min(ids.Length, first + ApiPaths.MAX_PROFILE_IDS); i++)
                {
                    query.Append(i == first ? "ids=" : "&ids=").Append(Uri.EscapeDataString(ids[i]));
                }

                var path = query.ToString();
                using var answer = await Authorized(() => new HttpRequestMessage(HttpMethod.Get, path)).ConfigureAwait(false);
                if (!answer.IsSuccessStatusCode)
                {
                    return ProfilesResult.Failed(StatusOf(answer.StatusCode));
                }

                var found = await answer.Content.ReadFromJsonAsync(ContractsJson.Default.ProfilesResponse).ConfigureAwait(false);
                foreach (var profile in found?.Profiles ?? [])
                {
                    profiles.Add(new PlayerProfile(profile.PlayerId, profile.Name));
                }
            }

            return new ProfilesResult(ServiceStatus.Success, profiles);
        }, ProfilesResult.Failed(ServiceStatus.NetworkError), onDone);
    }

    /// <summary>Waits for the requests under way; their answers still come through the dispatcher.</summary>
    public void Flush()
    {
        while (true)
        {
            Task[] running;
            lock (gate)
            {
                inFlight.RemoveAll(t => t.IsCompleted);
                running = [.. inFlight];
            }

            if (running.Length == 0)
            {
                return;
            }

            Task.WaitAll(running);
        }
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

        http.Dispose();
        registering.Dispose();
    }

    private static ScoreEntry Entry(BoardRow row) =>
        new(row.Rank, row.Value, row.PlayerId, row.Value.ToString(CultureInfo.InvariantCulture));

    private static ServiceStatus StatusOf(HttpStatusCode code) => code switch
    {
        HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden => ServiceStatus.NotSignedIn,
        HttpStatusCode.TooManyRequests or HttpStatusCode.RequestTimeout or HttpStatusCode.BadGateway
            or HttpStatusCode.ServiceUnavailable or HttpStatusCode.GatewayTimeout => ServiceStatus.NetworkError,
        _ => ServiceStatus.InternalError,
    };
}
