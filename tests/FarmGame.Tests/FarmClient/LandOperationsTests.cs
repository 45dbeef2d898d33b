/*
 * Checks what each land, order, red-packet, chips-box and steal request sends and what its reply
 * changes. A test sets up plots with Configure, queues a JSON answer on the fake transport, calls
 * a client method and runs Settle so that the handler finishes. It then looks at the recorded Lua
 * pushes, the analytics events, the client's records and the plot growth. Reply and LandJson build
 * the answers, and Callback counts how often the client calls back to Lua.
 */
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Order;
using FarmGame.Shell.LuaHost;
using FarmGame.Tests.Farm;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.FarmClient;

/// <summary>The land, order, red-packet, chips-box and steal requests over a fake transport, with the plots built.</summary>
public sealed class LandOperationsTests : IDisposable
{
    private readonly FarmSceneFixture f = new();
    private FakeTransport Transport => f.Farm.Transport;
    private RecordingLua Lua => f.Farm.Lua;

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The success envelope around a data object; code 0 is what sends the client into its normal
    /// reply handling.
    /// </summary>
    private static string Reply(string data) => "{\"code\":0,\"message\":\"success\",\"data\":" + data + "}";

    /// <summary>
    /// Builds a land record with nine plots whatever the number given: LandJson((now, 23)) fills
    /// plot 1 and leaves the other eight at timestamp 0, which means locked. Water and manure are 0
    /// throughout.
    /// </summary>
    private static string LandJson(params (int ts, int chips)[] plots)
    {
        var lands = new JArray();
        for (var i = 0; i < 9; i++)
        {
            var (ts, chips) = i < plots.Length ? plots[i] : (0, 0);
            lands.Add(new JObject { ["timestamp"] = ts, ["water"] = 0, ["manure"] = 0, ["grow_chips"] = chips });
        }
        return new JObject { ["lands"] = lands, ["land_rp"] = 9, ["land_claim_count"] = 1 }.ToString(Newtonsoft.Json.Formatting.None);
    }

    /// <summary>Runs frames until the last request's reply has been handled (the handler's own steps included).</summary>
    private void Settle(int requests = 1)
    {
        // sent is not yet answered: wait for the replies themselves, then let their handlers finish
        Assert.True(f.Farm.Host.RunUntil(() => Transport.Sent.Count >= requests && Engine.Web.WebRequest.InFlight == 0, 5f));
        // The count in requests is the total since the test began, not since the last call, so a
        // test's second request is awaited with Settle(2).
        f.Farm.Host.Step(2);
    }

    /// <summary>
    /// Both lambdas share the captured n, so calls() reads the current count at any time.
    /// </summary>
    private (LuaCallback cb, Func<int> calls) Callback()
    {
        var n = 0;
        return (LuaCallback.From(_ => n++), () => n);
    }

