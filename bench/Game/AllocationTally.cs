using System.Diagnostics.Tracing;

namespace Holdout.Bench.Game;

/// <summary>
/// Tallies the runtime's allocation samples (one about every 100 KB) by type while it is on: where
/// the bytes of a frame go. Sampled, so only the big shares are trustworthy.
/// </summary>
public sealed class AllocationTally : EventListener
{
    private readonly Dictionary<string, long> _bytes = new();
    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // the GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int ti = e.PayloadNames!.IndexOf("TypeName"), ai = e.PayloadNames.IndexOf("AllocationAmount64");
        if (ti < 0 || ai < 0) return;
        var type = e.Payload[ti] as string ?? "?";
        long amount = Convert.ToInt64(e.Payload[ai]);
        lock (_bytes) _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
    }

    public IEnumerable<(string type, long bytes)> Top(int n)
    {
        lock (_bytes) return _bytes.OrderByDescending(kv => kv.Value).Take(n).Select(kv => (kv.Key, kv.Value)).ToList();
    }
}
