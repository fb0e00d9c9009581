using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Silkfall.Contracts;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform;
using Silkfall.Game.Core;

namespace Silkfall.Game.Services.GameServices;

// The requests themselves: they run on the thread pool and never touch game state.
public sealed partial class OnlineGameServices
{
    private void SendReport(string board, long value, RunNote note, Action<bool> onDone)
    {
        var submission = new ScoreSubmission(board, value, $"{sessionKey}-{note.RunId}", note.GameSeconds, note.Fireflies, note.Distance);
        Run(async () =>
        {
            using var answer = await Authorized(() => new HttpRequestMessage(HttpMethod.Post, ApiPaths.VERSION + "/scores")
            {
                Content = JsonContent.Create(submission, ContractsJson.Default.ScoreSubmission),
            }).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
            {
                Log.Warning($"=== Leaderboard service refused a score for {board}: {(int)answer.StatusCode}");
            }

            return answer.IsSuccessStatusCode;
        }, false, onDone);
    }

    // Registers on the first sign-in against this service, then trades the secret for a token.
    private async Task<(ServiceStatus status, string id)> SignInAsync()
    {
        var kept = credentials.Load();
        if (kept == null)
        {
            using var registered = await http.PostAsync(ApiPaths.VERSION + "/players", null).ConfigureAwait(false);
            if (!registered.IsSuccessStatusCode)
            {
                Log.Warning($"=== Leaderboard service: registering failed with {(int)registered.StatusCode}");
                return (StatusOf(registered.StatusCode), "");
            }

            var issued = await registered.Content.ReadFromJsonAsync(ContractsJson.Default.RegisterResponse).ConfigureAwait(false);
            if (issued == null || string.IsNullOrEmpty(issued.PlayerId) || string.IsNullOrEmpty(issued.Secret))
            {
                return (ServiceStatus.InternalError, "");
            }

            credentials.Save(issued.PlayerId, issued.Secret);
            kept = (issued.PlayerId, issued.Secret);
        }

        var (id, secret) = kept.Value;
        using var answer = await http.PostAsJsonAsync(ApiPaths.VERSION + "/tokens", new TokenRequest(id, secret), ContractsJson.Default.TokenRequest).ConfigureAwait(false);
        if (!answer.IsSuccessStatusCode)
        {
            Log.Warning($"=== Leaderboard service: sign-in failed with {(int)answer.StatusCode}");
            return (StatusOf(answer.StatusCode), "");
        }

        var granted = await answer.Content.ReadFromJsonAsync(ContractsJson.Default.TokenResponse).ConfigureAwait(false);
        if (granted == null || string.IsNullOrEmpty(granted.Token))
        {
            return (ServiceStatus.InternalError, "");
        }

        lock (gate)
        {
            token = granted.Token;
            // Counted on our own clock from the lifetime given: the two clocks need not agree.
            tokenExpires = utcNow() + TimeSpan.FromSeconds(granted.ExpiresInSeconds);
        }

        return (ServiceStatus.Success, id);
    }

    // Sends with the current token; a turned-down token is renewed and the request sent once more.
    private async Task<HttpResponseMessage> Authorized(Func<HttpRequestMessage> make)
    {
        for (var attempt = 0; ; attempt++)
        {
            string? current;
            bool stale;
            lock (gate)
            {
                current = token;
                stale = current == null || utcNow() + RenewMargin >= tokenExpires;
            }

            // A token about to run out, or one the service just turned down, is renewed first.
            if (stale)
            {
                var (status, _) = await SignInAsync().ConfigureAwait(false);
                if (status != ServiceStatus.Success)
                {
                    return new HttpResponseMessage(status == ServiceStatus.NotSignedIn ? HttpStatusCode.Unauthorized : HttpStatusCode.ServiceUnavailable);
                }

                lock (gate)
                {
                    current = token;
                }
            }

            var request = make();
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", current);
            var answer = await http.SendAsync(request).ConfigureAwait(false);
            if (answer.StatusCode != HttpStatusCode.Unauthorized || attempt > 0)
            {
                return answer;
            }

            answer.Dispose();
            lock (gate)
            {
                token = null;
            }
        }
    }

    // Runs a request off the main thread and hands its answer to it; a network failure answers `failed`.
    private void Run<T>(Func<Task<T>> request, T failed, Action<T> onDone)
    {
        async Task Attempt()
        {
            T answer;
            try
            {
                answer = await request().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or NotSupportedException)
            {
                Log.Warning($"=== Leaderboard service: {ex.GetType().Name}: {ex.Message}");
                answer = failed;
            }

            Deliver(() => onDone(answer));
        }

        lock (gate)
        {
            inFlight.RemoveAll(t => t.IsCompleted);
            inFlight.Add(Task.Run(Attempt));
        }
    }

    private void Deliver(Action answer)
    {
        Dispatcher? target;
        lock (gate)
        {
            target = dispatcher;
            if (target == null)
            {
                held.Add(answer);
                return;
            }
        }

        if (debugLogging)
        {
            Log.Debug("=== Leaderboard service: answer queued");
        }

        target.RunOnMainThread(answer);
    }
}
