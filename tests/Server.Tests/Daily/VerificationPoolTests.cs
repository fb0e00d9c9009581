/*
 * Starts a VerificationPool with two workers on a real SQLite file and ends it by each order of
 * StopAsync and Dispose. The test passes when nothing throws and the ended pool refuses a new run.
 * Each test instance owns a temporary directory, removed in Dispose after the test has closed its
 * database.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Silkfall.Server.Daily;
using Silkfall.Server.Storage;

namespace Silkfall.Server.Tests.Daily;

public sealed class VerificationPoolTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each theory row, so each ending gets its own directory and
    /// database file.
    /// </summary>
    private readonly string directory = Directory.CreateTempSubdirectory("silkfall-pool-").FullName;

    public void Dispose()
    {
        Directory.Delete(directory, recursive: true);
        GC.SuppressFinalize(this);
    }

    public enum Ending
    {
        StoppedThenDisposed,
        DisposedThenStopped,
        DisposedUnstopped,
    }

    /// <summary>
    /// A host may stop its services after its container has disposed them, or dispose them unstopped: the
    /// workers stop once either way, and nothing throws.
    /// </summary>
    [Theory]
    [InlineData(Ending.StoppedThenDisposed)]
    [InlineData(Ending.DisposedThenStopped)]
    [InlineData(Ending.DisposedUnstopped)]
    public async Task The_pool_ends_quietly_however_its_host_ends_it(Ending ending)
    {
        using var dialect = new SqliteDialect(Path.Combine(directory, "boards.db"));
        var options = Options.Create(new DailyOptions { Workers = 2, QueueLength = 4 });
        var pool = new VerificationPool(new DailyVerifier(options, TimeProvider.System), new BoardStore(dialect, TimeProvider.System), TimeProvider.System, options, NullLogger<VerificationPool>.Instance);
        // The pool must be running first, or there would be no workers for the endings to stop.
        await pool.StartAsync(CancellationToken.None);

        switch (ending)
        {
            case Ending.StoppedThenDisposed:
                await pool.StopAsync(CancellationToken.None);
                pool.Dispose();
                break;
            case Ending.DisposedThenStopped:
                pool.Dispose();
                await pool.StopAsync(CancellationToken.None);
                break;
            default:
                pool.Dispose();
                break;
        }

        // The queue holds four and nothing was queued before, so a full queue cannot explain the
        // refusal. The three bytes need not be a replay, since the run must be turned away at the
        // queue.
        Assert.False(pool.TryQueue("player", "run", [1, 2, 3]), "a stopped pool took a run");
    }
}
