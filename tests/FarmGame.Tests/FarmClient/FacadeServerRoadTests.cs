/*
 * Runs the video-paid watering path over real HTTP and checks the order in which the ad worth
 * report and the water request reach the server. InitializeAsync starts a loopback server, builds
 * the ad fixture and then replaces the transport and clock it installed. Each test logs in,
 * unlocks plot 1, scripts the native video callbacks through WatchWaterVideo and calls
 * KLuaFunction.WaterLandPost. HoldingTransport carries the traffic, notes sends, worth replies and
 * water reply codes, and can keep the worth report back until Release, which forces the case where
 * the server answers 1202 first.
 */
using Engine.Core;
using Engine.Web;
using FarmGame.Ads;
using FarmGame.FarmClient;
using FarmGame.Native;
using FarmGame.Reporting;
using FarmGame.Shell.LuaHost;
using FarmGame.Tests.Ads;
using FarmGame.Util;

namespace FarmGame.Tests.FarmClient;

/// <summary>Watering paid by a video against the reference farm and admin server on loopback.</summary>
public sealed class FacadeServerRoadTests : IAsyncLifetime
{
    /// <summary>Real HTTP, the order of sends and replies written down; worth reports wait while held.</summary>
    private sealed class HoldingTransport : IWebTransport
    {
        private readonly HttpWebTransport http = new();
        /// <summary>
        /// Continuations run asynchronously so that Release, called from the test, does not run the
        /// rest of a held send inline on the test's own thread.
        /// </summary>
        private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Read at the moment a worth report is sent, so a test has to set it before the video
        /// plays.
        /// </summary>
        public bool HoldWorth;
        /// <summary>
        /// Filled from send continuations that may run on other threads, hence the lock around each
        /// Add.
        /// </summary>
        public readonly List<string> Steps = new();
        public readonly List<string> WaterCodes = new();

        /// <summary>
        /// Stays released: a worth report sent after this finds the task complete and does not
        /// wait, and a second call changes nothing.
        /// </summary>
        public void Release() => released.TrySetResult();

        public async Task<WebReply> SendAsync(WebMessage message, CancellationToken cancellation)
        {
            var worth = message.Url.EndsWith("api/ad_worth", StringComparison.Ordinal);
            var water = message.Url.Contains("land/water");
            // The 15 s delay caps the hold if a test fails before Release. WhenAny does not throw
            // when the delay is cancelled; the cancelled token then reaches the real send below.
            if (worth && HoldWorth)
                await Task.WhenAny(released.Task, Task.Delay(TimeSpan.FromSeconds(15), cancellation));
            // Noted after the hold, so "worth sent" marks when the report leaves for the server
            // and not when the game asked for it.
            lock (Steps) Steps.Add(worth ? "worth sent" : water ? "water sent" : "other");
            var reply = await http.SendAsync(message, cancellation);
            if (worth) lock (Steps) Steps.Add("worth answered");
            if (water)
            {
                // The game's reply code as text: a JSON 0 becomes "0", a missing body becomes ""
                // and a body without a code becomes null.
                var code = reply.Body == null ? "" : (string)Newtonsoft.Json.Linq.JObject.Parse(System.Text.Encoding.UTF8.GetString(reply.Body))["code"]?.ToString();
                // The code is stored before the reply goes back to the game, so a test that sees
                // it here may still be ahead of the game's own handler.
                lock (WaterCodes) WaterCodes.Add(code);
            }
            return reply;
        }
    }

    private LoopbackFarmServer server;
    private AdFixture f;
    private readonly HoldingTransport transport = new();

    public async Task InitializeAsync()
    {
        server = await LoopbackFarmServer.StartAsync();
        f = new AdFixture();
        // Has to follow the fixture, whose constructor installs a fake transport and a clock with
        // a fixed start; set earlier, both would be overwritten.
        WebRequest.Transport = transport;
        // the device clock follows the host's clock, so a retry 3 s later is a different request
        var start = DateTime.UtcNow;
        TimeUtils.UtcNowSource = () => start.AddSeconds(Time.realtimeSinceStartupAsDouble);
        // Connect loads the shipped build settings, and the admin keys below are read from them,
        // so this call comes first.
        server.Connect(f.Farm);
        AdminService.ATTRIBUTION_BASE_URL = server.Server.AdminBaseAddress;
        AdminService.ATTRIBUTION_APP_KEY = BuildSettings.Current.AdminAppKey;
        AdminService.ATTRIBUTION_SECRET_KEY = BuildSettings.Current.AdminSecretKey;
        Time.timeScale = 1f;
    }

