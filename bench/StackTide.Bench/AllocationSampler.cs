using System.Diagnostics.Tracing;

namespace StackTide.Bench;

/// <summary>
/// The runtime's own allocation samples (one event about every 100 KB allocated, naming the type that crossed the
/// mark), counted by type while <see cref="Enabled"/> is on: a sampled breakdown of what a loop allocates.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const long GcKeyword = 0x1;
    private readonly Dictionary<string, long> _bytesByType = [];
    private readonly object _gate = new();
    public volatile bool Enabled;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Enabled || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (nameAt < 0) return;
        string type = e.Payload[nameAt] as string ?? "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 100_000;
        lock (_gate) _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + amount;
    }

    public List<(string Type, long Bytes)> TakeAll()
    {
        lock (_gate)
        {
            var all = _bytesByType.Select(kv => (kv.Key, kv.Value)).OrderByDescending(t => t.Value).ToList();
            _bytesByType.Clear();
            return all;
        }
    }
}
