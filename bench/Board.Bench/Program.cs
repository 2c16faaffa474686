using BenchmarkDotNet.Running;

namespace Pibo.Board.Bench;

/// <summary>Runs the board and sound-mix benchmarks: dotnet run -c Release --project bench/Board.Bench -- --filter '*'.</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
