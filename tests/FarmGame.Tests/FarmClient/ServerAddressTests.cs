/*
 * Checks that an empty server address makes its first reader wait for the servers' start, and that
 * later readers don't wait again. The constructor empties both addresses and installs a start hook
 * that counts its runs in waits and fills the addresses in. Each test then reads an address and
 * compares the counter. The settings and the hook are static, so Dispose clears them for whatever
 * runs next.
 */
using Engine.Core;
using Engine.Hosting;
using FarmGame.FarmClient;
using FarmGame.Reporting;
using FarmGame.Util;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.FarmClient;

/// <summary>The client's server address while the game's own server is still starting.</summary>
public sealed class ServerAddressTests : IDisposable
{
    private const string FarmUrl = "http://127.0.0.1:5123/api/";
    private const string AdminUrl = "http://127.0.0.1:5123/";
    private readonly HeadlessHost host = new();
    private int waits;

    public ServerAddressTests()
    {
        BuildSettings.Current = new BuildSettings { FarmServerUrl = "", AdminServerUrl = "" };
        // Static as well: an address left by an earlier test would be returned without any wait.
        AdminService.ATTRIBUTION_BASE_URL = null;
        BuildSettings.ServerStartup = () =>
        {
            waits++;
            BuildSettings.Current.FarmServerUrl = FarmUrl;
            BuildSettings.Current.AdminServerUrl = AdminUrl;
            return true;
        };
    }

    public void Dispose()
    {
        BuildSettings.ServerStartup = null;
        BuildSettings.Current = null;
        host.Dispose();
    }

    [Fact]
    public void The_client_starts_without_waiting_and_its_first_request_waits_once_for_the_address()
    {
        var client = new GameObject("WebTest").AddComponent<WebTest>();
        host.Step();
        // Creating the component and running a frame must not touch the address, or startup would
        // block on the servers.
        Assert.Equal(0, waits);

        Assert.Equal(FarmUrl + "user/login", client.BaseWebRequest_post(new JObject(), "user/login", false).url);
        Assert.StartsWith(FarmUrl + "config?", client.SetNewUrl(new JObject(), "config", false), StringComparison.Ordinal);
        Assert.Equal(1, waits);
        Assert.Equal(FarmUrl, client.baseAdress);
    }

    [Fact]
    public void A_configured_address_is_used_at_once_and_nothing_is_waited_for()
    {
        // With no hook installed, only the configured value can supply the address.
        BuildSettings.ServerStartup = null;
        BuildSettings.Current.FarmServerUrl = "https://farm.example/api/";
        var client = new GameObject("WebTest").AddComponent<WebTest>();
        Assert.Equal("https://farm.example/api/", client.baseAdress);
        Assert.Equal("https://farm.example/api/land/claim", client.BaseWebRequest_post(new JObject(), "land/claim", true).url);
    }

    [Fact]
    public void The_admin_reports_wait_for_the_same_start_and_it_runs_only_once()
    {
        Assert.Equal(AdminUrl, AdminService.ATTRIBUTION_BASE_URL);
        Assert.Equal(AdminUrl, AdminService.ATTRIBUTION_BASE_URL);
        Assert.Equal(1, waits);
        // The hook is gone after its run, which is what keeps the second read from starting it
        // again.
        Assert.Null(BuildSettings.ServerStartup);
    }

    [Fact]
    public void A_server_that_did_not_start_is_reported_once_and_leaves_the_address_empty()
    {
        BuildSettings.ServerStartup = () => { waits++; return false; };
        Assert.False(BuildSettings.AwaitServers());
        // The failure is told to the first caller only; the second call gets true although the
        // address is still empty.
        Assert.True(BuildSettings.AwaitServers());
        Assert.Equal(1, waits);
        Assert.Equal("", BuildSettings.Current.FarmServerUrl);
    }
}
