/*
 * Hands each replay to a child process over its standard input and reads one verdict back from its
 * standard output. Verify takes an idle worker or starts one, lets Worker.Play run the exchange
 * under processor-time and wall-time limits, and puts the worker back only after a complete
 * answer; any other ending retires it. TryReadRequest and WriteVerdict are the child's half of the
 * same binary format, called from ReplayWorker, so a change to the request or the verdict must be
 * made on both sides together.
 */
using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Options;

namespace Silkfall.Server.Daily;

/// <summary>
/// Plays daily replays in worker processes of our own (<see cref="ReplayWorker"/>), one replay at a time
/// each: a replay that crashes its worker, hangs it or runs it out of its memory cap costs that worker,
/// which is replaced, never the service. Each replay may use at most the budget's seconds of CPU time.
/// </summary>
public sealed class ReplaySandbox : IDailyVerifier, IDisposable
{
    // Past the budget a worker that says nothing is taken for hung: the game checks its budget between
    // frames, so only a frame that never ends gets here.
    private const double HANG_MARGIN_SECONDS = 10;

    private readonly DailyOptions limits;
    private readonly TimeProvider time;
    private readonly ILogger<ReplaySandbox> log;
    private readonly Func<ProcessStartInfo> startInfo;
    /// <summary>
    /// Holds only workers whose last exchange finished, so the next request starts on a message
    /// boundary in both pipes.
    /// </summary>
    private readonly ConcurrentBag<Worker> idle = [];
    /// <summary>
    /// Workers in use are here too, not just idle ones, so Dispose can reach them; the byte value
    /// carries nothing.
    /// </summary>
    private readonly ConcurrentDictionary<Worker, byte> all = new();
    private bool disposed;

    public ReplaySandbox(IOptions<DailyOptions> options, TimeProvider time, ILogger<ReplaySandbox> log)
        : this(options, time, log, null)
    {
    }

    /// <summary><paramref name="worker"/> starts something else as the worker, for tests of what goes wrong.</summary>
    internal ReplaySandbox(IOptions<DailyOptions> options, TimeProvider time, ILogger<ReplaySandbox> log, Func<ProcessStartInfo>? worker)
    {
        limits = options.Value;
        this.time = time;
        this.log = log;
        startInfo = worker ?? OwnWorker;
    }

    public DailyVerdict Verify(byte[] replay, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(replay);
        // Checked before a worker is taken: TryReadRequest returns false past the same cap, which
        // ends the worker's loop and would cost a process.
        if (replay.Length > limits.MaxReplayBytes)
        {
            return DailyVerdict.Refused($"the replay is {replay.Length} bytes, over the {limits.MaxReplayBytes} a daily run may send");
        }

        ObjectDisposedException.ThrowIf(disposed, this);
        var worker = Take();
        try
        {
            var verdict = worker.Play(time.GetUtcNow(), replay, limits.BudgetSeconds, HANG_MARGIN_SECONDS, cancel);
            // Lost is set only when no complete answer came back. A replay the worker refuses is a
            // normal answer and keeps its worker.
            if (verdict.Lost is { } why)
            {
                log.LogWarning("A replay verification worker was lost: {Reason}", why);
                Retire(worker);
                // Returned as a refusal, so VerificationPool settles the run as rejected. An
                // exception would settle it as failed, and a failed run is taken again when
                // resubmitted.
                return DailyVerdict.Refused(why);
            }

            idle.Add(worker);
            return verdict.Answer;
        }
        catch
        {
            // Cancellation lands here. The exchange may have stopped halfway, so the pipes can't
            // be used for another replay.
            Retire(worker);
            throw;
        }
    }

    public void Dispose()
    {
        disposed = true;
        foreach (var worker in all.Keys)
        {
            worker.Dispose();
        }

        all.Clear();
    }

