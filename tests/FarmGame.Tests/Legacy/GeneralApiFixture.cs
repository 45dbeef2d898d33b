using Engine.Hosting;
using Engine.Platform;
using Engine.Web;
using FarmGame.Legacy;
using FarmGame.Shell;
using FarmGame.Tests.Util;
using FarmGame.Util;

namespace FarmGame.Tests.Legacy;

/// <summary>
/// A headless host with the general API's two managers on the "GameManager" object, settings in a fresh folder
/// and build settings pointing at baseUrl. The transport is the test's (a fake, or the real one for loopback).
/// </summary>
public sealed class GeneralApiFixture : IDisposable
{
    public const string AuthKey = "TestGameApiKey0123456789abcdefgh";

    private readonly IWebTransport previousTransport = WebRequest.Transport;

    public HeadlessHost Host { get; } = new();
    public TempSettings Settings { get; } = new();
    public APIManager Api { get; private set; }
    public HttpAPIManager Http { get; }

    public GeneralApiFixture(string baseUrl, string authKey = AuthKey, IWebTransport transport = null)
    {
        BuildSettings.Current = new BuildSettings { GameApiAuthKey = authKey, GameApiServerUrl = baseUrl };
        if (transport != null) WebRequest.Transport = transport;
        Http = AppFacade.Instance.AddManager<HttpAPIManager>(ManagerName.HttpAPI);
    }

    /// <summary>Adds the API manager (its Start reads the legacy balance, so set that first).</summary>
    public APIManager StartApi()
    {
        Api = AppFacade.Instance.ManagerObject().AddComponent<APIManager>();
        Host.Step();
        return Api;
    }

    /// <summary>Runs frames until the request has been answered.</summary>
    public void Await(Func<bool> answered, float seconds = 30f) => Assert.True(Host.RunUntil(answered, seconds, 30f), "no answer in time");

    public void Dispose()
    {
        WebRequest.Transport = previousTransport;
        BuildSettings.Current = null;
        SystemInfo.OverrideDeviceUniqueIdentifier(null);
        Host.Dispose();
        Settings.Dispose();
    }
}
