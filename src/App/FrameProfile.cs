using System.Globalization;
using System.Text;
using Pibo.Engine;

namespace Pibo.App;

/// <summary>
/// Collects each frame's update time, draw time, allocations and the backend's texture and glyph work, and
/// reports their spread. Work in a screen's first second (after a scene loads, or a screen held loaded is
/// shown again) is counted apart, since a screen that opens makes what it shows.
/// </summary>
internal sealed class FrameProfile
{
    public const double AssetBudgetMs = 1;

    private readonly int _warmup;
    private readonly List<double> _update, _draw, _frame;
    private readonly List<long> _allocated;
    private readonly Func<double> _assetMs;
    private int _seen, _assetOver;
    private double _assetMax, _assetOverMax, _assetOverWorkedMax;

    /// <summary>The first frames over the budget after a screen's first second are logged with what they did.</summary>
    public const int LoggedOverBudget = 10;
    private readonly Func<string>? _assetDetail;
    private readonly Func<bool>? _assetWorked;
    // Frames over the budget whose preparation made nothing: only looking textures up, the thread was held up.
    private int _assetOverIdle;
    // Frames over the budget whose thread itself ran under it: the rest of the time it waited or had no core.
    private readonly Func<double?>? _assetCpuMs;
    private int _assetOverHeld;
    private bool _assetCpuRead;

    // The stretch reported apart (a scripted session's play): each frame's update+draw, what was on top, and its span.
    private readonly Func<string?>? _stretchLabel;
    private readonly List<double> _stretch;
    private readonly List<string> _stretchLabels;
    // Of each frame of the stretch: its update and draw apart, the drawing's hand-over, and the main thread's CPU.
    private readonly List<double> _stretchUpdate, _stretchDraw, _stretchPresent, _stretchCpu;
    private readonly Func<double>? _presentMs;
    private readonly Func<double?>? _threadCpuMs;
    private double? _lastCpu;
    private double _stretchFrom = double.NaN, _stretchTo;

    /// <param name="stretchLabel">For a frame of the stretch reported apart, what is on the screen; null outside it.</param>
    /// <param name="presentMs">The last frame's hand-over of its picture (part of its draw time).</param>
    /// <param name="threadCpuMs">The main thread's CPU clock now, in milliseconds; null where it cannot be read.</param>
    public FrameProfile(int warmupFrames, int expectedFrames, Func<double>? assetMs = null, Func<string>? assetDetail = null, Func<bool>? assetWorked = null,
        Func<string?>? stretchLabel = null, Func<double?>? assetCpuMs = null, Func<double>? presentMs = null, Func<double?>? threadCpuMs = null)
    {
        _presentMs = presentMs;
        _threadCpuMs = threadCpuMs;
        _assetCpuMs = assetCpuMs;
        _stretchLabel = stretchLabel;
        _assetWorked = assetWorked;
        _warmup = warmupFrames;
        _assetMs = assetMs ?? (() => 0);
        _assetDetail = assetDetail;
        int capacity = Math.Clamp(expectedFrames - warmupFrames, 16, 1 << 20);
        _update = new List<double>(capacity);
        _draw = new List<double>(capacity);
        _frame = new List<double>(capacity);
        _allocated = new List<long>(capacity);
        // Sized as the others so a long stretch never grows its lists (and allocates) in the middle of play.
        _stretch = new List<double>(stretchLabel is null ? 0 : capacity);
        _stretchLabels = new List<string>(stretchLabel is null ? 0 : capacity);
        _stretchUpdate = new List<double>(stretchLabel is null ? 0 : capacity);
        _stretchDraw = new List<double>(stretchLabel is null ? 0 : capacity);
        _stretchPresent = new List<double>(stretchLabel is null ? 0 : capacity);
        _stretchCpu = new List<double>(stretchLabel is null ? 0 : capacity);
    }

    public int Count => _update.Count;

