using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Pibo.Board.Bench;

/// <summary>
/// The turn's figures in a minute instead of the quarter hour a benchmark run takes. Each turn (the board
/// laid, the move, every frame until the board is ready again, the board cleared) is paired with an idle
/// stretch (the same board laid, as many frames standing still, cleared), the two alternating which goes
/// first. The thread's own CPU time (which leaves out the time other processes take the core) and wall time
/// are taken for every frame of both arms. The headline is the sum over the frames of each frame's median
/// over all turns, turn arm minus idle arm: every frame of the turn is counted, while a burst of the machine
/// in one frame of one turn is not. Beside it: the same figure on ten groups of turns (its spread); the turn's
/// own as a share of the idle frames, which stays put when the shared machine's pace moves both arms (and
/// that share at the pace of the fastest group); and the plain per-pair difference of the arms' totals
/// (median, trimmed mean, quartiles), which carries the machine's noise in full. Thread CPU time includes
/// one clock reading a frame (about a microsecond), alike in both arms. Bytes are exact (the thread's allocation counter); the types the turn allocates
/// are sampled by the runtime about every 100 KB, so a type shows once the turns together allocate that much.
///
/// With an experiment (<c>--ab NAME</c>, one of <see cref="Experiments"/>) both arms play the turn: the first
/// with the experiment's switch on, the second with it off, so "turn's own" reads what the change saves (on
/// minus off, below zero when it saves) in the same process, minutes and heap, where a few microseconds show.
/// </summary>
public static class QuickFigures
{
    private const int Groups = 10;

