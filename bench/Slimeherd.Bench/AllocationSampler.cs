using System.Diagnostics.Tracing;

namespace Slimeherd.Bench;

/// <summary>
/// Listens to the runtime's allocation ticks (one about every 100 KB allocated) and counts them by type,
/// which is enough to say what the garbage of a frame is made of.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private const int KilobytesPerTick = 100;

    private readonly Dictionary<string, long> ticksByType = new();
    private volatile bool sampling;

    public void Start() => sampling = true;

    public void Stop() => sampling = false;

    /// <summary>The types that took the most, with their estimated kilobytes per frame.</summary>
    public IEnumerable<(string Type, double KilobytesPerFrame)> Top(int count, int frames)
    {
        lock (ticksByType)
            return ticksByType.OrderByDescending(kv => kv.Value).Take(count)
                .Select(kv => (kv.Key, (double)kv.Value * KilobytesPerTick / frames)).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!sampling || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = index >= 0 ? e.Payload?[index]?.ToString() ?? "?" : "?";
        lock (ticksByType) ticksByType[type] = ticksByType.GetValueOrDefault(type) + 1;
    }
}
