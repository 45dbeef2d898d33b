/*
 * Drives the whole game through the ways a session ends or cannot start: logout by reply code, a
 * lost connection and a forced upgrade. A GameHost built for each test boots the game against a
 * server the tests share. A test then disturbs it with a second login, a dead address or an
 * intercepted reply, and watches the relogin panel and the login button. Expect and RunUntil wait
 * for a condition, while Advance moves the game clock for the countdowns.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Engine.Web;
using FarmGame.FarmClient;
using FarmGame.Shell;
using FarmGame.Tests.Shell;
using FarmGame.UI;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.FarmClient;

/// <summary>Relogin, logout by "1100" and the forced upgrade, against the reference server.</summary>
public sealed class ReloginTests : IDisposable, IClassFixture<ReferenceServer>
{
    private readonly GameHost game;
    /// <summary>
    /// Set only by SilentUrl, so it is null in tests that do not call it and Dispose has to allow
    /// for that.
    /// </summary>
    private TcpListener silent;

    public ReloginTests(ReferenceServer server) => game = new GameHost(server.Server);

    public void Dispose()
    {
        game.Dispose();
        silent?.Stop();
    }

    private static string ClosedPortUrl()
    {
        // Port 0 lets the system pick a free port. Its number is read before the listener stops;
        // after that a connection to it is refused at once instead of hanging.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port + "/api/";
    }

    /// <summary>A listener that takes connections and never answers.</summary>
    private string SilentUrl()
    {
        // The listener stays open in the field until Dispose. Connections are made but nothing
        // reads them, so a request waits instead of failing.
        silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        return "http://127.0.0.1:" + ((IPEndPoint)silent.LocalEndpoint).Port + "/api/";
    }

    private bool PanelShown => game.Relogin.reloginPanel.activeSelf;
    private bool ReloginButtonShown => game.Relogin.reloginBtn.gameObject.activeSelf;

    [Fact]
    public async Task Code_1100_logs_out_to_the_login_button_and_a_new_login_enters_again()
    {
        game.Boot().LoginWithWeChat();

        // another device logs in to the same WeChat account, which retires this device's token
        game.ClockShift += 1;
        // The device id is changed only while the other login's fields are built, then put back so
        // that the game's own later login still comes from its own device.
        SystemInfo.OverrideDeviceUniqueIdentifier("other-" + game.Device);
        var other = game.Client.BuildSignedFields(new Dictionary<string, string>(WebTest.DeviceFields()) { ["code"] = game.WeChatCode }, false);
        SystemInfo.OverrideDeviceUniqueIdentifier(game.Device);
        // The second login goes through a separate HttpClient, so the game's client learns nothing
        // of it yet.
        using (var http = new HttpClient())
        {
            var reply = await http.PostAsync(game.Server.FarmBaseAddress + "user/weixin", new StringContent(other.ToString(), Encoding.UTF8, "application/json"));
            Assert.Equal(0, (int)JObject.Parse(await reply.Content.ReadAsStringAsync())["code"]);
        }

        // The retired token shows only when it is used: this request is the one answered with
        // 1100.
        game.Client.ConfigPost();
        game.Expect(() => game.Client.isGameEnter == 0, "logout");

        Assert.False(SaveSystem.HasParameter(nameof(SaveParameter.LoginAuthorization)));
        // Game time stands still after the logout, and the second entry sets it back to 1.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(game.Loading.loadPanelObj.activeSelf);
        Assert.True(game.LoginButtonShown);
        Assert.False(game.Loading.loadProcessObj.activeSelf);
        Assert.Equal("您的账号在其它设备登录", CommonTip.instance.tipTxt.text);
        Assert.True(CommonTip.instance.IsFading);
        Assert.False(PanelShown);

        game.ClockShift += 1;
        game.Loading.loginBtn.Click();
        game.Expect(() => game.Entered, "second entry");
        Assert.Equal(1f, Time.timeScale);
        Assert.True(SaveSystem.HasParameter(nameof(SaveParameter.LoginAuthorization)));
    }

    [Fact]
    public void Code_1101_of_a_blocked_account_logs_out_with_a_tip_that_stays()
    {
        game.Boot().LoginWithWeChat();
        // Only the configs request gets the blocked reply; returning null lets the others go on to
        // the server.
        game.Transport.Intercept = m => m.Url.Contains("/api/configs", StringComparison.Ordinal)
            ? FakeTransport.Json("{\"code\":1101,\"message\":\"this account is blocked\",\"data\":{}}")
            : null;

        game.Client.ConfigPost();
        game.Expect(() => game.Client.isGameEnter == 0, "logout");

        Assert.False(SaveSystem.HasParameter(nameof(SaveParameter.LoginAuthorization)), "the blocked login's token is dropped");
        Assert.True(game.LoginButtonShown, "the login button is back");
        Assert.Equal(WebTest.AccountBlockedTip, CommonTip.instance.tipTxt.text);
        Assert.False(CommonTip.instance.IsFading, "the blocked tip stays until the player reads it");
        Assert.False(PanelShown, "a block is not a lost connection");
    }

    [Fact]
    public void A_transport_failure_shows_the_panel_at_once_and_relogin_logs_in_automatically()
    {
        game.Boot().LoginWithWeChat();
        var serverUrl = game.Client.baseAdress;

        // The address changes only after the login, so the failure hits a running session and not
        // the boot.
        game.Client.baseAdress = ClosedPortUrl();
        game.Client.ConfigPost();
        Assert.True(game.RunUntil(() => PanelShown, seconds: 1f), "the panel waited for a countdown");
        Assert.True(ReloginButtonShown);

        game.Client.baseAdress = serverUrl;
        game.ClockShift += 1;
        // Remembers how many requests went out before the click, so that the checks below see only
        // what the relogin sent.
        var sentBefore = game.Transport.Urls.Count;
        game.Relogin.reloginBtn.Click();
        // The button goes at the click, but the panel stays until the login succeeds.
        Assert.False(ReloginButtonShown);
        Assert.True(PanelShown);
        game.Expect(() => !PanelShown, "panel hidden by the login record");

        var sent = game.Transport.Urls.Skip(sentBefore).ToList();
        Assert.EndsWith("user/auto_login", sent[0]);
        Assert.DoesNotContain(sent, u => u.Contains("upgrade/check"));
        game.Expect(() => game.Transport.Urls.Skip(sentBefore).Any(u => u.EndsWith("configs")), "configuration after relogin");
        Assert.True(game.Client.isNetSuccess);
    }

    [Fact]
    public void A_request_that_never_returns_shows_the_panel_when_its_countdown_ends()
    {
        game.Boot().LoginWithWeChat();
        game.Client.baseAdress = SilentUrl();
        game.Client.ConfigPost();

        // Stops half a second before the countdown ends, where the panel must still be hidden; the
        // next full second ends half a second past it.
        game.Host.Advance(GameScene.ReloginCountDown - 0.5f);
        Assert.False(PanelShown);
        game.Host.Advance(1f);
        Assert.True(PanelShown);
        Assert.True(ReloginButtonShown);
    }

    [Fact]
    public void A_failed_upgrade_check_shows_the_panel_after_the_countdown_and_relogin_runs_the_check_again()
    {
        // The upgrade check goes out during boot, so the closed port has to be given here and not
        // afterwards.
        game.Boot(farmUrl: ClosedPortUrl());
        // the countdown of a GET starts when its (failed) reply arrives, so wait for that before moving the clock
        game.Expect(() => game.Transport.Urls.Exists(u => u.Contains("upgrade/check")) && Engine.Web.WebRequest.InFlight == 0, "upgrade check answered");
        game.Host.Advance(GameScene.ReloginCountDown - 0.5f);
        Assert.False(PanelShown);
        game.Expect(() => PanelShown, "relogin panel", seconds: 2f);
        // The flag turns true once the check has been passed. It is false here after the failure,
        // true after the second check, and stays false when an upgrade is really demanded.
        Assert.False(game.Client.isForceUpgraded);

        // The good address must be back before the click, because the click sends the check again
        // at once.
        game.Client.baseAdress = game.Server.FarmBaseAddress;
        game.Relogin.reloginBtn.Click();
        game.Expect(() => game.LoginButtonShown && !PanelShown, "login button after the check passed");
        Assert.True(game.Client.isForceUpgraded);
        // One check failed at boot and one was sent by the relogin button.
        Assert.Equal(2, game.Transport.Urls.Count(u => u.Contains("upgrade/check")));
    }

    /// <summary>
    /// The value may come as text or as a number, and both forms must stop the flow.
    /// </summary>
    [Theory]
    [InlineData("\"2\"")]
    [InlineData("2")]
    public void A_forced_upgrade_shows_its_panel_whose_button_opens_the_address_and_the_flow_stops(string upgrade)
    {
        const string url = "https://farm.example/download/latest";
        // Set before Boot because the check is sent while booting. The time field is the current
        // time, since a reply's time sets the client's server clock offset.
        game.Intercept = m => m.Method == "GET"
            ? new WebReply(200, Encoding.UTF8.GetBytes("{\"code\":0,\"message\":\"success\",\"time\":" + DateTimeOffset.UtcNow.ToUnixTimeSeconds()
                + ",\"data\":{\"upgrade\":" + upgrade + ",\"url\":\"" + url + "\"}}"), null)
            : null;
        game.Boot();
        game.Expect(() => game.Loading != null && game.Loading.forceUpgradePanel.activeSelf, "forced-upgrade panel");
        // Three more seconds give a flow that wrongly went on the time to show its login button or
        // send a user request, so their absence means it stopped.
        game.Host.Advance(3f);

        Assert.False(game.Client.isForceUpgraded);
        Assert.False(game.LoginButtonShown);
        Assert.DoesNotContain(game.Transport.Urls, u => u.Contains("/api/user/"));
        game.Loading.forceUpgradeBtn.Click();
        Assert.Equal(url, PlatformServices.Current.OpenedUrls[^1]);
    }
}
