using BenchmarkDotNet.Running;

namespace Pibo.Board.Bench;

/// <summary>
/// Runs the board, turn, frame and sound-mix benchmarks: dotnet run -c Release --project bench/Board.Bench -- --filter '*'.
/// With --quick [turns] it prints the turn's figures in seconds instead (--undrawn: of a board under no canvas,
/// the board's logic without its drawing; --every-frame: each frame's figure against idle; --ab NAME: the turn with
/// one of <see cref="Experiments"/> on against the same turn with it off). With --skeleton [rounds]
/// it prints the hero skeleton's cold frame in seconds.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--skeleton")
        {
            SkeletonBenchmarks.Quick(args.Length > 1 && int.TryParse(args[1], out int rounds) ? rounds : 200);
            return;
        }
        if (args.Length > 0 && args[0] == "--quick")
        {
            Action<bool>? ab = null;
            int at = Array.IndexOf(args, "--ab");
            if (at >= 0)
            {
                string name = at + 1 < args.Length ? args[at + 1] : "";
                if (!Experiments.All.TryGetValue(name, out var experiment))
                {
                    Console.Error.WriteLine($"Board.Bench: no experiment '{name}'; there are:");
                    foreach (var (known, (about, _)) in Experiments.All) Console.Error.WriteLine($"  {known}: {about}");
                    Environment.ExitCode = 2;
                    return;
                }
                ab = experiment.Switch;
            }
            QuickFigures.Run(args.Length > 1 && int.TryParse(args[1], out int turns) ? turns : 1000, !args.Contains("--undrawn"), args.Contains("--every-frame"), ab);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
