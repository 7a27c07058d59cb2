using BenchmarkDotNet.Running;

namespace Tavo.Bench;

/// <summary>Runs the benchmarks named on the command line (BenchmarkDotNet switches), or all of them.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length == 0)
        {
            args = new[] { "--filter", "*" };
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
