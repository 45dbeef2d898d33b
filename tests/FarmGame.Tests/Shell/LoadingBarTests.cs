/*
 * Drives the Loading component through simulated time and checks its fill, label, visibility and
 * the requests it causes. The constructor builds the objects by hand and takes one step; each test
 * then calls Loading.StartProcessing where needed and moves time on with the host. Transport,
 * settings and the client instance are static, so Dispose puts them back for the next test.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Engine.Web;
using FarmGame.FarmClient;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.Tests.FarmClient;
using FarmGame.Tests.Util;
using FarmGame.Util;

namespace FarmGame.Tests.Shell;

/// <summary>The loading bar on its own: a cover, its bar and label, and a client whose requests are recorded.</summary>
public sealed class LoadingBarTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the transport that was in
    /// place before the fake one is installed.
    /// </summary>
    private readonly IWebTransport previousTransport = WebRequest.Transport;
    private readonly HeadlessHost host = new();
    private readonly TempSettings settings = new();
    private readonly FakeTransport transport = new();
    private readonly Loading loading;

    public LoadingBarTests()
    {
        BuildSettings.Current = new BuildSettings { FarmServerUrl = "https://farm.example/api/" };
        // the upgrade check lets the player on
        transport.AnswerJson("{\"data\":{\"upgrade\":\"1\"}}");
        WebRequest.Transport = transport;
        LuaCaller.Runtime = null;
        new GameObject("WebTest").AddComponent<WebTest>();
        // The references are filled in before the first step below, so no frame runs on a
        // half-wired component.
        using (World.Current.BeginBatch())
        {
            var cover = new GameObject("LoadingPanel");
            var bar = new GameObject("LoadProcess", cover.transform);
            loading = new GameObject("Loading").AddComponent<Loading>();
            loading.loadPanelObj = cover;
            loading.loadProcessObj = bar;
            loading.loadProcessImg = new GameObject("Fill", bar.transform).AddComponent<Image>();
            loading.loadProcessTxt = new GameObject("Percent", bar.transform).AddComponent<Text>();
            loading.loginBtn = new GameObject("LoginBtn", cover.transform).AddComponent<Button>();
            // Starts hidden, so a test that finds it active knows the loading flow showed it.
            loading.loginBtn.gameObject.SetActive(false);
        }
        host.Step();
    }

    public void Dispose()
    {
        WebRequest.Transport = previousTransport;
        WebTest.instance = null;
        BuildSettings.Current = null;
        host.Dispose();
        settings.Dispose();
    }

    private float Fill => loading.loadProcessImg.fillAmount;
    private string Label => loading.loadProcessTxt.text;

    [Fact]
    public void The_bar_fills_at_a_fifth_per_second_to_30_percent_and_stops_there()
    {
        host.Advance(1f);
        Assert.InRange(Fill, 0.19f, 0.21f);
        Assert.Equal(Loading.FormatProgress(Fill), Label);

        // Two seconds at a fifth per second would give 0.4, so an exact 0.3 proves the stop.
        host.Advance(1f);
        Assert.Equal(0.3f, loading.tempProcess);
        Assert.Equal(0.3f, Fill);
        Assert.Equal("30.00%", Label);
        Assert.False(loading.IsProcessing);
        Assert.Empty(transport.Sent);
    }

    [Fact]
    public void Filling_to_the_end_without_isOver_starts_no_login()
    {
        host.Advance(2f);
        Loading.StartProcessing(1f, false);
        // From 0.3, one second more adds 0.2, hence about 0.5.
        host.Advance(1f);
        Assert.InRange(Fill, 0.49f, 0.51f);

        // The remaining half takes 2.5 seconds. The rest of the six is well past the one-second
        // hiding delay, so a hide or a request would have shown by now.
        host.Advance(6f);
        Assert.Equal(1f, Fill);
        Assert.Equal("100.00%", Label);
        Assert.True(loading.loadProcessObj.activeSelf);
        Assert.False(loading.loginBtn.gameObject.activeSelf);
        Assert.Empty(transport.Sent);
    }

    [Fact]
    public void With_isOver_the_bar_hides_a_second_after_it_is_full_and_the_upgrade_check_leads_to_the_button()
    {
        Loading.StartProcessing(1f, true);
        // Five seconds at a fifth per second just fill the bar, while the delay before hiding is
        // still running.
        host.Advance(5f);
        Assert.Equal(1f, Fill);
        Assert.True(loading.loadProcessObj.activeSelf);
        Assert.Empty(transport.Sent);

        // Two seconds leave room for the one-second delay and the answer to the upgrade check.
        Assert.True(host.RunUntil(() => loading.loginBtn.gameObject.activeSelf, 2f));
        Assert.False(loading.loadProcessObj.activeSelf);
        Assert.Contains("upgrade/check", Assert.Single(transport.Sent).Url);
    }

    [Fact]
    public void A_second_StartProcessing_replaces_the_first_and_continues_from_the_current_value()
    {
        host.Advance(2f);
        Loading.StartProcessing(1f, true);
        Loading.StartProcessing(0.6f, false);
        host.Step();
        // One step should add 1/150, a fifth per second over a thirtieth of a second. If both runs
        // were alive they would add 2/150, which is above the upper bound.
        Assert.InRange(loading.tempProcess, 0.3f + 0.5f / 150f, 0.3f + 1.5f / 150f);

        // Reaching 0.6 takes 1.5 seconds. The spare time shows that the isOver of the replaced
        // call is gone too, since the bar stays and no request is sent.
        host.Advance(6f);
        Assert.Equal(0.6f, Fill);
        Assert.Equal("60.00%", Label);
        Assert.True(loading.loadProcessObj.activeSelf);
        Assert.Empty(transport.Sent);
    }

    [Fact]
    public void A_target_below_the_current_value_moves_the_bar_back()
    {
        host.Advance(2f);
        Loading.StartProcessing(0.1f, false);
        // A single step is enough: the bar jumps down to the target and does not run back at the
        // filling speed.
        host.Step();
        Assert.Equal(0.1f, Fill);
        Assert.Equal("10.00%", Label);
    }
}
