/*
 * Plays the cash-out panel, its history and the HUD avatars through clicks, with Reply answering
 * the requests in place of a server. The constructor loads the tiers, the counters and a balance
 * of 5000 coins into WebTest; a test then adjusts the counters or the reply texts and opens the
 * panel. What the client already knows shows at once, while anything that needs a reply is awaited
 * with RunUntil. Most tests end by checking that no Lua error was logged.
 */
using Engine.Core;
using Engine.UI;
using Engine.Web;
using FarmGame.CashOut;
using FarmGame.FarmClient;
using FarmGame.Login;
using FarmGame.Shell.LuaHost;
using FarmGame.Tests.Ads;
using FarmGame.Tests.FarmClient;
using FarmGame.Tests.UI;
using FarmServer.Game;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.CashOut;

/// <summary>The cash-out screens and the avatars of the HUD, played with clicks against a fake farm server.</summary>
public sealed class CashScreenTests : IDisposable
{
    private readonly ScreensFixture f = new();
    /// <summary>
    /// Looked up anew on each access, like the other properties here, so none of them holds on to
    /// an object from an earlier moment.
    /// </summary>
    private GameObject Panel => f.Panel(FarmScreensCash.PanelName);
    private GameObject History => f.Panel(FarmScreensCash.HistoryName);
    private Button CashBtn => ScreensFixture.Child(Panel, "Box/CashBtn").GetComponent<Button>();
    private string Tip => f.Ads.Tip.tipTxt.text;
    private FakeTransport Transport => f.Ads.Farm.Transport;

