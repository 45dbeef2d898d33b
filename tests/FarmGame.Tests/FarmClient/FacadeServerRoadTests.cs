using Engine.Core;
using Engine.Web;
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
    /// <summary>Real HTTP, except that worth reports wait until the farm server has answered "1202" once.</summary>
    private sealed class WorthAfter1202Transport : IWebTransport
    {
        private readonly HttpWebTransport http = new();
        private readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int FarmReplies1202;
        public readonly List<string> WaterCodes = new();

        public async Task<WebReply> SendAsync(WebMessage message, CancellationToken cancellation)
        {
            if (message.Url.EndsWith("api/ad_worth", StringComparison.Ordinal))
                await Task.WhenAny(released.Task, Task.Delay(TimeSpan.FromSeconds(15), cancellation));
            var reply = await http.SendAsync(message, cancellation);
            if (message.Url.Contains("land/water"))
            {
                var code = reply.Body == null ? "" : (string)Newtonsoft.Json.Linq.JObject.Parse(System.Text.Encoding.UTF8.GetString(reply.Body))["code"]?.ToString();
                lock (WaterCodes) WaterCodes.Add(code);
                if (code == "1202")
                {
                    Interlocked.Increment(ref FarmReplies1202);
                    released.TrySetResult();
                }
            }
            return reply;
        }
    }

    private LoopbackFarmServer server;
    private AdFixture f;
    private readonly WorthAfter1202Transport transport = new();

    public async Task InitializeAsync()
    {
        server = await LoopbackFarmServer.StartAsync();
        f = new AdFixture();
        WebRequest.Transport = transport;
        // the device clock follows the host's clock, so a retry 3 s later is a different request
        var start = DateTime.UtcNow;
        TimeUtils.UtcNowSource = () => start.AddSeconds(Time.realtimeSinceStartupAsDouble);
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
        f.Dispose();
        await server.DisposeAsync();
    }

    private void LogInWithOnePlot()
    {
        LoopbackFarmServer.LogInGuest(f.Farm);
        Assert.False(string.IsNullOrEmpty(WebTest.authorization));
        f.Farm.Client.UnlockLandPost(1, "", "", 0f);
        Assert.True(f.Farm.Host.RunUntil(() => f.Farm.Client.land.lands[0].timestamp != 0, 10f));
    }

    [Fact]
    public void A_water_video_answered_1202_before_its_worth_report_succeeds_on_the_retry_once_the_report_arrived()
    {
        LogInWithOnePlot();
        var tag = "desk-" + Guid.NewGuid().ToString("N");
        f.Native.Answers[KxUtils.ACTION_RETSTR_AD_RANDOM_STR] = tag;
        var info = AdFixture.Info(firm: 15, placement: "945777", revenue: "0.0123", custom: tag);
        f.Native.OnAction[KxUtils.ACTION_VOID_PLAY_REWARD] = _ =>
        {
            f.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_START);
            f.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_REWARD);
            f.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE);
        };
        var called = 0;

        KLuaFunction.WaterLandPost("", "", 0f, LuaCallback.From(_ => called++));
        Assert.True(f.Farm.Host.RunUntil(() => called > 0, 15f, realSeconds: 30f));

        Assert.Equal(1, transport.FarmReplies1202);
        Assert.Equal(new[] { "1202", "0" }, transport.WaterCodes);
        Assert.Equal(1, called);
        Assert.Equal(1, f.Farm.Client.land.lands[0].water);
        Assert.Equal(tag, f.Farm.Client.adRandomStr);
    }
}
