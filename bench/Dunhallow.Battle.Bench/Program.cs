/*
 * Hands the command-line arguments to BenchmarkDotNet's switcher, which selects among this
 * assembly's benchmarks.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Dunhallow.Battle.Bench.BattleBenchmarks).Assembly).Run(args);
