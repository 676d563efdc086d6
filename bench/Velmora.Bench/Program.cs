using BenchmarkDotNet.Running;

namespace Velmora.Bench;

/// <summary>Runs the benchmarks named on the command line (or offers a choice).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
