using System.Diagnostics.Tracing;
namespace Spellstroke.Benchmarks;
/// <summary>
/// <c>ALLOC=1</c> with <c>--fight</c>: the runtime's allocation samples (one about every 100 KB) summed by type,
/// to show what a frame still allocates. The samples arrive late on another thread, so read it as a rough split.
/// </summary>
public sealed class AllocSampler : EventListener
{
    public readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> Bytes = new();
    public bool On { get; set; }
    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!On || eventData.EventName == null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var name = eventData.Payload![eventData.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
        long amt = System.Convert.ToInt64(eventData.Payload[eventData.PayloadNames.IndexOf("AllocationAmount")], System.Globalization.CultureInfo.InvariantCulture);
        Bytes.AddOrUpdate(name, amt, (_, v) => v + amt);
    }
}