    public static void Run(int turns, bool drawn, bool everyFrame, Action<bool>? ab = null)
    {
        var ic = CultureInfo.InvariantCulture;
        turns = Math.Max(Groups, turns);
        using var rig = new TurnRig(drawn);
        int frames = rig.Play(rig.Lay());
        rig.Clear();
        var turn = new Arm(turns, frames + 2);
        var idle = new Arm(turns, frames + 2);
        // Long enough for the turn's own code, which runs a few times a turn, to reach its optimised tier.
        for (int i = 0; i < 200; i++) { PlayTurn(rig, turn, 0, frames); PlayOther(rig, idle, 0, frames, ab); }
        turn.Reset();
        idle.Reset();

        string loadBefore = Load();
        using var sampler = new AllocationSampler();
        for (int k = 0; k < turns; k++)
        {
            if ((k & 1) == 0) { sampler.Enabled = true; PlayTurn(rig, turn, k, frames); sampler.Enabled = false; PlayOther(rig, idle, k, frames, ab); }
            else { PlayOther(rig, idle, k, frames, ab); sampler.Enabled = true; PlayTurn(rig, turn, k, frames); sampler.Enabled = false; }
        }
        string loadAfter = Load();

        var rows = Enumerable.Range(0, turns).Where(r => turn.Valid[r]).ToArray();
        Console.WriteLine(string.Format(ic, "turn: {0} frames at 60 a second; {1} turns, each paired with {0} idle frames of the same board, alternating which goes first; load {2} -> {3}",
            frames, turns, loadBefore, loadAfter));
        Console.WriteLine(drawn
            ? "  the board drawn under a canvas: the turn's own work includes drawing again what it moves and laying the tree out again where it makes, hides or shows blocks"
            : "  the board under no canvas: the board's logic alone, without the drawing it causes");
        if (ab is not null) Console.WriteLine("  A/B: \"turn\" is the turn with the experiment on, \"idle frames\" the same turn with it off; \"turn's own\" is on minus off");
        if (rows.Length < turns) Console.WriteLine(string.Format(ic, "  WARNING: {0} turns took another number of frames and are left out", turns - rows.Length));
        Console.WriteLine("  sum over the frames of each frame's median        wall us   thread CPU us      bytes");
        double ownWall = Own(turn.Wall, idle.Wall, rows), ownCpu = Own(turn.Cpu, idle.Cpu, rows);
        Console.WriteLine(string.Format(ic, "  turn                                            {0,8:0.0}  {1,12:0.0}  {2,9}", SumOfMedians(turn.Wall, rows), SumOfMedians(turn.Cpu, rows), turn.Bytes / turns));
        Console.WriteLine(string.Format(ic, "  idle frames                                     {0,8:0.0}  {1,12:0.0}  {2,9}", SumOfMedians(idle.Wall, rows), SumOfMedians(idle.Cpu, rows), idle.Bytes / turns));
        Console.WriteLine(string.Format(ic, "  turn's own                                      {0,8:0.0}  {1,12:0.0}  {2,9}", ownWall, ownCpu, (turn.Bytes - idle.Bytes) / turns));
        // The machine's pace moves (other processes share its caches and memory), and it moves the turn and
        // the idle frames alike; the turn's share of the idle frames' time does not move with it.
        var groups = Enumerable.Range(0, Groups).Select(g => rows.Where((_, i) => i * Groups / rows.Length == g).ToArray())
            .Select(g => (own: Own(turn.Cpu, idle.Cpu, g), idle: SumOfMedians(idle.Cpu, g))).ToList();
        var shares = groups.Select(g => g.own / g.idle).Order().ToList();
        Console.WriteLine(string.Format(ic, "  turn's own thread CPU on {0} groups of turns, in order: {1} us (idle frames {2:0} to {3:0} us)",
            Groups, string.Join(" ", groups.Select(g => g.own.ToString("0", ic))), groups.Min(g => g.idle), groups.Max(g => g.idle)));
        Console.WriteLine(string.Format(ic, "  turn's own as a share of the idle frames: {0:0.0}% (groups {1:0.0}% to {2:0.0}%); at the fastest group's pace {3:0.0} us",
            ownCpu / SumOfMedians(idle.Cpu, rows) * 100, shares[0] * 100, shares[^1] * 100, At(shares, 0.5) * groups.Min(g => g.idle)));
        var pairs = rows.Select(r => Total(turn.Cpu, r) - Total(idle.Cpu, r)).Order().ToList();
        Console.WriteLine(string.Format(ic, "  per pair, turn's total minus idle total, thread CPU: median {0:0.0}, trimmed mean {1:0.0} us (quartiles {2:0.0} to {3:0.0}, 5% {4:0.0}, 95% {5:0.0})",
            At(pairs, 0.5), pairs.Skip(pairs.Count / 10).Take(pairs.Count - pairs.Count / 5).Average(), At(pairs, 0.25), At(pairs, 0.75), At(pairs, 0.05), At(pairs, 0.95)));
        Console.WriteLine(string.Format(ic, "  tree laid out again per turn: {0:0.0} (idle {1:0.0}), nodes laid out one by one {6:0} (idle {7:0}); nodes worked out per turn: {2:0} (idle {3:0}); moved nodes carried over: {4:0} (idle {5:0})",
            (double)turn.Layouts / turns, (double)idle.Layouts / turns, (double)turn.Nodes / turns, (double)idle.Nodes / turns,
            (double)turn.Shifted / turns, (double)idle.Shifted / turns, (double)turn.LaidOut / turns, (double)idle.LaidOut / turns));
        var byFrame = Enumerable.Range(0, frames + 2).Select(j => (j, d: Median(turn.Cpu, rows, j) - Median(idle.Cpu, rows, j))).OrderByDescending(p => p.d).ToList();
        Console.WriteLine("  dearest frames against idle, thread CPU (0 = laying and the move, " + (frames + 1).ToString(ic) + " = clearing): " +
            string.Join(", ", byFrame.Take(6).Select(p => string.Format(ic, "{0}: {1:0.0}", p.j, p.d))) + string.Format(ic, "; the other {0} together {1:0.0} us", byFrame.Count - 6, byFrame.Skip(6).Sum(p => p.d)));
        if (everyFrame) Console.WriteLine("  every frame against idle, in order: " + string.Join(" ", Enumerable.Range(0, frames + 2).Select(j => (Median(turn.Cpu, rows, j) - Median(idle.Cpu, rows, j)).ToString("0.0", ic))));
        foreach (var (type, n) in sampler.Counts.OrderByDescending(p => p.Value).Take(20))
            Console.WriteLine(string.Format(ic, "  ~{0,7} KB  {1}", n * 100, type));
    }

    private static void PlayTurn(TurnRig rig, Arm arm, int row, int frames)
    {
        arm.Start(row);
        rig.Move(rig.Lay());
        arm.Cut();
        int played = 0;
        while (rig.Turning && played < TurnRig.MaxFrames)
        {
            rig.Frame();
            played++;
            arm.Cut();
        }
        rig.Clear();
        arm.Cut();
        arm.End(played == frames);
    }

