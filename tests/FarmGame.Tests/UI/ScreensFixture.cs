using Engine.Core;
using Engine.UI;
using FarmGame.Farm;
using FarmGame.Settings;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.Steal;
using FarmGame.Tests.Ads;
using FarmGame.UI;

namespace FarmGame.Tests.UI;

/// <summary>
/// The farm's screens as the game scene draws them, driven by the packaged Lua files on the real Lua runtime,
/// over the ad fixture (scripted library, ad manager, facade, fake farm server).
/// </summary>
public sealed class ScreensFixture : IDisposable
{
    public AdFixture Ads { get; } = new();
    public LuaManager Lua { get; }
    public LandController Land { get; }
    public GameObject Hud { get; }
    public GameObject Panels { get; }
    public GameObject Docs { get; }
    public readonly List<string> Log = new();

    public ScreensFixture()
    {
        Debug.Sink = (level, message) => Log.Add(level + ": " + message);
        using (World.Current.BeginBatch())
        {
            var canvas = new GameObject("MainCanvas") { tag = PanelManager.CanvasTag };
            canvas.AddComponent<Canvas>();
            Land = FarmSceneBuilder.Build(canvas.transform).GetComponent<LandController>();
            Hud = FarmScreens.BuildHud(canvas.transform);
            Panels = FarmScreens.BuildPanels(canvas.transform);
            Docs = FarmScreensDocs.Build(canvas.transform);
        }
        Lua = new GameObject("Lua").AddComponent<LuaManager>();
        Lua.InitStart(LuaBundles.Load(Path.Combine(AppContext.BaseDirectory, AppConst.AssetDir), AppConst.AssetDir));
        Lua.DoFile("Logic/Game");
        Lua.DoFile("Logic/Network");
        LuaCaller.CallGame("OnInitOK");
        Step();
    }

    public void Step(int frames = 1) => Ads.Farm.Host.Step(frames);

    public bool RunUntil(Func<bool> condition, float seconds = 10f) => Ads.Farm.Host.RunUntil(condition, seconds);

    public GameObject Panel(string name) => Panels.transform.Find(name).gameObject;

    public static GameObject Child(GameObject root, string path) =>
        root.transform.Find(path)?.gameObject ?? throw new InvalidOperationException("no " + path + " under " + root.name);

    public static string TextOf(GameObject root, string path) => Child(root, path).GetComponent<Text>().text;

    public static void Click(GameObject root, string path) => Child(root, path).GetComponent<Button>().Click();

    public object Eval(string chunk) => Lua.DoString("return " + chunk)[0];

    /// <summary>Lua errors of screens and callbacks end up in the log; a test fails on any of them.</summary>
    public void AssertNoLuaErrors() => Assert.DoesNotContain(Log, l => l.Contains("Lua", StringComparison.Ordinal) && l.StartsWith("Error", StringComparison.Ordinal));

    public void Dispose()
    {
        Lua.Close();
        Debug.Sink = Debug.DefaultSink;
        SearchingVictim.instance = null;
        Ads.Dispose();
    }
}
