/*
 * Runs the allocation probe when the first argument is "probe", otherwise BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "probe")
{
    Engine.Bench.AllocationProbe.Run();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
