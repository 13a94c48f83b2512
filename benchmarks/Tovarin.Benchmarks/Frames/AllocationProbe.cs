using System.Diagnostics.Tracing;

namespace Tovarin.Benchmarks.Frames;

/// <summary>The runtime's sampled allocation events (one about every 100 KB), counted by type while
/// <see cref="On"/> is set: finds what a frame allocates. TOUR_PROBE=1 prints them per stop of the tour.</summary>
internal sealed class AllocationProbe : EventListener
{
    private readonly Dictionary<string, int> _types = new();
    public volatile bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var name = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
        lock (_types) _types[name] = _types.GetValueOrDefault(name) + 1;
    }

    public string TakeSummary()
    {
        lock (_types)
        {
            var text = string.Join(", ", _types.OrderByDescending(p => p.Value).Take(8).Select(p => $"{p.Key} x{p.Value}"));
            _types.Clear();
            return text;
        }
    }
}
