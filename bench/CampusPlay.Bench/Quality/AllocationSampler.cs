/*
 * Subscribes to the runtime's event source on construction, but tallies sampled allocations by
 * type name only between Start and Stop; counts accumulate across runs until a caller clears
 * Types.
 */
using System.Diagnostics.Tracing;

namespace CampusPlay.Bench.Quality;

/// <summary>The runtime's allocation samples (one per ~100 KB), by type: where a steady frame's bytes go.</summary>
public sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    private bool _on;

    public void Start() => _on = true;
    public void Stop() => _on = false;

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // The prefix match also accepts names with a version suffix, such as GCAllocationTick_V4.
        if (!_on || eventData.EventName == null || !eventData.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        var i = eventData.PayloadNames!.IndexOf("TypeName");
        var name = i >= 0 ? eventData.Payload![i] as string ?? "?" : "?";
        // Events can arrive on several allocating threads at once, so the read and increment share
        // one lock.
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
}