    /// <summary>The second arm: idle frames, or under an experiment the same turn with its switch off.</summary>
    private static void PlayOther(TurnRig rig, Arm arm, int row, int frames, Action<bool>? ab)
    {
        if (ab is null) { PlayIdle(rig, arm, row, frames); return; }
        ab(false);
        try { PlayTurn(rig, arm, row, frames); }
        finally { ab(true); }
    }

    private static void PlayIdle(TurnRig rig, Arm arm, int row, int frames)
    {
        arm.Start(row);
        rig.Lay();
        arm.Cut();
        for (int f = 0; f < frames; f++) { rig.Frame(); arm.Cut(); }
        rig.Clear();
        arm.Cut();
        arm.End(true);
    }

    private static double Own(double[,] turn, double[,] idle, int[] rows) => SumOfMedians(turn, rows) - SumOfMedians(idle, rows);

    private static double SumOfMedians(double[,] times, int[] rows)
    {
        double sum = 0;
        for (int j = 0; j < times.GetLength(1); j++) sum += Median(times, rows, j);
        return sum;
    }

    private static double Median(double[,] times, int[] rows, int segment) => At(rows.Select(r => times[r, segment]).Order().ToList(), 0.5);

    private static double Total(double[,] times, int row)
    {
        double sum = 0;
        for (int j = 0; j < times.GetLength(1); j++) sum += times[row, j];
        return sum;
    }

    private static double At(List<double> sorted, double quantile) => sorted[Math.Min(sorted.Count - 1, (int)(quantile * sorted.Count))];

    private static string Load()
    {
        try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(1)); }
        catch (IOException) { return "?"; }
    }

    /// <summary>
    /// Times of one arm, a row per turn and a column per stretch (laying, each frame, clearing). Recording
    /// allocates nothing, so the bytes counted are the arm's own.
    /// </summary>
    private sealed class Arm
    {
        public readonly double[,] Cpu, Wall;
        public readonly bool[] Valid;
        public long Bytes, Layouts, Nodes, Shifted, LaidOut;
        private int _row, _segment;
        private double _cpu;
        private long _wall, _bytes, _layouts, _nodes, _shifted, _laidOut;

        public Arm(int rows, int segments)
        {
            Cpu = new double[rows, segments];
            Wall = new double[rows, segments];
            Valid = new bool[rows];
        }

        public void Reset() => Bytes = Layouts = Nodes = Shifted = LaidOut = 0;

        public void Start(int row)
        {
            (_row, _segment) = (row, 0);
            (_layouts, _nodes, _shifted, _laidOut) = (Pibo.Engine.UiFrame.Layouts, Pibo.Engine.UiFrame.NodesWorkedOut, Pibo.Engine.UiFrame.NodesShifted, Pibo.Engine.UiFrame.NodesLaidOut);
            _bytes = GC.GetAllocatedBytesForCurrentThread();
            _cpu = ThreadCpuUs();
            _wall = Stopwatch.GetTimestamp();
        }

        /// <summary>Ends the stretch since the last cut; stretches past the columns (a turn too long) are dropped.</summary>
        public void Cut()
        {
            long wall = Stopwatch.GetTimestamp();
            double cpu = ThreadCpuUs();
            if (_segment < Cpu.GetLength(1))
            {
                Cpu[_row, _segment] = cpu - _cpu;
                Wall[_row, _segment] = Stopwatch.GetElapsedTime(_wall, wall).TotalMicroseconds;
            }
            _segment++;
            _cpu = ThreadCpuUs();
            _wall = Stopwatch.GetTimestamp();
        }

        public void End(bool asLong)
        {
            Bytes += GC.GetAllocatedBytesForCurrentThread() - _bytes;
            Layouts += Pibo.Engine.UiFrame.Layouts - _layouts;
            Nodes += Pibo.Engine.UiFrame.NodesWorkedOut - _nodes;
            Shifted += Pibo.Engine.UiFrame.NodesShifted - _shifted;
            LaidOut += Pibo.Engine.UiFrame.NodesLaidOut - _laidOut;
            Valid[_row] = asLong && _segment == Cpu.GetLength(1);
        }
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
