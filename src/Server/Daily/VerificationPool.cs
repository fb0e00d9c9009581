using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Extensions.Options;
using Silkfall.Contracts;
using Silkfall.Server.Storage;

namespace Silkfall.Server.Daily;

/// <summary>
/// A fixed number of workers playing daily replays again, fed by a bounded queue: a submit that finds the
/// queue full is told so at once instead of waiting in memory. A verified run goes on the day's boards;
/// a refused one never does. Answers are kept in this instance for the client to ask after.
/// </summary>
public sealed class VerificationPool : IHostedService, IDisposable
{
    private readonly Channel<Job> queue;
    private readonly IDailyVerifier verifier;
    private readonly BoardStore store;
    private readonly TimeProvider time;
    private readonly DailyOptions limits;
    private readonly ILogger<VerificationPool> log;
    private readonly ConcurrentDictionary<(string Player, string RunKey), DailyStatus> answers = new();
    private readonly ConcurrentQueue<(string, string)> answerOrder = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly List<Thread> workers = [];
    private int stopped;

    public VerificationPool(IDailyVerifier verifier, BoardStore store, TimeProvider time, IOptions<DailyOptions> options, ILogger<VerificationPool> log)
    {
        this.verifier = verifier;
        this.store = store;
        this.time = time;
        this.log = log;
        limits = options.Value;
        queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(Math.Max(1, limits.QueueLength))
        {
            FullMode = BoundedChannelFullMode.Wait,
            SingleWriter = false,
        });
    }

    /// <summary>Runs waiting for a worker.</summary>
    public int Waiting => queue.Reader.Count;

    /// <summary>What became of a player's run, or null when this instance has no answer for it.</summary>
    public DailyStatus? Find(string player, string runKey) =>
        answers.TryGetValue((player, runKey), out var status) ? status : null;

    /// <summary>Queues a run; false when the queue is full and nothing was kept.</summary>
    public bool TryQueue(string player, string runKey, byte[] replay)
    {
        var pending = new DailyStatus(runKey, DailyStates.PENDING, 0, 0, 0, null);
        answers[(player, runKey)] = pending;
        if (!queue.Writer.TryWrite(new Job(player, runKey, replay)))
        {
            answers.TryRemove(new KeyValuePair<(string, string), DailyStatus>((player, runKey), pending));
            return false;
        }

        Remember(player, runKey);
        return true;
    }

    /// <summary>Keeps a refusal made before the run queued, so a repeat answers the same.</summary>
    public DailyStatus Refuse(string player, string runKey, string reason)
    {
        var status = new DailyStatus(runKey, DailyStates.REJECTED, 0, 0, 0, reason);
        answers[(player, runKey)] = status;
        Remember(player, runKey);
        return status;
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        var count = Math.Max(1, limits.Workers);
        for (var i = 0; i < count; i++)
        {
            var worker = new Thread(Work) { IsBackground = true, Name = $"replay verifier {i + 1}" };
            workers.Add(worker);
            worker.Start();
        }

        log.LogInformation("Daily replays verified by {Workers} workers, {Queue} may wait", count, limits.QueueLength);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        Stop();
        return Task.CompletedTask;
    }

    // The host may stop the pool after its container has disposed it, or dispose it without stopping it:
    // the workers stop once, before their token goes.
    public void Dispose()
    {
        Stop();
        stopping.Dispose();
    }

    private void Stop()
    {
        if (Interlocked.Exchange(ref stopped, 1) == 1)
        {
            return;
        }

        queue.Writer.TryComplete();
        stopping.Cancel();
        foreach (var worker in workers)
        {
            worker.Join(TimeSpan.FromSeconds(5));
        }
    }

    private void Work()
    {
        var cancel = stopping.Token;
        try
        {
            while (queue.Reader.WaitToReadAsync(cancel).AsTask().GetAwaiter().GetResult())
            {
                while (queue.Reader.TryRead(out var job))
                {
                    answers[(job.Player, job.RunKey)] = Settle(job, cancel);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping: what is still queued stays unranked; the player keeps its replay.
        }
    }

    private DailyStatus Settle(Job job, CancellationToken cancel)
    {
        DailyVerdict verdict;
        try
        {
            verdict = verifier.Verify(job.Replay, cancel);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            log.LogWarning("A daily replay could not be verified: {Error}", ex.Message);
            return new DailyStatus(job.RunKey, DailyStates.FAILED, 0, 0, 0, "the service could not verify the run; submit it again");
        }

        if (!verdict.Accepted)
        {
            log.LogInformation("A daily run of {Player} was rejected: {Reason}", job.Player, verdict.Reason);
            return new DailyStatus(job.RunKey, DailyStates.REJECTED, verdict.Day, 0, 0, verdict.Reason);
        }

        try
        {
            var now = time.GetUtcNow().UtcTicks;
            foreach (var (board, kind) in limits.Boards)
            {
                long? value = kind switch
                {
                    BoardKind.Level => verdict.Level,
                    BoardKind.Distance => verdict.Distance,
                    _ => null,
                };
                if (value != null)
                {
                    store.SubmitAsync(job.Player, job.RunKey, board, kind, verdict.Day, value.Value, 0, now).GetAwaiter().GetResult();
                }
            }
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException)
        {
            log.LogWarning("A verified daily run could not be kept: {Error}", ex.Message);
            return new DailyStatus(job.RunKey, DailyStates.FAILED, verdict.Day, verdict.Level, verdict.Distance, "the boards could not be written; submit the run again");
        }

        return new DailyStatus(job.RunKey, DailyStates.VERIFIED, verdict.Day, verdict.Level, verdict.Distance, null);
    }

    // Oldest answers go first once more are kept than the setting allows.
    private void Remember(string player, string runKey)
    {
        answerOrder.Enqueue((player, runKey));
        var looks = answerOrder.Count;
        while (answerOrder.Count > Math.Max(1, limits.KeptAnswers) && looks-- > 0 && answerOrder.TryDequeue(out var old))
        {
            // A run still waiting keeps its place: its client is about to ask.
            if (answers.TryGetValue(old, out var status) && status.State == DailyStates.PENDING)
            {
                answerOrder.Enqueue(old);
            }
            else
            {
                answers.TryRemove(old, out _);
            }
        }
    }

    private sealed record Job(string Player, string RunKey, byte[] Replay);
}
