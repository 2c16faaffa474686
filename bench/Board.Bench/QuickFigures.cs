using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Pibo.Board.Bench;

/// <summary>
/// The turn's figures in a few seconds instead of the minutes a benchmark run takes: time and bytes of a
/// turn and of as many idle frames, their difference, and which types the turn allocates (sampled by the
/// runtime about every 100 KB, so a type shows once the turns together allocate enough of it). Turns and
/// idle stretches alternate in batches and the medians are shown, so a busy machine's bursts count less.
/// </summary>
public static class QuickFigures
{
    private const int Batches = 15;

    public static void Run(int turns)
    {
        var ic = CultureInfo.InvariantCulture;
        using var rig = new TurnRig();
        int frames = rig.Play(rig.Lay());
        rig.Clear();
        for (int i = 0; i < 50; i++) { rig.Play(rig.Lay()); rig.Clear(); rig.Lay(); rig.Idle(frames); rig.Clear(); }

        int perBatch = Math.Max(1, turns / Batches);
        var turnUs = new List<double>();
        var idleUs = new List<double>();
        var ownUs = new List<double>();
        long turnBytes = 0, idleBytes = 0;
        int odd = 0;
        using var sampler = new AllocationSampler();
        for (int b = 0; b < Batches; b++)
        {
            sampler.Enabled = true;
            var (t, tb) = Measure(perBatch, () => { if (rig.Play(rig.Lay()) != frames) odd++; rig.Clear(); });
            sampler.Enabled = false;
            var (i, ib) = Measure(perBatch, () => { rig.Lay(); rig.Idle(frames); rig.Clear(); });
            turnUs.Add(t);
            idleUs.Add(i);
            ownUs.Add(t - i);
            turnBytes += tb;
            idleBytes += ib;
        }
        turnBytes /= Batches;
        idleBytes /= Batches;
        Console.WriteLine(string.Format(ic, "turn: {0} frames at 60 a second; {1} batches of {2} turns and as many idle stretches, medians", frames, Batches, perBatch));
        if (odd > 0) Console.WriteLine(string.Format(ic, "  WARNING: {0} turns took another number of frames; the figures mix unlike turns", odd));
        Console.WriteLine(string.Format(ic, "  turn        {0,8:0.0} us  {1,8} bytes", Median(turnUs), turnBytes));
        Console.WriteLine(string.Format(ic, "  idle frames {0,8:0.0} us  {1,8} bytes", Median(idleUs), idleBytes));
        Console.WriteLine(string.Format(ic, "  turn's own  {0,8:0.0} us  {1,8} bytes  (batches from {2:0.0} to {3:0.0} us)",
            Median(ownUs), turnBytes - idleBytes, ownUs.Min(), ownUs.Max()));
        foreach (var (type, n) in sampler.Counts.OrderByDescending(p => p.Value).Take(20))
            Console.WriteLine(string.Format(ic, "  ~{0,7} KB  {1}", n * 100, type));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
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
        public volatile bool Enabled = true;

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
