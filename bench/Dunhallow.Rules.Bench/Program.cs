/*
 * Hands the command line to BenchmarkDotNet's switcher, which runs the chosen benchmarks.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Dunhallow.Rules.Bench.AttributeBenchmarks).Assembly).Run(args);
