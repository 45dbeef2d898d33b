using System.Numerics;

namespace Engine.Bench;

/// <summary>
/// Quick check without the benchmark harness: bytes allocated per frame over many frames, pointer still
/// and pointer moving. Run with "probe".
/// </summary>
public static class AllocationProbe
{
    public static void Run(int frames = 3000)
    {
        using var host = BenchScene.Build();
        Measure("pointer still", host, frames, _ => { });
        Measure("pointer moving", host, frames, i => host.Input.MovePointer(new Vector2(100 + i % 200, 300 + i % 100)));
    }

    private static void Measure(string label, Hosting.HeadlessHost host, int frames, Action<int> beforeFrame)
    {
        for (var i = 0; i < 100; i++) { beforeFrame(i); host.Step(); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) { beforeFrame(i); host.Step(); }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label}: {(double)bytes / frames:F1} bytes per frame over {frames} frames");
    }
}
