/*
 * Runs this assembly's benchmarks as selected on the command line.
 */
using BenchmarkDotNet.Running;

namespace Dunhallow.Server.Bench;

public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
