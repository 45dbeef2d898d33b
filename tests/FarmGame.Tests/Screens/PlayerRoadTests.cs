using System.Text;
using Engine;
using Engine.UI;
using Engine.Web;
using FarmGame.FarmClient;
using FarmGame.FarmScene;
using FarmGame.Native;
using FarmGame.SceneBuilding;
using FarmGame.Tests.Ads;
using FarmGame.Tests.Boot;
using FarmGame.Util;
using FarmServer;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.Screens;

/// <summary>
/// One player's first session in the whole game against the reference server, played with clicks: WeChat login,
/// the free plot 1 growing through its stages, watering through a watched video, harvests, the order wheel and the
/// chips box. The server's clock and the device's clock both follow the game's clock, so waiting is playing on.
/// </summary>
public sealed class PlayerRoadTests : IDisposable
{
    private readonly GameClock clock = new();
    private readonly string database = Path.Combine(GameHost.Folder, Guid.NewGuid().ToString("N") + ".db");
    private readonly EmbeddedFarmServer server;
    private readonly GameHost game;
    private readonly List<string> videoTags = new();
    private ReplyLog replies;

    public PlayerRoadTests()
    {
        Directory.CreateDirectory(GameHost.Folder);
        server = EmbeddedFarmServer.StartAsync(database, clock: clock).GetAwaiter().GetResult();
        game = new GameHost(server);
        var native = game.Native;
        native.Answers[KxUtils.ACTION_RETSTR_HAS_REWARDED] = "Y";
        native.Answers[KxUtils.ACTION_RETSTR_AD_RANDOM_STR] = NewTag();
        // the library plays the video to its end: start, reward, close, each with the impression's information
        native.OnAction[KxUtils.ACTION_VOID_PLAY_REWARD] = _ =>
        {
            var tag = native.Answers[KxUtils.ACTION_RETSTR_AD_RANDOM_STR];
            videoTags.Add(tag);
            var info = AdFixture.Info(firm: 15, placement: "945777", revenue: "0.0123", id: "imp-" + tag, custom: tag);
            native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_START);
            native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_REWARD);
            native.Send(1, info, KxUtils.ACTION_VOID_CALLBACK_VIDEO_CLOSE);
            native.Answers[KxUtils.ACTION_RETSTR_AD_RANDOM_STR] = NewTag();
        };
    }

    public void Dispose()
    {
        game.Dispose();
        server.Dispose();
    }

    private static string NewTag() => "desk-" + Guid.NewGuid().ToString("N");

    private static GameObject Hud => GameObject.Find(FarmScreensHud.RootName);
    private static GameObject Panels => GameObject.Find(FarmScreens.PanelsRoot);
    private static GameObject Field => LandController.instance.gameObject;
    private static LandController Lc => LandController.instance;
    private WebTest Client => game.Client;

    private static int HudBalance => int.Parse(ScreensFixture.TextOf(Hud, "TopBar/CoinBar/CoinNum"));
    private static bool Shown(GameObject root, string path) => ScreensFixture.Child(root, path).activeInHierarchy;
    private static GameObject Panel(string name) => Panels.transform.Find(name).gameObject;

    private int VideosPlayed => game.Native.Calls.Count(c => c.action == KxUtils.ACTION_VOID_PLAY_REWARD);

    private List<(WebMessage request, JObject reply)> FarmReplies(string path) =>
        replies.Of(server.FarmBaseAddress, path);

    /// <summary>Plays on (game, device and server time together) until the condition holds.</summary>
    private void PlayUntil(Func<bool> condition, string what, float seconds = 30f) => game.Expect(condition, what, seconds);

    /// <summary>Waits for plot 1 to ripen; returns the stages it showed on the way, the HUD balance higher at each.</summary>
    private List<int> GrowUntilRipe()
    {
        var seen = new List<int>();
        var shown = int.MinValue;
        PlayUntil(() =>
        {
            var stage = Lc.plantGrowStage[0];
            if (stage >= 0 && stage <= 3 && !seen.Contains(stage))
            {
                seen.Add(stage);
                Assert.Equal(Client.balance.chips - Lc.decreasedRedCoinAmount, HudBalance);
                Assert.True(HudBalance > shown, "stage " + stage + " shows " + HudBalance + " after " + shown);
                shown = HudBalance;
            }
            return stage == 3;
        }, "plot 1 ripe", 80f);
        Assert.True(Shown(Field, "Land1/HarvestBtn"));
        Assert.True(Shown(Field, "Land1/GoldLand"));
        Assert.Equal(Client.balance.chips, HudBalance);
        return seen;
    }

    /// <summary>
    /// Taps the ripe plot's red packet and opens it; returns the balance the HUD shows afterwards.
    /// <paramref name="unseenCredit"/>: chips the server credited that no reply has shown the client yet.
    /// </summary>
    private int Harvest(bool free, int unseenCredit = 0)
    {
        var before = Client.balance.chips;
        // the server pays a cycle's yield at planting; a harvest adds a tenth of the harvested yield (at least 1)
        var bonus = Math.Max(1, Client.land.lands[0].grow_chips / 10);
        var shownRipe = HudBalance;
        var claims = Client.land.land_claim_count;
        var videos = VideosPlayed;
        ScreensFixture.Click(Field, "Land1/HarvestBtn");
        var panel = Panel(FarmScreensRedCoin.PanelName(2));
        Assert.True(panel.activeSelf);
        Assert.Equal(!free, Shown(panel, "Box/OpenBtn/WatchAdObj"));

        ScreensFixture.Click(panel, "Box/OpenBtn");
        PlayUntil(() => ScreensFixture.TextOf(panel, "Box/GainTxt") != "", "harvest gain shown");
        Assert.Equal(free ? videos : videos + 1, VideosPlayed);
        Assert.Equal(claims + 1, Client.land.land_claim_count);
        var yield = Client.land.lands[0].grow_chips;
        Assert.Equal(before + unseenCredit + yield + bonus, Client.balance.chips);
        Assert.Equal(0, Lc.plantGrowStage[0]);
        Assert.False(Shown(Field, "Land1/HarvestBtn"));
        Assert.False(Shown(Field, "Land1/GoldLand"));
        // the grown coins were shown while the plot grew; the new seed's yield is paid but not grown, so the
        // shown balance keeps what the ripe plot showed plus the bonus, and the panel's gain is what came on top
        Assert.Equal(Client.balance.chips - yield, HudBalance);
        Assert.Equal(shownRipe + unseenCredit + bonus, HudBalance);
        Assert.Equal("+" + (Client.balance.chips - before - yield) + " 红包币", ScreensFixture.TextOf(panel, "Box/GainTxt"));
        PlayUntil(() => !panel.activeSelf, "harvest panel closed", 5f);
        return HudBalance;
    }

    [Fact]
    public void A_new_player_grows_waters_and_harvests_plot_one_spins_the_order_wheel_and_opens_the_chips_box()
    {
        // boot, WeChat login granted, game entered
        game.Boot();
        TimeUtils.UtcNowSource = clock.DeviceNow;
        replies = new ReplyLog(WebRequest.Transport);
        WebRequest.Transport = replies;
        game.LoginWithWeChat();
        Assert.Equal(Client.balance.chips, HudBalance);
        Assert.True(Shown(Field, "Land1/LockedBtn"));
        Assert.False(Shown(Field, "Land2/LockedBtn"));
        Assert.False(Shown(Field, "Land1/PlantImg"));

        // plot 1 opens for free: a seed, the next plot's unlock button, the yield still owed
        ScreensFixture.Click(Field, "Land1/LockedBtn");
        PlayUntil(() => Shown(Field, "Land1/PlantImg") && Lc.plantGrowStage[0] == 0, "plot 1 planted");
        Assert.Equal(0, VideosPlayed);
        Assert.False(Shown(Field, "Land1/LockedBtn"));
        Assert.True(Shown(Field, "Land2/LockedBtn"));
        var yield = Client.land.lands[0].grow_chips;
        Assert.True(yield > 0);
        Assert.Equal(Client.balance.chips - yield, HudBalance);
        // the unlock reply brings the planting credit, so a new player never sees a balance below what they had
        Assert.True(HudBalance >= 0, "shown balance " + HudBalance);

        // it grows: a stage and rising red coins, the balance climbing with them
        var planted = HudBalance;
        PlayUntil(() => Lc.plantGrowStage[0] == 1, "stage 1", 40f);
        Assert.Equal("+" + yield / 10, ScreensFixture.TextOf(Field, "Land1/RedCoin/RedCoinImg/RedCoinAmountTxt"));
        var stage1 = HudBalance;
        Assert.True(stage1 > planted);

        // watering through a watched video: half a minute more growth, to the next stage
        ScreensFixture.Click(Hud, "OwnButtons/WaterBtn");
        PlayUntil(() => Client.land.lands[0].water == 1 && Lc.plantGrowStage[0] == 2, "watered to stage 2");
        Assert.Equal(1, VideosPlayed);
        Assert.True(HudBalance > stage1);

        var stages = GrowUntilRipe();
        Assert.Equal(3, stages.Last());

        // the day's first harvest is free: the grown yield was shown while the plot grew, the harvest adds the bonus
        var bonus = Math.Max(1, yield / 10);
        var afterFirst = Harvest(free: true);
        Assert.Equal(planted + yield + bonus, afterFirst);

        // two more harvests, each after a watched video, finish the order of three; each cycle the HUD shows more
        Assert.Equal(new[] { 0, 1, 2, 3 }, GrowUntilRipe());
        var afterSecond = Harvest(free: false);
        // the cycle's coins grow into the shown balance, the harvest adds the bonus
        Assert.Equal(afterFirst + yield + bonus, afterSecond);
        GrowUntilRipe();
        Assert.Equal(afterSecond + yield + bonus, Harvest(free: false));
        Assert.Equal(3, VideosPlayed);

        // the order gives a key; the day's first spin is free and pays out when the wheel stops
        ScreensFixture.Click(Hud, "OwnButtons/OrderBtn");
        var order = Panel(FarmScreensOrder.PanelName);
        Assert.True(order.activeSelf);
        Assert.Equal("订单已完成，快去领钥匙吧", ScreensFixture.TextOf(order, "Box/Items/ItemsTxt"));
        ScreensFixture.Click(order, "Box/CompleteBtn");
        PlayUntil(() => Client.landOrder.key == 1 && ScreensFixture.Child(order, "Box/CompleteBtn").GetComponent<Button>().interactable, "order completed");
        Assert.StartsWith("抽奖钥匙 1", ScreensFixture.TextOf(order, "Box/Items/KeyTxt"));
        Assert.Equal("免费", ScreensFixture.TextOf(order, "Box/Wheel/SpinBtn/SpinHint"));

        ScreensFixture.Click(order, "Box/Wheel/SpinBtn");
        PlayUntil(() => FarmReplies("land_order/key").Count == 1, "spin reply");
        var spin = FarmReplies("land_order/key")[0].reply;
        var wonBalance = (int)spin["data"]["balance"]["chips"];
        var shownBefore = HudBalance;
        PlayUntil(() => ScreensFixture.TextOf(order, "Box/ResultTxt") != "", "wheel stopped", 20f);
        // SpinOverAction handed the reply's balance to the screens only now
        Assert.StartsWith("抽中 ", ScreensFixture.TextOf(order, "Box/ResultTxt"));
        Assert.Equal(wonBalance, Client.balance.chips);
        Assert.Equal(wonBalance - Lc.decreasedRedCoinAmount, HudBalance);
        Assert.True(HudBalance >= shownBefore);
        Assert.Equal(3, VideosPlayed);
        ScreensFixture.Click(order, "Box/CloseBtn");
        Assert.False(order.activeSelf);

        // the chips box holds a tenth of every harvest
        ScreensFixture.Click(Hud, "OwnButtons/ChipsBoxBtn");
        var box = Panel(FarmScreensChipsBox.PanelName);
        Assert.True(box.activeSelf);
        var saved = FarmReplies("land/claim").Select(e => e.reply["notification"]?.FirstOrDefault(n => (string)n["name"] == "chips_box"))
            .Where(n => n != null).Select(n => JObject.Parse(n["value"].Type == JTokenType.String ? (string)n["value"] : n["value"].ToString())).ToList();
        Assert.Equal(3, saved.Count);
        Assert.Equal(3 * (yield / 10), (int)saved[^1]["chips"]);
        Assert.Equal(saved[^1]["chips"].ToString(), ScreensFixture.TextOf(box, "Box/SavedTxt"));
        Assert.Equal("已存 " + saved[^1]["chips"] + " / " + saved[^1]["cache"] + "，收获时自动存入", ScreensFixture.TextOf(box, "Box/CacheTxt"));

        AssertEveryRequestSignedAcceptedAndReported();
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    private void AssertEveryRequestSignedAcceptedAndReported()
    {
        game.RunUntil(() => false, 1f);
        var all = replies.Entries;
        Assert.Equal(game.Transport.Urls.Count, all.Count);

        // farm: every request signed; the server accepted each, a video's request at most once waiting for its worth report
        var farm = all.Where(e => e.request.Url.StartsWith(server.FarmBaseAddress, StringComparison.Ordinal)).ToList();
        Assert.Contains(farm, e => e.request.Url.EndsWith("land/unlock", StringComparison.Ordinal));
        foreach (var (request, reply) in farm)
        {
            var what = request.Url + " -> " + reply?.ToString(Newtonsoft.Json.Formatting.None);
            if (request.Method == "POST")
                Assert.False(string.IsNullOrEmpty((string)JObject.Parse(Encoding.UTF8.GetString(request.Body))["signature"]), what);
            else
                Assert.Contains("signature=", request.Url);
            Assert.NotNull(reply);
            var code = reply["code"].ToString();
            Assert.True(code == "0" && (string)reply["message"] == "success" || code == "1202", what);
        }
        foreach (var path in new[] { "land/water", "land/claim" })
            Assert.All(FarmReplies(path).GroupBy(e => (string)JObject.Parse(Encoding.UTF8.GetString(e.request.Body))["network_extra_id"]),
                g => Assert.Equal("0", g.Last().reply["code"].ToString()));
        var paidTags = farm.Where(e => e.request.Method == "POST")
            .Select(e => (string)JObject.Parse(Encoding.UTF8.GetString(e.request.Body))["network_extra_id"])
            .Where(t => !string.IsNullOrEmpty(t) && t.StartsWith("desk-", StringComparison.Ordinal)).Distinct().ToList();
        Assert.Equal(videoTags, paidTags);

        // admin: every report accepted, and stored by the server
        Assert.All(all.Where(e => e.request.Url.StartsWith(server.AdminBaseAddress, StringComparison.Ordinal)),
            e => Assert.Equal("0", e.reply?["code"]?.ToString()));
        var stored = new List<(string endpoint, JObject fields)>();
        using (var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString()))
        {
            db.Open();
            using var command = db.CreateCommand();
            command.CommandText = "SELECT endpoint, fields FROM admin_reports ORDER BY rowid;";
            using var reader = command.ExecuteReader();
            while (reader.Read()) stored.Add((reader.GetString(0), JObject.Parse(reader.GetString(1))));
        }
        var userId = Client.loginReturnInformation.user_id.ToString();
        Assert.Contains(stored, r => r.endpoint == "device" && (string)r.fields["user_id"] == userId);
        Assert.Contains(stored, r => r.endpoint == "login" && (string)r.fields["user_id"] == userId);
        Assert.Equal(videoTags, stored.Where(r => r.endpoint == "ad_worth").Select(r => (string)r.fields["extra_id"]).ToList());
        Assert.All(stored.Where(r => r.endpoint == "ad_worth"), r => Assert.Equal("0.0123", (string)r.fields["revenue"]));
    }
}
