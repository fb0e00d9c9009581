/*
 * Sends requests to the leaderboard service and obtains the credentials and token they need. A
 * call enters through Run, which starts it as a task, passes through Authorized, which attaches a
 * bearer token, and ends in Deliver with either its result or a fallback. Authorized calls
 * SignInAsync when the token is missing, near expiry or tied to a player the service has dropped,
 * and SignInAsync calls RegisterAsync when there is no usable player. The token, its player and
 * its expiry are shared between concurrent requests and guarded by gate, while registering admits
 * one re-registration at a time.
 */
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
        // Built once, outside the request, so a second send by Authorized carries the same
        // session-and-run key, score and run figures as the first.
        var submission = new ScoreSubmission(board, value, $"{sessionKey}-{note.RunId}", note.GameSeconds, note.Fireflies, note.Distance);
        Run(async () =>
        {
            // Passed as a factory because an HttpRequestMessage cannot be sent twice; each attempt
            // needs a new message with new content.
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

    // Registers on the first sign-in against this service, then trades the secret for a token. A service
    // that no longer knows the player (its boards were reset) gets the install registered anew.
    private async Task<(ServiceStatus status, string id)> SignInAsync(string? forgottenId = null)
    {
        var kept = credentials.Load();
        // A kept id that differs from the forgotten one means another request has already replaced
        // it, so this call goes straight on to fetch a token for the new player.
        if (forgottenId != null && kept?.PlayerId == forgottenId)
        {
            // A semaphore rather than gate, since a lock cannot be held across the awaits below.
            // The credentials are read again once inside because they may have changed during the
            // wait.
            await registering.WaitAsync().ConfigureAwait(false);
            try
            {
                // Requests that heard the news together register once.
                kept = credentials.Load();
                if (kept?.PlayerId == forgottenId)
                {
                    Log.Info("=== Leaderboard service: it no longer knows this install's player; registering anew");
                    var fresh = await RegisterAsync().ConfigureAwait(false);
                    if (fresh.status != ServiceStatus.Success)
                    {
                        return (fresh.status, "");
                    }

                    // Runs only after registration succeeded; a failed one returns above and
                    // leaves the old credentials in place for a later try.
                    credentials.Replace(forgottenId, fresh.id, fresh.secret);
                    kept = (fresh.id, fresh.secret);
                    var renewed = fresh.id;
                    // The public player id is changed through the relay, not on this pool thread,
                    // and only if the player is still signed in when the answer is delivered.
                    Deliver(() =>
                    {
                        if (signedIn)
                        {
                            playerId = renewed;
                        }
                    });
                }
            }
            finally
            {
                registering.Release();
            }
        }

        if (kept == null)
        {
            var fresh = await RegisterAsync().ConfigureAwait(false);
            if (fresh.status != ServiceStatus.Success)
            {
                return (fresh.status, "");
            }

            credentials.Save(fresh.id, fresh.secret);
            kept = (fresh.id, fresh.secret);
        }

        var (id, secret) = kept.Value;
        using var answer = await http.PostAsJsonAsync(ApiPaths.VERSION + "/tokens", new TokenRequest(id, secret), ContractsJson.Default.TokenRequest).ConfigureAwait(false);
        // Recurses at most once: the nested call gets a non-null forgottenId, so a second
        // unknown-player answer falls through to the failure below instead of registering again
        // and again.
        if (forgottenId == null && await IsUnknownPlayer(answer).ConfigureAwait(false))
        {
            return await SignInAsync(id).ConfigureAwait(false);
        }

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

        // The three fields change under one lock, so no reader holding it sees a new token beside
        // the old player or expiry.
        lock (gate)
        {
            token = granted.Token;
            tokenPlayer = id;
            // Counted on our own clock from the lifetime given: the two clocks need not agree.
            tokenExpires = utcNow() + TimeSpan.FromSeconds(granted.ExpiresInSeconds);
        }

        return (ServiceStatus.Success, id);
    }

    /// <summary>
    /// Only asks for a new player and checks that both id and secret came back; storing them is
    /// left to SignInAsync, which either saves or replaces.
    /// </summary>
    private async Task<(ServiceStatus status, string id, string secret)> RegisterAsync()
    {
        using var registered = await http.PostAsync(ApiPaths.VERSION + "/players", null).ConfigureAwait(false);
        if (!registered.IsSuccessStatusCode)
        {
            Log.Warning($"=== Leaderboard service: registering failed with {(int)registered.StatusCode}");
            return (StatusOf(registered.StatusCode), "", "");
        }

        var issued = await registered.Content.ReadFromJsonAsync(ContractsJson.Default.RegisterResponse).ConfigureAwait(false);
        if (issued == null || string.IsNullOrEmpty(issued.PlayerId) || string.IsNullOrEmpty(issued.Secret))
        {
            return (ServiceStatus.InternalError, "", "");
        }

        return (ServiceStatus.Success, issued.PlayerId, issued.Secret);
    }

    // The service's answer that it does not know the player at all; any other 404 is about what was asked for.
    private static async Task<bool> IsUnknownPlayer(HttpResponseMessage answer)
    {
        if (answer.StatusCode != HttpStatusCode.NotFound)
        {
            return false;
        }

        try
        {
            var problem = await answer.Content.ReadFromJsonAsync(ContractsJson.Default.ProblemAnswer).ConfigureAwait(false);
            return problem?.Type == ApiPaths.UNKNOWN_PLAYER;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    // Sends with the current token. A turned-down token is renewed and the request sent once more; so is
    // a request the service answers with "unknown player", once the install has registered anew.
    private async Task<HttpResponseMessage> Authorized(Func<HttpRequestMessage> make)
    {
        string? forgotten = null;
        // Sends at most twice: attempt 0 may end in a renewal, and attempt 1 returns whatever it
        // gets.
        for (var attempt = 0; ; attempt++)
        {
            string? current;
            bool stale;
            lock (gate)
            {
                current = token;
                // With a margin of 60 seconds, for example, a token that expires at 12:00:00
                // counts as stale from 11:59:00 on, which keeps it from running out on the way.
                stale = current == null || utcNow() + RenewMargin >= tokenExpires;
            }

            // A token about to run out, or one the service just turned down, is renewed first.
            if (stale || forgotten != null)
            {
                var (status, _) = await SignInAsync(forgotten).ConfigureAwait(false);
                if (status != ServiceStatus.Success)
                {
                    // A failed sign-in is turned into a local response without sending the
                    // request, so callers need only look at status codes. Anything but NotSignedIn
                    // becomes 503, which callers may treat as worth retrying.
                    return new HttpResponseMessage(status == ServiceStatus.NotSignedIn ? HttpStatusCode.Unauthorized : HttpStatusCode.ServiceUnavailable);
                }

                lock (gate)
                {
                    current = token;
                }
            }

            string? sentFor;
            lock (gate)
            {
                // Noted before sending, so that an unknown-player answer can name the id to be
                // replaced.
                sentFor = tokenPlayer;
            }

            var request = make();
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", current);
            var answer = await http.SendAsync(request).ConfigureAwait(false);
            if (attempt > 0)
            {
                return answer;
            }

            if (answer.StatusCode == HttpStatusCode.Unauthorized)
            {
                lock (gate)
                {
                    // Clearing the token makes the next pass find it stale and sign in again with
                    // the kept credentials.
                    token = null;
                }
            }
            else if (sentFor != null && await IsUnknownPlayer(answer).ConfigureAwait(false))
            {
                // The token may still be within its lifetime, so this value is what forces the
                // sign-in on the next pass and tells it which player to replace.
                forgotten = sentFor;
            }
            else
            {
                return answer;
            }

            // Only a first answer about to be retried gets here; a returned response belongs to
            // the caller, who disposes it.
            answer.Dispose();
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
            // Finished tasks are dropped before each addition, so the list does not grow with the
            // number of requests made.
            inFlight.RemoveAll(t => t.IsCompleted);
            inFlight.Add(Task.Run(Attempt));
        }
    }

    private void Deliver(Action answer) => answers.Deliver(answer);
}
