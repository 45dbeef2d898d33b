/*
 * Clicks through the Lua screens without a real server or video player. ScreensFixture builds the
 * screens, the transport answers requests from Reply, and the native side plays back the video
 * callbacks a test scripts. A typical test sets the client's records directly or through WebTest,
 * clicks a button by its path, runs frames until the reply shows, and then checks texts, requests
 * sent and videos played. Many end with AssertNoLuaErrors, which catches Lua failures the texts do
 * not show. Static state such as audio, saved parameters and the time scale outlives the fixture,
 * so tests that change it restore what later ones need.
 */
using Engine.UI;
using Engine.Web;
using FarmGame.Audio;
using FarmGame.ChipsBox;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Login;
using FarmGame.Native;
using FarmGame.Order;
using FarmGame.RedCoin;
using FarmGame.Settings;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.Tests.Ads;
using FarmGame.Tests.FarmClient;

namespace FarmGame.Tests.UI;

/// <summary>The Lua screens of the farm, played with clicks, against a fake farm server and a scripted library.</summary>
public sealed class FarmScreensTests : IDisposable
{
    /// <summary>
    /// The tests start from 1000 chips, so a reply carrying this balance stands for a gain of 500.
    /// </summary>
    private const string Balance1500 = "{\"chips\":1500,\"money\":0}";
    /// <summary>
    /// The land after a request: one replanted plot that will grow 23 chips, with one claim already
    /// counted for the day.
    /// </summary>
    private const string Land = "{\"lands\":[{\"timestamp\":1709600000,\"grow_chips\":23,\"water\":0,\"manure\":0}],\"storage\":[],\"land_rp\":10,\"land_claim_count\":1}";

    private readonly ScreensFixture f = new();
    /// <summary>
    /// Read anew for each request, so a test can switch to refusals after the constructor has run.
    /// </summary>
    private bool refuseAll;

