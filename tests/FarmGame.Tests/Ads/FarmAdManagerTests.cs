/*
 * Exercises the rewarded and interstitial ad flow from a play request to the reward and its
 * reports. A test asks for an ad, plays the library's part by sending start, reward, close or
 * click messages through the fixture, and then checks the native calls, the analytics events, the
 * Lua calls and the admin reports. Order matters: the reward message comes before the close, the
 * action runs once the worth report has its reply, and Settle is needed before counting reports
 * because they are sent over several frames. Much of the state is static in FarmAdManager; the
 * fixture resets it when it is created and when it is disposed.
 */
using FarmGame.Ads;
using FarmGame.Native;

namespace FarmGame.Tests.Ads;

public sealed class FarmAdManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the fixture and the runs
    /// counter start fresh every time.
    /// </summary>
    private readonly AdFixture f = new();

    public void Dispose() => f.Dispose();

    private int runs;

    /// <summary>
    /// The action given here just counts, so runs tells how often the reward was paid.
    /// </summary>
    private void Request(AdType type) => FarmAdManager.PlayRewardVideo(type, () => runs++, "");

    /// <summary>
    /// The limit is reached at 150 and not after it: 149 videos still allow one more, 150 do not.
    /// </summary>
    [Theory]
    [InlineData(149, true)]
    [InlineData(150, false)]
    [InlineData(151, false)]
    public void The_daily_limit_of_150_videos_refuses_with_its_tip(int watchedToday, bool plays)
    {
        f.Farm.Client.dailyAdAmount = watchedToday;
        Request(AdType.WaterLand);
        Assert.Equal(plays ? 1 : 0, f.RewardPlays);
        // The tip's text may be null while no tip has been shown, hence the fallback before
        // comparing.
        Assert.Equal(plays ? "" : FarmAdManager.DailyLimitTip, f.Tip.tipTxt.text ?? "");
        Assert.Equal(plays, f.Events.Contains("Water_ad_watch"));
    }

    /// <summary>
    /// Nothing plays only when both conditions meet: a seed other than 0 and an answer of -1000.
    /// Seed 5 with answer 120 plays, and so does seed 0 with -1000.
    /// </summary>
    [Theory]
    [InlineData(5, -1000, false)]
    [InlineData(5, 120, true)]
    [InlineData(0, -1000, true)]
    public void A_pending_verification_seed_without_an_answer_plays_nothing(int seed, int answerX, bool plays)
    {
        var verify = f.Farm.AddVerifySystem();
        verify.randomSeedNum = seed;
        verify.endPosService_x = answerX;
        Request(AdType.HarvestLand);
        Assert.Equal(plays ? 1 : 0, f.RewardPlays);
        Assert.Equal(plays, f.Events.Contains("Redbag_harvest_watch"));
    }

    [Fact]
    public void A_video_that_is_not_ready_shows_its_tip_re_enables_the_buttons_and_sends_AD_notready()
    {
        f.Native.Answers[KxUtils.ACTION_RETSTR_HAS_REWARDED] = "N";
        Request(AdType.WaterLand);
        Assert.Equal(0, f.RewardPlays);
        Assert.Equal(FarmAdManager.NotReadyTip, f.Tip.tipTxt.text);
        // The whole event list is compared, so this also shows that no watch event was sent for
        // the refused request.
        Assert.Equal(new[] { "AD_notready" }, f.Events);
        Assert.Contains("RevertAllDisabledBtns", f.Farm.Lua.Names);
    }

    [Fact]
    public void A_request_tags_the_video_and_resets_the_click_count()
    {
        // A leftover count from an earlier video, to show that the request sets it back to 0.
        FarmAdManager.adClickNum = 4;
        Request(AdType.ManureLand);
        // The tag is the library's scripted answer to the random string query, copied to the
        // client at request time.
        Assert.Equal(AdFixture.Tag, f.Farm.Client.adRandomStr);
        Assert.Equal(0, FarmAdManager.adClickNum);
        Assert.Equal(0, f.Ads.watchAdJudge);
        Assert.False(FarmAdManager.isCompleted);
        Assert.Equal(AdType.ManureLand, FarmAdManager.theADType);
    }

    [Fact]
    public void A_close_without_a_reward_never_runs_the_action_and_sends_the_failed_event()
    {
        Request(AdType.ManureLand);
        // The messages are sent one by one because Watch would include the reward message, whose
        // absence is the point here.
        f.Send(KxUtils.ACTION_VOID_CALLBACK_VIDEO_START, AdFixture.Info());
        f.Send(KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE, AdFixture.Info());
        Assert.Equal(0, runs);
        Assert.Equal(new[] { "Jinkela_ad_watch", "Jinkela_ad_faild" }, f.Events);
        Assert.Contains("RevertAllDisabledBtns", f.Farm.Lua.Names);
        Assert.Equal(1, f.Ads.watchAdJudge);
        // Reports go out over later frames, so an empty list proves something only after the
        // traffic has died down.
        f.Settle();
        Assert.Empty(f.AdminReports("api/ad_worth"));
    }

    [Fact]
    public void A_watched_water_video_runs_the_action_once_with_the_triple_and_reports_its_worth()
    {
        string seenSource = null, seenId = null, seenRevenue = null, seenTag = null;
        FarmAdManager.PlayRewardVideo(AdType.WaterLand, () =>
        {
            // The values are copied inside the action, since what counts is what the action can
            // read at the moment it runs.
            runs++;
            (seenSource, seenId, seenRevenue, seenTag) = (FarmAdManager.ad_source, FarmAdManager.network_id, FarmAdManager.revenue, f.Farm.Client.adRandomStr);
        }, "");
        f.Watch(AdFixture.Info(firm: 28, placement: "5066123", revenue: "2.5E-05", custom: "custom-9"));

        Assert.Equal(1, runs);
        // Firm number 28 becomes KuaiShou, 2.5E-05 is written out as 0.000025, and the custom data
        // of the close information replaces the tag taken at request time.
        Assert.Equal(("KuaiShou", "5066123", "0.000025", "custom-9"), (seenSource, seenId, seenRevenue, seenTag));
        Assert.Equal("custom-9", FarmAdManager.reward_custom_data);
        Assert.Equal(new[] { "Water_ad_watch" }, f.Events);
        Assert.DoesNotContain("RevertAllDisabledBtns", f.Farm.Lua.Names);

        f.Settle();
        var worth = Assert.Single(f.AdminReports("api/ad_worth"));
        Assert.Equal(("KuaiShou", "5066123", "0.000025", "10005", "custom-9"),
            (worth["ad_source"], worth["network_id"], worth["revenue"], worth["type"], worth["extra_id"]));
        // The bidding report keeps the revenue text as the library sent it, while the worth report
        // uses the plain decimal. It is sent here although the header bidding flag is 0.
        var bidding = Assert.Single(f.AdminReports("api/ad_bidding"));
        Assert.Equal(("KuaiShou", "imp-1", "2.5E-05"), (bidding["network_name"], bidding["trans_id"], bidding["worth"]));
    }

    [Fact]
    public void A_completed_harvest_video_sends_its_close_event_after_the_action()
    {
        // -1 would remain if the action never ran. The expected 1 means that only the watch event
        // had been sent when it did, so the close event came later.
        var eventsAtAction = -1;
        FarmAdManager.PlayRewardVideo(AdType.HarvestLand, () => eventsAtAction = f.Events.Count, "");
        f.Watch(AdFixture.Info());
        Assert.Equal(new[] { "Redbag_harvest_watch", "Redbag_harvest_close" }, f.Events);
        Assert.Equal(1, eventsAtAction);
    }

    /// <summary>
    /// 18 and 35 show that a number can map to a name containing NONE, and that the two are not the
    /// same name.
    /// </summary>
    [Theory]
    [InlineData(18, "NONE")]
    [InlineData(35, "topon_NONE")]
    [InlineData(15, "Pangle")]
    [InlineData(66, "TopOnAdx")]
    public void The_network_number_of_the_close_information_names_the_ad_source(int firm, string name)
    {
        Assert.Equal(name, NetworkNameConfig.GetNetworkNmae(firm));
        Request(AdType.RedCoin_Open);
        f.Watch(AdFixture.Info(firm: firm));
        Assert.Equal(name, FarmAdManager.ad_source);
    }

    /// <summary>
    /// The cases lose one thing at a time: a missing revenue, a revenue that is no number, text
    /// that is not JSON, and nothing at all. Without custom data the tag from the request stays in
    /// use, and unreadable information gives the source NONE with an empty placement.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":\"i\",\"network_firm_id\":15,\"network_placement_id\":\"945\",\"reward_custom_data\":\"c-1\"}", "Pangle", "945", "c-1")]
    [InlineData("{\"network_firm_id\":15,\"network_placement_id\":\"945\",\"publisher_revenue\":\"lots\"}", "Pangle", "945", AdFixture.Tag)]
    [InlineData("not json at all", "NONE", "", AdFixture.Tag)]
    [InlineData("", "NONE", "", AdFixture.Tag)]
    public void A_watched_video_whose_information_has_no_usable_revenue_still_pays_with_revenue_0(string info, string source, string placement, string tag)
    {
        Request(AdType.WaterLand);
        f.Send(KxUtils.ACTION_VOID_CALLBACK_VIDEO_REWARD, info);
        f.Close(info);
        Assert.Equal(1, runs);
        Assert.Equal((source, placement, "0", tag), (FarmAdManager.ad_source, FarmAdManager.network_id, FarmAdManager.revenue, f.Farm.Client.adRandomStr));
        f.Settle();
        var worth = Assert.Single(f.AdminReports("api/ad_worth"));
        Assert.Equal(("0", tag), (worth["revenue"], worth["extra_id"]));
    }

    /// <summary>
    /// The revenue has no quotes here, unlike in the fixture's Info, and must give the same result
    /// as the quoted text.
    /// </summary>
    [Fact]
    public void A_revenue_sent_as_a_json_number_is_read_in_its_text_form()
    {
        Request(AdType.WaterLand);
        f.Watch("{\"network_firm_id\":15,\"network_placement_id\":\"945\",\"publisher_revenue\":2.5E-05}");
        Assert.Equal("0.000025", FarmAdManager.revenue);
    }

    /// <summary>
    /// The result keeps the scale of the input, so 0.0100 does not shrink to 0.01, and exponents
    /// are resolved in both directions: 3E2 becomes 300.
    /// </summary>
    [Theory]
    [InlineData("2.5E-05", "0.000025")]
    [InlineData("1.5E-05", "0.000015")]
    [InlineData("0.0123", "0.0123")]
    [InlineData("0.0100", "0.0100")]
    [InlineData("3E2", "300")]
    [InlineData("12", "12")]
    public void Revenue_becomes_an_exact_decimal_without_exponent(string text, string expected)
    {
        Assert.Equal(expected, FarmAdManager.ChangeDataToD(text).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, FarmAdManager.RevenueText(text));
    }

    /// <summary>
    /// The two methods treat bad input differently: ChangeDataToD throws, while RevenueText returns
    /// 0 so that a report can still be sent. A comma is refused and not skipped as a thousands
    /// separator, which would turn 1,5 into 15.
    /// </summary>
    [Theory]
    [InlineData("1,5")]
    [InlineData("0.01e")]
    [InlineData("abc")]
    [InlineData("")]
    public void Revenue_that_is_no_decimal_number_is_refused_and_reported_as_0(string text)
    {
        Assert.Throws<FormatException>(() => FarmAdManager.ChangeDataToD(text));
        Assert.Equal("0", FarmAdManager.RevenueText(text));
    }

    /// <summary>
    /// Both cases follow the same harvest request. Tag 3 overrides its type with 20001, while tag 1
    /// keeps the harvest type 10003.
    /// </summary>
    [Theory]
    [InlineData(3, "20001")]
    [InlineData(1, "10003")]
    public void A_click_counts_and_is_reported_with_the_interstitial_type_for_tag_3(int tag, string type)
    {
        Request(AdType.HarvestLand);
        f.Send(KxUtils.ACTION_VOID_CALLBACK_AD_CLICK, AdFixture.Info(revenue: "2.5E-05"), tag);
        Assert.Equal(1, FarmAdManager.GetAdClickNum());
        f.Settle();
        var click = Assert.Single(f.AdminReports("api/ad_click"));
        Assert.Equal((type, "0.000025", "Pangle"), (click["type"], click["revenue"], click["ad_source"]));
    }

    [Fact]
    public void An_interstitial_that_is_showing_blocks_the_next_until_its_end_callback()
    {
        FarmAdManager.PlayInterAd();
        // The second call comes before any message from the library, so the block must already be
        // set by the first call and not by the start callback.
        FarmAdManager.PlayInterAd();
        Assert.Equal(1, f.Native.Calls.Count(c => c.action == KxUtils.ACTION_VOID_PLAY_INTER_AD));
        f.Send(KxUtils.ACTION_VOID_CALLBACK_INTER_START, AdFixture.Info(revenue: "0.0086"), 3);
        f.Send(KxUtils.ACTION_VOID_CALLBACK_INTER_END, AdFixture.Info(), 3);
        FarmAdManager.PlayInterAd();
        Assert.Equal(2, f.Native.Calls.Count(c => c.action == KxUtils.ACTION_VOID_PLAY_INTER_AD));
        f.Settle();
        var worth = Assert.Single(f.AdminReports("api/ad_worth"));
        // Start and end carry different revenues, 0.0086 and the fixture's default 0.0123. A
        // single report with 0.0086 shows that the worth is taken from the start.
        Assert.Equal(("20001", "0.0086"), (worth["type"], worth["revenue"]));
    }

    [Fact]
    public void No_interstitial_plays_when_none_is_ready()
    {
        f.Native.Answers[KxUtils.ACTION_RETSTR_IS_INTER_READY] = "N";
        FarmAdManager.PlayInterAd();
        // The flag must stay false after a refusal, or it would block later interstitials with no
        // end callback to clear it.
        Assert.False(FarmAdManager.isInterShowing);
        Assert.False(f.Native.WasCalled(KxUtils.ACTION_VOID_PLAY_INTER_AD));
    }

    [Fact]
    public void The_watchdog_re_enables_the_buttons_when_the_library_never_answers()
    {
        Request(AdType.WaterLand);
        // Stays just under the hundred frames the watchdog waits; the next 15 bring the total to
        // 105 and past it.
        f.Farm.Host.Step(90);
        Assert.DoesNotContain("RevertAllDisabledBtns", f.Farm.Lua.Names);
        f.Farm.Host.Step(15);
        Assert.Contains("RevertAllDisabledBtns", f.Farm.Lua.Names);
    }

    [Fact]
    public void The_watchdog_leaves_the_buttons_held_once_the_library_started_the_video()
    {
        // a video runs longer than the watchdog's hundred frames: its buttons stay held until it closes
        Request(AdType.WaterLand);
        f.Send(KxUtils.ACTION_VOID_CALLBACK_VIDEO_START, AdFixture.Info());
        f.Farm.Host.Step(300);
        Assert.DoesNotContain("RevertAllDisabledBtns", f.Farm.Lua.Names);
    }

    [Fact]
    public void No_other_video_starts_from_a_request_until_the_farm_request_its_reward_sent_was_answered()
    {
        // This action posts a farm request, so the busy state can be followed beyond the end of
        // the video.
        FarmAdManager.PlayRewardVideo(AdType.WaterLand, () => f.Farm.Client.WaterLandPost(FarmAdManager.ad_source, FarmAdManager.network_id, 0.01f, null), "");
        Assert.True(FarmAdManager.IsRewardBusy, "busy from the request");
        Request(AdType.ManureLand);
        Assert.Equal(1, f.RewardPlays);

        // Close is not used because it runs on until nothing is in flight, and that could skip the
        // moment when the farm request is still unanswered.
        f.Send(KxUtils.ACTION_VOID_CALLBACK_VIDEO_START, AdFixture.Info());
        f.Send(KxUtils.ACTION_VOID_CALLBACK_VIDEO_REWARD, AdFixture.Info());
        f.Send(KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE, AdFixture.Info());
        // The action waits for the reply to the worth report, so some frames pass before its
        // request appears.
        Assert.True(f.Farm.Host.RunUntil(() => f.FarmRequests("land/water").Count == 1, 1f), "the reward's request sent");
        Assert.True(FarmAdManager.IsRewardBusy, "busy while the reward's request is on its way");
        Request(AdType.ManureLand);
        Assert.Equal(1, f.RewardPlays);

        f.Settle();
        Assert.False(FarmAdManager.IsRewardBusy, "free once the request was answered");
        Request(AdType.ManureLand);
        Assert.Equal(2, f.RewardPlays);
    }

    [Fact]
    public void A_video_closed_before_its_reward_or_one_the_library_never_starts_frees_the_next()
    {
        Request(AdType.ManureLand);
        f.Send(KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE, AdFixture.Info());
        Assert.False(FarmAdManager.IsRewardBusy, "an early close pays nothing and frees the next video");

        Request(AdType.ManureLand);
        // 120 frames with no start message go past the watchdog's limit, which has to release the
        // busy state as well as the buttons.
        f.Farm.Host.Step(120);
        Assert.False(FarmAdManager.IsRewardBusy, "a library that never answered frees the next video with the buttons");
    }

    [Fact]
    public void The_watchdog_stays_quiet_once_the_video_closed()
    {
        Request(AdType.WaterLand);
        f.Watch(AdFixture.Info());
        f.Farm.Host.Step(120);
        // A rewarded close does not re-enable the buttons itself, so such a call here could only
        // come from a watchdog still running.
        Assert.DoesNotContain("RevertAllDisabledBtns", f.Farm.Lua.Names);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void Header_bidding_results_are_reported_only_when_won_by_bidding(int headerBidding, bool reported)
    {
        var bidding = new Engine.Core.GameObject("Bidding").AddComponent<BiddingMsg>();
        // Gives the new component a frame before its listener is used.
        f.Farm.Host.Step(1);
        // Calls the listener directly, without a video. Only the flag value 1 leads to a report; 0
        // and -1 both count as not won by bidding.
        bidding.listener.OnBiddingCallBack(AdFixture.Info(headerBidding: headerBidding, id: "tx-5"));
        f.Settle();
        var reports = f.AdminReports("api/ad_bidding");
        Assert.Equal(reported ? 1 : 0, reports.Count);
        if (reported) Assert.Equal("tx-5", reports[0]["trans_id"]);
    }
}
