using BenchmarkDotNet.Attributes;
using FarmGame.Board;

namespace FarmGame.EliminateBench;

/// <summary>The board's hot rules: the scan runs every idle frame, the refill after every wave.</summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private readonly CapsuleGrid idle = new();
    private readonly CapsuleGrid work = new();
    private readonly ScanResult result = new();
    private readonly Random random = new(5);

    [GlobalSetup]
    public void Setup()
    {
        // the first board has no line, so the scan visits every cell
        BoardRules.TryParseLayout(BoardRules.InitialLayout, idle, 4);
    }

    [Benchmark]
    public bool FullScan() => BoardRules.Scan(idle, result);

    [Benchmark]
    public bool StuckCheck() => BoardRules.HasUsefulSwap(idle);

    [Benchmark]
    public int Refill()
    {
        work.CopyFrom(idle);
        // a bomb's 3 x 3 and a row taken out
        for (var x = 0; x < 8; x++) work.Clear(x, 1);
        for (var x = 2; x <= 4; x++) for (var y = 2; y <= 4; y++) work.Clear(x, y);
        return BoardRules.FallAndRefill(work, random, 4);
    }
}
