using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using Silkfall.Contracts;
using Silkfall.Engine.Platform;

namespace Silkfall.Game.Services.GameServices;

/// <summary>The daily shaft's boards on the service, one set per leaderboard day.</summary>
public sealed partial class OnlineGameServices : IDailyShaftBoards
{
    public void LoadDailyDistances(int day, int rowCount, Action<ScoresResult> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(rowCount);
        if (!signedIn)
        {
            Deliver(() => onDone(ScoresResult.Failed(ServiceStatus.NotSignedIn)));
            return;
        }

        var rows = Math.Min(rowCount, ApiPaths.MAX_PAGE);
        var path = string.Create(CultureInfo.InvariantCulture,
            $"{ApiPaths.VERSION}{ApiPaths.DAILY}/{day}/{ApiPaths.DAILY_DISTANCE}?rows={rows}&start=top");
        Run(async () =>
        {
            using var answer = await Authorized(() => new HttpRequestMessage(HttpMethod.Get, path)).ConfigureAwait(false);
            if (answer.StatusCode == HttpStatusCode.NotFound)
            {
                // A service without daily boards, or a day it keeps nothing for: the run goes without lines.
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
}
