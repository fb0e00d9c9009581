using System.Diagnostics.Tracing;

namespace Silkfall.Bench.Runs;

/// <summary>
/// Listens to the runtime's allocation ticks (one per ~100 KB allocated) and tallies them by type: the
/// types that allocate most in play show up first. For call stacks, use dotnet-trace on the same command.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private const int AllocationTickEvent = 10;

    private readonly object gate = new();
    private readonly Dictionary<string, (long Ticks, long Bytes)> byType = [];

    /// <summary>Ticks are tallied only while this is set: steady play, not start-up.</summary>
    public volatile bool Recording;

    public IReadOnlyList<(string Type, long Ticks, long Bytes)> Top(int count)
    {
        lock (gate)
        {
            return byType
                .OrderByDescending(p => p.Value.Bytes)
                .Take(count)
                .Select(p => (p.Key, p.Value.Ticks, p.Value.Bytes))
                .ToArray();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource)
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventId != AllocationTickEvent || e.PayloadNames == null)
        {
            return;
        }

        var type = "?";
        long bytes = 0;
        for (var i = 0; i < e.PayloadNames.Count; i++)
        {
            switch (e.PayloadNames[i])
            {
                case "TypeName":
                    type = e.Payload?[i] as string ?? "?";
                    break;
                case "AllocationAmount64":
                    bytes = Convert.ToInt64(e.Payload?[i] ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
                    break;
            }
        }

        lock (gate)
        {
            byType.TryGetValue(type, out var seen);
            byType[type] = (seen.Ticks + 1, seen.Bytes + bytes);
        }
    }
}
