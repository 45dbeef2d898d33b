using Engine.Platform;
using FarmGame.FarmClient;
using FarmGame.Login;
using FarmGame.Util;
using FarmServer;
using Newtonsoft.Json;

namespace FarmGame.Tests.FarmClient;

/// <summary>A reference farm server of one test's own on loopback, its database in a fresh folder removed afterwards.</summary>
public sealed class LoopbackFarmServer : IAsyncDisposable
{
    private readonly string folder = TestFiles.NewPath("server-");

    public EmbeddedFarmServer Server { get; private set; }

    private LoopbackFarmServer() { }

    public static async Task<LoopbackFarmServer> StartAsync(TimeProvider clock = null)
    {
        var loopback = new LoopbackFarmServer();
        loopback.Server = await EmbeddedFarmServer.StartAsync(Path.Combine(loopback.folder, "farm.db"), clock: clock);
        return loopback;
    }

    /// <summary>Points the fixture's client at this server, with the shipped build settings and a device never seen before.</summary>
    public void Connect(FarmClientFixture farm)
    {
        BuildSettings.Current = BuildSettings.Load();
        SystemInfo.OverrideDeviceUniqueIdentifier(Guid.NewGuid().ToString("N"));
        farm.Client.authKey = BuildSettings.Current.FarmAuthKey;
        farm.Client.baseAdress = Server.FarmBaseAddress;
    }

    /// <summary>The device fields a guest login sends.</summary>
    public static Dictionary<string, string> GuestDevice() => new()
    {
        ["timezone"] = "+8",
        ["language"] = "ChineseSimplified",
        ["device_info"] = JsonConvert.SerializeObject(new { name = "test", os = "Linux" }),
        ["source"] = "ocean",
    };

    /// <summary>Logs in as a new guest and keeps the authorisation, land and balance the server gave.</summary>
    public static void LogInGuest(FarmClientFixture farm) =>
        farm.Post("user/guest", GuestDevice(), false, () =>
        {
            var login = FarmJson.Decode<LoginReturnInformation>(farm.Client.jsonData_realTime["data"]);
            WebTest.authorization = login.authorization;
            farm.Client.land = login.land;
            farm.Client.balance = login.balance;
        });

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
