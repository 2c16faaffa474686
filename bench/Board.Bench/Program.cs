using BenchmarkDotNet.Running;

namespace Pibo.Board.Bench;

/// <summary>
/// Runs the board, turn, frame and sound-mix benchmarks: dotnet run -c Release --project bench/Board.Bench -- --filter '*'.
/// With --quick [turns] it prints the turn's figures in seconds instead (--undrawn: of a board under no canvas,
/// the board's logic without its drawing; --every-frame: each frame's figure against idle). With --skeleton [rounds]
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
            QuickFigures.Run(args.Length > 1 && int.TryParse(args[1], out int turns) ? turns : 1000, !args.Contains("--undrawn"), args.Contains("--every-frame"));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
