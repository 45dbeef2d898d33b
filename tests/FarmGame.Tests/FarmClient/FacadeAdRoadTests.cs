/*
 * Runs farm operations end to end: a facade call starts a video if one is due, the scripted advert
 * library reports its progress, and the farm request goes out and is answered by Reply. The
 * constructor installs the fake server and a callback that counts its calls; tests that need a
 * video script it first with LibraryPlaysVideos. Replies arrive only while the host runs, so tests
 * check what is absent right after the call, then run until the callback. The client and the
 * facade keep state between calls, and the daily counts in it decide whether an operation is free.
 */
using Engine.Web;
using FarmGame.Ads;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Native;
using FarmGame.Order;
using FarmGame.Shell.LuaHost;
using FarmGame.Tests.Ads;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.FarmClient;

/// <summary>Farm operations through the facade, paid by a video the scripted library plays, against a fake farm server.</summary>
public sealed class FacadeAdRoadTests : IDisposable
{
    private const string Land = "{\"lands\":[{\"timestamp\":1709600000,\"grow_chips\":23,\"water\":1,\"manure\":0}],\"storage\":[],\"land_rp\":10,\"land_claim_count\":1}";
    private const string Balance = "{\"chips\":1500,\"money\":0}";

    private readonly AdFixture f = new();
    private int callbacks;
    private readonly LuaCallback callback;

    /// <summary>
    /// The server must be answering before a test calls the facade, since the free operations send
    /// their request without waiting for a video.
    /// </summary>
    public FacadeAdRoadTests()
    {
        callback = LuaCallback.From(_ => callbacks++);
        f.Farm.Transport.Answer(Reply);
        f.Farm.Client.balance = new Balance { chips = 1000 };
    }

    public void Dispose() => f.Dispose();

