using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.UI;
using Engine.Web;
using FarmGame.Ads;
using FarmGame.Board;
using FarmGame.ChipsBox;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Guide;
using FarmGame.Native;
using FarmGame.NativeStage;
using FarmGame.Order;
using FarmGame.RedCoin;
using FarmGame.Settings;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.Tests.Shell;
using FarmGame.Tests.UI;
using FarmGame.UI;
using FarmGame.Util;
using FarmServer;
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests;

/// <summary>
/// A new player's first session in the whole game against the reference server, played with clicks, swipes and the
/// desktop stand-in's adverts: login, the guide with its swap, two plots unlocked, watered twice and manured,
/// harvests free and by video, the order to its spin, the piggy bank below its threshold and at it, the bubble,
/// stealing by video with a change of victim and the way home, and a wave of the puzzle. After every step no
/// relogin panel shows, the shown balance is the server's less what has not grown, and every amount a popup
/// announced is what the shown balance gained with it. The server's clock and the device's follow the game's.
/// </summary>
[Trait("Category", "PlayerRoad")]
public sealed class PlayerRoadTests : IDisposable
{
    /// <summary>
    /// Put into the Lua table "Game" over the screens' own functions: every push of the shown balance that moves it, or
    /// that follows an announcement, is written down as what was announced since the last push (payments and other
    /// changes) against what the balance moved and what the "+N" beside it says, with the reasons of the changes.
    /// </summary>
    public const string GainRecorder = @"
RoadGains = {}
RoadChanges = {}
local setCoin, setGain, showChange = Game.SetCoinNum, Game.SetGainCoinNum, Game.ShowCoinChange
local pending, announced = 0, false
function Game.SetGainCoinNum(n)
  pending, announced = pending + n, true
  setGain(n)
end
function Game.ShowCoinChange(n, why)
  pending, announced = pending + n, true
  table.insert(RoadChanges, why .. ':' .. tostring(n))
  showChange(n, why)
end
function Game.SetCoinNum(n)
  local moved = n - Screens.coin
  if announced or moved ~= 0 then
    local said = pending ~= 0 and LuaHelper.ChildText(Hud.root, 'GainTxt').text or ''
    table.insert(RoadGains, tostring(pending) .. ':' .. tostring(moved) .. ':' .. said)
  end
  pending, announced = 0, false
  setCoin(n)
end
";