    public FarmScreensTests()
    {
        f.Ads.Farm.Transport.Answer(m => refuseAll
            ? FakeTransport.Json("{\"code\":2008,\"message\":\"nothing to do\",\"time\":1709604000,\"data\":{}}")
            : Reply(m));
        f.Ads.Farm.Client.balance = new Balance { chips = 1000 };
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Answers by what the address contains. The admin address gets a bare success before anything
    /// else is looked at, the known paths get their own data, and whatever is left, such as
    /// land/claim or land/unlock, gets the land with the raised balance. A new path that needs
    /// other data must have its branch before that last one.
    /// </summary>
    private static WebReply Reply(WebMessage m)
    {
        if (m.Url.StartsWith(AdFixture.AdminUrl, StringComparison.Ordinal)) return FakeTransport.Json("{\"code\":0}");
        string data;
        if (m.Url.Contains("land_order/key"))
            data = "{\"land_order\":{\"items\":{\"harvest\":3},\"key\":0,\"claim_count\":1,\"reward\":{\"order\":5,\"type\":\"2\",\"amount\":200},\"total_complete\":1},\"balance\":" + Balance1500 + ",\"pieces\":[0,1,0]}";
        else if (m.Url.Contains("steal/"))
        {
            var lands = string.Join(",", Enumerable.Repeat("{\"timestamp\":1709600000}", 9));
            // A reset gives another name than the first visit, so a test can tell from the bar
            // which reply was shown.
            var name = m.Url.Contains("steal/reset") ? "小红" : "小明";
            data = "{\"steal_info\":{\"lands\":[" + lands + "],\"bonus\":2,\"steal_rp\":5,\"steal_user\":{\"nickname\":\"" + name + "\"}}}";
        }
        else if (m.Url.Contains("land_order/complete"))
            data = "{\"land\":" + Land + ",\"land_order\":{\"items\":{\"harvest\":4},\"key\":1,\"claim_count\":0,\"total_complete\":1}}";
        else if (m.Url.Contains("chips_box/"))
            data = "{\"balance\":" + Balance1500 + ",\"chips_box\":{\"chips\":0,\"cache\":5000,\"key\":0,\"reward_queue\":[20,30,50]}}";
        else data = "{\"land\":" + Land + ",\"balance\":" + Balance1500 + ",\"chips\":1500}";
        return FakeTransport.Json("{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":" + data + "}");
    }

    private List<WebMessage> Requests(string path) => f.Ads.FarmRequests(path);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ShowPart_opens_that_red_packet_panel_alone_with_its_video_badge(int part)
    {
        // Panel 1 is opened first, so for parts 2 to 4 the loop below also proves that opening one
        // panel closes another.
        LuaCaller.CallGame("ShowPart", 1);
        LuaCaller.CallGame("ShowPart", part);

        for (var p = 1; p <= 4; p++)
            Assert.Equal(p == part, f.Panel(FarmScreensRedCoin.PanelName(p)).activeSelf);
        Assert.True(ScreensFixture.Child(f.Panel(FarmScreensRedCoin.PanelName(part)), "Box/OpenBtn/WatchAdObj").activeSelf);
        f.AssertNoLuaErrors();
    }

    [Fact]
    public void The_days_free_harvest_hides_the_video_badge_sends_the_plot_shows_the_gain_and_closes()
    {
        // With land_claim_count at 0 no harvest has been claimed today, which is the case that
        // needs no video. The reply carries a count of 1.
        f.Ads.Farm.Client.land = new Land { lands = [new SingleLand { timestamp = 1709600000, grow_chips = 23 }], land_rp = 10, land_claim_count = 0 };
        // as the harvest button of plot 1 does
        LuaCaller.CallGame("ShowPart", 2);
        // Has to come before the click on the open button: the number set here goes to the server
        // as the index "1" in the claim, checked below.
        LuaCaller.CallGame("SetHarvestBtn", 1);
        LuaCaller.CallGame("ShowRedCoinDialogWatchAdObj", false);
        var panel = f.Panel(FarmScreensRedCoin.PanelName(2));
        Assert.False(ScreensFixture.Child(panel, "Box/OpenBtn/WatchAdObj").activeSelf);
        Assert.Equal("今天第一次收获免费", ScreensFixture.TextOf(panel, "Box/FreeTxt"));

        ScreensFixture.Click(panel, "Box/OpenBtn");
        // The gain is empty until the reply has been handled, so a filled text marks the end of
        // the request.
        Assert.True(f.RunUntil(() => ScreensFixture.TextOf(panel, "Box/GainTxt") != ""));

        Assert.Equal(0, f.Ads.RewardPlays);
        Assert.Contains("\"index\":\"1\"", FakeTransport.BodyOf(Assert.Single(Requests("land/claim"))));
        // 500 more chips on the server, less the 23 the replanted plot will grow again
        Assert.Equal("+477 红包币", ScreensFixture.TextOf(panel, "Box/GainTxt"));
        Assert.Equal("1500", ScreensFixture.TextOf(f.Hud, "TopBar/CoinBar/CoinNum"));
        // Nobody clicks a close button here; the panel has to go by itself within three seconds.
        Assert.True(f.RunUntil(() => !panel.activeSelf, 3f));
        f.AssertNoLuaErrors();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(9)]
    public void An_unlock_button_is_marked_with_the_video_exactly_when_it_plays_one(int plot)
    {
        var button = ScreensFixture.Child(f.Land.gameObject, "Land" + plot + "/LockedBtn");
        var marked = button.transform.Find("WatchAdObj") != null;
        // The limit is read from LandController, so the test follows it when the number of free
        // plots changes. The plots in the test data count from 1, as the object names do.
        Assert.Equal(plot > LandController.FreeUnlockPlots, marked);
        if (marked) Assert.Equal("▶ 看视频", ScreensFixture.TextOf(button, "WatchAdObj/Text"));
        // shown as the controller shows the next plot to open
        button.SetActive(true);
        button.GetComponent<Button>().Click();
        // Compares two truths: a marked button has to play exactly one video, and an unmarked one
        // must not. This keeps the badge and the click from drifting apart.
        Assert.True(marked == (f.Ads.RewardPlays == 1), "plot " + plot + ": marked " + marked + ", videos " + f.Ads.RewardPlays);
        // A free plot's request may need some frames to go out, so it is waited for; behind a
        // video nothing may have been sent yet at this point.
        if (!marked) Assert.True(f.RunUntil(() => Requests("land/unlock").Count == 1, 3f), "a free plot's unlock is asked of the server at once");
        else Assert.Empty(Requests("land/unlock"));
    }

    [Fact]
    public void Water_asks_the_facade_for_a_video_and_a_refused_video_gives_the_button_back()
    {
        // a plot growing: planted at the fake server's "now", ten minutes to go
        var client = f.Ads.Farm.Client;
        // Planted now with a cooldown of 600 s, the plot is still growing. A ripe plot, or no plot
        // at all, would stop the click with a tip before a video is asked for.
        client.loginConfig = new LoginConfig { land = new ConfigLand { cd = [600] } };
        client.land = new Land { lands = [new SingleLand { timestamp = FarmGame.Util.TimeUtils.GetServerTimeStamp(), grow_chips = 23 }], land_rp = 10 };
        var water = ScreensFixture.Child(f.Hud, "OwnButtons/WaterBtn").GetComponent<Button>();
        // Answers the play request with a close and no reward before it, as when the player leaves
        // the video early.
        f.Ads.Native.OnAction[KxUtils.ACTION_VOID_PLAY_REWARD] = _ =>
            f.Ads.Native.Send(1, AdFixture.Info(), KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE);

        water.Click();
        Assert.Equal(1, f.Ads.RewardPlays);
        // The click locks the button, which guards against a second request while the video is
        // pending; the close callback is handled in the frames stepped next and unlocks it.
        Assert.False(water.interactable);

        f.Step(3);
        Assert.True(water.interactable);
        // Without the reward callback the watering must not reach the server, although a video was
        // played.
        Assert.Empty(Requests("land/water"));
        f.AssertNoLuaErrors();
    }

    [Fact]
    public void The_wheel_runs_to_the_prize_slot_and_finishes_the_spin_only_when_it_stops()
    {
        // Slot 5 is configured with 50 chips, while the fake reply awards 200 for order 5. The
        // result text below must therefore come from the reply and not from the slot. Slot 3 has
        // another type, to check the red packet wording.
        var rewards = Enumerable.Range(1, 8).Select(i => new Reward { order = i, type = i == 3 ? "200" : "2", amount = i * 10 }).ToList();
        WebTest.SetWheelOrderConfig(rewards);
        // One key and no spin claimed yet: the hint offers a free spin, and no video may be played
        // for it.
        WebTest.SetLandOrder(new Land_Order { items = new() { ["harvest"] = 0 }, key = 1, claim_count = 0 });
        WebTest.SetBalance(new Balance { chips = 1000 });
        ScreensFixture.Click(f.Hud, "OwnButtons/OrderBtn");
        var order = f.Panel(FarmScreensOrder.PanelName);
        Assert.True(order.activeSelf);
        Assert.Equal("30元微信红包", ScreensFixture.TextOf(order, "Box/Wheel/Slot3/Text"));
        Assert.Equal("免费一次", ScreensFixture.TextOf(order, "Box/Wheel/SpinBtn/SpinHint"));

        ScreensFixture.Click(order, "Box/Wheel/SpinBtn");
        // Waiting for claim_count as well as the request makes sure the reply has reached the
        // client. Without that, an unchanged balance below would prove nothing.
        Assert.True(f.RunUntil(() => Requests("land_order/key").Count == 1 && f.Ads.Farm.Client.landOrder.claim_count == 1));
        f.Step(2);
        // the reply is in, the light is running: the balance waits for the wheel
        Assert.Equal("1000", ScreensFixture.TextOf(f.Hud, "TopBar/CoinBar/CoinNum"));
        Assert.Equal("", ScreensFixture.TextOf(order, "Box/ResultTxt"));

        Assert.True(f.RunUntil(() => ScreensFixture.TextOf(order, "Box/ResultTxt") != "", 10f));
        Assert.Equal("抽中 200红包币", ScreensFixture.TextOf(order, "Box/ResultTxt"));
        Assert.Equal("1500", ScreensFixture.TextOf(f.Hud, "TopBar/CoinBar/CoinNum"));
        // The light has to rest on slot 5, the order named in the reply, with the other seven
        // dark.
        for (var i = 1; i <= 8; i++)
            Assert.Equal(i == 5, ScreensFixture.Child(order, "Box/Wheel/Slot" + i + "/Light").activeSelf);
        Assert.Equal(0, f.Ads.RewardPlays);
        f.AssertNoLuaErrors();
    }

    [Fact]
    public void Stealing_searches_then_shows_the_victims_farm_with_its_name_and_home_brings_the_own_buttons_back()
    {
        ScreensFixture.Click(f.Hud, "OwnButtons/StealBtn");
        var searching = ScreensFixture.Child(f.Panels, "SearchingVictim/SearchingPanel");
        Assert.True(searching.activeSelf);

        // A value of 1 means the victim's farm is shown, which happens once the reply to
        // steal/info is in.
        Assert.True(f.RunUntil(() => f.Land.isInStealFarm == 1));
        Assert.Single(Requests("steal/info"));
        Assert.Equal("小明的农场", ScreensFixture.TextOf(f.Hud, "VictimBar/VictimCard/VictimName"));
        Assert.Equal("点成熟作物上的红包就能偷，带小手的那块免费", ScreensFixture.TextOf(f.Hud, "TipLine/TipTxt"));
        Assert.True(ScreensFixture.Child(f.Hud, "VictimBar").activeSelf);
        Assert.False(ScreensFixture.Child(f.Hud, "OwnButtons").activeSelf);
        // The searching animation still plays its end after the farm has changed, so its panel is
        // given up to three seconds.
        Assert.True(f.RunUntil(() => !searching.activeSelf, 3f));

        ScreensFixture.Click(f.Hud, "VictimBar/HomeBtn");
        // The way home needs neither a request nor a frame, so the state is read right after the
        // click.
        Assert.Equal(0, f.Land.isInStealFarm);
        Assert.True(ScreensFixture.Child(f.Hud, "OwnButtons").activeSelf);
        Assert.False(ScreensFixture.Child(f.Hud, "VictimBar").activeSelf);
        f.AssertNoLuaErrors();
    }

    [Fact]
    public void A_screen_object_without_a_Lua_table_starts_and_runs_without_one()
    {
        var go = new Engine.Core.GameObject("NoTablePanel");
        go.AddComponent<LuaBehaviour>();
        f.Step(2);

        // Looks up a member of a table that does not exist: the path must give null and not throw.
        // The last check shows that the Lua side still has its own functions afterwards.
        Assert.Null(f.Lua.GetValue("NoTablePanel.Update"));
        Assert.Null(f.Lua.GetValue("NoTablePanel"));
        Assert.NotNull(f.Lua.GetValue("Game.ShowPart"));
    }

    [Fact]
    public void Completing_a_done_order_polls_until_the_reply_and_shows_the_new_key()
    {
        // The number under "harvest" is how many harvests are still missing, so 0 makes the order
        // complete and lets the button send its request.
        WebTest.SetLandOrder(new Land_Order { items = new() { ["harvest"] = 0 }, key = 0, claim_count = 0 });
        ScreensFixture.Click(f.Hud, "OwnButtons/OrderBtn");
        var order = f.Panel(FarmScreensOrder.PanelName);
        Assert.Equal("订单已完成，点下面的按钮领奖励吧", ScreensFixture.TextOf(order, "Box/Items/ItemsTxt"));

        ScreensFixture.Click(order, "Box/CompleteBtn");
        var complete = ScreensFixture.Child(order, "Box/CompleteBtn").GetComponent<Button>();
        Assert.False(complete.interactable);
        // The button is locked from the click until the reply has been noticed, which makes its
        // return the sign that the texts below are up to date.
        Assert.True(f.RunUntil(() => complete.interactable, 5f));

        Assert.Single(Requests("land_order/complete"));
        // Both texts come from the reply: a new order with 4 harvests to go and a key count raised
        // from 0 to 1.
        Assert.Equal("订单：收获作物 还差4次", ScreensFixture.TextOf(order, "Box/Items/ItemsTxt"));
        Assert.StartsWith("转盘次数 1", ScreensFixture.TextOf(order, "Box/Items/KeyTxt"));
        Assert.Equal("订单完成：转盘次数+1，存钱罐的抽奖钥匙+1", f.Ads.Tip.tipTxt.text);
    }

    [Fact]
    public void An_unfinished_order_is_not_sent_and_a_spin_without_keys_only_tips()
    {
        // Two harvests are missing and there is no key, so neither button has anything to send.
        // The claim count of 1 means the free spin is used up.
        WebTest.SetLandOrder(new Land_Order { items = new() { ["harvest"] = 2 }, key = 0, claim_count = 1 });
        ScreensFixture.Click(f.Hud, "OwnButtons/OrderBtn");
        var order = f.Panel(FarmScreensOrder.PanelName);
        // the centre says what a press does: without a key, nothing
        Assert.Equal("先完成订单", ScreensFixture.TextOf(order, "Box/Wheel/SpinBtn/SpinHint"));
        // With a key but the free spin gone, the hint changes to the video; the same key with a
        // claim count of 0 reads as free in the wheel test above. The next line takes the key away
        // again for the clicks.
        WebTest.SetLandOrder(new Land_Order { items = new() { ["harvest"] = 2 }, key = 1, claim_count = 1 });
        Assert.Equal("看视频", ScreensFixture.TextOf(order, "Box/Wheel/SpinBtn/SpinHint"));
        WebTest.SetLandOrder(new Land_Order { items = new() { ["harvest"] = 2 }, key = 0, claim_count = 1 });

        ScreensFixture.Click(order, "Box/CompleteBtn");
        Assert.Equal("订单还没完成哦，先去收获作物吧", f.Ads.Tip.tipTxt.text);
        ScreensFixture.Click(order, "Box/Wheel/SpinBtn");
        Assert.Equal("完成订单就能转一次转盘", f.Ads.Tip.tipTxt.text);
        // A few frames give a request the chance to appear, so that the empty list means
        // something.
        f.Step(5);
        Assert.Empty(Requests("land_order/"));
        Assert.Equal(0, f.Ads.RewardPlays);
    }

    [Fact]
    public void A_raffle_spends_a_key_and_shows_what_the_balance_gained()
    {
        WebTest.SetBalance(new Balance { chips = 1000 });
        // One key is enough for a single draw but not for the button that draws 20, which is why
        // the first click below ends in a tip.
        WebTest.SetChipsBox(new Chips_Box { chips = 120, cache = 5000, key = 1, reward_queue = [10, 20, 30] });
        ScreensFixture.Click(f.Hud, "OwnButtons/ChipsBoxBtn");
        var box = f.Panel(FarmScreensChipsBox.PanelName);
        Assert.Equal("120", ScreensFixture.TextOf(box, "Box/SavedTxt"));
        Assert.Equal("抽奖钥匙 1", ScreensFixture.TextOf(box, "Box/Raffle/KeyTxt"));
        Assert.Equal("接下来的奖励：10、20、30", ScreensFixture.TextOf(box, "Box/Raffle/RewardListTxt"));

        ScreensFixture.Click(box, "Box/Raffle/Raffle20Btn");
        Assert.Equal("抽奖钥匙不够了", f.Ads.Tip.tipTxt.text);
        ScreensFixture.Click(box, "Box/Raffle/RaffleOnceBtn");
        Assert.True(f.RunUntil(() => ScreensFixture.TextOf(box, "Box/Raffle/ResultTxt") != "", 5f));

        Assert.Single(Requests("chips_box/key"));
        // The shown prize is the change of the balance, 1500 less 1000, and not the 10 at the head
        // of the queue.
        Assert.Equal("抽中 500 红包币", ScreensFixture.TextOf(box, "Box/Raffle/ResultTxt"));
        Assert.Equal("抽奖钥匙 0", ScreensFixture.TextOf(box, "Box/Raffle/KeyTxt"));
        // The list has moved on to the queue in the reply, 20, 30, 50.
        Assert.Equal("接下来的奖励：20、30、50", ScreensFixture.TextOf(box, "Box/Raffle/RewardListTxt"));
        f.AssertNoLuaErrors();
    }

    [Fact]
    public void HideAllPanels_closes_the_popups_and_a_relogin_brings_back_the_own_farms_buttons()
    {
        LuaCaller.CallGame("ShowPart", 3);
        ScreensFixture.Click(f.Hud, "OwnButtons/OrderBtn");
        // Puts the HUD into its victim state straight from Lua, without a search, so that the
        // relogin call has something to undo.
        f.Lua.DoString("Hud.ShowVictimFarm()");

        LuaCaller.CallGame("HideAllPanels");
        LuaCaller.CallGame("ReloginChangeToNormal");

        Assert.False(f.Panel(FarmScreensRedCoin.PanelName(3)).activeSelf);
        Assert.False(f.Panel(FarmScreensOrder.PanelName).activeSelf);
        Assert.True(ScreensFixture.Child(f.Hud, "OwnButtons").activeSelf);
        Assert.False(ScreensFixture.Child(f.Hud, "VictimBar").activeSelf);
    }

    [Fact]
    public void A_request_the_server_refused_gives_its_button_back_after_a_minute()
    {
        // From here on the server refuses everything with code 2008, the constructor's other
        // answer.
        refuseAll = true;
        WebTest.SetChipsBox(new Chips_Box { key = 1 });
        var raffle = ScreensFixture.Child(f.Panel(FarmScreensChipsBox.PanelName), "Box/Raffle/RaffleOnceBtn").GetComponent<Button>();
        ScreensFixture.Click(f.Hud, "OwnButtons/ChipsBoxBtn");
        raffle.Click();
        f.Ads.Settle();
        // The refusal has arrived by now, yet the button stays locked: a refused request is not
        // treated as the reply the screen waits for.
        Assert.False(raffle.interactable);

        // The limit of 65 s leaves a little room over the minute. The single request checked
        // afterwards shows that nothing was sent again in the meantime.
        Assert.True(f.RunUntil(() => raffle.interactable, 65f));
        Assert.Single(Requests("chips_box/key"));
    }

    [Fact]
    public void Another_victim_costs_a_video_and_the_bar_shows_the_new_name_after_the_second_reset()
    {
        ScreensFixture.Click(f.Hud, "OwnButtons/StealBtn");
        Assert.True(f.RunUntil(() => f.Land.isInStealFarm == 1));
        // One info object serves the three callbacks, so start, reward and close belong to the
        // same video. The reward has to come before the close; a close alone counts as a refused
        // video in the water test.
        var info = AdFixture.Info();
        f.Ads.Native.OnAction[KxUtils.ACTION_VOID_PLAY_REWARD] = _ =>
        {
            f.Ads.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_START);
            f.Ads.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_REWARD);
            f.Ads.Native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE);
        };

        var change = ScreensFixture.Child(f.Hud, "VictimBar/ChangeVictimBtn").GetComponent<Button>();
        change.Click();
        Assert.False(change.interactable);
        // The button comes back when the whole exchange is over, video and requests included, so
        // the name is read after that.
        Assert.True(f.RunUntil(() => change.interactable, 10f));

        Assert.Equal(1, f.Ads.RewardPlays);
        // Changing the victim takes two reset requests for one video, and the name in the bar
        // belongs to the state after the second.
        Assert.Equal(2, Requests("steal/reset").Count);
        Assert.Equal("小红的农场", ScreensFixture.TextOf(f.Hud, "VictimBar/VictimCard/VictimName"));
        Assert.Equal("换了一家农场", f.Ads.Tip.tipTxt.text);
        f.AssertNoLuaErrors();
    }

    /// <summary>
    /// The columns are the button, the number of plots, their manure, the chips saved in the piggy
    /// bank and the expected tip. In the first row, for example, one ripe plot leaves nothing to
    /// water, while in the second there is no plot at all.
    /// </summary>
    public static TheoryData<string, int, int, int, string> Checks => new()
    {
        // what the land and the piggy bank hold, and the button: no request is sent, the tip says why
        { "OwnButtons/WaterBtn", 1, 0, 0, "作物都成熟了，收获后再浇水吧" },
        { "OwnButtons/WaterBtn", 0, 0, 0, "先解锁一块地，种下作物再浇水" },
        { "OwnButtons/ManureBtn", 1, 1, 0, "这一季的作物都施过肥了，收获后再来吧" },
        { "OwnButtons/ManureBtn", 0, 0, 0, "先解锁一块地，种下作物再施肥" },
        { "ChipsBox", 1, 0, 49, "存满50红包币才能领取，收获时会自动存入" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_button_whose_request_the_server_would_refuse_says_why_and_sends_nothing(string button, int plots, int manure, int saved, string tip)
    {
        var client = f.Ads.Farm.Client;
        // A cooldown of 60 s against a planting time of 1000 makes the plots in this test ripe.
        client.loginConfig = new LoginConfig { land = new ConfigLand { cd = [60] } };
        // planted long ago: ripe
        var lands = Enumerable.Range(0, plots).Select(_ => new SingleLand { timestamp = 1000, grow_chips = 120, manure = manure }).ToList();
        client.land = new Land { lands = lands, land_rp = 10 };
        // Three claims are left for the day, so in the last row the 49 chips, one short of 50, are
        // the sole reason to refuse.
        WebTest.SetChipsBox(new Chips_Box { chips = saved, cache = 5000, chance = 3 });
        // This name is not an object path like the others: the piggy bank's claim button sits in a
        // panel that has to be opened first.
        if (button == "ChipsBox")
        {
            ScreensFixture.Click(f.Hud, "OwnButtons/ChipsBoxBtn");
            ScreensFixture.Click(f.Panel(FarmScreensChipsBox.PanelName), "Box/ClaimBtn");
        }
        else ScreensFixture.Click(f.Hud, button);
        f.Step(3);
        Assert.Equal(tip, f.Ads.Tip.tipTxt.text);
        Assert.Equal(0, f.Ads.RewardPlays);
        // Checks the whole transport and not one path, so a request to any address would fail the
        // test.
        Assert.Empty(f.Ads.Farm.Transport.Sent);
        f.AssertNoLuaErrors();
    }

    [Fact]
    public void The_piggy_bank_pays_from_fifty_and_not_once_the_days_claims_are_used()
    {
        // Exactly 50 chips is the smallest amount that pays, one more than the refused 49 in the
        // test above, and one claim is left.
        WebTest.SetChipsBox(new Chips_Box { chips = 50, cache = 5000, chance = 1 });
        ScreensFixture.Click(f.Hud, "OwnButtons/ChipsBoxBtn");
        var box = f.Panel(FarmScreensChipsBox.PanelName);
        ScreensFixture.Click(box, "Box/ClaimBtn");
        Assert.True(f.RunUntil(() => f.Ads.Tip.tipTxt.text == "领取成功，还得到一把抽奖钥匙", 5f));
        Assert.Single(Requests("chips_box/claim"));

        // This time 60 chips are enough, so the refusal has to come from the used-up claims. The
        // count of requests checked at the end must stay at the first one.
        WebTest.SetChipsBox(new Chips_Box { chips = 60, cache = 5000, chance = 0 });
        ScreensFixture.Click(box, "Box/ClaimBtn");
        Assert.Equal("今天的领取次数用完了，明天再来吧", f.Ads.Tip.tipTxt.text);
        f.Step(3);
        Assert.Single(Requests("chips_box/claim"));
    }

    [Fact]
    public void The_players_block_opens_the_settings_whose_switches_are_stored_and_whose_texts_open()
    {
        // The audio switches are static, so the state found here is put back at the end, also when
        // a check fails.
        var wasOn = AudioController.isAudioOn;
        try
        {
            AudioController.SetAudioOn(true);
            AudioController.SetVibrationOn(true);
            ScreensFixture.Click(f.Hud, "TopBar/User/SettingsBtn");
            var settings = f.Panel(FarmScreensSettings.PanelName);
            Assert.True(settings.activeSelf);
            Assert.Equal("开", ScreensFixture.TextOf(settings, "Box/Sound/SoundSwitch/Text"));

            ScreensFixture.Click(settings, "Box/Sound/SoundSwitch");
            ScreensFixture.Click(settings, "Box/Vibration/VibrationSwitch");
            Assert.Equal("关", ScreensFixture.TextOf(settings, "Box/Sound/SoundSwitch/Text"));
            Assert.Equal("关", ScreensFixture.TextOf(settings, "Box/Vibration/VibrationSwitch/Text"));
            // A switch is stored as 1 or 0 and takes effect at once: the controller's flag and the
            // listener's volume change with the same click.
            Assert.Equal(0, SaveSystem.ReadParameter<int>("IsAudioOn"));
            Assert.Equal(0, SaveSystem.ReadParameter<int>("IsVibrationOn"));
            Assert.False(AudioController.isAudioOn);
            Assert.Equal(0f, Engine.Audio.AudioListener.volume);
            ScreensFixture.Click(settings, "Box/Sound/SoundSwitch");
            Assert.Equal(1, SaveSystem.ReadParameter<int>("IsAudioOn"));

            ScreensFixture.Click(settings, "Box/PrivacyBtn");
            // The texts live under a root of their own, apart from the panels, so opening and
            // closing one leaves the settings open underneath.
            var privacy = ScreensFixture.Child(f.Docs, FarmScreensDocs.PrivacyPanel);
            Assert.True(privacy.activeSelf);
            Assert.Equal(FarmScreensDocs.PrivacyText, ScreensFixture.TextOf(privacy, "Box/Page/BodyTxt"));
            ScreensFixture.Click(privacy, "Box/OkBtn");
            Assert.False(privacy.activeSelf);
            Assert.True(settings.activeSelf);
            f.AssertNoLuaErrors();
        }
        finally
        {
            AudioController.SetAudioOn(wasOn);
            AudioController.SetVibrationOn(true);
        }
    }

    [Fact]
    public void Logging_out_from_the_settings_takes_a_second_tap_and_forgets_the_login()
    {
        // A stored login gives the test something to lose: it must survive the first tap and the
        // lapse, and be gone after two taps in time.
        SaveSystem.SaveParameter("LoginAuthorization", "token-1");
        ScreensFixture.Click(f.Hud, "TopBar/User/SettingsBtn");
        var settings = f.Panel(FarmScreensSettings.PanelName);
        ScreensFixture.Click(settings, "Box/LogoutBtn");
        Assert.Equal("再点一次退出登录（3秒）", ScreensFixture.TextOf(settings, "Box/LogoutHint"));
        Assert.Equal("确认退出", ScreensFixture.TextOf(settings, "Box/LogoutBtn/Text"));
        Assert.True(SaveSystem.HasParameter("LoginAuthorization"));
        // The hint counts down from 3 to 1, so waiting for the 1 proves that it is rewritten while
        // it runs.
        Assert.True(f.RunUntil(() => ScreensFixture.TextOf(settings, "Box/LogoutHint") == "再点一次退出登录（1秒）", 5f), "the hint counts the seconds left");
        // the first tap is forgotten after a few seconds, and the screen says so
        Assert.True(f.RunUntil(() => ScreensFixture.TextOf(settings, "Box/LogoutHint") == "超时了，要退出请再点两次", 5f), "the lapse is said");
        Assert.Equal("退出登录", ScreensFixture.TextOf(settings, "Box/LogoutBtn/Text"));
        // a late second tap arms again, visibly from the start of the count
        ScreensFixture.Click(settings, "Box/LogoutBtn");
        Assert.True(SaveSystem.HasParameter("LoginAuthorization"));
        Assert.Equal("再点一次退出登录（3秒）", ScreensFixture.TextOf(settings, "Box/LogoutHint"));
        // The logout stops the game clock, which is static, so the finally sets it running again
        // for the tests that follow.
        try
        {
            ScreensFixture.Click(settings, "Box/LogoutBtn");
            Assert.False(SaveSystem.HasParameter("LoginAuthorization"));
            // The second tap clears the login, stops the game's time and closes the settings, all
            // within the click.
            Assert.Equal(0f, Engine.Core.Time.timeScale);
            Assert.False(settings.activeSelf);
        }
        finally { Engine.Core.Time.timeScale = 1f; }
        f.AssertNoLuaErrors();
    }

    [Fact]
    public void Closing_the_settings_while_armed_forgets_the_first_tap()
    {
        ScreensFixture.Click(f.Hud, "TopBar/User/SettingsBtn");
        var settings = f.Panel(FarmScreensSettings.PanelName);
        // Arms the logout; closing and reopening the panel must bring back the plain button and an
        // empty hint.
        ScreensFixture.Click(settings, "Box/LogoutBtn");
        ScreensFixture.Click(settings, "Box/CloseBtn");
        ScreensFixture.Click(f.Hud, "TopBar/User/SettingsBtn");
        Assert.Equal("", ScreensFixture.TextOf(settings, "Box/LogoutHint"));
        Assert.Equal("退出登录", ScreensFixture.TextOf(settings, "Box/LogoutBtn/Text"));
        // the count of the closed arming says nothing later
        f.RunUntil(() => false, 4f);
        // The wait before this line has a condition that is never met, so it simply lets 4 s pass,
        // longer than the count of 3. A count still running would have written its lapse text by
        // now.
        Assert.Equal("", ScreensFixture.TextOf(settings, "Box/LogoutHint"));
        f.AssertNoLuaErrors();
    }

    [Theory]
    [InlineData("help@farm.example", "客服邮箱已复制：help@farm.example")]
    [InlineData("", "客服邮箱暂时没有设置，请稍后再试")]
    public void Contact_us_writes_to_the_address_of_the_servers_configuration(string address, string tip)
    {
        f.Ads.Farm.Client.loginConfig = new LoginConfig { support = new ConfigSupport { contact_mail = address } };
        // The clipboard is shared by the whole process, so it is emptied first; text left by
        // another case could otherwise decide the comparison at the end.
        Engine.Platform.GUIUtility.systemCopyBuffer = "";
        ScreensFixture.Click(f.Hud, "TopBar/User/SettingsBtn");
        ScreensFixture.Click(f.Panel(FarmScreensSettings.PanelName), "Box/ContactBtn");
        Assert.Equal(tip, f.Ads.Tip.tipTxt.text);
        Assert.Equal(address, Engine.Platform.GUIUtility.systemCopyBuffer);
        f.AssertNoLuaErrors();
    }
}
