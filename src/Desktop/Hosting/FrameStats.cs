using System.Diagnostics;
using System.Text.Json;

namespace Silkfall.Desktop.Hosting;

/// <summary>The parts of a window frame the benchmark times.</summary>
internal enum FramePhase
{
    WorldDrawing,
    UiDrawing,
    Presenting,
}

/// <summary>
/// Times every window frame and its parts, and when the first one reached the screen counted from the
/// process's start, for the window benchmark. Room for every frame is made up front, so timing allocates
/// nothing per frame.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>The first frames wait on shader compiles and first uploads; they are start-up, not steady play.</summary>
    public const int WarmupFrames = 120;

    /// <summary>Frames timed when no frame count is given: over half an hour at 120 a second.</summary>
    public const int UnboundedCapacity = 1 << 18;

    private const int PhaseCount = 3;

    private readonly long[] frameTicks;
    private readonly long[] phaseTicks;
    private readonly long[] current = new long[PhaseCount];
    private readonly long startedAt = Stopwatch.GetTimestamp();
    private int count;
    private long frameStart;
    private double firstPresentedMs = -1;
    private long peakWorkingSet;

    public FrameStats(int frames)
    {
        frameTicks = new long[frames];
        phaseTicks = new long[frames * PhaseCount];
    }

    public void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        Array.Clear(current);
    }

    public void Add(FramePhase phase, long startTimestamp) => current[(int)phase] += Stopwatch.GetTimestamp() - startTimestamp;

    /// <summary>The first frame is on the screen: measured from the moment the system started the process.</summary>
    public void Presented()
    {
        if (firstPresentedMs >= 0)
        {
            return;
        }

        using var self = Process.GetCurrentProcess();
        firstPresentedMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    public void EndFrame()
    {
        if (count >= frameTicks.Length)
        {
            return;
        }

        frameTicks[count] = Stopwatch.GetTimestamp() - frameStart;
        Array.Copy(current, 0, phaseTicks, count * PhaseCount, PhaseCount);
        count++;
        if (count % 600 == 0)
        {
            peakWorkingSet = Math.Max(peakWorkingSet, Environment.WorkingSet);
        }
    }

    /// <summary>Writes what was measured as JSON; a failure is a line on the console, not a failed game.</summary>
    public void Write(string path)
    {
        try
        {
            peakWorkingSet = Math.Max(peakWorkingSet, Environment.WorkingSet);
            var first = Math.Min(WarmupFrames, Math.Max(0, count - 1));
            var steady = count - first;
            var totals = new double[steady];
            var logic = new double[steady];
            var parts = new double[PhaseCount][];
            for (var p = 0; p < PhaseCount; p++)
            {
                parts[p] = new double[steady];
            }

            for (var i = 0; i < steady; i++)
            {
                var frame = first + i;
                totals[i] = Ms(frameTicks[frame]);
                var drawn = 0L;
                for (var p = 0; p < PhaseCount; p++)
                {
                    var ticks = phaseTicks[(frame * PhaseCount) + p];
                    parts[p][i] = Ms(ticks);
                    drawn += ticks;
                }

                logic[i] = Ms(frameTicks[frame] - drawn);
            }

            var wall = Ms(Stopwatch.GetTimestamp() - startedAt);
            var steadySum = 0.0;
            for (var i = 0; i < steady; i++)
            {
                steadySum += totals[i];
            }

            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using var stream = File.Create(path);
            using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
            json.WriteStartObject();
            json.WriteNumber("frames", count);
            json.WriteNumber("steadyFrames", steady);
            json.WriteNumber("fps", steadySum > 0 ? Math.Round(steady * 1000.0 / steadySum, 1) : 0);
            json.WriteNumber("firstFramePresentedMs", Math.Round(firstPresentedMs, 1));
            json.WriteNumber("wallSeconds", Math.Round(wall / 1000.0, 2));
            WritePhase(json, "frame", totals);
            WritePhase(json, "logic", logic);
            WritePhase(json, "worldDrawing", parts[(int)FramePhase.WorldDrawing]);
            WritePhase(json, "uiDrawing", parts[(int)FramePhase.UiDrawing]);
            WritePhase(json, "presenting", parts[(int)FramePhase.Presenting]);
            json.WriteNumber("peakWorkingSetMiB", Math.Round(peakWorkingSet / (1024.0 * 1024.0), 1));
            json.WriteNumber("managedHeapMiB", Math.Round(GC.GetTotalMemory(false) / (1024.0 * 1024.0), 1));
            json.WriteNumber("gcCollections", GC.CollectionCount(0));
            json.WriteEndObject();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"silkfall: the frame statistics could not be written to '{path}': {ex.Message}");
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static void WritePhase(Utf8JsonWriter json, string name, double[] values)
    {
        Array.Sort(values);
        var sum = 0.0;
        for (var i = 0; i < values.Length; i++)
        {
            sum += values[i];
        }

        json.WriteStartObject(name);
        json.WriteNumber("meanMs", values.Length > 0 ? Math.Round(sum / values.Length, 4) : 0);
        json.WriteNumber("p50Ms", Math.Round(Percentile(values, 0.50), 4));
        json.WriteNumber("p99Ms", Math.Round(Percentile(values, 0.99), 4));
        json.WriteNumber("maxMs", values.Length > 0 ? Math.Round(values[^1], 4) : 0);
        json.WriteEndObject();
    }

    private static double Percentile(double[] sorted, double q) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
}