    private readonly GameClock clock = new();
    private readonly string database = Path.Combine(GameHost.Folder, Guid.NewGuid().ToString("N") + ".db");
    private readonly EmbeddedFarmServer server;
    private GameHost game;
    private readonly List<string> videoTags = new();
    private readonly List<string> checkedGains = new();
    private readonly List<double> rewardDelays = new();
    private ReplyLog replies;
    private int waves;

    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public PlayerRoadTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(GameHost.Folder);
        server = EmbeddedFarmServer.StartAsync(database, clock: clock).GetAwaiter().GetResult();
        game = new GameHost(server);
        PlayStandInAdverts(game);
    }

    /// <summary>The library shows the stand-in's advert, which counts down, pays and closes as the player clicks.</summary>
    private void PlayStandInAdverts(GameHost host)
    {
        var native = host.Native;
        native.Answers[KxUtils.ACTION_RETSTR_HAS_REWARDED] = "Y";
        native.Answers[KxUtils.ACTION_RETSTR_AD_RANDOM_STR] = AdStage.NextRandomStr();
        AdStage.NextImpression = () => new AdImpression
        {
            id = "imp-" + Guid.NewGuid().ToString("N"), network_firm_id = 15, network_placement_id = "945777", publisher_revenue = "0.0123",
        };
        native.OnAction[KxUtils.ACTION_VOID_PLAY_REWARD] = tips =>
        {
            videoTags.Add(native.Answers[KxUtils.ACTION_RETSTR_AD_RANDOM_STR]);
            AdStage.PlayRewardVideo(tips);
            native.Answers[KxUtils.ACTION_RETSTR_AD_RANDOM_STR] = AdStage.NextRandomStr();
        };
    }

    public void Dispose()
    {
        AdStage.NextImpression = AdStage.RandomImpression;
        game.Dispose();
        server.Dispose();
    }

    private static GameObject Hud => GameObject.Find(FarmScreensHud.RootName);
    private static GameObject Panels => GameObject.Find(FarmScreens.PanelsRoot);
    private static GameObject Field => LandController.instance.gameObject;
    private static LandController Lc => LandController.instance;
    private WebTest Client => game.Client;

    private static int HudBalance => int.Parse(ScreensFixture.TextOf(Hud, "TopBar/CoinBar/CoinNum"));
    private static bool Shown(GameObject root, string path) => ScreensFixture.Child(root, path).activeInHierarchy;
    private static GameObject Panel(string name) => Panels.transform.Find(name).gameObject;
    private static string Tip => FarmGame.UI.CommonTip.instance.tipTxt.text;

    private int VideosPlayed => videoTags.Count;

    private List<(WebMessage request, JObject reply)> FarmReplies(string path) =>
        replies.Of(server.FarmBaseAddress, path);

    private void PlayUntil(Func<bool> condition, string what, float seconds = 30f) => game.Expect(condition, what, seconds);

    private void Play(float seconds) => game.RunUntil(() => false, seconds);

    // ---- what every step ends with ----

    /// <summary>The server's balance of the player: the sum of its chips ledger.</summary>
    private long ServerChips()
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT COALESCE(SUM(delta), 0) FROM chips_ledger WHERE account_id = $a;";
        command.Parameters.AddWithValue("$a", Client.loginReturnInformation.user_id);
        return (long)command.ExecuteScalar();
    }

    /// <summary>The account's state document as the server stored it (order, chips box…).</summary>
    private JObject ServerState()
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT state FROM accounts WHERE id = $a;";
        command.Parameters.AddWithValue("$a", Client.loginReturnInformation.user_id);
        return JObject.Parse((string)command.ExecuteScalar());
    }

    private static int StateField(JObject o, string path)
    {
        JToken t = o;
        foreach (var name in path.Split('.')) t = ((JObject)t).GetValue(name, StringComparison.OrdinalIgnoreCase);
        return (int)t;
    }

    /// <summary>
    /// The wheel's spins and the piggy bank's raffle keys are two counts with two names: each screen shows the server's
    /// own count, and neither shows the other's name.
    /// </summary>
    private void AssertCountsAgree(string step)
    {
        var state = ServerState();
        var order = Panel(FarmScreensOrder.PanelName);
        var box = Panel(FarmScreensChipsBox.PanelName);
        var orderKeys = ScreensFixture.TextOf(order, "Box/Items/KeyTxt");
        var boxKeys = ScreensFixture.TextOf(box, "Box/Raffle/KeyTxt");
        Assert.StartsWith("转盘次数 " + StateField(state, "Order.Key") + " ", orderKeys);
        Assert.Equal("抽奖钥匙 " + StateField(state, "ChipsBox.Key"), boxKeys);
        Assert.DoesNotContain("钥匙", orderKeys);
        var left = StateField(state, "Order.Remaining");
        Assert.True(ScreensFixture.TextOf(order, "Box/Items/ItemsTxt") == (left > 0 ? "订单：收获作物 还差" + left + "次" : "订单已完成，点下面的按钮领奖励吧"),
            step + ": the order says " + ScreensFixture.TextOf(order, "Box/Items/ItemsTxt") + " while the server counts " + left + " harvests to go");
    }

    /// <summary>
    /// No request in flight, no relogin panel, every reply accepted (no 1202 either: a video's request goes once its worth
    /// report is stored), the shown balance the server's less what has not grown, and each announced gain what the
    /// balance gained.
    /// </summary>
    private void AssertSettled(string step)
    {
        PlayUntil(() => WebRequest.InFlight == 0, step + ": requests answered");
        game.Host.Step(2);
        Assert.False(game.Relogin.IsPanelShown, step + ": relogin panel");
        foreach (var (request, reply) in replies.Entries.Where(e => e.request.Url.StartsWith(server.FarmBaseAddress, StringComparison.Ordinal)))
        {
            var code = reply?["code"]?.ToString();
            Assert.True(code == "0", step + ": " + request.Url + " -> " + reply?.ToString(Newtonsoft.Json.Formatting.None));
        }
        Assert.Equal(ServerChips(), Client.balance.chips);
        Assert.Equal(Client.balance.chips - Lc.decreasedRedCoinAmount, HudBalance);
        var gains = (NLua.LuaTable)LuaManager.Current.GetValue("RoadGains");
        foreach (var entry in gains.Values.Cast<string>().Skip(checkedGains.Count).ToList())
        {
            AssertAnnounced(step, entry);
            checkedGains.Add(entry);
        }
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>One push of the recorder: what was announced is what the balance moved, and the "+N" says it.</summary>
    private static void AssertAnnounced(string step, string entry)
    {
        var parts = entry.Split(':');
        Assert.True(parts[0] == parts[1], step + ": announced " + parts[0] + " but the balance moved by " + parts[1]);
        var announced = int.Parse(parts[0]);
        if (announced != 0)
            Assert.True((announced > 0 ? "+" : "") + parts[0] == parts[2], step + ": announced " + parts[0] + " but beside the balance it says " + parts[2]);
    }

    // ---- the stand-in's adverts ----

    /// <summary>
    /// Watches the advert that opens to its reward and closes it. The button that asked for it says it is working and
    /// takes no tap from then until the reply; a tap on it and on another video button right after the close starts no
    /// second video; and the reward is applied within half a second of the close on the game's clock.
    /// </summary>
    private void WatchVideo(string what, Func<bool> rewarded, GameObject root, string button, string label)
    {
        var btn = ScreensFixture.Child(root, button).GetComponent<Button>();
        var working = ScreensFixture.Child(root, button + "/" + label).GetComponent<Text>();
        PlayUntil(() => AdVideoOverlay.Current != null, what + ": advert shown", 5f);
        var videos = VideosPlayed;
        var ad = AdVideoOverlay.Current;
        PlayUntil(() => ad.rewardSent, what + ": advert's reward", AdStage.RewardSeconds + 2f);
        Assert.False(btn.interactable, what + ": the button takes no tap while its video plays");
        Assert.Equal(LandController.WorkingText, working.text);
        ad.closeBtn.Click();
        var closedAt = Time.realtimeSinceStartupAsDouble;
        PlayUntil(() => AdVideoOverlay.Current == null, what + ": advert closed", 2f);
        // the player taps again while the reward is on its way: the same button, and another one that costs a video
        TapAt(btn.transform.position);
        var other = ScreensFixture.Child(Hud, button == "OwnButtons/ManureBtn" ? "OwnButtons/WaterBtn" : "OwnButtons/ManureBtn");
        if (other.activeInHierarchy && !ScreensFixture.Child(Panels, FarmScreensRedCoin.PanelName(2)).activeSelf && !rewarded())
        {
            other.GetComponent<Button>().Click();
            Assert.True(rewarded() || Tip == FarmAdManager.RewardBusyTip, what + ": another video button says the reward is on its way, tip: " + Tip);
        }
        PlayUntil(rewarded, what + ": reward applied within 0.5 s of the close", 0.5f);
        rewardDelays.Add(Time.realtimeSinceStartupAsDouble - closedAt);
        Play(1.5f);
        Assert.Equal(videos, VideosPlayed);
        Assert.NotEqual(LandController.WorkingText, working.text);
    }

    // ---- the board ----

    /// <summary>Presses a capsule's middle and drags one cell to the right, as a player swipes.</summary>
    private void SwipeRight(int x, int y)
    {
        var input = game.Host.Input;
        var start = EliminateScene.BoardOrigin + new Vector2(132 * x + 66, 132 * y + 66);
        input.MovePointer(start);
        game.Host.Step();
        input.PressButton();
        game.Host.Step();
        input.MovePointer(start + new Vector2(100, 0));
        game.Host.Step();
        input.ReleaseButton();
        game.Host.Step();
    }

    /// <summary>A press and release at a point of the screen, through whatever lies on top there.</summary>
    private void TapAt(Vector2 canvasPoint)
    {
        var input = game.Host.Input;
        input.MovePointer(canvasPoint);
        game.Host.Step();
        input.PressButton();
        game.Host.Step();
        input.ReleaseButton();
        game.Host.Step();
    }

    /// <summary>A plain swap to the right that lines up three or more, found on a copy of the board.</summary>
    private static (int x, int y) LineMakingSwap(EliminateGameManager board)
    {
        var grid = board.SyncGrid();
        var copy = new CapsuleGrid();
        var scan = new ScanResult();
        for (var y = 0; y < CapsuleGrid.Height; y++)
        for (var x = 0; x + 1 < CapsuleGrid.Width; x++)
        {
            if (grid.Special(x, y) != SpecialCapsuleType.Normal || grid.Special(x + 1, y) != SpecialCapsuleType.Normal) continue;
            copy.CopyFrom(grid);
            copy.Set(x, y, grid.Colour(x + 1, y));
            copy.Set(x + 1, y, grid.Colour(x, y));
            if (BoardRules.Scan(copy, scan)) return (x, y);
        }
        throw new InvalidOperationException("no swap makes a line on " + BoardRules.FormatLayout(grid));
    }

    // ---- the farm ----

    private void Unlock(int plot)
    {
        ScreensFixture.Click(Field, "Land" + plot + "/LockedBtn");
        PlayUntil(() => Shown(Field, "Land" + plot + "/PlantImg") && Lc.growth.stage[plot - 1] == 0, "plot " + plot + " planted");
        AssertSettled("unlock " + plot);
    }

    /// <summary>
    /// Taps the ripe plot (the plant, not its small red packet) unless the guide opened its panel already, reads what
    /// the panel says it pays, and opens it, after a video unless it is the day's free harvest.
    /// </summary>
    private void Harvest(int plot, bool free)
    {
        PlayUntil(() => Shown(Field, "Land" + plot + "/HarvestBtn"), "plot " + plot + " ripe", 200f);
        var videos = VideosPlayed;
        var yield = Client.land.lands[plot - 1].grow_chips;
        var bonus = Math.Max(1, yield / 10);
        var panel = Panel(FarmScreensRedCoin.PanelName(2));
        if (!panel.activeSelf)
        {
            // the manure and watering animations dim the field and take its taps for a few seconds
            PlayUntil(() => !AniPanel.instance.aniMaskPanel.activeSelf, "the field free of animations", AniPanel.ShowSeconds + 1f);
            TapAt(ScreensFixture.Child(Field, "Land" + plot + "/PlantImg").transform.position);
        }
        Assert.True(panel.activeSelf, "a tap on the ripe plant opens the harvest panel");
        Assert.Equal("作物成熟啦，红包里有 " + bonus + " 红包币", ScreensFixture.TextOf(panel, "Box/DescTxt"));
        Assert.Equal(!free, Shown(panel, "Box/OpenBtn/WatchAdObj"));
        ScreensFixture.Click(panel, "Box/OpenBtn");
        if (!free) WatchVideo("harvest of plot " + plot, () => ScreensFixture.TextOf(panel, "Box/GainTxt") != "", panel, "Box/OpenBtn", "Text");
        PlayUntil(() => ScreensFixture.TextOf(panel, "Box/GainTxt") != "", "harvest gain shown");
        Assert.Equal(free ? videos : videos + 1, VideosPlayed);
        Assert.Equal(0, Lc.growth.stage[plot - 1]);
        // what the panel says is the harvest's bonus, a tenth of the harvested yield: the replanted crop is still to grow
        Assert.Equal(bonus.ToString(), LastGain);
        Assert.Equal("+" + LastGain + " 红包币", ScreensFixture.TextOf(panel, "Box/GainTxt"));
        PlayUntil(() => !panel.activeSelf, "harvest panel closed", 5f);
        AssertSettled("harvest of plot " + plot);
        AssertCountsAgree("harvest of plot " + plot);
    }

    /// <summary>The changes of the balance announced without a payment, as "reason:amount".</summary>
    private static List<string> Changes => ((NLua.LuaTable)LuaManager.Current.GetValue("RoadChanges")).Values.Cast<string>().ToList();

    private string LastGain => (LuaManager.Current.GetValue("Screens.gain") ?? "").ToString();

    /// <summary>What the piggy bank screen holds as saved: the harvests' notices and the claim's record.</summary>
    private static int ChipsBoxSaved => Convert.ToInt32(LuaManager.Current.GetValue("ChipsBox.saved"));

    [Fact]
    public void A_new_player_plays_every_road_of_the_farm_and_the_numbers_hold()
    {
        // ---- login: WeChat granted, game entered, the guide starts on a balance of nothing ----
        game.Boot();
        TimeUtils.UtcNowSource = clock.DeviceNow;
        replies = new ReplyLog(WebRequest.Transport);
        WebRequest.Transport = replies;
        // the login screen's links open the two texts over the cover
        game.Expect(() => game.LoginButtonShown, "login button");
        var docs = GameObject.Find(FarmScreensDocs.RootName);
        TapAt(ScreensFixture.Child(GameObject.Find(GameSceneLoading.DocLinksName), "AgreementLink").transform.position);
        var agreement = ScreensFixture.Child(docs, FarmScreensDocs.AgreementPanel);
        Assert.True(agreement.activeSelf);
        TapAt(ScreensFixture.Child(agreement, "Box/OkBtn").transform.position);
        Assert.False(agreement.activeSelf);
        game.LoginWithWeChat();
        LuaManager.Current.DoString(GainRecorder);
        EliminateGameManager.instance.WaveCounted += n => waves++;
        AssertSettled("login");
        Assert.Equal(0, HudBalance);
        Assert.True(Shown(Field, "Land1/LockedBtn"));

        // ---- the guide: its first page waits for the swap it shows, the second for a tap ----
        var guide = NoobGuide.instance;
        PlayUntil(() => guide.guideStep == 1, "guide's first page");
        Assert.Equal(NoobGuide.Captions[1], guide.caption.text);
        // a tap on the farm goes nowhere while the page shows
        TapAt(ScreensFixture.Child(Field, "Land1/LockedBtn").transform.position);
        Play(1f);
        Assert.Empty(FarmReplies("land/unlock"));
        SwipeRight(EliminateScene.GuidedSwapFrom.x, EliminateScene.GuidedSwapFrom.y);
        Assert.True(guide.guideAni.IsInState("Tutorial1"));
        PlayUntil(() => waves == 1 && guide.guideStep == 2, "the guided swap's wave");
        TapAt(new Vector2(540, 960));
        Assert.True(guide.isGuided_Start);

        // ---- the guide goes on to the farm: the first plot's unlock, lit, takes the press through its window ----
        PlayUntil(() => guide.guideStep == NoobGuide.FarmUnlock, "the guide's unlock page");
        Assert.Equal(NoobGuide.FarmSteps[NoobGuide.FarmUnlock].caption, guide.caption.text);
        Assert.True(guide.darkShadow_Up.gameObject.activeSelf);
        Assert.Equal("点“解锁”开一块地，就会种下红包树", ScreensFixture.TextOf(Hud, "TipLine/TipTxt"));
        // watering with nothing planted only tips, and a press beside the window goes nowhere
        ScreensFixture.Click(Hud, "OwnButtons/WaterBtn");
        Assert.Equal("先解锁一块地，种下作物再浇水", Tip);
        TapAt(ScreensFixture.Child(Hud, "OwnButtons/OrderBtn").transform.position);
        Assert.False(Panel(FarmScreensOrder.PanelName).activeSelf);
        TapAt(ScreensFixture.Child(Field, "Land1/LockedBtn").transform.position);
        PlayUntil(() => Shown(Field, "Land1/PlantImg") && Lc.growth.stage[0] == 0, "plot 1 planted through the guide");
        AssertSettled("unlock 1");

        // ---- the wait explained: seconds left, and the board meanwhile; a tap and the board is free ----
        PlayUntil(() => guide.guideStep == NoobGuide.FarmGrowing, "the guide's growing page");
        var left = KLuaFunction.SecondsUntilRipe(1);
        Assert.InRange(left, Client.loginConfig.land.cd[0] - 2, Client.loginConfig.land.cd[0]);
        Assert.Equal(FarmGuideRules.GrowingCaption(left, true), guide.caption.text);
        Play(3f);
        Assert.Equal(FarmGuideRules.GrowingCaption(KLuaFunction.SecondsUntilRipe(1), true), guide.caption.text);
        Assert.NotEqual(FarmGuideRules.GrowingCaption(left, true), guide.caption.text);
        Assert.StartsWith("红包树还要", ScreensFixture.TextOf(Hud, "TipLine/TipTxt"));
        TapAt(new Vector2(540, 960));
        Assert.False(guide.noobGuidePanel.activeSelf);
        Assert.False(guide.isGuided_Harvest);

        // ---- a second plot opens for free ----
        Unlock(2);
        Assert.True(Shown(Field, "Land3/LockedBtn"));
        Assert.False(Shown(Field, "Land4/LockedBtn"));

        // ---- water twice through videos: half a minute more growth each time ----
        ScreensFixture.Click(Hud, "OwnButtons/WaterBtn");
        WatchVideo("first watering", () => Client.land.lands[1].water == 1, Hud, "OwnButtons/WaterBtn", "Hint");
        AssertSettled("first watering");
        ScreensFixture.Click(Hud, "OwnButtons/WaterBtn");
        WatchVideo("second watering", () => Client.land.lands[1].water == 2, Hud, "OwnButtons/WaterBtn", "Hint");
        AssertSettled("second watering");
        Assert.Equal(2, VideosPlayed);

        // ---- manure: a video closed before its reward pays nothing and sends nothing; watched, it raises both yields ----
        ScreensFixture.Click(Hud, "OwnButtons/ManureBtn");
        PlayUntil(() => AdVideoOverlay.Current != null, "manure advert");
        Play(2f);
        Assert.False(AdVideoOverlay.Current.rewardSent);
        AdVideoOverlay.Current.closeBtn.Click();
        Play(4f);
        Assert.Empty(FarmReplies("land/manure"));
        Assert.Equal(2, Client.dailyAdAmount);
        Assert.True(ScreensFixture.Child(Hud, "OwnButtons/ManureBtn").GetComponent<Button>().interactable);
        AssertSettled("manure closed early");
        ScreensFixture.Click(Hud, "OwnButtons/ManureBtn");
        WatchVideo("manure", () => Client.land.lands[0].manure == 1, Hud, "OwnButtons/ManureBtn", "Hint");
        AssertSettled("manure");
        Assert.Equal(180, Client.land.lands[0].grow_chips);
        Assert.Equal(225, Client.land.lands[1].grow_chips);
        Assert.Equal(3, Client.dailyAdAmount);
        ScreensFixture.Click(Hud, "OwnButtons/ManureBtn");
        Assert.Equal("这一季的作物都施过肥了，收获后再来吧", Tip);

        // ---- harvests: the day's first is free, through the guide's harvest page; the next one needs a video ----
        // the page waits for the manure's animation, which dims the farm over it
        PlayUntil(() => guide.guideStep == NoobGuide.FarmHarvest && guide.GetComponent<CanvasGroup>().alpha == 1f, "the guide's harvest page", 200f);
        Assert.True(Shown(Field, "Land1/HarvestBtn"));
        Assert.Equal(NoobGuide.FarmSteps[NoobGuide.FarmHarvest].caption, guide.caption.text);
        Assert.Equal("红包树成熟了，点红包收获红包币", ScreensFixture.TextOf(Hud, "TipLine/TipTxt"));
        TapAt(ScreensFixture.Child(Field, "Land1/HarvestBtn").transform.position);
        Assert.True(Panel(FarmScreensRedCoin.PanelName(2)).activeSelf, "the red packet took the press through the guide's window");
        Harvest(1, free: true);
        Assert.True(guide.isGuided_Harvest, "the first harvest ends the guide");
        Assert.Equal(1, SaveSystem.ReadParameter<int>("NoobGuide_Harvest"));
        Assert.False(guide.noobGuidePanel.activeSelf);
        Assert.Equal(18, ChipsBoxSaved);
        Harvest(2, free: false);
        Assert.Equal(18 + 22, ChipsBoxSaved);

        // ---- the piggy bank below its threshold: a tip and no request ----
        ScreensFixture.Click(Hud, "OwnButtons/ChipsBoxBtn");
        var box = Panel(FarmScreensChipsBox.PanelName);
        Assert.True(box.activeSelf);
        Assert.Equal("40", ScreensFixture.TextOf(box, "Box/SavedTxt"));
        ScreensFixture.Click(box, "Box/ClaimBtn");
        Assert.Equal("存满50红包币才能领取，收获时会自动存入", Tip);
        game.Host.Step(3);
        Assert.Empty(FarmReplies("chips_box/claim"));
        ScreensFixture.Click(box, "Box/CloseBtn");
        AssertSettled("piggy bank below its threshold");

        // ---- a third harvest completes the order ----
        Harvest(1, free: false);
        Assert.Equal(52, ChipsBoxSaved);

        // ---- the order: completed for a key, the day's first spin is free and pays when the wheel stops ----
        ScreensFixture.Click(Hud, "OwnButtons/OrderBtn");
        var order = Panel(FarmScreensOrder.PanelName);
        Assert.Equal("订单已完成，点下面的按钮领奖励吧", ScreensFixture.TextOf(order, "Box/Items/ItemsTxt"));
        Assert.Equal("先完成订单", ScreensFixture.TextOf(order, "Box/Wheel/SpinBtn/SpinHint"));
        // the countdown to the server's next day is today's from the moment the panel opens
        Assert.Equal("距离明日刷新 " + KLuaFunction.ToNextDayTimeStr(), ScreensFixture.TextOf(order, "Box/CountdownTxt"));
        AssertCountsAgree("order before completion");
        ScreensFixture.Click(order, "Box/CompleteBtn");
        PlayUntil(() => Client.landOrder.key == 1 && ScreensFixture.Child(order, "Box/CompleteBtn").GetComponent<Button>().interactable, "order completed");
        Assert.Equal("免费一次", ScreensFixture.TextOf(order, "Box/Wheel/SpinBtn/SpinHint"));
        AssertSettled("order completed");
        AssertCountsAgree("order completed");
        var shownBeforeSpin = HudBalance;
        ScreensFixture.Click(order, "Box/Wheel/SpinBtn");
        PlayUntil(() => FarmReplies("land_order/key").Count == 1, "spin reply");
        // the light runs round the slots before the prize is paid
        var lights = new HashSet<int>();
        PlayUntil(() =>
        {
            for (var i = 1; i <= FarmScreensOrder.SlotCount; i++)
                if (Shown(order, "Box/Wheel/Slot" + i + "/Light")) lights.Add(i);
            return ScreensFixture.TextOf(order, "Box/ResultTxt") != "";
        }, "wheel stopped", 20f);
        Assert.Equal(FarmScreensOrder.SlotCount, lights.Count);
        var reward = Client.landOrder.reward;
        Assert.StartsWith("抽中 ", ScreensFixture.TextOf(order, "Box/ResultTxt"));
        if (reward.type == "2")
        {
            Assert.Equal("抽中 " + reward.amount + "红包币", ScreensFixture.TextOf(order, "Box/ResultTxt"));
            Assert.Equal(reward.amount.ToString(), LastGain);
        }
        Assert.True(HudBalance >= shownBeforeSpin);
        Assert.Equal("先完成订单", ScreensFixture.TextOf(order, "Box/Wheel/SpinBtn/SpinHint"));
        AssertCountsAgree("spin");
        // what the order panel counts is what the wheel takes: none left, so a spin only tips
        ScreensFixture.Click(order, "Box/Wheel/SpinBtn");
        Assert.Equal("完成订单就能转一次转盘", Tip);
        ScreensFixture.Click(order, "Box/CloseBtn");
        AssertSettled("spin");

        // ---- the piggy bank at its threshold pays what it saved ----
        ScreensFixture.Click(Hud, "OwnButtons/ChipsBoxBtn");
        ScreensFixture.Click(box, "Box/ClaimBtn");
        PlayUntil(() => FarmReplies("chips_box/claim").Count == 1 && ChipsBoxSaved == 0, "piggy bank paid");
        Assert.Equal("52", LastGain);
        AssertSettled("piggy bank at its threshold");
        AssertCountsAgree("piggy bank paid");
        // the piggy bank's keys are the ones its raffle takes
        ScreensFixture.Click(box, "Box/Raffle/RaffleOnceBtn");
        PlayUntil(() => FarmReplies("chips_box/key").Count == 1 && ScreensFixture.TextOf(box, "Box/Raffle/ResultTxt") != "", "raffle drawn");
        AssertSettled("raffle");
        AssertCountsAgree("raffle");
        ScreensFixture.Click(box, "Box/CloseBtn");

        // ---- the bubble: twenty red coins, gone for a while ----
        var bubble = RedCoinBubble.instance.bubbleBtn;
        Assert.True(bubble.gameObject.activeInHierarchy);
        bubble.Click();
        PlayUntil(() => Client.bobpop.count == 7 && !bubble.gameObject.activeSelf, "bubble claimed");
        Assert.Equal("20", LastGain);
        AssertSettled("bubble");

        // ---- steal mode: a made-up farm of nine plots, the free plot, a steal by video, another victim, home ----
        ScreensFixture.Click(Hud, "OwnButtons/StealBtn");
        PlayUntil(() => Lc.isInStealFarm == 1 && Shown(Hud, "VictimBar"), "victim's farm");
        var victimName = Client.stealInfo.steal_user.nickname;
        Assert.Equal(victimName + "的农场", ScreensFixture.TextOf(Hud, "VictimBar/VictimCard/VictimName"));
        game.Host.Step(2);
        var frozen = HudBalance;
        var bonus = Client.stealInfo.bonus;
        Assert.InRange(bonus, 1, 9);
        Assert.Equal("点成熟作物上的红包就能偷，带小手的那块免费", ScreensFixture.TextOf(Hud, "TipLine/TipTxt"));
        Assert.True(Shown(Field, "Land" + bonus + "/StealBtn/StealAni/Grab"));
        // the plots the client draws growing are the ones the server says cannot be stolen yet
        for (var n = 1; n <= 9; n++)
            Assert.Equal(Shown(Field, "Land" + n + "/StealBtn"), !Shown(Field, "Land" + n + "/StealLeftTimeBg"));
        ScreensFixture.Click(Field, "Land" + bonus + "/StealBtn");
        PlayUntil(() => Client.stealInfo.bonus == 0, "free steal");
        AssertSettled("free steal");
        Assert.True(HudBalance > frozen);
        // the free steal has no panel: the gain beside the balance tells of it
        Assert.Equal(HudBalance - frozen, int.Parse(LastGain));
        Play(1.5f);
        Assert.Equal("点成熟作物上的红包就能偷，每次要看一个视频", ScreensFixture.TextOf(Hud, "TipLine/TipTxt"));

        var stolenByVideo = false;
        for (var visit = 0; visit < 3 && !stolenByVideo; visit++)
        {
            var target = Enumerable.Range(1, 9).FirstOrDefault(n => Shown(Field, "Land" + n + "/StealBtn"));
            if (target != 0)
            {
                var shownBefore = HudBalance;
                ScreensFixture.Click(Field, "Land" + target + "/StealBtn");
                var panel = Panel(FarmScreensRedCoin.PanelName(3));
                Assert.True(panel.activeSelf);
                ScreensFixture.Click(panel, "Box/OpenBtn");
                WatchVideo("steal by video", () => ScreensFixture.TextOf(panel, "Box/GainTxt") != "", panel, "Box/OpenBtn", "Text");
                Assert.Equal("+" + LastGain + " 红包币", ScreensFixture.TextOf(panel, "Box/GainTxt"));
                Assert.Equal(shownBefore + int.Parse(LastGain), HudBalance);
                PlayUntil(() => !panel.activeSelf, "steal panel closed", 5f);
                // the robbed plot grows again from now
                PlayUntil(() => Shown(Field, "Land" + target + "/StealLeftTimeBg"), "robbed plot replanted", 2f);
                AssertSettled("steal by video");
                stolenByVideo = true;
            }
            // another victim: one video, two resets, the new farm drawn
            var resets = FarmReplies("steal/reset").Count;
            ScreensFixture.Click(Hud, "VictimBar/ChangeVictimBtn");
            WatchVideo("another victim", () => FarmReplies("steal/reset").Count == resets + 2 && ScreensFixture.Child(Hud, "VictimBar/ChangeVictimBtn").GetComponent<Button>().interactable,
                Hud, "VictimBar/ChangeVictimBtn", "Hint");
            Assert.Equal(Client.stealInfo.steal_user.nickname + "的农场", ScreensFixture.TextOf(Hud, "VictimBar/VictimCard/VictimName"));
            AssertSettled("another victim");
        }
        Assert.True(stolenByVideo, "no ripe plot to steal by video on three farms");

        var changesBefore = Changes.Count;
        ScreensFixture.Click(Hud, "VictimBar/HomeBtn");
        game.Host.Step(3);
        // the own plots grew during the visit: what they grew is announced on coming home
        var home = Changes.Skip(changesBefore).Where(c => c.StartsWith("home:", StringComparison.Ordinal)).ToList();
        var grown = int.Parse(Assert.Single(home).Split(':')[1]);
        Assert.True(grown > 0, "the plots grew during the visit");
        Assert.Equal("偷菜回来，家里的作物又长出了 " + grown + " 红包币", Tip);
        Assert.Equal(0, Lc.isInStealFarm);
        Assert.True(Shown(Hud, "OwnButtons"));
        // nothing of the victim's farm is left on the own plots: the locked ones show their lock only
        Assert.True(Shown(Field, "Land3/LockedBtn"));
        for (var n = 3; n <= 9; n++)
        {
            Assert.False(Shown(Field, "Land" + n + "/RedCoin"), "plot " + n + " growth bar");
            Assert.False(Shown(Field, "Land" + n + "/StealLeftTimeBg"), "plot " + n + " time left");
            Assert.False(Shown(Field, "Land" + n + "/PlantImg"), "plot " + n + " plant");
            Assert.False(Shown(Field, "Land" + n + "/StealBtn"), "plot " + n + " steal button");
        }
        AssertSettled("home");

        // ---- one wave of the puzzle: a swap that lines up three ----
        var board = EliminateGameManager.instance;
        PlayUntil(() => board.eliminateState == BoardState.Idle && !board.DetectIsMoving(), "board idle");
        var score = SaveSystem.ReadParameter<int>("EliminateScore");
        var before = waves;
        var (sx, sy) = LineMakingSwap(board);
        SwipeRight(sx, sy);
        PlayUntil(() => waves > before, "a wave");
        PlayUntil(() => SaveSystem.ReadParameter<int>("EliminateScore") > score, "points counted", 3f);
        AssertSettled("puzzle wave");

        // ---- the settings behind the player's block: the sound goes off and on, then logging out ----
        TapAt(ScreensFixture.Child(Hud, "TopBar/User/SettingsBtn").transform.position);
        var settings = Panel(FarmScreensSettings.PanelName);
        Assert.True(settings.activeSelf);
        ScreensFixture.Click(settings, "Box/Sound/SoundSwitch");
        Assert.False(KLuaFunction.IsAudioOn());
        Assert.Equal(0, SaveSystem.ReadParameter<int>("IsAudioOn"));
        ScreensFixture.Click(settings, "Box/Sound/SoundSwitch");
        Assert.True(KLuaFunction.IsAudioOn());
        ScreensFixture.Click(settings, "Box/LogoutBtn");
        ScreensFixture.Click(settings, "Box/LogoutBtn");
        game.Expect(() => game.LoginButtonShown, "login button after logging out");
        Assert.False(SaveSystem.HasParameter("LoginAuthorization"));
        Assert.False(game.Relogin.IsPanelShown);

        AssertEveryRequestSignedAcceptedAndReported();
        output.WriteLine("rewards applied after the close (s, game clock): " + string.Join(", ", rewardDelays.Select(d => d.ToString("F3"))));
        // every video watched to its reward was measured; the one closed early paid nothing
        Assert.Equal(VideosPlayed - 1, rewardDelays.Count);
    }

    /// <summary>Logs in a new player through the guide's two pages, with the recorder over the screens.</summary>
    private void LogInAndPassTheGuide()
    {
        game.Boot();
        TimeUtils.UtcNowSource = clock.DeviceNow;
        replies = new ReplyLog(WebRequest.Transport);
        WebRequest.Transport = replies;
        game.LoginWithWeChat();
        LuaManager.Current.DoString(GainRecorder);
        EliminateGameManager.instance.WaveCounted += n => waves++;
        var guide = NoobGuide.instance;
        PlayUntil(() => guide.guideStep == 1, "guide's first page");
        SwipeRight(EliminateScene.GuidedSwapFrom.x, EliminateScene.GuidedSwapFrom.y);
        PlayUntil(() => waves == 1 && guide.guideStep == 2, "the guided swap's wave");
        TapAt(new Vector2(540, 960));
    }

    [Fact]
    public void A_returning_player_is_told_what_grew_while_the_game_was_closed()
    {
        LogInAndPassTheGuide();
        Unlock(1);
        Play(20f);
        AssertSettled("a crop growing");
        var lastSeen = HudBalance;
        Assert.InRange(lastSeen, 1, 119);
        clock.Offset += Time.realtimeSinceStartupAsDouble + 60;
        var first = game;
        first.Shutdown();

        // a minute later the game starts again: the stored token logs in, and the crop is ripe by then
        game = new GameHost(server, first.PrefsFile, first.Device);
        try
        {
            PlayStandInAdverts(game);
            game.Boot();
            TimeUtils.UtcNowSource = clock.DeviceNow;
            replies = new ReplyLog(WebRequest.Transport);
            WebRequest.Transport = replies;
            checkedGains.Clear();
            game.Expect(() => LuaManager.Current != null && LuaManager.Current.GetValue("Screens.bound") is true, "the screens");
            LuaManager.Current.DoString(GainRecorder);
            game.Expect(() => game.Entered, "automatic login");
            Play(0.5f);
            // the balance seen last is shown under the cover, and changes with its announcement once the game is entered
            var away = Assert.Single(Changes);
            Assert.Equal("away:" + (120 - lastSeen), away);
            Assert.Equal(120, HudBalance);
            Assert.Equal("你不在的时候，作物长出了 " + (120 - lastSeen) + " 红包币", Tip);
            Assert.Equal("0:" + lastSeen + ":", ((NLua.LuaTable)LuaManager.Current.GetValue("RoadGains")).Values.Cast<string>().First());
            checkedGains.Add("the balance seen last");
            AssertSettled("back in the game");

            // the welcome red packet by video, then the ripe crop: each gain beside the balance is that gain alone
            var welcome = Panel(FarmScreensRedCoin.PanelName(1));
            Assert.True(welcome.activeSelf, "the welcome red packet of a returning player");
            ScreensFixture.Click(welcome, "Box/OpenBtn");
            WatchVideo("welcome red packet", () => ScreensFixture.TextOf(welcome, "Box/GainTxt") != "", welcome, "Box/OpenBtn", "Text");
            PlayUntil(() => !welcome.activeSelf, "welcome red packet closed", 5f);
            AssertSettled("welcome red packet");
            Harvest(1, free: true);
        }
        finally
        {
            game.Dispose();
            game = first;
        }
    }

    private void AssertEveryRequestSignedAcceptedAndReported()
    {
        game.RunUntil(() => false, 1f);
        var all = replies.Entries;
        Assert.Equal(game.Transport.Urls.Count, all.Count);

        // farm: every request signed; a video's request answered "1202" at most until its worth report was stored
        var farm = all.Where(e => e.request.Url.StartsWith(server.FarmBaseAddress, StringComparison.Ordinal)).ToList();
        foreach (var (request, _) in farm)
        {
            if (request.Method == "POST")
                Assert.False(string.IsNullOrEmpty((string)JObject.Parse(Encoding.UTF8.GetString(request.Body))["signature"]));
            else
                Assert.Contains("signature=", request.Url);
        }
        foreach (var path in new[] { "land/water", "land/manure", "land/claim", "steal/claim", "steal/reset" })
            Assert.All(FarmReplies(path).GroupBy(e => (string)JObject.Parse(Encoding.UTF8.GetString(e.request.Body))["network_extra_id"] ?? ""),
                g => Assert.Equal("0", g.Last().reply["code"].ToString()));
        // every watched video paid exactly one operation (a change of victim sends its two resets with it); the one
        // closed early paid none
        var paidTags = farm.Where(e => e.request.Method == "POST")
            .Select(e => (string)JObject.Parse(Encoding.UTF8.GetString(e.request.Body))["network_extra_id"])
            .Where(t => !string.IsNullOrEmpty(t)).Distinct().ToList();
        Assert.Equal(videoTags.Count - 1, paidTags.Count);
        Assert.Equal(paidTags.Count, Client.dailyAdAmount);

        // admin: every report accepted and stored; worth reports only for videos watched to their reward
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
        Assert.Equal(paidTags, stored.Where(r => r.endpoint == "ad_worth").Select(r => (string)r.fields["extra_id"]).ToList());
        Assert.All(stored.Where(r => r.endpoint == "ad_worth"), r => Assert.Equal("0.0123", (string)r.fields["revenue"]));
    }
}
