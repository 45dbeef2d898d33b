/*
 * Passes the arguments to BenchmarkDotNet to pick this assembly's benchmarks.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(FarmGame.EliminateBench.BoardBenchmarks).Assembly).Run(args);
