using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scenes;
using Engine.Settings;
using Engine.Web;
using FarmGame.Ads;
using FarmGame.FarmClient;
using FarmGame.Native;
using FarmGame.NativeStage;
using FarmGame.Reporting;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.Util;
using FarmServer;

namespace FarmGame.Tests.Shell;

/// <summary>
/// The whole game on the headless host: both scenes, the packaged Lua bundles, a scripted native library and
/// the reference server on loopback (its own database file, and a data folder and settings store of its own per host).
/// </summary>
public sealed class GameHost : IDisposable
{
    public static readonly string Folder = TestFiles.NewPath("boot-");

    public HeadlessHost Host { get; private set; }

    /// <summary>The transport of the current run: real HTTP, URLs recorded.</summary>
    public RecordingHttpTransport Transport { get; private set; }

    /// <summary>Given to each run's transport: answers a request itself when it returns a reply.</summary>
    public Func<WebMessage, WebReply> Intercept { get; set; }
    public ScriptedNativeLibrary Native { get; } = new();
    public EmbeddedFarmServer Server { get; }
    public string PrefsFile { get; }
    /// <summary>The game's data folder in this host (the game's own server keeps its database here).</summary>
    public string DataFolder { get; }
    public string Device { get; }
    public string WeChatCode { get; set; } = "wx-test-" + Guid.NewGuid().ToString("N");

    /// <summary>This device's clipboard and URL handler, installed at each boot (a test may give one of its own first).</summary>
    public PlatformServices Platform { get; set; } = new();

    private readonly IWebTransport previousTransport = WebRequest.Transport;
    private readonly PlatformServices previousPlatform = PlatformServices.Current;

    public GameHost(EmbeddedFarmServer server = null, string prefsFile = null, string device = null)
    {
        Directory.CreateDirectory(Folder);
        ownsServer = server == null;
        Server = server ?? EmbeddedFarmServer.StartAsync(Path.Combine(Folder, Guid.NewGuid().ToString("N") + ".db")).GetAwaiter().GetResult();
        PrefsFile = prefsFile ?? Path.Combine(Folder, Guid.NewGuid().ToString("N") + ".prefs");
        Device = device ?? Guid.NewGuid().ToString("N");
        DataFolder = Path.Combine(Folder, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Native.Answers[KxUtils.ACTION_RETSTR_WX_INSTALLED] = "Y";
        Native.Answers[KxUtils.ACTION_RETSTR_SECURITY_SESSION] = "token-1";
        Native.OnAction[KxUtils.ACTION_VOID_LOGIN_WX] = _ => Native.Send(0, WeChatCode, KxUtils.ACTION_VOID_CALLBACK_WX_SUCCESS_LOGIN);
    }

    /// <summary>Starts the game as the executable does: scene 0, which loads scene 1. farmUrl points the client
    /// somewhere else than the reference server (a closed port, a silent listener).</summary>
    public GameHost Boot(string farmUrl = null)
    {
        Host = new HeadlessHost();
        Debug.Sink = (level, message) => Log.Add(level + ": " + message);
        Application.UseDataFolder(DataFolder);
        PlayerPrefs.Use(PrefsFile);
        SystemInfo.OverrideDeviceUniqueIdentifier(Device);
        PlatformServices.Current = Platform;
        var settings = BuildSettings.Load();
        settings.FarmServerUrl = farmUrl ?? Server.FarmBaseAddress;
        settings.AdminServerUrl = Server.AdminBaseAddress;
        BuildSettings.Current = settings;
        Transport = new RecordingHttpTransport { Intercept = Intercept };
        WebRequest.Transport = Transport;
        AdminService.ATTRIBUTION_BASE_URL = null;
        AdminService.ATTRIBUTION_APP_KEY = null;
        AdminService.ATTRIBUTION_SECRET_KEY = null;
        KxLibraryStage.Current = Native;
        KxUtils.ResetState();
        FarmAdManager.ResetState();
        KxApplication.s_instance = null;
        LuaCaller.Runtime = null;
        ResourceManager.BundlesOverride = null;
        WebTest.authorization = "";
        TimeUtils.timeOffset = 0;
        TimeUtils.UtcNowSource = () => DateTime.UtcNow.AddSeconds(ClockShift);
        BootScene.Register();
        SceneManager.LoadSceneNow(BootScene.BuildIndex);
        return this;
    }

    /// <summary>Seconds the device clock runs ahead of the real one (a later run is a later second for the server's replay guard).</summary>
    public double ClockShift { get; set; }

    public bool RunUntil(Func<bool> condition, float seconds = 30f) => Host.RunUntil(condition, seconds, realSeconds: 30f);

    /// <summary>Engine log lines of this run (errors of handlers and Lua end up here).</summary>
    public readonly List<string> Log = new();

    /// <summary>Runs until the condition holds, failing with the log when it does not.</summary>
    public void Expect(Func<bool> condition, string what, float seconds = 30f) =>
        Assert.True(RunUntil(condition, seconds), what + " did not happen; " + Describe() + "\nlog:\n" + string.Join("\n", Log));

    public string Describe()
    {
        var c = Client;
        if (c == null) return "no client";
        return "stage=" + (GameObject.Find("_KxLibraryStage_") != null) + " app=" + (KxApplication.s_instance != null) + " configured=" + c.isNetSuccess + " entered=" + c.isGameEnter + " relogin=" + (Relogin?.IsPanelShown ?? false)
            + " native=" + string.Join(",", Native.Calls.ConvertAll(x => x.action.ToString()))
            + " last reply=" + c.jsonData_realTime?.ToString(Newtonsoft.Json.Formatting.None);
    }

    public Loading Loading => Loading.instance;
    public WebTest Client => WebTest.instance;
    public ReloginController Relogin => ReloginController.instance;

    public bool GameManagerReady => AppFacade.Instance.GetManager<GameManager>(ManagerName.Game) is { initialized: true };

    /// <summary>Runs until the login button shows, presses it and runs until the game is entered.</summary>
    public void LoginWithWeChat()
    {
        Expect(() => LoginButtonShown, "login button");
        Loading.loginBtn.Click();
        Expect(() => Entered, "game entry");
    }

    public bool LoginButtonShown => Loading != null && Loading.loginBtn.gameObject.activeInHierarchy;
    public bool Entered => Client != null && Client.isGameEnter == 1 && !Loading.loadPanelObj.activeSelf;

    public void Shutdown()
    {
        LuaManager.Current?.Close();
        Host?.Dispose();
        Host = null;
    }

    public void Dispose()
    {
        Shutdown();
        Debug.Sink = Debug.DefaultSink;
        WebRequest.Transport = previousTransport;
        PlatformServices.Current = previousPlatform;
        KxLibraryStage.Current = null;
        KxUtils.ResetState();
        FarmAdManager.ResetState();
        KxApplication.s_instance = null;
        LuaCaller.Runtime = null;
        BuildSettings.Current = null;
        WebTest.authorization = "";
        TimeUtils.UtcNowSource = static () => DateTime.UtcNow;
        SystemInfo.OverrideDeviceUniqueIdentifier(null);
        PlayerPrefs.Use(null);
        Application.UseDataFolder(null);
        if (ownsServer) Server.Dispose();
        try { Directory.Delete(DataFolder, true); } catch (IOException) { }
    }

    private readonly bool ownsServer;
}
