using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Pibo.Board.Bench;

/// <summary>
/// The turn's figures in a few seconds instead of the minutes a benchmark run takes: time and bytes of a
/// turn and of as many idle frames, their difference, and which types the turn allocates (sampled by the
/// runtime about every 100 KB, so a type shows once the turns together allocate enough of it). Turns and
/// idle stretches alternate in batches and the medians are shown, of wall time and of the thread's own CPU
/// time (which leaves out the time other processes of a busy machine take the core), so bursts count less.
/// </summary>
public static class QuickFigures
{
    private const int Batches = 25;

    public static void Run(int turns)
    {
        var ic = CultureInfo.InvariantCulture;
        using var rig = new TurnRig();
        int frames = rig.Play(rig.Lay());
        rig.Clear();
        // Long enough for the turn's own code, which runs a few times a turn, to reach its optimised tier.
        for (int i = 0; i < 200; i++) { rig.Play(rig.Lay()); rig.Clear(); rig.Lay(); rig.Idle(frames); rig.Clear(); }

        int perBatch = Math.Max(1, turns / Batches);
        var turnUs = new List<double>();
        var idleUs = new List<double>();
        var ownUs = new List<double>();
        var turnCpu = new List<double>();
        var idleCpu = new List<double>();
        var ownCpu = new List<double>();
        long turnBytes = 0, idleBytes = 0;
        int odd = 0;
        using var sampler = new AllocationSampler();
        for (int b = 0; b < Batches; b++)
        {
            sampler.Enabled = true;
            var (t, tc, tb) = Measure(perBatch, () => { if (rig.Play(rig.Lay()) != frames) odd++; rig.Clear(); });
            sampler.Enabled = false;
            var (i, ic2, ib) = Measure(perBatch, () => { rig.Lay(); rig.Idle(frames); rig.Clear(); });
            turnUs.Add(t);
            idleUs.Add(i);
            ownUs.Add(t - i);
            turnCpu.Add(tc);
            idleCpu.Add(ic2);
            ownCpu.Add(tc - ic2);
            turnBytes += tb;
            idleBytes += ib;
        }
        turnBytes /= Batches;
        idleBytes /= Batches;
        Console.WriteLine(string.Format(ic, "turn: {0} frames at 60 a second; {1} batches of {2} turns and as many idle stretches, medians", frames, Batches, perBatch));
        if (odd > 0) Console.WriteLine(string.Format(ic, "  WARNING: {0} turns took another number of frames; the figures mix unlike turns", odd));
        Console.WriteLine("               wall us   thread CPU us      bytes");
        Console.WriteLine(string.Format(ic, "  turn        {0,8:0.0}  {1,12:0.0}  {2,9}", Median(turnUs), Median(turnCpu), turnBytes));
        Console.WriteLine(string.Format(ic, "  idle frames {0,8:0.0}  {1,12:0.0}  {2,9}", Median(idleUs), Median(idleCpu), idleBytes));
        Console.WriteLine(string.Format(ic, "  turn's own  {0,8:0.0}  {1,12:0.0}  {2,9}   (per batch, thread CPU: {3:0.0} to {4:0.0} us)",
            Median(ownUs), Median(ownCpu), turnBytes - idleBytes, ownCpu.Min(), ownCpu.Max()));
        foreach (var (type, n) in sampler.Counts.OrderByDescending(p => p.Value).Take(20))
            Console.WriteLine(string.Format(ic, "  ~{0,7} KB  {1}", n * 100, type));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    private static (double Us, double CpuUs, long Bytes) Measure(int count, Action op)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        double cpu = ThreadCpuUs();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++) op();
        double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds / count;
        return (us, (ThreadCpuUs() - cpu) / count, (GC.GetAllocatedBytesForCurrentThread() - bytes) / count);
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out Timespec t);
    private struct Timespec { public long Sec, Nsec; }
    /// <summary>CPU time of the calling thread (CLOCK_THREAD_CPUTIME_ID), in microseconds.</summary>
    private static double ThreadCpuUs() { clock_gettime(3, out var t); return t.Sec * 1e6 + t.Nsec / 1e3; }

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
