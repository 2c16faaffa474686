using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Pibo.Board.Bench;

/// <summary>
/// The turn's figures in a few seconds instead of the minutes a benchmark run takes: time and bytes of a
/// turn and of as many idle frames, their difference, and which types the turn allocates (sampled by the
/// runtime about every 100 KB, so a type shows once the turns together allocate enough of it).
/// </summary>
public static class QuickFigures
{
    public static void Run(int turns)
    {
        var ic = CultureInfo.InvariantCulture;
        using var rig = new TurnRig();
        int frames = rig.Play(rig.Lay());
        rig.Clear();
        for (int i = 0; i < 50; i++) { rig.Play(rig.Lay()); rig.Clear(); rig.Lay(); rig.Idle(frames); rig.Clear(); }

        using var sampler = new AllocationSampler();
        var (turnUs, turnBytes) = Measure(turns, () => { rig.Play(rig.Lay()); rig.Clear(); });
        sampler.Enabled = false;
        var (idleUs, idleBytes) = Measure(turns, () => { rig.Lay(); rig.Idle(frames); rig.Clear(); });
        Console.WriteLine(string.Format(ic, "turn: {0} frames at 60 a second", frames));
        Console.WriteLine(string.Format(ic, "  turn        {0,8:0.0} us  {1,8} bytes", turnUs, turnBytes));
        Console.WriteLine(string.Format(ic, "  idle frames {0,8:0.0} us  {1,8} bytes", idleUs, idleBytes));
        Console.WriteLine(string.Format(ic, "  turn's own  {0,8:0.0} us  {1,8} bytes", turnUs - idleUs, turnBytes - idleBytes));
        foreach (var (type, n) in sampler.Counts.OrderByDescending(p => p.Value).Take(20))
            Console.WriteLine(string.Format(ic, "  ~{0,7} KB  {1}", n * 100, type));
    }

    private static (double Us, long Bytes) Measure(int count, Action op)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++) op();
        double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / count;
        return (us, (GC.GetAllocatedBytesForCurrentThread() - bytes) / count);
    }

    private sealed class AllocationSampler : EventListener
    {
        public readonly Dictionary<string, int> Counts = new();
        public bool Enabled = true;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Enabled || !e.EventName!.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            int at = e.PayloadNames!.IndexOf("TypeName");
            if (at < 0) return;
            var type = e.Payload[at]?.ToString() ?? "?";
            lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }
    }
}
