using BenchmarkDotNet.Running;

namespace Lumenhall.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks chosen on the command line (for example
    /// <c>--filter '*MessageDispatch*' --job short</c>); every benchmark class of this assembly is
    /// offered.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