    [Fact]
    public void A_free_harvest_sends_only_the_plot_number_besides_the_common_fields()
    {
        // With a growth time of 300 s, a plot planted 400 s ago is ripe and can be harvested.
        f.Configure(300, FarmSceneFixture.Planted(400));
        f.Client.HarvestLandPost(3, "", "", 0f, null);
        Settle();
        var body = JObject.Parse(FakeTransport.BodyOf(Transport.Sent[0]));
        // The names are compared in sequence, so the order of the fields is fixed as well as their
        // presence.
        Assert.Equal(new[] { "udid", "bundle_id", "version", "timestamp", "index", "signature" }, body.Properties().Select(p => p.Name));
        Assert.Equal("3", (string)body["index"]);
        // Recomputed from the sent body by the client's own method, so this shows that signature
        // and body belong together; it does not check the algorithm independently.
        Assert.Equal(f.Client.BuildSignature(body, true), (string)body["signature"]);
        Assert.EndsWith("land/claim", Transport.Sent[0].Url);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_harvest_answered_1202_goes_again_3_s_later_and_the_free_rain_does_not(bool harvest)
    {
        f.Configure(300, FarmSceneFixture.Planted(400));
        // Code 1202 is the refusal that the paid harvest treats as "try again later".
        Transport.AnswerJson("{\"code\":1202,\"message\":\"ad not confirmed\"}");
        if (harvest) f.Client.HarvestLandPost(1, "Pangle", "945", 0.01f, null);
        else f.Client.WaterFreePost();
        Settle();
        // the retry waits on the game clock, which the fixture stops
        Engine.Core.Time.timeScale = 1f;
        // A little over the 3 s delay, so a retry that was scheduled has gone out by now.
        f.Farm.Host.Advance(3.2f);
        // The harvest must reach two requests in total. The rain stays at one, and since the time
        // has already passed, that one shows no retry was made.
        Settle(harvest ? 2 : 1);
        Assert.Equal(harvest ? 2 : 1, Transport.Sent.Count);
        Assert.All(Transport.Sent, m => Assert.EndsWith(harvest ? "land/claim" : "land/rain", m.Url));
    }

    /// <summary>
    /// The order fragment starts with a comma because it is pasted behind the last field of the
    /// reply's data.
    /// </summary>
    [Theory]
    [InlineData(",\"land_order\":{\"items\":{\"harvest\":1},\"key\":0,\"claim_count\":0,\"total_complete\":0}", 1)]
    [InlineData("", 2)]
    public void A_harvest_counts_toward_the_order_as_the_reply_says_or_on_the_held_one(string order, int left)
    {
        f.Configure(300, FarmSceneFixture.Planted(400));
        // The held order needs 3 harvests. A reply that brings its own order replaces it, leaving
        // 1; without one the client counts down itself, 3 - 1 = 2.
        f.Client.landOrder = new FarmGame.Order.Land_Order { items = new() { ["harvest"] = 3 } };
        var now = FarmSceneFixture.Now;
        Transport.AnswerJson(Reply("{\"land\":" + LandJson((now, 23)) + ",\"balance\":{\"chips\":1002},\"chips\":1002" + order + "}"));
        f.Client.HarvestLandPost(1, "", "", 0f, null);
        Settle();
        Assert.Equal(left, f.Client.landOrder.items["harvest"]);
        Assert.Contains("UpDateWheelOrder", Lua.Names);
    }

    /// <summary>
    /// Compared with the free harvest, five ad fields stand between index and signature; naming an
    /// ad source brings them in.
    /// </summary>
    [Fact]
    public void A_paid_harvest_carries_the_conditional_ad_fields_with_its_worth()
    {
        f.Configure(300, FarmSceneFixture.Planted(400));
        f.Client.adRandomStr = "r1";
        f.Client.HarvestLandPost(1, "Pangle", "p9", 2.5E-05f, null);
        Settle();
        var body = JObject.Parse(FakeTransport.BodyOf(Transport.Sent[0]));
        Assert.Equal(new[] { "udid", "bundle_id", "version", "timestamp", "index", "ad_source", "network_extra_id", "network_click", "network_id", "network_worth", "signature" },
            body.Properties().Select(p => p.Name));
        // The worth travels as the float's short text, exponent form included, so the server
        // receives 2.5E-05 and not 0.000025.
        Assert.Equal("2.5E-05", (string)body["network_worth"]);
    }

    [Fact]
    public void The_harvest_reply_redraws_resets_the_plot_recounts_and_then_shows_the_balance_less_what_is_still_growing()
    {
        // Plot 1 is ripe at 400 of 300 s; plot 2 is at 95 s, just past three tenths of its growth.
        f.Configure(300, FarmSceneFixture.Planted(400, growChips: 23), FarmSceneFixture.Planted(95, growChips: 23));
        // One frame lets the controller work out the stages from the configured timestamps.
        f.Farm.Host.Step(1);
        Assert.Equal(3, f.Lc.growth.stage[0]);
        var (cb, calls) = Callback();
        var now = FarmSceneFixture.Now;
        Transport.AnswerJson(Reply("{\"land\":" + LandJson((now, 40), (now - 95, 23)) + ",\"balance\":{\"money\":0,\"chips\":1023},\"chips\":1023}"));
        f.Client.HarvestLandPost(1, "", "", 0f, cb);
        // Set as soon as the request is made, before any reply, so the plot no longer counts as
        // ripe while the answer is under way.
        Assert.Equal(PlotGrowth.HarvestPending, f.Lc.growth.stage[0]);
        // Drops the pushes made during setup, so the checks below see what the reply caused.
        Lua.Calls.Clear();
        Settle();

        Assert.Equal(1, calls());
        Assert.Equal(0, f.Lc.growth.stage[0]);
        Assert.False(f.Lc.harvestBtns[0].gameObject.activeSelf);
        Assert.True(f.Lc.plantGrowRedCoins[0].gameObject.activeSelf);
        // the new cycle owes all 40, plot 2 still owes its last seven tenths (17)
        Assert.Equal(40 + 17, f.Lc.decreasedRedCoinAmount);
        // Filtering keeps the recorded order, so this proves the gain is pushed first, then the
        // coin figure, then the order update.
        var names = Lua.Names.Where(n => n is "SetGainCoinNum" or "SetCoinNum" or "UpDateWheelOrder").ToList();
        Assert.Equal(new[] { "SetGainCoinNum", "SetCoinNum", "UpDateWheelOrder" }, names.Take(3));
        // The balance rose by 23, but the new crop holds back 40, so the visible figure changes by
        // 23 - 40 = -17.
        Assert.Equal(23 - 40, (int)Lua.ArgsOf("SetGainCoinNum")[0]);
        // 1023 held by the server less the 57 still growing shows 966.
        Assert.Equal(1023 - 57, (int)Lua.Calls.First(c => c.Function == "SetCoinNum").Args[0]);
        Assert.Equal(1023, f.Client.chips);
        Assert.Equal(40, f.Client.land.lands[0].grow_chips);
    }

    [Fact]
    public void A_harvest_reply_missing_a_key_stops_there_without_an_exception_or_callback()
    {
        f.Configure(300, FarmSceneFixture.Planted(400));
        var (cb, calls) = Callback();
        var now = FarmSceneFixture.Now;
        // Land and balance are present but the top-level "chips" is left out; the handler reads
        // the fields in turn and stops at the one it cannot find.
        Transport.AnswerJson(Reply("{\"land\":" + LandJson((now, 40)) + ",\"balance\":{\"chips\":1040}}"));
        f.Client.HarvestLandPost(1, "", "", 0f, cb);
        Settle();
        Assert.Equal(0, calls());
        // what came before the missing "chips" stays
        Assert.Equal(1040, f.Client.balance.chips);
        // The order update comes after the point where the handler stopped, so it must be missing.
        Assert.DoesNotContain("UpDateWheelOrder", Lua.Names);

        // With empty data even the first key is absent; the manure request has to end as quietly
        // as the harvest did.
        Transport.AnswerJson(Reply("{}"));
        f.Client.ManureLandPost("", "", 0f, cb);
        Settle(2);
        Assert.Equal(0, calls());
        // Two more frames give a late exception or callback from the stopped handlers the chance
        // to show up.
        f.Farm.Host.Step(2);
    }

    [Fact]
    public void The_spin_shows_the_wechat_transfer_tip_when_the_wheel_stops_after_a_cash_reward()
    {
        f.Configure(300, FarmSceneFixture.Planted(10));
        // The held reward has another type than the one in the reply, so the event below can be
        // told apart: "200" would give Order_lottery_2, while the reply's "2" gives
        // Order_lottery_1.
        f.Client.landOrder = new Land_Order { reward = new Reward { type = "200" } };
        var (cb, calls) = Callback();
        Transport.AnswerJson(Reply("{\"land_order\":{\"key\":0,\"claim_count\":1,\"total_complete\":2,\"reward\":{\"order\":1,\"type\":\"2\",\"amount\":50}},\"balance\":{\"chips\":1050},\"pieces\":[1,2,3]}"));
        f.Client.SpinOrder("", "", 0f, cb);
        Settle();
        // The callback and the event come with the reply; gain, pieces and tip wait for the wheel
        // to stop.
        Assert.Equal(1, calls());
        Assert.Contains("Order_lottery_1", f.Events);
        // nothing of the result shows before the wheel stops
        Assert.DoesNotContain("SetGainCoinNum", Lua.Names);
        Assert.NotEqual("已发起微信打款", f.Tip.tipTxt.text);

        // Stands in for Lua reporting that the wheel has stopped, which releases the result kept
        // from the reply.
        KLuaFunction.wheelOrderOverAction();
        // 50 is the rise of the balance from 1000 to 1050.
        Assert.Equal(50, (int)Lua.ArgsOf("SetGainCoinNum")[0]);
        Assert.Equal(new List<int> { 1, 2, 3 }, Lua.ArgsOf("SetBubblePieces")[0]);
        Assert.Equal(1050, f.Client.balance.chips);
        Assert.Equal("已发起微信打款", f.Tip.tipTxt.text);
    }

    /// <summary>
    /// The reply's reward type picks the event: "200" gives number 2, "73" gives number 5, and a
    /// type without a number of its own, such as "9", sends none.
    /// </summary>
    [Theory]
    [InlineData("200", "Order_lottery_2")]
    [InlineData("73", "Order_lottery_5")]
    [InlineData("9", null)]
    public void The_spin_event_follows_the_new_reward_type(string type, string expected)
    {
        f.Configure(300, FarmSceneFixture.Planted(10));
        Transport.AnswerJson(Reply("{\"land_order\":{\"reward\":{\"type\":\"" + type + "\"}},\"balance\":{\"chips\":1000},\"pieces\":[0,0,0]}"));
        f.Client.SpinOrder("", "", 0f, null);
        Settle();
        var lotteries = f.Events.Where(e => e.StartsWith("Order_lottery_", StringComparison.Ordinal)).ToList();
        if (expected == null) Assert.Empty(lotteries);
        else Assert.Equal(new[] { expected }, lotteries);
    }

    [Fact]
    public void A_chips_box_claim_without_change_reports_no_gain_while_an_open_red_packet_reports_zero()
    {
        f.Configure(300, FarmSceneFixture.Planted(10));
        // The balance equals the 1000 already held, so the gain is 0, and this request leaves a
        // gain of 0 unreported.
        Transport.AnswerJson(Reply("{\"balance\":{\"chips\":1000},\"chips_box\":{\"chips\":0,\"key\":2,\"reward_queue\":[10]}}"));
        f.Client.ClaimSavedMoney(null);
        Settle();
        Assert.DoesNotContain("SetGainCoinNum", Lua.Names);
        Assert.Contains("Piggy_reward_claim", f.Events);
        Assert.Equal(new List<int> { 10 }, f.Client.chipBoxRewardList);

        Transport.AnswerJson(Reply("{\"balance\":{\"chips\":1000},\"open_rp\":4}"));
        f.Client.RedCoinPost_Open("Pangle", "p1", 0.01f, null);
        Settle(2);
        // The same unchanged balance, but this request pushes its gain even when it is 0.
        Assert.Equal(0, (int)Lua.ArgsOf("SetGainCoinNum")[0]);
        Assert.Equal(4, f.Client.redCoinTime_Open);
    }

    [Fact]
    public void A_balance_that_went_down_is_shown_but_not_reported_as_a_gain()
    {
        f.Configure(300, FarmSceneFixture.Planted(10));
        // 900 against the 1000 held would be a gain of -100, which is not pushed; the lower
        // balance itself is still stored.
        Transport.AnswerJson(Reply("{\"balance\":{\"chips\":900},\"clear_rp\":1}"));
        f.Client.RedCoinPost_Clear("Pangle", "p1", 0.01f, null);
        Settle();
        Assert.DoesNotContain("SetGainCoinNum", Lua.Names);
        Assert.Equal(900, f.Client.balance.chips);
    }

    [Fact]
    public void A_steal_reply_without_a_balance_changes_neither_balance_nor_gain()
    {
        f.Configure(300, FarmSceneFixture.Planted(10));
        f.Lc.isInStealFarm = 1;
        // Kept as a reference so that Assert.Same can show the record was not even replaced by an
        // equal one.
        var held = f.Client.balance;
        var (cb, calls) = Callback();
        var now = FarmSceneFixture.Now;
        // Nine plots planted three hours (10800 s) ago, unlike the thief's own land in the same
        // reply, which was planted just now.
        var victim = "{\"lands\":[" + string.Join(",", Enumerable.Repeat("{\"timestamp\":" + (now - 10800) + "}", 9)) + "],\"bonus\":2,\"steal_rp\":1,\"steal_user\":{\"nickname\":\"v\"}}";
        Transport.AnswerJson(Reply("{\"steal_info\":" + victim + ",\"land\":" + LandJson((now, 10)) + "}"));
        f.Client.StealPlantPost(2, "", "", 0f, cb);
        Settle();
        Assert.Equal(1, calls());
        Assert.Same(held, f.Client.balance);
        Assert.DoesNotContain("SetGainCoinNum", Lua.Names);
        // Looks at the pushes from the order update onwards; a coin figure pushed before it does
        // not count.
        Assert.DoesNotContain("SetCoinNum", Lua.Names.SkipWhile(n => n != "UpDateWheelOrder"));
        Assert.Contains("Steal_free", f.Events);
        Assert.Equal(2, f.Client.stealInfo.bonus);
        // Plot 2 shows the victim's 10800 s and not the player's own land, because isInStealFarm
        // makes the victim's farm the one on display. The precision of 0 compares whole seconds.
        Assert.Equal(10800f, f.Lc.growth.elapsed[1], 0);
    }

    /// <summary>
    /// Plots 1 to 3 have an event of their own; plot 4 is also unlocked with an ad source, while
    /// plot 3 is unlocked without one.
    /// </summary>
    [Theory]
    [InlineData(3, "Land_unlock_3")]
    [InlineData(4, null)]
    public void Unlocking_sends_the_event_only_for_the_first_three_plots(int plot, string expected)
    {
        f.Configure(300, FarmSceneFixture.Planted(10), FarmSceneFixture.Planted(10), FarmSceneFixture.Planted(plot == 4 ? 10 : 0));
        Transport.AnswerJson(Reply("{\"land\":" + LandJson() + "}"));
        f.Client.UnlockLandPost(plot, plot > 3 ? "Pangle" : "", "", 0f);
        Settle();
        var unlocks = f.Events.Where(e => e.StartsWith("Land_unlock_", StringComparison.Ordinal)).ToList();
        if (expected == null) Assert.Empty(unlocks);
        else Assert.Equal(new[] { expected }, unlocks);
    }

    [Fact]
    public void The_bubble_reply_stores_the_next_bubble_and_its_count()
    {
        f.Configure(300, FarmSceneFixture.Planted(10));
        Transport.AnswerJson(Reply("{\"balance\":{\"chips\":1020},\"bobpop_chips\":{\"amount\":20},\"bobpop_rp\":3}"));
        f.Client.RedCoinPost_Bubble(null);
        Settle();
        // The reply names these differently from the record: bobpop_chips.amount becomes
        // bobpop.chips and bobpop_rp becomes bobpop.count.
        Assert.Equal((20, 3), (f.Client.bobpop.chips, f.Client.bobpop.count));
        Assert.Equal(3, f.Client.redCoinTime_Bubble);
        // 1020 less the 1000 held before.
        Assert.Equal(20, (int)Lua.ArgsOf("SetGainCoinNum")[0]);
        Assert.Contains("Redbag_bubble_pop", f.Events);
    }

    [Fact]
    public void Watering_marks_the_controller_and_shows_the_watered_plots_effect()
    {
        f.Configure(300, FarmSceneFixture.Planted(10));
        var now = FarmSceneFixture.Now;
        var land = JObject.Parse(LandJson((now - 10, 23)));
        // LandJson writes water as 0, so the watered plot is set afterwards.
        land["lands"][0]["water"] = 1;
        Transport.AnswerJson(Reply("{\"land\":" + land.ToString(Newtonsoft.Json.Formatting.None) + "}"));
        f.Client.WaterFreePost();
        Settle();
        Assert.True(f.Lc.waterParticles[0].activeSelf);
        // The mark on the controller does not outlast the reply: once the handler is done it is
        // down, and the effect and the growth are what show the watering.
        Assert.False(f.Lc.isWatered);
        // Planted 10 s ago and watered once: the watering counts as 30 s of growth here, so 10 +
        // 30 = 40.
        Assert.Equal(40f, f.Lc.growth.elapsed[0], 0);
        Assert.Contains("Water_clean", f.Events);
    }
}
