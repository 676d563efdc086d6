using BenchmarkDotNet.Running;

namespace Velmora.Bench;

/// <summary>Runs the benchmarks named on the command line (or offers a choice); <c>--scale</c> runs the city-size table.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--scale")
            ScaleBenchmark.Run(args[1..]);
        else
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
