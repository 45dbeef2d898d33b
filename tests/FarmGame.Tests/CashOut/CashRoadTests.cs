using Engine.Core;
using Engine.UI;
using FarmGame.CashOut;
using FarmGame.Farm;
using FarmGame.Native;
using FarmGame.Tests.Shell;
using FarmGame.Tests.UI;
using FarmGame.UI;
using FarmGame.Util;
using FarmServer;
using Microsoft.Data.Sqlite;

namespace FarmGame.Tests.CashOut;

/// <summary>
/// The cash-out road in the game the executable builds, against the reference server: a player with enough grown
/// coins and today's order withdraws the first tier from the balance bar, the balance drops by its coins, and the
/// history shows the withdrawal pending and, after the server's payout minutes, paid.
/// </summary>
public sealed class CashRoadTests : IDisposable
{
    private readonly GameClock clock = new();
    private readonly string database = Path.Combine(GameHost.Folder, Guid.NewGuid().ToString("N") + ".db");
    private EmbeddedFarmServer server;
    private GameHost game;

    public void Dispose()
    {
        game?.Dispose();
        server?.Dispose();
    }

    private static GameObject Hud => GameObject.Find(FarmScreensHud.RootName);
    private static GameObject Panel => GameObject.Find(FarmScreens.PanelsRoot).transform.Find(FarmScreensCash.PanelName).gameObject;
    private static GameObject History => GameObject.Find(FarmScreens.PanelsRoot).transform.Find(FarmScreensCash.HistoryName).gameObject;
    private static string HudBalance => ScreensFixture.TextOf(Hud, "TopBar/CoinBar/CoinNum");

    private GameHost Start(string prefs = null, string device = null, string code = null)
    {
        server = EmbeddedFarmServer.StartAsync(database, clock: clock).GetAwaiter().GetResult();
        var host = new GameHost(server, prefs, device);
        if (code != null) host.WeChatCode = code;
        host.Native.Answers[KxUtils.ACTION_RETSTR_IS_INTER_READY] = "Y";
        host.Boot();
        TimeUtils.UtcNowSource = clock.DeviceNow;
        return host;
    }

    /// <summary>Between two runs of the server: the account has earned 5000 coins and completed today's order.</summary>
    private void GiveEarnings(string weChatCode)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "UPDATE accounts SET chips = 5000, state = json_set(state, '$.Chips', 5000, '$.Order.CompletedToday', 1) WHERE wechat_code = $c;";
        command.Parameters.AddWithValue("$c", weChatCode);
        Assert.Equal(1, command.ExecuteNonQuery());
    }

    [Fact]
    public void A_tier_is_withdrawn_from_the_balance_bar_the_balance_drops_and_the_history_shows_it_pending_then_paid()
    {
        Directory.CreateDirectory(GameHost.Folder);
        game = Start();
        game.LoginWithWeChat();
        var (prefs, device, code) = (game.PrefsFile, game.Device, game.WeChatCode);
        game.Dispose();
        server.Dispose();
        GiveEarnings(code);

        game = Start(prefs, device, code);
        game.Expect(() => game.Entered, "automatic login");
        game.Expect(() => HudBalance == "5000", "the earned balance");

        ScreensFixture.Click(Hud, "TopBar/CoinBar/CashBtn");
        Assert.True(Panel.activeSelf);
        game.Expect(() => ScreensFixture.TextOf(Panel, "Box/Tiers/Tier1/StateTxt") == "可提现", "tier 1 open");
        Assert.Equal("约0.50元", ScreensFixture.TextOf(Panel, "Box/Balance/YuanTxt"));
        Assert.Equal("条件：今日完成1个订单（1/1） 已达成", ScreensFixture.TextOf(Panel, "Box/Cond/CondTxt"));

        var button = ScreensFixture.Child(Panel, "Box/CashBtn").GetComponent<Button>();
        button.Click();
        game.Expect(() => button.interactable && HudBalance == "2000", "the withdrawal");
        Assert.Equal("提现成功，0.3元将很快到账", ScreensFixture.TextOf(Panel, "Box/ReasonTxt"));
        Assert.Equal("2000", ScreensFixture.TextOf(Panel, "Box/Balance/CoinTxt"));
        Assert.Equal(2000, game.Client.balance.chips);
        // tier 1 is once only: the server's counters say so at once
        Assert.Equal("已用完", ScreensFixture.TextOf(Panel, "Box/Tiers/Tier1/StateTxt"));
        game.Expect(() => game.Native.Calls.Any(c => c.action == KxUtils.ACTION_VOID_PLAY_INTER_AD), "the interstitial after it", 3f);

        ScreensFixture.Click(Panel, "Box/HistoryBtn");
        game.Expect(() => ScreensFixture.Child(History, "Box/List/Row1").activeSelf, "the history");
        Assert.Equal("0.30元", ScreensFixture.TextOf(History, "Box/List/Row1/AmountTxt"));
        Assert.Equal("到账中", ScreensFixture.TextOf(History, "Box/List/Row1/StatusTxt"));
        Assert.False(ScreensFixture.Child(History, "Box/List/Row2").activeSelf);

        // the server pays after its payout minutes; the history opened again says so
        ScreensFixture.Click(History, "Box/CloseBtn");
        game.RunUntil(() => false, FarmServerOptions.LoadDefaults().Rules.CashPayoutMinutes * 60 + 2);
        ScreensFixture.Click(Panel, "Box/HistoryBtn");
        game.Expect(() => ScreensFixture.TextOf(History, "Box/List/Row1/StatusTxt") == "已到账", "paid");
        Assert.Equal("0.30元", ScreensFixture.TextOf(History, "Box/List/Row1/AmountTxt"));

        // a second try of the used tier is stopped by the screen itself
        ScreensFixture.Click(History, "Box/CloseBtn");
        button.Click();
        Assert.Equal("这一档的提现次数已经用完了", ScreensFixture.TextOf(Panel, "Box/ReasonTxt"));
        Assert.Equal("2000", HudBalance);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }
}
