/*
 * Checks that ReplaySandbox gives the verdicts of a replay check while the work runs in a separate
 * process, and that a failing worker ends in a refusal instead of an exception. Most tests start
 * the sandbox's own worker through Sandbox(). The crash test passes a start-info factory instead,
 * which puts a shell command in the worker's place. Every sandbox is disposed at the end of its
 * test, and the clock is fixed at the time the recording was played.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Silkfall.Server.Daily;

namespace Silkfall.Server.Tests.Daily;

/// <summary>Replays played in worker processes: the same verdicts as at home, and a lost worker costs one run.</summary>
public sealed class ReplaySandboxTests
{
    [Fact]
    public void A_recorded_daily_run_verifies_in_a_worker_process_as_it_does_in_the_service()
    {
        using var sandbox = Sandbox(new DailyOptions());

        var verdict = sandbox.Verify(DailyReplays.File, CancellationToken.None);

        Assert.True(verdict.Accepted, verdict.Reason);
        // Compared as a tuple, so a failure shows level and distance together.
        Assert.Equal((DailyReplays.Level, DailyReplays.Distance), (verdict.Level, verdict.Distance));
    }

    [Fact]
    public void A_tampered_replay_is_refused_there_and_the_worker_goes_on_to_the_next()
    {
        // With a single worker both runs go through the same slot, so the second verdict shows
        // that a refusal does not use the worker up.
        using var sandbox = Sandbox(new DailyOptions { Workers = 1 });
        var raised = DailyReplays.WithHeader(h => h with { Claim = h.Claim with { Distance = h.Claim.Distance + 50 } });

        var refused = sandbox.Verify(raised, CancellationToken.None);
        var next = sandbox.Verify(DailyReplays.File, CancellationToken.None);

        Assert.False(refused.Accepted);
        Assert.Contains("not the claimed", refused.Reason, StringComparison.Ordinal);
        Assert.True(next.Accepted, next.Reason);
    }

    [Fact]
    public void A_worker_under_too_small_a_memory_cap_fails_its_run_and_not_the_service()
    {
        // A megabyte is too little for the runtime itself: the cap is in force where the worker runs.
        using var starved = Sandbox(new DailyOptions { MemoryCapMegabytes = 1 });
        var verdict = starved.Verify(DailyReplays.File, CancellationToken.None);
        Assert.False(verdict.Accepted);
        Assert.Contains("1 MB of memory allowed", verdict.Reason, StringComparison.Ordinal);

        // A second sandbox with default limits plays the same file, so the refusal above came from
        // the cap and not from the recording.
        using var sandbox = Sandbox(new DailyOptions());
        Assert.True(sandbox.Verify(DailyReplays.File, CancellationToken.None).Accepted);
    }

    /// <summary>
    /// One row for each way to lose a worker: it exits with a code, it sleeps without answering, or
    /// it burns processor time without answering. The reason must tell them apart.
    /// </summary>
    [SkippableTheory]
    [InlineData("exit 3", "exit code 3")]
    [InlineData("sleep 30", "stopped answering")]
    [InlineData("while :; do :; done", "processor time")]
    public void A_worker_that_crashes_hangs_or_spins_costs_that_run_alone(string behaviour, string reason)
    {
        Skip.IfNot(File.Exists("/bin/sh"), "needs a POSIX shell to stand in for a broken worker");
        var limits = new DailyOptions { BudgetSeconds = 0.5 };
        // The last argument supplies the start info for the worker process; here it runs the row's
        // command through the shell, which never speaks the worker's side of the exchange.
        using var sandbox = new ReplaySandbox(Options.Create(limits), new SetClock(DailyReplays.PlayedAt), NullLogger<ReplaySandbox>.Instance, () =>
        {
            var info = new ProcessStartInfo("/bin/sh");
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add(behaviour);
            return info;
        });

        var watch = Stopwatch.StartNew();
        var verdict = sandbox.Verify(DailyReplays.File, CancellationToken.None);

        Assert.False(verdict.Accepted);
        Assert.Contains(reason, verdict.Reason, StringComparison.Ordinal);
        // The bound lies below the 30 seconds of the sleeping worker, so the test fails if the
        // sandbox waits for that process to finish by itself.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"the lost worker held the run {watch.Elapsed.TotalSeconds:0.0} s");
    }

    private static ReplaySandbox Sandbox(DailyOptions limits) =>
        new(Options.Create(limits), new SetClock(DailyReplays.PlayedAt), NullLogger<ReplaySandbox>.Instance);
}
