using System.Diagnostics.Tracing;

namespace Menagerie.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB allocated) counted by the type allocated, to find what a
/// frame allocates. `battle --alloc-types` prints the most sampled types after each battle.
/// </summary>
sealed class AllocationSampler : EventListener
{
    const int GcKeyword = 0x1;
    readonly Dictionary<string, long> _bytes = new();
    bool _on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    public void Start() { lock (_bytes) { _bytes.Clear(); _on = true; } }

    public IReadOnlyList<(string type, long bytes)> Stop(int top)
    {
        lock (_bytes)
        {
            _on = false;
            return _bytes.OrderByDescending(k => k.Value).Take(top).Select(k => (k.Key, k.Value)).ToList();
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCAllocationTick_V4" && e.EventName != "GCAllocationTick_V3") return;
        var i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        var j = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        if (i < 0 || e.Payload == null) return;
        var type = e.Payload[i] as string ?? "?";
        var amount = j >= 0 && e.Payload[j] is ulong a ? (long)a : 100_000;
        lock (_bytes)
        {
            if (!_on) return;
            _bytes[type] = _bytes.GetValueOrDefault(type) + amount;
        }
    }
}
