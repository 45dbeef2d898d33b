using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;

namespace Engine.Bench;

/// <summary>One headless frame of the 500-object scene in steady state.</summary>
[MemoryDiagnoser]
[ShortRunJob]
[MedianColumn]
public class FrameBenchmark
{
    private HeadlessHost host;
    private int frame;

    [GlobalSetup]
    public void Setup() => host = BenchScene.Build();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Step (pointer still)")]
    public void Step() => host.Step();

    /// <summary>The pointer moves every frame, so the event system raycasts the tiles each frame.</summary>
    [Benchmark(Description = "Step (pointer moving)")]
    public void StepWithPointerMoving()
    {
        frame++;
        host.Input.MovePointer(new Vector2(100 + frame % 200, 300 + frame % 100));
        host.Step();
    }
}
