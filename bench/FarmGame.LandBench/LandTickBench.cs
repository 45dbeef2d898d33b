using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Login;
using FarmGame.Util;

namespace FarmGame.LandBench;

/// <summary>
/// The land controller's per-frame tick with all nine plots open and growing on the built scene. The elapsed
/// times are wound back each call so every frame stays mid-growth: bars move, no stage changes.
/// </summary>
[MemoryDiagnoser]
public class LandTickBench
{
    private HeadlessHost host;
    private LandController lc;
    private float[] start;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var client = new GameObject("WebTest").AddComponent<WebTest>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        lc = FarmSceneBuilder.Build(canvas.transform).GetComponent<LandController>();
        host.Step(1);
        var now = TimeUtils.GetServerTimeStamp();
        var lands = new List<SingleLand>();
        for (var i = 0; i < 9; i++) lands.Add(new SingleLand { timestamp = now - 100 - 37 * i, grow_chips = 120 + 17 * i });
        client.land = new Land { lands = lands, land_rp = 10 };
        client.loginConfig = new LoginConfig { land = new ConfigLand { cd = Enumerable.Repeat(3600, 9).ToList() } };
        client.balance = new Balance { chips = 5000 };
        client.isNetSuccess = true;
        lc.SetLandCondition();
        host.Step(2);
        start = (float[])lc.growth.elapsed.Clone();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int TickNineGrowingPlots()
    {
        Array.Copy(start, lc.growth.elapsed, start.Length);
        lc.TimeGone();
        return lc.decreasedRedCoinAmount;
    }
}