    private static WebReply Reply(WebMessage m)
    {
        // Admin reports are recognised first by their address; the farm replies below are told
        // apart by a part of the path.
        if (m.Url.StartsWith(AdFixture.AdminUrl, StringComparison.Ordinal)) return FakeTransport.Json("{\"code\":0}");
        if (m.Url.Contains("land_order/complete"))
            return FakeTransport.Json("{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":{\"land\":" + Land +
                ",\"land_order\":{\"items\":{\"harvest\":4},\"key\":1,\"claim_count\":0,\"total_complete\":2}}}");
        // Any path other than the two order ones gets a land reply, so watering, manuring and
        // harvesting share the same data.
        var data = m.Url.Contains("land_order/key")
            ? "{\"land_order\":{\"items\":{\"harvest\":3},\"key\":0,\"claim_count\":1,\"reward\":{\"type\":\"2\",\"amount\":50},\"total_complete\":1},\"balance\":" + Balance + ",\"pieces\":[0,1,0]}"
            : "{\"land\":" + Land + ",\"balance\":" + Balance + ",\"chips\":1500}";
        return FakeTransport.Json("{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":" + data + "}");
    }

    /// <summary>The library plays the video as asked: start, a click on the advert, reward, close.</summary>
    private void LibraryPlaysVideos(bool watchedToTheEnd = true, string info = null)
    {
        // The defaults reappear in the farm request: placement as network_id, revenue as
        // network_worth, and firm 15 as the ad_source name the tests expect.
        info ??= AdFixture.Info(firm: 15, placement: "945123456", revenue: "0.0123");
        f.Native.OnAction[KxUtils.ACTION_VOID_PLAY_REWARD] = _ =>
        {
            f.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_START);
            f.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_AD_CLICK);
            // Leaving out the reward but still sending the close is what makes a video count as
            // abandoned.
            if (watchedToTheEnd) f.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_REWARD);
            f.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE);
        };
    }

    private static JObject Body(WebMessage m) => JObject.Parse(FakeTransport.BodyOf(m));

    [Fact]
    public void Watering_plays_a_water_video_and_sends_the_watched_videos_triple_not_the_one_lua_passed()
    {
        LibraryPlaysVideos();
        KLuaFunction.WaterLandPost("lua_source", "lua_id", 9f, callback);
        // The request is still absent when the facade call returns; it goes out only as the host
        // runs.
        Assert.Empty(f.FarmRequests("land/water"));
        Assert.True(f.Farm.Host.RunUntil(() => callbacks > 0, 5f));
        // RunUntil stops at the first callback. Settling before the counts are taken gives a
        // second request or callback the chance to show up and fail the test.
        f.Settle();

        var body = Body(Assert.Single(f.FarmRequests("land/water")));
        // None of lua_source, lua_id or 9 may reach the body; the values come from the video's own
        // info, and the count of 1 from the single click it reported.
        Assert.Equal("Pangle", (string)body["ad_source"]);
        Assert.Equal("945123456", (string)body["network_id"]);
        Assert.Equal(AdFixture.Tag, (string)body["network_extra_id"]);
        Assert.Equal("1", (string)body["network_click"]);
        Assert.Equal("0.0123", (string)body["network_worth"]);
        Assert.Equal(1, callbacks);
        // The test never set a land on the client, so this one water unit can only come from the
        // server's reply.
        Assert.Equal(1, f.Farm.Client.land.lands[0].water);

        // the server matches the farm request to the impression by this tag
        var worth = Assert.Single(f.AdminReports("api/ad_worth"));
        Assert.Equal(((string)body["network_extra_id"], "10005"), (worth["extra_id"], worth["type"]));
        Assert.Equal(new[] { "Water_ad_watch" }, f.Events);
    }

    [Fact]
    public void A_video_closed_before_its_reward_sends_nothing_and_never_calls_back()
    {
        LibraryPlaysVideos(watchedToTheEnd: false);
        KLuaFunction.ManureLandPost("", "", 0f, callback);
        // No callback will arrive to wait for, so the test settles instead of using RunUntil.
        f.Settle();
        Assert.Empty(f.FarmRequests("land/manure"));
        Assert.Equal(0, callbacks);
        // An abandoned video still logs its watch event, followed by the failure event.
        Assert.Equal(new[] { "Jinkela_ad_watch", "Jinkela_ad_faild" }, f.Events);
    }

    [Fact]
    public void The_first_spin_of_the_day_is_sent_at_once_without_ad_fields()
    {
        // A claim_count of 0 means no spin has been claimed today, which makes this one free; no
        // video is scripted for it.
        f.Farm.Client.landOrder = new Land_Order { claim_count = 0, key = 1 };
        KLuaFunction.SpinOrder(callback);
        Assert.True(f.Farm.Host.RunUntil(() => callbacks > 0, 5f));
        Assert.Equal(0, f.RewardPlays);
        var body = Body(Assert.Single(f.FarmRequests("land_order/key")));
        foreach (var key in new[] { "ad_source", "network_id", "network_worth", "network_extra_id", "network_click" })
            Assert.Null(body[key]);
        // The reply leaves a finishing step here, to be run later when the wheel reports that it
        // has stopped.
        Assert.NotNull(KLuaFunction.wheelOrderOverAction);
    }

    [Fact]
    public void A_later_spin_needs_a_wheel_video_first()
    {
        LibraryPlaysVideos();
        // One spin already claimed is enough to require a video.
        f.Farm.Client.landOrder = new Land_Order { claim_count = 1, key = 1 };
        KLuaFunction.SpinOrder(callback);
        // The video is requested within the facade call itself, while the spin request has to wait
        // for its outcome.
        Assert.Equal(1, f.RewardPlays);
        Assert.Empty(f.FarmRequests("land_order/key"));
        Assert.True(f.Farm.Host.RunUntil(() => callbacks > 0, 5f));
        Assert.Equal("Pangle", (string)Body(Assert.Single(f.FarmRequests("land_order/key")))["ad_source"]);
        Assert.Equal("Order_lottery_watch", f.Events[0]);
    }

    [Fact]
    public void A_harvest_after_the_first_of_the_day_plays_a_harvest_video_first()
    {
        LibraryPlaysVideos();
        // The harvest count of the whole land decides, not the plot: 1 asks for a video, 0 does
        // not.
        f.Farm.Client.land = new Land { lands = new List<SingleLand> { new() }, land_claim_count = 1 };
        KLuaFunction.RedCoinPost_Harvest(1, "", "", 0f, callback);
        Assert.Equal(AdType.HarvestLand, FarmAdManager.theADType);
        Assert.Equal(1, f.RewardPlays);
        Assert.Empty(f.FarmRequests("land/claim"));
        Assert.True(f.Farm.Host.RunUntil(() => callbacks > 0, 5f));
        var body = Body(Assert.Single(f.FarmRequests("land/claim")));
        Assert.Equal(("1", "Pangle"), ((string)body["index"], (string)body["ad_source"]));
        // Unlike watering, which logs only the watch event, a completed harvest video also logs
        // its close.
        Assert.Equal(new[] { "Redbag_harvest_watch", "Redbag_harvest_close" }, f.Events);
    }

    [Fact]
    public void The_first_harvest_of_the_day_is_free_and_sent_at_once()
    {
        f.Farm.Client.land = new Land { lands = new List<SingleLand> { new() }, land_claim_count = 0 };
        // The advert values passed in by Lua are ignored on a free harvest, so none of them may
        // show up in the body.
        KLuaFunction.RedCoinPost_Harvest(1, "lua", "lua", 1f, callback);
        Assert.Equal(0, f.RewardPlays);
        Assert.True(f.Farm.Host.RunUntil(() => callbacks > 0, 5f));
        var body = Body(Assert.Single(f.FarmRequests("land/claim")));
        Assert.Equal("1", (string)body["index"]);
        Assert.Null(body["ad_source"]);
        Assert.Null(body["network_worth"]);
    }

    [Fact]
    public void An_order_completion_is_polled_through_GetIsCompleteOrder()
    {
        // This operation takes no callback; the caller has to poll, and the answer stays false
        // until the reply has come in.
        KLuaFunction.CompleteOrder();
        Assert.False(KLuaFunction.GetIsCompleteOrder());
        Assert.True(f.Farm.Host.RunUntil(KLuaFunction.GetIsCompleteOrder, 5f));
        // The 2 at the end matches total_complete in the scripted reply.
        Assert.Contains("Order_clean_2", f.Events);
    }

    [Fact]
    public void The_wheel_stopping_runs_the_spins_finishing_step_each_time_it_is_reported()
    {
        var finished = 0;
        KLuaFunction.wheelOrderOverAction = () => finished++;
        KLuaFunction.SpinOverAction();
        // The step is not cleared after it has run, so a second report runs it again.
        KLuaFunction.SpinOverAction();
        Assert.Equal(2, finished);
        // With no step set, a report must pass quietly and leave the count at 2.
        KLuaFunction.wheelOrderOverAction = null;
        KLuaFunction.SpinOverAction();
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Read_outs_give_the_clients_current_values()
    {
        f.Farm.Client.dailyAdAmount = 37;
        f.Farm.Client.savedMoneyIncreasedAmount = 12;
        f.Farm.Client.land = new Land { storage = new List<int> { 3, 4 } };
        Assert.Equal(37, KLuaFunction.GetDailyAdCount());
        Assert.Equal(12, KLuaFunction.GetSavedMoneyIncreasedAmount());
        Assert.Equal(new[] { 3, 4 }, KLuaFunction.GetLandStorage());
        Assert.Equal(MultiplePackageVireo.packageNum, KLuaFunction.GetMultiplePackageNum());
    }

    [Fact]
    public void SentEvent_hands_the_name_to_the_library()
    {
        KLuaFunction.SentEvent("Game_enter");
        Assert.Equal("Game_enter", f.Native.LastParam(KxUtils.ACTION_RANGERS_SEND_EVENT));
    }
}
