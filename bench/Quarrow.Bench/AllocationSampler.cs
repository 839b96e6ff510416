using System.Diagnostics.Tracing;

namespace Quarrow.Bench;

/// <summary>
/// Listens to the runtime's allocation samples (one about every 100 KB allocated) and adds them up by type, so a loop
/// can say what its frames allocate without a profiler attached. The samples are statistical: read the shares, not the
/// exact bytes.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const int AllocationTickEvent = 10;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, (long Bytes, int Samples)> byType = new();
    private readonly object gate = new();
    private bool listening;

    public void Start() => listening = true;

    public void Stop() => listening = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventId != AllocationTickEvent || e.PayloadNames == null) return;
        var type = e.PayloadNames.IndexOf("TypeName") is var t and >= 0 ? e.Payload![t] as string ?? "?" : "?";
        var amount = e.PayloadNames.IndexOf("AllocationAmount64") is var a and >= 0 ? Convert.ToInt64(e.Payload![a], System.Globalization.CultureInfo.InvariantCulture) : 0L;
        lock (gate)
        {
            byType.TryGetValue(type, out var sum);
            byType[type] = (sum.Bytes + amount, sum.Samples + 1);
        }
    }

    public void Print(int frames, int top = 25)
    {
        lock (gate)
        {
            var total = byType.Values.Sum(v => v.Bytes);
            Console.WriteLine($"// allocation samples by type ({total / 1024.0 / Math.Max(1, frames):F1} KB a frame sampled):");
            foreach (var (type, sum) in byType.OrderByDescending(kv => kv.Value.Bytes).Take(top))
            {
                Console.WriteLine($"//   {100.0 * sum.Bytes / Math.Max(1, total),5:F1}%  {sum.Samples,5} samples  {type}");
            }
        }
    }
}