    public async Task DisposeAsync()
    {
        AdminService.ATTRIBUTION_APP_KEY = null;
        AdminService.ATTRIBUTION_SECRET_KEY = null;
        // The client side goes down before the server it talks to.
        f.Dispose();
        await server.DisposeAsync();
    }

    private void LogInWithOnePlot()
    {
        // Returns once the login reply is handled, so the authorisation that the unlock request
        // needs is already stored.
        LoopbackFarmServer.LogInGuest(f.Farm);
        Assert.False(string.IsNullOrEmpty(WebTest.authorization));
        f.Farm.Client.UnlockLandPost(1, "", "", 0f);
        // A timestamp of 0 means a plot not yet unlocked. Plot numbers in requests start at 1, so
        // plot 1 is lands[0].
        Assert.True(f.Farm.Host.RunUntil(() => f.Farm.Client.land.lands[0].timestamp != 0, 10f));
    }

    private LuaCallback WatchWaterVideo(out Func<int> calls)
    {
        // The same tag is given as the native random string and inside the ad info, which ties the
        // video's callbacks to this play; the new GUID keeps it distinct on the server.
        var tag = "desk-" + Guid.NewGuid().ToString("N");
        f.Native.Answers[KxUtils.ACTION_RETSTR_AD_RANDOM_STR] = tag;
        var info = AdFixture.Info(firm: 15, placement: "945777", revenue: "0.0123", custom: tag);
        // Start, reward and close are all sent from within the play call, so the video is over by
        // the time that call returns.
        f.Native.OnAction[KxUtils.ACTION_VOID_PLAY_REWARD] = _ =>
        {
            f.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_START);
            f.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_REWARD);
            f.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE);
        };
        var called = 0;
        calls = () => called;
        return LuaCallback.From(_ => called++);
    }

    [Fact]
    public void A_water_video_sends_its_request_once_the_worth_report_is_answered_and_is_taken_at_once()
    {
        LogInWithOnePlot();
        var cb = WatchWaterVideo(out var called);

        KLuaFunction.WaterLandPost("", "", 0f, cb);
        // The first limit is in game time and short, so a pass means that neither the report's
        // full wait nor the 3 s retry was needed; realSeconds leaves room for the actual HTTP
        // exchange.
        Assert.True(f.Farm.Host.RunUntil(() => called() > 0, 0.5f, realSeconds: 10f), "watered within half a second of the close");

        List<string> steps;
        lock (transport.Steps) steps = transport.Steps.Where(x => x != "other").ToList();
        // Login and unlock traffic is already filtered out as "other"; the first three steps left
        // must show the report answered before the water request goes.
        Assert.Equal(new[] { "worth sent", "worth answered", "water sent" }, steps.SkipWhile(x => x != "worth sent").Take(3));
        // A single "0" means the first request was accepted, without a 1202 and a retry.
        Assert.Equal(new[] { "0" }, transport.WaterCodes);
        Assert.Equal(1, f.Farm.Client.land.lands[0].water);
        Assert.False(FarmAdManager.IsRewardBusy, "the reward is settled once its request was answered");
    }

    [Fact]
    public void A_worth_report_not_answered_in_time_lets_the_request_go_which_is_taken_on_its_retry_once_the_report_arrived()
    {
        LogInWithOnePlot();
        var cb = WatchWaterVideo(out var called);
        transport.HoldWorth = true;

        KLuaFunction.WaterLandPost("", "", 0f, cb);
        // the game does not wait for the report longer than that
        f.Farm.Host.Advance(FarmAdManager.WorthReplyWaitSeconds + 0.1f);
        Assert.True(f.Farm.Host.RunUntil(() => transport.WaterCodes.Count == 1, 1f, realSeconds: 10f));
        // The server refuses with 1202 because the worth report for this video is still held in
        // the transport.
        Assert.Equal("1202", transport.WaterCodes[0]);
        Assert.True(FarmAdManager.IsRewardBusy, "no other video while the request waits for its retry");
        // Released while the game waits out its 3 s before the retry, so the report can arrive
        // ahead of the second water request. The 5 s limit below covers that wait.
        transport.Release();
        Assert.True(f.Farm.Host.RunUntil(() => called() > 0, 5f, realSeconds: 30f));

        Assert.Equal(new[] { "1202", "0" }, transport.WaterCodes);
        // One call in total: the refused first attempt must not have reported success to Lua.
        Assert.Equal(1, called());
        Assert.Equal(1, f.Farm.Client.land.lands[0].water);
        Assert.False(FarmAdManager.IsRewardBusy);
    }
}
