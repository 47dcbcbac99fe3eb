using System.Diagnostics.Tracing;

namespace Bench;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB) and counts them by type, to
/// show which types a run of frames allocates. Only samples taken while <see cref="On"/> is set count.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const int AllocationTickEvent = 10;
    private readonly Dictionary<string, long> _bytesByType = new();

    public bool On { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventId != AllocationTickEvent || e.Payload == null) return;
        var type = e.PayloadNames!.IndexOf("TypeName") is var t and >= 0 ? e.Payload[t]?.ToString() ?? "?" : "?";
        var size = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload[a]) : 0;
        lock (_bytesByType) _bytesByType[type] = _bytesByType.GetValueOrDefault(type) + size;
    }

    public void Print()
    {
        lock (_bytesByType)
            foreach (var (type, bytes) in _bytesByType.OrderByDescending(p => p.Value).Take(25))
                Console.WriteLine($"  {bytes / 1024,8} KB sampled  {type}");
    }
}
