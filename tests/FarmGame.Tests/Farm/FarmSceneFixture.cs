using Engine.Core;
using Engine.UI;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Login;
using FarmGame.NativeStage;
using FarmGame.Steal;
using FarmGame.Tests.FarmClient;
using FarmGame.UI;
using FarmGame.Util;

namespace FarmGame.Tests.Farm;

/// <summary>
/// The farm client fixture plus the nine built plots, a recording native library (analytics events) and a
/// tip line. The game clock is stopped, so a test sets elapsed times and each frame draws them as they are.
/// </summary>
public sealed class FarmSceneFixture : IDisposable
{
    public FarmClientFixture Farm { get; } = new();
    public LandController Lc { get; }
    public VictimFarm Victim { get; }
    public ScriptedNativeLibrary Native { get; } = new();
    public CommonTip Tip { get; }

    public FarmSceneFixture()
    {
        KxLibraryStage.Current = Native;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var field = FarmSceneBuilder.Build(canvas.transform);
        Lc = field.GetComponent<LandController>();
        Victim = field.GetComponent<VictimFarm>();
        var tipObj = new GameObject("Tip", canvas.transform);
        Tip = tipObj.AddComponent<CommonTip>();
        Tip.tipBgImg = tipObj.AddComponent<Image>();
        Tip.tipTxt = new GameObject("TipTxt", tipObj.transform).AddComponent<Text>();
        Farm.Host.Step(1);
        CommonTip.instance = Tip;
        Time.timeScale = 0f;
    }

    public WebTest Client => Farm.Client;

    /// <summary>Server "now" as the controller reads it.</summary>
    public static int Now => TimeUtils.GetServerTimeStamp();

    /// <summary>A configured client holding these plots, with every growth time cd.</summary>
    public void Configure(int cd, params SingleLand[] plots)
    {
        var lands = new List<SingleLand>(plots);
        while (lands.Count < 9) lands.Add(new SingleLand());
        Client.land = new Land { lands = lands, land_rp = 10, land_claim_count = 1 };
        Client.loginConfig = new LoginConfig { land = new ConfigLand { cd = Enumerable.Repeat(cd, 9).ToList() } };
        Client.balance = new Balance { chips = 1000 };
        Client.isNetSuccess = true;
        Lc.SetLandCondition();
    }

    public static SingleLand Planted(int secondsAgo, int growChips = 23, int water = 0, int manure = 0) =>
        new() { timestamp = Now - secondsAgo, grow_chips = growChips, water = water, manure = manure };

    /// <summary>Sets plot i's elapsed time and runs one frame (no time passes).</summary>
    public void TickAt(int i, float t)
    {
        Lc.growth.elapsed[i] = t;
        Farm.Host.Step(1);
    }

    public List<string> Events => Native.Calls.Where(c => c.action == 134).Select(c => c.param).ToList();

    public void Dispose()
    {
        Time.timeScale = 1f;
        KxLibraryStage.Current = null;
        CommonTip.instance = null;
        LandController.instance = null;
        VictimFarm.instance = null;
        KLuaFunction.wheelOrderOverAction = null;
        FarmGame.Ads.FarmAdManager.ResetState();
        Farm.Dispose();
    }
}
