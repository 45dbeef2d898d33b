/*
 * Times how the client handles a reply as its notification list grows, against parsing alone.
 * Setup builds the farm scene and its panels, starts Lua on top of them, checks that the screens
 * are bound and prepares two reply texts of Count entries. Each handling benchmark parses its text
 * again and passes the result to ApplyTail, so its time includes a parse like the one ParseOnly
 * measures by itself. The client, scene and Lua state live on between calls.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using Engine.Settings;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Settings;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.UI;
using FarmGame.Util;
using Newtonsoft.Json.Linq;

namespace FarmGame.Bench;

/// <summary>
/// A farm reply carrying many notifications, handled on the main thread with the real screens bound in Lua: the
/// notices all "daily_ad_count", or all names the client does not know; the floor is parsing the same reply.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class NotificationReplyBench
{
    [Params(100, 1000, 10000)]
    public int Count;

    private HeadlessHost host;
    private LuaManager lua;
    private WebTest client;
    private string dataFolder;
    private string adCounts;
    private string unknownNames;

    [GlobalSetup]
    public void Setup()
    {
        // Data and player settings go to a fresh temporary folder, which Cleanup deletes.
        dataFolder = Directory.CreateTempSubdirectory("farmgame-bench-").FullName;
        Application.UseDataFolder(dataFolder);
        PlayerPrefs.Use(Path.Combine(dataFolder, "settings.json"));
        BuildSettings.Current = new BuildSettings { FarmAuthKey = "Kx7fQ2mZ9pLw4RtB8vNc3HsJ6dYg1UeA", FarmServerUrl = "http://127.0.0.1:5080/api/" };
        var errors = new List<string>();
        // Keeps error messages for the exception below and drops the other levels.
        Debug.Sink = (level, message) => { if (level == Debug.Level.Error) errors.Add(message); };
        host = new HeadlessHost();
        using (World.Current.BeginBatch())
        {
            var canvas = new GameObject("MainCanvas") { tag = PanelManager.CanvasTag };
            canvas.AddComponent<Engine.UI.Canvas>();
            FarmSceneBuilder.Build(canvas.transform);
            FarmScreens.BuildHud(canvas.transform);
            FarmScreens.BuildPanels(canvas.transform);
            FarmScreensDocs.Build(canvas.transform);
        }
        client = new GameObject("WebTest").AddComponent<WebTest>();
        new GameObject("KLuaFunction").AddComponent<KLuaFunction>();
        lua = new GameObject("Lua").AddComponent<LuaManager>();
        lua.InitStart(LuaBundles.Load(Path.Combine(AppContext.BaseDirectory, AppConst.AssetDir), AppConst.AssetDir));
        lua.DoFile("Logic/Game");
        lua.DoFile("Logic/Network");
        LuaCaller.CallGame("OnInitOK");
        host.Step();
        // Anything but a Lua true, nil included, stops the run here, so no figures are taken with
        // unbound screens.
        if (lua.DoString("return Screens.bound")[0] is not true)
            throw new InvalidOperationException("the screens did not bind: " + string.Join("; ", errors));

        // Values cycle through 0 to 149. The last entry is 99 for each Count, since 99, 999 and
        // 9999 all leave 99 when divided by 150.
        adCounts = Reply(Count, i => "{\"name\":\"daily_ad_count\",\"value\":" + (i % 150) + "}");
        unknownNames = Reply(Count, i => "{\"name\":\"unheard_of\",\"value\":" + (i % 150) + "}");
    }

    private static string Reply(int count, Func<int, string> entry)
    {
        var sb = new StringBuilder("{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"notification\":[");
        // The comma goes before every entry but the first, so a count of 0 would still give a
        // valid empty array.
        for (var i = 0; i < count; i++) sb.Append(i == 0 ? "" : ",").Append(entry(i));
        return sb.Append("],\"data\":{}}").ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Lua is closed while the host still exists, and the data folder goes last.
        lua.Close();
        host.Dispose();
        Debug.Sink = Debug.DefaultSink;
        Directory.Delete(dataFolder, true);
    }

    [Benchmark(Baseline = true)]
    public JObject ParseOnly() => FarmJson.ParseReply(adCounts);

    [Benchmark]
    public int AdCounts()
    {
        client.ApplyTail(FarmJson.ParseReply(adCounts), true, null);
        return client.dailyAdAmount;
    }

    [Benchmark]
    public int UnknownNames()
    {
        client.ApplyTail(FarmJson.ParseReply(unknownNames), true, null);
        return client.dailyAdAmount;
    }
}
