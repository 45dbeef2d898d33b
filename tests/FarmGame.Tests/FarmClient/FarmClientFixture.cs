/*
 * Gives client tests a headless game whose outside world is under their control. The constructor
 * swaps process-wide statics (build settings, device id, clock, transport, Lua runtime) for test
 * values and then creates the WebTest client. Post and Get start a request coroutine and step
 * frames until it ends, so a test can read the result on the next line. Dispose sets the statics
 * back, which later tests depend on, and then releases the host and the settings.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Web;
using FarmGame.Ads;
using FarmGame.FarmClient;
using FarmGame.Native;
using FarmGame.Shell.LuaHost;
using FarmGame.Tests.Util;
using FarmGame.Util;
using FarmGame.Verification;

namespace FarmGame.Tests.FarmClient;

/// <summary>
/// A headless host with the client object, a data folder of its own, a fake transport, recorded Lua pushes and a
/// device clock that follows the host's clock from a fixed start.
/// </summary>
public sealed class FarmClientFixture : IDisposable
{
    /// <summary>
    /// Becomes FarmAuthKey in the build settings the constructor installs.
    /// </summary>
    public const string AuthKey = "Kx7fQ2mZ9pLw4RtB8vNc3HsJ6dYg1UeA";
    public const string Device = "dev42";
    public const string BaseUrl = "https://farm.example/api/";
    // 2024-03-05 02:00:00 UTC
    public static readonly DateTime Start = new(2024, 3, 5, 2, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Start in Unix seconds: midnight UTC that day is 1709596800, plus 7200 for two hours gives
    /// 1709604000. Change both together.
    /// </summary>
    public const int StartSeconds = 1709604000;

    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the transport in force
    /// before the fake one replaces it.
    /// </summary>
    private readonly IWebTransport previousTransport = WebRequest.Transport;

    /// <summary>
    /// Created by an initialiser too, so the host exists before the constructor makes the client's
    /// GameObject.
    /// </summary>
    public HeadlessHost Host { get; } = new();
    public TempSettings Settings { get; } = new();
    public FakeTransport Transport { get; } = new();
    public RecordingLua Lua { get; } = new();
    public WebTest Client { get; }

    public FarmClientFixture(int packageNum = 19)
    {
        BuildSettings.Current = new BuildSettings
        {
            FarmAuthKey = AuthKey, FarmServerUrl = BaseUrl, BundleIdPrefix = "dev.jiuqi.hongtian.p",
            Verification = BuildSettings.Load().Verification,
        };
        MultiplePackageVireo.packageNum = packageNum;
        SystemInfo.OverrideDeviceUniqueIdentifier(Device);
        // Evaluated at each read, so stepping the host moves the device clock: 5 s of host time
        // after the start reads 02:00:05.
        TimeUtils.UtcNowSource = () => Start.AddSeconds(Time.realtimeSinceStartupAsDouble);
        TimeUtils.timeOffset = 0;
        WebTest.authorization = "";
        FarmAdManager.adClickNum = 0;
        WebRequest.Transport = Transport;
        LuaCaller.Runtime = Lua;
        // Created last, so anything the component reads while it is built already has the test
        // values set above.
        Client = new GameObject("WebTest").AddComponent<WebTest>();
    }

    /// <summary>The puzzle as the game scene builds it, under a canvas; its own start makes it the instance.</summary>
    public VerifySystem AddVerifySystem()
    {
        VerifySystem built;
        using (World.Current.BeginBatch())
        {
            var canvas = new GameObject("VerifyCanvas");
            canvas.AddComponent<Engine.UI.Canvas>();
            built = GameSceneVerify.Build(canvas.transform);
        }
        // The instance is set in the puzzle's own start, which needs a frame to run; before this
        // step the assertion below could not hold.
        Host.Step(1);
        Assert.Same(built, VerifySystem.instance);
        return built;
    }

    /// <summary>Starts a POST and runs frames until its reply has been handled.</summary>
    public void Post(string path, Dictionary<string, string> extras = null, bool isAuth = true, Action completion = null)
    {
        // The end of the routine says only that the reply was handled, not that the server
        // accepted it; callers check the outcome through the client's state or the completion.
        var routine = Client.StartPost(path, extras, isAuth, completion);
        Assert.True(Host.RunUntil(() => !routine.IsRunning, 5f));
    }

    /// <summary>
    /// Drives the Get_Parameter coroutine directly. Authorisation is off by default here, while
    /// Post has it on.
    /// </summary>
    public void Get(string path, Dictionary<string, string> extras = null, bool isAuth = false, Action completion = null)
    {
        var routine = Client.StartCoroutine(Client.Get_Parameter(path, extras, isAuth, completion));
        Assert.True(Host.RunUntil(() => !routine.IsRunning, 5f));
    }

    public void Dispose()
    {
        // The transport goes back to the one saved at construction; the other statics get fixed
        // defaults.
        WebRequest.Transport = previousTransport;
        LuaCaller.Runtime = null;
        VerifySystem.instance = null;
        TimeUtils.UtcNowSource = static () => DateTime.UtcNow;
        // The constructor leaves the zone alone; resetting it here covers a test that swapped it.
        TimeUtils.LocalZoneSource = static () => TimeZoneInfo.Local;
        TimeUtils.timeOffset = 0;
        WebTest.authorization = "";
        WebTest.instance = null;
        MultiplePackageVireo.packageNum = 19;
        BuildSettings.Current = null;
        SystemInfo.OverrideDeviceUniqueIdentifier(null);
        Host.Dispose();
        Settings.Dispose();
    }
}
