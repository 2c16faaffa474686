using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Entrances;
using Gameplay;
using Pibo.Engine;
using Pibo.Engine.Raylib;
using ZZ;
using RL = Raylib_cs.Raylib;

namespace Pibo.Frame.Compare;

/// <summary>
/// The game's play-screen frame side by side with the raw Raylib anchor drawing the same frame, in one
/// window, frame after frame in turn, so both share the machine's load alike:
///
///   dotnet run -c Release --project bench/Frame.Compare -- [--pairs 3000] [--warmup 300] [--dump DIR] [--seed N]
///       [--toggle NAME [--every 10]] [--screenshot FILE.png]
///
/// It starts the real game, plays a few moves of a game past the tutorial, writes that frame down
/// (FrameDump), loads it into the anchor's replay, and then alternates a game frame (the whole frame:
/// update, drawing, present) with an anchor frame (its drawing and present). It prints wall time and
/// main-thread CPU time per frame for both and their ratios. --screenshot writes the game's frame as a PNG
/// too: with --dump, what shows that a change to the renderer gives the same picture.
///
/// With --toggle NAME, one of <see cref="Experiments"/> is switched on for N frames, off for N, and so on
/// through warm-up and the measured pairs; the first frame after each switch is left out of either side.
/// It then also prints the game's and the anchor's main-thread CPU for the frames on and the frames off, and
/// the part of the game's drawing spent drawing its list (the renderer alone, without textures made or the present).
/// </summary>
public static class Program
{
    private static readonly CultureInfo Ic = CultureInfo.InvariantCulture;

    public static int Main(string[] args)
    {
#if !PERF_ANCHOR
        Console.Error.WriteLine("Frame.Compare: the anchor's Replay.cs was not found at build time (shared/perf/raw-raylib above the repository, or -p:PerfAnchorDir=...)");
        return 1;
#else
        int pairs = int.Parse(Arg(args, "--pairs") ?? "3000", Ic), warmup = int.Parse(Arg(args, "--warmup") ?? "300", Ic);
        _seed = Arg(args, "--seed") is { } seed ? int.Parse(seed, Ic) : null;
        var toggle = Arg(args, "--toggle") is { } name ? new Toggle(name, int.Parse(Arg(args, "--every") ?? "10", Ic)) : null;
        if (toggle is { Switch: null })
        {
            Console.Error.WriteLine($"Frame.Compare: no experiment '{toggle.Name}'; there are:");
            foreach (var (n, e) in Experiments.All) Console.Error.WriteLine($"  {n,-10} {e.About}");
            return 2;
        }
        var assets = AppOptions.FindAssets(AppContext.BaseDirectory) ?? throw new DirectoryNotFoundException("no assets folder above the program");
        var dataDir = Path.Combine(Path.GetTempPath(), "pibo-compare-" + Guid.NewGuid().ToString("N"));
        var dumpDir = Arg(args, "--dump") ?? Path.Combine(dataDir, "dump");
        Directory.CreateDirectory(dataDir);
        Log.ClearSinks();
        GameStart.Prepare(dataDir, assets, Environment.GetEnvironmentVariable);
        using var window = new RaylibBackend(new RaylibBackendOptions { Width = 540, Height = 960, TargetFps = 0, FontsFolder = Path.Combine(assets, "fonts"),
            TimeDraw = toggle is not null });
        // A toggled run reads the thread's clock around the drawing too, and around the drawing of the list alone
        // inside it; a plain run leaves the frame as it is.
        var timed = toggle is null ? null : new TimedBackend(window, ThreadCpuMs);
        GameLoop.Boot(timed ?? (IBackend)window);
        GameStart.Begin();
        if (toggle is not null) GameLoop.AfterInput += Experiments.Spin;
        if (!ReachMidGame()) { Console.Error.WriteLine("Frame.Compare: the play screen was not reached"); return 1; }
        window.DumpFrame(dumpDir);
        if (Arg(args, "--screenshot") is { } shot && !window.SaveScreenshot(shot)) { Console.Error.WriteLine("Frame.Compare: the screenshot was not written"); return 1; }
        using var anchor = new PerfAnchor.Replay(dumpDir, Path.Combine(assets, "fonts"));
        Console.WriteLine("anchor picture: " + anchor.Summary);

        var game = new Samples(pairs);
        var raw = new Samples(pairs);
        var update = new List<double>(pairs);
        var prepare = new List<double>(pairs);
        var submit = new List<double>(pairs);
        int layoutsBefore = 0; long workedBefore = 0;
        for (int i = 0; i < warmup + pairs; i++)
        {
            bool measured = i >= warmup;
            if (i == warmup) (layoutsBefore, workedBefore) = (UiFrame.Layouts, UiFrame.NodesWorkedOut);
            toggle?.Before(i);
            long t0 = Stopwatch.GetTimestamp(); double c0 = ThreadCpuMs();
            GameLoop.Tick(window.FrameTime);
            long t1 = Stopwatch.GetTimestamp(); double c1 = ThreadCpuMs();
            anchor.Submit();
            long submitted = Stopwatch.GetTimestamp();
            RL.EndDrawing();
            long t2 = Stopwatch.GetTimestamp(); double c2 = ThreadCpuMs();
            if (!measured) continue;
            game.Add(Ms(t1 - t0), c1 - c0);
            raw.Add(Ms(t2 - t1), c2 - c1);
            toggle?.Add(i, c1 - c0, timed!.RenderStartCpuMs - c0, timed.RenderEndCpuMs - timed.RenderStartCpuMs, window.LastDrawCpuUs ?? double.NaN, c2 - c1);
            update.Add(GameLoop.LastFrame.UpdateMs);
            prepare.Add(window.LastPrepareMs);
            submit.Add(Ms(submitted - t1));
        }
        Console.WriteLine(string.Format(Ic, "{0} pairs after {1} warm-up pairs, window 540x960", pairs, warmup));
        Report("anchor", raw, null);
        Report("game", game, raw);
        Console.WriteLine(string.Format(Ic, "  game's update (all but drawing) ms mean {0:0.000}, its preparing of textures and glyphs {1:0.000}; the anchor's drawing before the present {2:0.000}",
            update.Average(), prepare.Average(), submit.Average()));
        Console.WriteLine(string.Format(Ic, "  UI tree laid out again {0} times in {1} game frames, nodes worked out per frame {2:0.0} (the rest copied)",
            UiFrame.Layouts - layoutsBefore, pairs, (double)(UiFrame.NodesWorkedOut - workedBefore) / pairs));
        toggle?.Report();
        GameLoop.Shutdown();
        return 0;
#endif
    }

