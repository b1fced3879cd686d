using System.Diagnostics.Tracing;

namespace Game.Tests.Weapons;

/// <summary>
/// Names what a stretch of frames allocates: the runtime reports a sample of its allocations
/// (about one per 100 KB) with the type that crossed the mark, so a steady leak of small objects
/// over a long enough stretch shows up by type.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> types = [];
    private readonly object gate = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) ?? true)
        {
            return;
        }

        var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var name = index >= 0 ? e.Payload?[index] as string ?? "?" : "?";
        lock (gate)
        {
            types[name] = types.GetValueOrDefault(name) + 1;
        }
    }

    /// <summary>The sampled types, most often first (samples arrive a moment late: it waits for them).</summary>
    public string Summary()
    {
        Thread.Sleep(1500);
        lock (gate)
        {
            return types.Count == 0
                ? "no samples"
                : string.Join(", ", types.OrderByDescending(p => p.Value).Select(p => $"{p.Key} x{p.Value}"));
        }
    }
}
