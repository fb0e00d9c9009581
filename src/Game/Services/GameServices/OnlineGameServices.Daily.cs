using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using Silkfall.Contracts;
using Silkfall.Engine.Diagnostics;
using Silkfall.Engine.Platform;
using Silkfall.Leaderboards;

namespace Silkfall.Game.Services.GameServices;

// Daily runs go with their replay: the service plays it again and ranks only what it reaches, on the
// day's own boards, which read like the others.
public sealed partial class OnlineGameServices : IDailyShaftBoards
{
    /// <summary>Waited before a full verification queue is tried again, when the service names no time.</summary>
    private static readonly TimeSpan DailyRetryWait = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Any thread: sends a daily run's replay for the day's boards. A busy service is tried again a few
    /// times; every other answer is only logged, as a lost score is on the other boards.
    /// </summary>
    public void SubmitDailyRun(int runId, byte[] replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (!signedIn)
        {
            return;
        }

        var submission = new DailySubmission(string.Create(CultureInfo.InvariantCulture, $"{sessionKey}-{runId}"), replay);
        Run(async () =>
        {
            for (var attempt = 0; ; attempt++)
            {
                using var answer = await Authorized(() => new HttpRequestMessage(HttpMethod.Post, DailyStates.PATH)
                {
                    Content = JsonContent.Create(submission, ContractsJson.Default.DailySubmission),
                }).ConfigureAwait(false);
                if (answer.StatusCode == HttpStatusCode.ServiceUnavailable && attempt < GameServicesManager.POST_RETRIES)
                {
                    await Task.Delay(answer.Headers.RetryAfter?.Delta ?? DailyRetryWait).ConfigureAwait(false);
                    continue;
                }

                if (answer.IsSuccessStatusCode)
                {
                    Log.Info($"=== Daily run {runId} sent to the leaderboard service for verification");
                    return true;
                }

                var detail = answer.StatusCode == HttpStatusCode.UnprocessableEntity
                    ? await answer.Content.ReadAsStringAsync().ConfigureAwait(false)
                    : "";
                Log.Warning($"=== Leaderboard service refused daily run {runId}: {(int)answer.StatusCode} {detail}");
                return false;
            }
        }, false, static _ => { });
    }

    public void LoadDailyDistances(int day, int rowCount, Action<ScoresResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rowCount);

        // The service pages only the current day of its daily boards; a run of an earlier day's shaft gets no lines.
        if (signedIn && day != LeaderboardDay.Of(utcNow()))
        {
            Deliver(() => onDone(ScoresResult.Failed(ServiceStatus.NotAvailable)));
            return;
        }

        LoadScores(new ScoreQuery(DailyBoards.DISTANCE, ScoreStart.Top, rowCount, ScoreTimeSpan.Daily, ScoreCollection.Public), onDone);
    }
}