    private static int? _seed;

    /// <summary>Past the tutorial, a fresh game with a few moves made: the frame a player mostly sees.</summary>
    private static bool ReachMidGame()
    {
        bool Run(Func<bool> until, double seconds)
        {
            // Played on a fixed frame of 1/60 s, so every run reaches the same frame whatever the machine's load.
            for (int n = 0; !until() && n < seconds * 60; n++) GameLoop.Tick(1f / 60);
            return until();
        }
        GameController? Board() => (SceneManager.GetController(C.Scenes.Gameplay) as GameplayController)?.GameController;
        bool Ready() => Board() is { State: GameController.GameState.Ready, IsBusy: false };
        if (!Run(Ready, 60)) return false;
        G.ProfileService?.PassTutorial(true);
        // A fixed seed deals the same board each run, so runs before and after a change draw the same frame.
        if (_seed is { } seed) { Utils.XRandom.Reseed(seed); Pibo.Engine.Random.InitState(seed); }
        SceneManager.Scene(C.Scenes.Gameplay, true, new GameplayController.Data { ForcePlayTutorial = false });
        Run(() => false, 1);
        for (int move = 0; move < 3; move++)
        {
            if (!Run(Ready, 30)) return false;
            var board = Board()!;
            foreach (var block in board.getAvailableBlocks())
            {
                Slide(board, block, 1);
                if (board.State == GameController.GameState.Waiting) break;
                Slide(board, block, -1);
                if (board.State == GameController.GameState.Waiting) break;
            }
        }
        if (!Run(Ready, 30)) return false;
        Run(() => false, 2);
        return Ready();
    }

    private static void Slide(GameController board, Block block, int columns)
    {
        var data = new PointerEventData { position = new Vector2(540, 900) };
        board.onBeginDrag(block, data);
        data.position = new Vector2(540 + columns * Block.GameSizePerUnit, 900);
        board.onDrag(block, data);
        board.onEndDrag(block, data);
    }

    /// <summary>One experiment switched on and off in turn, and the CPU of the frames on and off apart.</summary>
    private sealed class Toggle(string name, int every)
    {
        public readonly string Name = name;
        public readonly Action<bool>? Switch = Experiments.All.TryGetValue(name, out var e) ? e.Switch : null;
        private readonly int _every = Math.Max(1, every);
        // Per side (on, off): the game's frame, its update (all before the drawing), its drawing, the renderer's
        // drawing of the list within it, the anchor's frame, and the game's frame over the anchor's of the same
        // pair (the anchor stands for the machine's load of that moment).
        private readonly List<double>[] _game = [new(), new()], _update = [new(), new()], _draw = [new(), new()], _list = [new(), new()], _raw = [new(), new()], _over = [new(), new()];