    /// <summary>Reads one request; false at the end of the stream or past the size cap.</summary>
    internal static bool TryReadRequest(BinaryReader reader, int maxBytes, out DateTimeOffset now, out byte[] replay)
    {
        now = default;
        replay = [];
        try
        {
            now = new DateTimeOffset(reader.ReadInt64(), TimeSpan.Zero);
            var length = reader.ReadInt32();
            // Tested before the read, so a bad length never sets the size of the buffer.
            if (length < 0 || length > maxBytes)
            {
                return false;
            }

            replay = reader.ReadBytes(length);
            // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so a
            // cut-off replay shows only in its length.
            return replay.Length == length;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    internal static void WriteVerdict(BinaryWriter writer, DailyVerdict verdict)
    {
        writer.Write(verdict.Accepted);
        // A default verdict has a null Reason, which BinaryWriter refuses to write.
        writer.Write(verdict.Reason ?? string.Empty);
        writer.Write(verdict.Day);
        writer.Write(verdict.Level);
        writer.Write(verdict.Distance);
        writer.Write(verdict.Frames);
        writer.Flush();
    }

    /// <summary>
    /// Arguments are evaluated left to right, so these reads follow the order in which WriteVerdict
    /// writes.
    /// </summary>
    private static DailyVerdict ReadVerdict(BinaryReader reader) =>
        new(reader.ReadBoolean(), reader.ReadString(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());

    private Worker Take()
    {
        if (idle.TryTake(out var worker))
        {
            return worker;
        }

        // A failed start throws out of Verify before anything is registered. The number of
        // processes follows how many Verify calls overlap.
        worker = new Worker(startInfo(), limits.MemoryCapMegabytes);
        all[worker] = 0;
        return worker;
    }

    private void Retire(Worker worker)
    {
        all.TryRemove(worker, out _);
        worker.Dispose();
    }

    // This service's own executable in its worker role, under the memory cap.
    private ProcessStartInfo OwnWorker()
    {
        var assembly = typeof(ReplayWorker).Assembly.Location;
        var host = Environment.ProcessPath;
        var info = new ProcessStartInfo();
        // A null extension strips ".dll", giving the executable's name on systems without ".exe".
        var appHost = Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        if (host != null && !string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase) && File.Exists(appHost))
        {
            info.FileName = appHost;
        }
        else
        {
            // Under the dotnet host the assembly has to be the first argument, ahead of the
            // worker's own.
            info.FileName = host ?? "dotnet";
            info.ArgumentList.Add(assembly);
        }

        // ReplayWorker.Run reads these by position: the verb is 0, then bytes, frames and seconds.
        info.ArgumentList.Add(ReplayWorker.VERB);
        info.ArgumentList.Add(limits.MaxReplayBytes.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(limits.MaxReplayFrames.ToString(CultureInfo.InvariantCulture));
        info.ArgumentList.Add(limits.BudgetSeconds.ToString(CultureInfo.InvariantCulture));
        return info;
    }

    /// <summary>One worker process and its pipes.</summary>
    private sealed class Worker : IDisposable
    {
        private readonly Process process;
        private readonly BinaryWriter requests;
        private readonly BinaryReader answers;
        private readonly int memoryCap;

        public Worker(ProcessStartInfo info, int memoryCapMegabytes)
        {
            memoryCap = memoryCapMegabytes;
            info.RedirectStandardInput = true;
            info.RedirectStandardOutput = true;
            info.RedirectStandardError = true;
            info.UseShellExecute = false;
            // The runtime reads this value as hexadecimal bytes: 512 MB is 512 << 20 = 536870912,
            // written "20000000". The cast to long keeps 2048 MB and more from overflowing.
            info.Environment["DOTNET_GCHeapHardLimit"] = ((long)memoryCapMegabytes << 20).ToString("X", CultureInfo.InvariantCulture);
            info.Environment["DOTNET_gcServer"] = "0";
            process = Process.Start(info) ?? throw new InvalidOperationException($"the replay worker {info.FileName} did not start");

            // Its log lines are its own business; read so a full pipe never stalls it.
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
            requests = new BinaryWriter(process.StandardInput.BaseStream);
            answers = new BinaryReader(process.StandardOutput.BaseStream);
        }

        public (DailyVerdict Answer, string? Lost) Play(DateTimeOffset now, byte[] replay, double budgetSeconds, double hangMarginSeconds, CancellationToken cancel)
        {
            // Processor time adds up over the process's life and workers are reused, so only the
            // difference belongs to this replay: after 300 s of earlier work, a 120 s budget ends
            // at 420 s.
            var cpuBefore = CpuTime();
            var started = Stopwatch.StartNew();
            try
            {
                requests.Write(now.UtcTicks);
                requests.Write(replay.Length);
                requests.Write(replay);
                requests.Flush();
            }
            catch (IOException)
            {
                return (default, Gone());
            }

            // The read blocks, so it runs on a task while this thread checks the limits every 50
            // ms. Killing the process closes the pipe and ends the read.
            var answer = Task.Run(() => ReadVerdict(answers), CancellationToken.None);
            // Waiting on the handle does not rethrow a failed read, as Task.Wait would; the status
            // is examined after the loop.
            while (!((IAsyncResult)answer).AsyncWaitHandle.WaitOne(50))
            {
                if (cancel.IsCancellationRequested)
                {
                    Kill();
                    cancel.ThrowIfCancellationRequested();
                }

                if ((CpuTime() - cpuBefore).TotalSeconds > budgetSeconds)
                {
                    Kill();
                    return (default, $"the replay took more than the {budgetSeconds:0.#} s of processor time a verification may");
                }

                // Catches a worker that hangs without using processor time: a 120 s budget and 10
                // s margin give 130 s.
                if (started.Elapsed.TotalSeconds > budgetSeconds + hangMarginSeconds)
                {
                    Kill();
                    return (default, $"the replay's verification stopped answering within {budgetSeconds + hangMarginSeconds:0.#} s");
                }
            }

            return answer.Status == TaskStatus.RanToCompletion ? (answer.Result, null) : (default, Gone());
        }

        public void Dispose()
        {
            Kill();
            process.Dispose();
        }

        private string Gone()
        {
            // The pipe can close slightly before the exit is recorded, so the exit code gets up to
            // 2 s to appear.
            process.WaitForExit(2000);
            var code = process.HasExited ? process.ExitCode.ToString(CultureInfo.InvariantCulture) : "unknown";
            return $"the replay brought its verification worker down (exit code {code}, {memoryCap} MB of memory allowed)";
        }

        private TimeSpan CpuTime()
        {
            try
            {
                // Process caches its figures; without Refresh the polling loop would keep seeing
                // an old time.
                process.Refresh();
                return process.HasExited ? TimeSpan.Zero : process.TotalProcessorTime;
            }
            catch (Exception ex) when (ex is InvalidOperationException or Win32Exception)
            {
                // It went between the two reads: its times are gone with it.
                return TimeSpan.Zero;
            }
        }

        /// <summary>
        /// May run more than once for a worker, since Play kills it and Retire then disposes it; a
        /// process already gone is ignored.
        /// </summary>
        private void Kill()
        {
            try
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit(2000);
                }
            }
            catch (Exception ex) when (ex is InvalidOperationException or Win32Exception)
            {
                // It had already gone.
            }
        }
    }
}
