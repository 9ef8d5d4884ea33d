using System.Diagnostics.Tracing;

namespace Norvane.Bench;

/// <summary>Samples the runtime's allocation events (one about every 100 KB allocated) and counts them by type, so a
/// run can say what its frames still allocate. On with NORVANE_ALLOC_TRACE=1.</summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> _types = new();

    internal bool Recording { get; set; }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Recording || e.EventName != "GCAllocationTick_V4" || e.Payload is null)
        {
            return;
        }

        var index = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var name = index >= 0 ? e.Payload[index] as string ?? "?" : "?";
        lock (_types)
        {
            _types[name] = _types.GetValueOrDefault(name) + 1;
        }
    }

    internal void Report()
    {
        lock (_types)
        {
            foreach (var (name, count) in _types.OrderByDescending(t => t.Value).Take(12))
            {
                Console.WriteLine($"allocation samples: {count,4} {name}");
            }
        }
    }
}