    /// <summary>What cash/apply answers, set per test.</summary>
    private string applyReply = "{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":{\"cash\":{\"count\":{\"land_order_complete\":1,\"tier_left_1\":0,\"tier_left_2\":1},\"first_day\":1},\"balance\":{\"chips\":2000,\"money\":0.3}}}";
    /// <summary>
    /// Read when a request arrives, so a test can change it between two openings of the history.
    /// </summary>
    private string historyReply = "{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":{\"cash_history\":[]}}";

    public CashScreenTests()
    {
        new GameObject("WeChatThings").AddComponent<WeChatThings>();
        // Set before the tests click anything, since opening the panel already sends cash/info.
        Transport.Answer(Reply);
        // the tiers and conditions the reference server configures
        var configs = JObject.Parse(GameRules.Configs("0.01").ToJsonString());
        WebTest.SetRedeemConfig(FarmJson.Decode<ConfigCash>(configs["cash"]));
        // The starting point is a first day with nothing done and one withdrawal left in tier 1,
        // so tier 1 is affordable but its condition is not met.
        SetCounters(first: true, orders: 0, ads: 0, left1: 1);
        WebTest.SetBalance(new Balance { chips = 5000 });
    }

    public void Dispose() => f.Dispose();

    private WebReply Reply(WebMessage m)
    {
        // Admin requests are matched first, by the start of the address, so they get a plain
        // success whatever their path ends with.
        if (m.Url.StartsWith(AdFixture.AdminUrl, StringComparison.Ordinal)) return FakeTransport.Json("{\"code\":0}");
        if (m.Url.EndsWith("cash/apply", StringComparison.Ordinal)) return FakeTransport.Json(applyReply);
        if (m.Url.EndsWith("cash/history", StringComparison.Ordinal)) return FakeTransport.Json(historyReply);
        // Every picture address gets the same image bytes.
        if (m.Url.EndsWith(".png", StringComparison.Ordinal)) return new WebReply(200, RedeemTests.Avatar, null);
        // cash/info: the counters as they are
        return FakeTransport.Json("{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":{}}");
    }

    /// <summary>
    /// Hands the counters straight to WebTest without a request. The cash/info reply carries empty
    /// data, so these values stay in force after the panel has asked the server.
    /// </summary>
    private static void SetCounters(bool first, int orders, int ads, int left1, int left2 = 1) =>
        WebTest.SetRedeemCondition(new Cash
        {
            first_day = first ? 1 : 0,
            count = new() { ["land_order_complete"] = orders, ["ad"] = ads, ["chips_box"] = 0, ["tier_left_1"] = left1, ["tier_left_2"] = left2 },
        });

    /// <summary>
    /// The panel must be active right after the click, before any reply has come in.
    /// </summary>
    private void Open()
    {
        ScreensFixture.Click(f.Hud, "TopBar/CoinBar/CashBtn");
        Assert.True(Panel.activeSelf);
    }

    private string Text(string path) => ScreensFixture.TextOf(Panel, path);

    [Fact]
    public void The_balance_button_opens_the_screen_with_the_player_the_balance_in_yuan_and_the_tiers_with_their_state()
    {
        f.Ads.Farm.Client.wxInfoBean = new WxInfoBean { nickname = "小农", headimgurl = "https://img.example/me.png" };
        Open();
        // Waits for the picture as well as the request, because the avatar is loaded separately.
        Assert.True(f.RunUntil(() => f.Ads.FarmRequests("cash/info").Count == 1 && ScreensFixture.Child(Panel, "Box/User/Icon").GetComponent<Image>().sprite != null));
        Assert.Equal("小农", Text("Box/User/Name"));
        Assert.Equal("5000", Text("Box/Balance/CoinTxt"));
        // 10000 coins make one yuan, so 5000 show as 0.50.
        Assert.Equal("约0.50元", Text("Box/Balance/YuanTxt"));
        Assert.Equal(new[] { "0.3元", "2元", "6元", "15元" }, Enumerable.Range(1, 4).Select(i => Text("Box/Tiers/Tier" + i + "/CashTxt")));
        Assert.Equal("3000红包币", Text("Box/Tiers/Tier1/ChipsTxt"));
        // tier 1 needs today's order on the first day, tier 2 thirty videos and more coins than there are
        Assert.Equal("未达成条件", Text("Box/Tiers/Tier1/StateTxt"));
        // Tier 1 is the selected tier when the panel opens, so the condition line describes it
        // before any tier is clicked.
        Assert.Equal("条件：今日完成1个订单（0/1）", Text("Box/Cond/CondTxt"));
        Assert.Equal("剩余提现次数 1  需要3000红包币", Text("Box/Cond/LeftTxt"));

        // The open panel follows the new counters at once: the next assertions run without a step
        // in between.
        SetCounters(first: true, orders: 1, ads: 0, left1: 1);
        Assert.Equal("可提现", Text("Box/Tiers/Tier1/StateTxt"));
        Assert.Equal("条件：今日完成1个订单（1/1） 已达成", Text("Box/Cond/CondTxt"));
        ScreensFixture.Click(Panel, "Box/Tiers/Tier2");
        Assert.Equal("条件：今日观看30个视频（0/30）", Text("Box/Cond/CondTxt"));
        // With 30 videos seen, tier 2's condition is met and the missing coins become the reason:
        // 5000 held against 20000 needed. Tier 1 shows as used up although its order is done,
        // since no withdrawal is left.
        SetCounters(first: true, orders: 1, ads: 30, left1: 0);
        Assert.Equal("红包币不足", Text("Box/Tiers/Tier2/StateTxt"));
        Assert.Equal("已用完", Text("Box/Tiers/Tier1/StateTxt"));
        f.AssertNoLuaErrors();
    }

    /// <summary>
    /// One row per reason: no withdrawal left, the first-day order missing, the videos asked for
    /// after the first day, and too few coins. In the third row the completed order does not help,
    /// because tier 1 then wants 10 videos. In the last row the gap is 20000 - 5000 = 15000.
    /// </summary>
    [Theory]
    [InlineData(1, true, 1, 0, 0, "这一档的提现次数已经用完了")]
    [InlineData(1, true, 0, 0, 1, "还不能提现：需要今日完成1个订单（已完成0/1）")]
    [InlineData(1, false, 1, 3, 1, "还不能提现：需要今日观看10个视频（已完成3/10）")]
    [InlineData(2, true, 1, 30, 1, "红包币不够，还差15000个")]
    public void A_withdrawal_the_screen_can_see_will_be_refused_only_tips_and_sends_nothing(int tier, bool first, int orders, int ads, int left1, string tip)
    {
        SetCounters(first, orders, ads, left1);
        Open();
        ScreensFixture.Click(Panel, "Box/Tiers/Tier" + tier);
        CashBtn.Click();
        // Gives a wrongly sent request time to show up before the check that there is none.
        f.Step(2);
        Assert.Equal(tip, Tip);
        Assert.Equal(tip, Text("Box/ReasonTxt"));
        Assert.Empty(f.Ads.FarmRequests("cash/apply"));
        Assert.True(CashBtn.interactable);
        f.AssertNoLuaErrors();
    }

    [Fact]
    public void An_allowed_withdrawal_holds_the_button_until_it_is_made_then_says_so_and_shows_the_new_balance_and_chances()
    {
        SetCounters(first: true, orders: 1, ads: 0, left1: 1);
        Open();
        CashBtn.Click();
        Assert.False(CashBtn.interactable);
        // A second click while the first withdrawal is under way must do nothing; Assert.Single
        // below fails if it sends another request.
        CashBtn.Click();
        Assert.True(f.RunUntil(() => CashBtn.interactable));
        Assert.Contains("\"order\":\"1\"", FakeTransport.BodyOf(Assert.Single(f.Ads.FarmRequests("cash/apply"))));
        Assert.Equal("提现成功，0.3元将很快到账", Tip);
        // The new balance comes from the reply: 5000 - 3000 = 2000. The same reply sets
        // tier_left_1 to 0, which marks the tier as used up.
        Assert.Equal("2000", Text("Box/Balance/CoinTxt"));
        Assert.Equal("2000", ScreensFixture.TextOf(f.Hud, "TopBar/CoinBar/CoinNum"));
        Assert.Equal("已用完", Text("Box/Tiers/Tier1/StateTxt"));
        f.AssertNoLuaErrors();
    }

    /// <summary>
    /// Here the client's own counters allow the withdrawal, so the reason can come only from the
    /// reply code. For 2006 the client holds 5000 coins against 3000 and sees no gap, so the tip
    /// names the smallest one, 1. The tip for 2007 leaves out the progress count, and 1007 gets the
    /// general message.
    /// </summary>
    [Theory]
    [InlineData(2005, "这一档的提现次数已经用完了")]
    [InlineData(2006, "红包币不够，还差1个")]
    [InlineData(2007, "还不能提现：需要今日完成1个订单")]
    [InlineData(1007, "提现没有成功，请稍后再试")]
    public void A_refusal_of_the_server_gives_the_button_back_at_once_and_says_why(int code, string tip)
    {
        applyReply = "{\"code\":" + code + ",\"message\":\"refused\",\"time\":1709604000,\"data\":{}}";
        SetCounters(first: true, orders: 1, ads: 0, left1: 1);
        Open();
        CashBtn.Click();
        Assert.False(CashBtn.interactable);
        // The button has to come back within this short limit, or a refused player could not try
        // again.
        Assert.True(f.RunUntil(() => CashBtn.interactable, 5f));
        Assert.Equal(tip, Tip);
        Assert.Equal(tip, Text("Box/ReasonTxt"));
        // the counters are asked for again: on opening and after the refusal
        Assert.True(f.RunUntil(() => f.Ads.FarmRequests("cash/info").Count == 2));
        f.AssertNoLuaErrors();
    }

    [Fact]
    public void The_history_lists_each_withdrawal_with_its_amount_time_and_status()
    {
        // The rows print local time, so the zone is fixed to get the same text on any machine:
        // 1709604000 is 02:00 UTC and shows as 10:00.
        FarmGame.Util.TimeUtils.LocalZoneSource = static () => TimeZoneInfo.CreateCustomTimeZone("UTC+8", TimeSpan.FromHours(8), "UTC+8", "UTC+8");
        historyReply = "{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":{\"cash_history\":[" +
            "{\"cash_id\":2,\"status\":0,\"cash\":\"2.00\",\"chips\":20000,\"timestamp\":1709604000}," +
            "{\"cash_id\":1,\"status\":1,\"cash\":\"0.30\",\"chips\":3000,\"timestamp\":1709600400}," +
            "{\"cash_id\":1,\"status\":2,\"cash\":\"0.30\",\"chips\":3000,\"timestamp\":1709596800,\"reason\":\"账号异常\"}]}}";
        Open();
        ScreensFixture.Click(Panel, "Box/HistoryBtn");
        Assert.True(History.activeSelf);
        // The waiting text is there at once, before the reply fills the rows.
        Assert.Equal("正在读取…", ScreensFixture.TextOf(History, "Box/EmptyTxt"));
        Assert.True(f.RunUntil(() => ScreensFixture.Child(History, "Box/List/Row1").activeSelf));

        string Row(int i, string label) => ScreensFixture.TextOf(History, "Box/List/Row" + i + "/" + label);
        Assert.Equal(("2.00元", "2024-03-05 10:00:00", "到账中"), (Row(1, "AmountTxt"), Row(1, "TimeTxt"), Row(1, "StatusTxt")));
        Assert.Equal(("0.30元", "2024-03-05 09:00:00", "已到账", ""), (Row(2, "AmountTxt"), Row(2, "TimeTxt"), Row(2, "StatusTxt"), Row(2, "ReasonTxt")));
        // refused by an operator: its coins are back, and the row says why
        Assert.Equal(("已退回", "退回原因：账号异常"), (Row(3, "StatusTxt"), Row(3, "ReasonTxt")));
        Assert.False(ScreensFixture.Child(History, "Box/List/Row4").activeSelf);
        Assert.False(ScreensFixture.Child(History, "Box/EmptyTxt").activeSelf);

        // Closing and opening again sends a new request, which now gets an empty list. The rows
        // filled earlier must be hidden again and the empty text shown.
        historyReply = "{\"code\":0,\"message\":\"success\",\"time\":1709604000,\"data\":{\"cash_history\":[]}}";
        ScreensFixture.Click(History, "Box/CloseBtn");
        ScreensFixture.Click(Panel, "Box/HistoryBtn");
        Assert.True(f.RunUntil(() => ScreensFixture.TextOf(History, "Box/EmptyTxt") == "还没有提现记录"));
        Assert.False(ScreensFixture.Child(History, "Box/List/Row1").activeSelf);
        f.AssertNoLuaErrors();
    }

    [Fact]
    public void The_HUD_and_the_victims_card_show_the_avatars_that_load()
    {
        // The address holds a literal backslash before each slash, as in escaped JSON. The request
        // checked below has none, so they are removed before the picture is loaded.
        f.Ads.Farm.Client.wxInfoBean = new WxInfoBean { nickname = "小农", headimgurl = "https:\\/\\/img.example\\/me.png" };
        LuaCaller.CallGame("SetWeChatUserIcon");
        LuaCaller.CallGame("SetVictimImg", "http://img.example/victim.png");
        var own = ScreensFixture.Child(f.Hud, "TopBar/User/UserIcon").GetComponent<Image>();
        var victim = ScreensFixture.Child(f.Hud, "VictimBar/VictimCard/VictimImg").GetComponent<Image>();
        Assert.True(f.RunUntil(() => own.sprite != null && victim.sprite != null));
        Assert.Contains(Transport.Sent, m => m.Url == "https://img.example/me.png");
        // The HUD shows the very sprite the client keeps as userIcon.
        Assert.Same(own.sprite, f.Ads.Farm.Client.userIcon);
        // Both addresses return the same bytes, so this compares the sprite objects: each avatar
        // has its own.
        Assert.NotSame(own.sprite, victim.sprite);

        // a victim without a picture leaves a plain disc
        LuaCaller.CallGame("SetVictimImg", "");
        // An empty address has to clear the earlier picture, or the last victim's face would stay
        // on the card.
        Assert.True(f.RunUntil(() => victim.sprite == null));
        f.AssertNoLuaErrors();
    }
}