        private bool On(int frame) => frame / _every % 2 == 0;

        public void Before(int frame)
        {
            if (frame % _every == 0) Switch!(On(frame));
        }

        public void Add(int frame, double gameCpu, double updateCpu, double drawCpu, double listCpuUs, double rawCpu)
        {
            // A switch may cost its first frame something the steady frames do not pay (a rebuild).
            if (frame % _every == 0) return;
            int side = On(frame) ? 0 : 1;
            _game[side].Add(gameCpu * 1000);
            _update[side].Add(updateCpu * 1000);
            _draw[side].Add(drawCpu * 1000);
            _list[side].Add(listCpuUs);
            _raw[side].Add(rawCpu * 1000);
            _over[side].Add((gameCpu - rawCpu) * 1000);
        }

        public void Report()
        {
            Switch!(true);
            Console.WriteLine($"  toggled '{Name}' every {_every} frames (the first frame after each switch left out), main-thread CPU us, p50 / mean:");
            for (int side = 0; side < 2; side++)
                Console.WriteLine(string.Format(Ic, "    {0,-3} {1,5} frames   game {2:0.0} / {3:0.0}   its update {4:0.0} / {5:0.0}   its drawing {6:0.0} / {7:0.0}   of it the list {13:0.0} / {14:0.0}   anchor {8:0.0} / {9:0.0}   game over anchor {10:0.0} / {11:0.0}   ratio p50 {12:0.000}",
                    side == 0 ? "on" : "off", _game[side].Count, P50(_game[side]), Mean(_game[side]), P50(_update[side]), Mean(_update[side]), P50(_draw[side]), Mean(_draw[side]),
                    P50(_raw[side]), Mean(_raw[side]), P50(_over[side]), Mean(_over[side]), P50(_game[side]) / P50(_raw[side]), P50(_list[side]), Mean(_list[side])));
            Console.WriteLine(string.Format(Ic, "    on - off         game {0:+0.0;-0.0} / {1:+0.0;-0.0}   its update {2:+0.0;-0.0} / {3:+0.0;-0.0}   its drawing {4:+0.0;-0.0} / {5:+0.0;-0.0}   of it the list {10:+0.0;-0.0} / {11:+0.0;-0.0}   anchor {6:+0.0;-0.0} / {7:+0.0;-0.0}   game over anchor {8:+0.0;-0.0} / {9:+0.0;-0.0}",
                Diff(P50, _game), Diff(Mean, _game), Diff(P50, _update), Diff(Mean, _update), Diff(P50, _draw), Diff(Mean, _draw), Diff(P50, _raw), Diff(Mean, _raw), Diff(P50, _over), Diff(Mean, _over), Diff(P50, _list), Diff(Mean, _list)));
        }

        private static double P50(List<double> l) => At(l.Order().ToArray(), 50);
        private static double Mean(List<double> l) => l.Count == 0 ? double.NaN : l.Average();
        private static double Diff(Func<List<double>, double> of, List<double>[] sides) => of(sides[0]) - of(sides[1]);
    }

    private sealed class Samples(int capacity)
    {
        public readonly List<double> Wall = new(capacity), Cpu = new(capacity);
        public void Add(double wall, double cpu) { Wall.Add(wall); Cpu.Add(cpu); }
    }

    private static void Report(string name, Samples s, Samples? against)
    {
        var wall = s.Wall.Order().ToArray();
        var cpu = s.Cpu.Order().ToArray();
        string ratio = "";
        if (against is not null)
        {
            var w = against.Wall.Order().ToArray();
            var c = against.Cpu.Order().ToArray();
            ratio = string.Format(Ic, "   ratio: frame p50 {0:0.00}, main-thread CPU p50 {1:0.00}, mean {2:0.00}", At(wall, 50) / At(w, 50), At(cpu, 50) / At(c, 50), cpu.Average() / c.Average());
        }
        Console.WriteLine(string.Format(Ic, "  {0,-7} frame ms p50 {1:0.000} p95 {2:0.000} p99 {3:0.000}   main-thread CPU ms p50 {4:0.000} p99 {5:0.000} mean {6:0.000}{7}",
            name, At(wall, 50), At(wall, 95), At(wall, 99), At(cpu, 50), At(cpu, 99), cpu.Average(), ratio));
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out Timespec t);
    private struct Timespec { public long Sec, Nsec; }
    /// <summary>CPU time of the calling thread (CLOCK_THREAD_CPUTIME_ID), in ms.</summary>
    private static double ThreadCpuMs() { clock_gettime(3, out var t); return t.Sec * 1000.0 + t.Nsec / 1e6; }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double At(double[] sorted, int pct) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(pct / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