    public void Add(FrameStats frame)
    {
        // The thread's CPU from one frame's end to the next: the whole frame, the profile's own few lines with it.
        double? cpuNow = _threadCpuMs?.Invoke();
        double frameCpu = cpuNow is { } reading && _lastCpu is { } last ? reading - last : double.NaN;
        _lastCpu = cpuNow;
        if (_seen++ < _warmup) return;
        double asset = _assetMs();
        if (asset > 0)
        {
            _assetMax = Math.Max(_assetMax, asset);
            // On the renderer's own clock: a frame it waited for art in is an opening here too.
            if (asset > AssetBudgetMs && !ScreenOpening.Now)
            {
                _assetOver++;
                _assetOverMax = Math.Max(_assetOverMax, asset);
                bool idle = _assetWorked is { } worked && !worked();
                if (idle) _assetOverIdle++;
                else _assetOverWorkedMax = Math.Max(_assetOverWorkedMax, asset);
                if (_assetCpuMs?.Invoke() is { } cpu)
                {
                    _assetCpuRead = true;
                    if (cpu < AssetBudgetMs) _assetOverHeld++;
                }
                // Every frame that made something is logged; of those held up by the machine, the first few.
                if ((_assetOver <= LoggedOverBudget || !idle) && _assetDetail is not null)
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "Profile: {0:0.00} ms of texture and glyph work {1:0.0} s after the screen opened ({2})",
                        asset, ScreenOpening.Since, _assetDetail()));
            }
        }
        _update.Add(frame.UpdateMs);
        _draw.Add(frame.DrawMs);
        _frame.Add(frame.UpdateMs + frame.DrawMs);
        _allocated.Add(frame.AllocatedBytes);
        if (_stretchLabel?.Invoke() is { } label)
        {
            double now = Time.realtimeSinceStartup;
            if (double.IsNaN(_stretchFrom)) _stretchFrom = now;
            _stretchTo = now;
            _stretch.Add(frame.UpdateMs + frame.DrawMs);
            _stretchLabels.Add(label);
            _stretchUpdate.Add(frame.UpdateMs);
            _stretchDraw.Add(frame.DrawMs);
            _stretchPresent.Add(_presentMs?.Invoke() ?? double.NaN);
            _stretchCpu.Add(frameCpu);
        }
    }

    /// <summary>
    /// The stretch's update+draw spread and, for the frames over its p99, what was on the screen, beside each
    /// screen's own median and share of the stretch.
    /// </summary>
    private void ReportStretch(StringBuilder sb, IFormatProvider ic)
    {
        if (_stretch.Count == 0) return;
        var sorted = Sorted(_stretch);
        double p50 = At(sorted, 50), p99 = At(sorted, 99);
        sb.AppendFormat(ic, "  scripted play     p50 {0:0.000}  p95 {1:0.000}  p99 {2:0.000} ms  p99/p50 {3:0.00}  ({4} frames in {5:0} s)\n",
            p50, At(sorted, 95), p99, p50 > 0 ? p99 / p50 : 0, _stretch.Count, _stretchTo - _stretchFrom);
        // The session's own screenshots draw their frame twice and write a PNG on the main thread, which no player's
        // frame does: the same spread without them, beside the whole stretch's.
        var unshot = new List<double>();
        for (int i = 0; i < _stretch.Count; i++)
            if (!_stretchLabels[i].EndsWith(SmokeSession.ScreenshotLabel, StringComparison.Ordinal)) unshot.Add(_stretch[i]);
        if (unshot.Count < _stretch.Count)
        {
            var u = Sorted(unshot);
            sb.AppendFormat(ic, "  without shots     p50 {0:0.000}  p95 {1:0.000}  p99 {2:0.000} ms  p99/p50 {3:0.00}  ({4} screenshot frames left out)\n",
                At(u, 50), At(u, 95), At(u, 99), At(u, 50) > 0 ? At(u, 99) / At(u, 50) : 0, _stretch.Count - unshot.Count);
        }
        var screens = new Dictionary<string, (List<double> Frames, int Over)>();
        for (int i = 0; i < _stretch.Count; i++)
        {
            if (!screens.TryGetValue(_stretchLabels[i], out var s)) s = (new List<double>(), 0);
            s.Frames.Add(_stretch[i]);
            screens[_stretchLabels[i]] = (s.Frames, s.Over + (_stretch[i] > p99 ? 1 : 0));
        }
        sb.Append("  over its p99      ");
        foreach (var (name, s) in screens.OrderByDescending(e => e.Value.Over).ThenByDescending(e => e.Value.Frames.Count))
            sb.AppendFormat(ic, "{0} {1} of {2} (p50 {3:0.00});  ", name, s.Over, s.Frames.Count, At(Sorted(s.Frames), 50));
        sb.Length -= 3;
        sb.Append('\n');
        // Where the slowest frames' time went, beside the stretch's typical frame: a machine short of cores
        // stretches the hand-over while the thread's own work stays as it was.
        sb.AppendFormat(ic, "  its p99 frames    median update {0:0.000}  draw {1:0.000}  of it present {2:0.000}  main-thread CPU {3:0.000} ms  (all the stretch's frames: {4:0.000}  {5:0.000}  {6:0.000}  {7:0.000})\n",
            OverMedian(_stretchUpdate, p99), OverMedian(_stretchDraw, p99), OverMedian(_stretchPresent, p99), OverMedian(_stretchCpu, p99),
            Median(_stretchUpdate), Median(_stretchDraw), Median(_stretchPresent), Median(_stretchCpu));
    }

    /// <summary>The median of a figure over the stretch's frames slower than <paramref name="over"/>; NaN where none was read.</summary>
    private double OverMedian(List<double> figure, double over)
    {
        var picked = new List<double>();
        for (int i = 0; i < _stretch.Count; i++)
            if (_stretch[i] > over && !double.IsNaN(figure[i])) picked.Add(figure[i]);
        return Median(picked);
    }

    private static double Median(List<double> figure)
    {
        var read = figure.Where(v => !double.IsNaN(v)).ToList();
        return read.Count == 0 ? double.NaN : At(Sorted(read), 50);
    }

    public string Report(string run)
    {
        var ic = CultureInfo.InvariantCulture;
        if (Count == 0) return string.Format(ic, "Profile ({0}): no frames after the {1} warm-up frames\n", run, _warmup);
        var update = Sorted(_update);
        var draw = Sorted(_draw);
        var both = Sorted(_frame);
        var allocated = Sorted(_allocated);
        var sb = new StringBuilder();
        sb.AppendFormat(ic, "Profile ({0}): {1} frames after {2} warm-up frames\n", run, Count, _warmup);
        sb.AppendFormat(ic, "  update ms         p50 {0:0.000}  p95 {1:0.000}  p99 {2:0.000}\n", At(update, 50), At(update, 95), At(update, 99));
        sb.AppendFormat(ic, "  draw ms           p50 {0:0.000}  p95 {1:0.000}  p99 {2:0.000}\n", At(draw, 50), At(draw, 95), At(draw, 99));
        sb.AppendFormat(ic, "  update+draw ms    p50 {0:0.000}  p95 {1:0.000}  p99 {2:0.000}\n", At(both, 50), At(both, 95), At(both, 99));
        ReportStretch(sb, ic);
        sb.AppendFormat(ic, "  allocated bytes   p50 {0}  p99 {1}  max {2}\n", At(allocated, 50), At(allocated, 99), allocated[^1]);
        sb.AppendFormat(ic, "  textures, glyphs  max {0:0.000} ms; {1} frames over {2} ms after a screen's first second (max {3:0.000} ms), {4} of them making nothing (the others at most {5:0.000} ms)\n",
            _assetMax, _assetOver, AssetBudgetMs, _assetOverMax, _assetOverIdle, _assetOverWorkedMax);
        if (_assetCpuRead)
            sb.AppendFormat(ic, "                    of those {0} frames, {1} ran under {2} ms on the thread itself (held up: waiting or without a core)\n", _assetOver, _assetOverHeld, AssetBudgetMs);
        var gc = GC.GetGCMemoryInfo();
        sb.AppendFormat(ic, "  memory MB         resident {0}  peak resident {1}  managed heap {2:0.0}  managed committed {3:0.0}\n",
            Resident("VmRSS:"), Resident("VmHWM:"), gc.HeapSizeBytes / 1048576.0, gc.TotalCommittedBytes / 1048576.0);
        return sb.ToString();
    }

    /// <summary>A figure of the process's own status in whole megabytes, or "?" where the system has none.</summary>
    private static string Resident(string field)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith(field, StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(field.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture, out long kb))
                    return (kb / 1024).ToString(CultureInfo.InvariantCulture);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "?";
    }

    private static T[] Sorted<T>(List<T> values)
    {
        var copy = values.ToArray();
        Array.Sort(copy);
        return copy;
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    private static T At<T>(T[] sorted, int percentile)
    {
        int rank = (int)Math.Ceiling(percentile / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
