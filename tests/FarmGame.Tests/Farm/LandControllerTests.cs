/*
 * Checks how LandController turns each plot's elapsed time into a growth stage, a progress bar,
 * buttons and the shown coin balance. Configure fills the client with nine plots and has the
 * controller draw them; TickAt then sets one plot's time and runs a frame, with the game clock
 * stopped so the value stays exact. Coins that have not grown yet are held in
 * decreasedRedCoinAmount and subtracted from the real balance before it is pushed to Lua. Later
 * tests follow how changes of that shown balance are announced, at login as well, and what a tap
 * on a ripe or locked plot does.
 */
using Engine.Core;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Tests.FarmClient;

namespace FarmGame.Tests.Farm;

public sealed class LandControllerTests : IDisposable
{
    private readonly FarmSceneFixture f = new();
    private LandController Lc => f.Lc;

    public void Dispose() => f.Dispose();

    private static bool Shown(Component c) => c.gameObject.activeSelf;

    /// <summary>
    /// The bar's width runs from 12 when empty towards 120 when full.
    /// </summary>
    private float BarWidth(int i) => Lc.plantGrowRedCoins[i].upgradeProcessRect.sizeDelta.X;

    /// <summary>
    /// With a growth time of 300 each stage lasts a third: seed below 100, small plant below 200,
    /// middle plant below 300, ripe from 300 on. The pairs sit just under and exactly on each
    /// boundary.
    /// </summary>
    [Theory]
    [InlineData(99.9f, 0, false)]
    [InlineData(100f, 1, false)]
    [InlineData(199.9f, 1, false)]
    [InlineData(200f, 2, false)]
    [InlineData(299.9f, 2, false)]
    [InlineData(300f, 3, true)]
    public void Stage_boundaries_belong_to_the_higher_stage(float t, int stage, bool harvestShown)
    {
        f.Configure(300, FarmSceneFixture.Planted(0));
        f.TickAt(0, t);
        Assert.Equal(stage, Lc.growth.stage[0]);
        Assert.Equal(harvestShown, Shown(Lc.harvestBtns[0]));
        Assert.Equal(harvestShown, Lc.goldLandObjs[0].activeSelf);
        Assert.Equal(!harvestShown, Shown(Lc.plantGrowRedCoins[0]));
        var sprite = stage switch { 0 => Lc.seedSprite, 1 => Lc.littlePlantSprite, 2 => Lc.middlePlantsSprite[0], _ => Lc.finalPlantsSprite[0] };
        Assert.Same(sprite, Lc.plantImgs[0].sprite);
        if (harvestShown) Assert.Equal("HarvestHongbao", Lc.harvestAnimators[0].currentState);
    }

    [Fact]
    public void At_95_of_300_three_tenths_have_grown_the_bar_is_at_5_of_30_and_seven_increments_are_owed()
    {
        f.Configure(300, FarmSceneFixture.Planted(0, growChips: 23));
        f.TickAt(0, 95f);
        Assert.Equal(3, Lc.growth.tenthsShown[0]);
        // A tenth of 300 is 30 seconds. At 95 three tenths (90 seconds) are done and 5 of the next
        // 30 have passed, so the width is 12 + 18 = 30.
        Assert.Equal(12f + 108f * 5f / 30f, BarWidth(0), 3);
        Assert.Equal(12f, Lc.plantGrowRedCoins[0].upgradeProcessRect.sizeDelta.Y);
        // increments 3..9 of 2,2,2,2,2,2,2,3,3,3
        Assert.Equal(17, Lc.decreasedRedCoinAmount);
        // The widget names the increment now growing, the fourth, which is worth 2.
        Assert.Equal("+2", Lc.plantGrowRedCoins[0].redCoinAmountTxt.text);
        // The player sees 983: the real 1000 less the 17 still growing.
        Assert.Equal(1000 - 17, (int)f.Farm.Lua.ArgsOf("SetCoinNum")[0]);
    }

    [Theory]
    [InlineData(329f, true)]
    [InlineData(330f, false)]
    [InlineData(5000f, false)]
    public void From_eleven_tenths_on_the_bar_is_left_alone_and_nothing_is_owed(float t, bool barMoves)
    {
        f.Configure(300, FarmSceneFixture.Planted(0));
        // Gives the bar a known width at three tenths, so the next tick shows whether it is still
        // being updated.
        f.TickAt(0, 95f);
        var before = BarWidth(0);
        f.TickAt(0, t);
        Assert.Equal(0, Lc.decreasedRedCoinAmount);
        // a plot past eleven tenths is skipped altogether
        Assert.Equal(barMoves ? 10 : 3, Lc.growth.tenthsShown[0]);
        Assert.Equal(barMoves, BarWidth(0) != before);
    }

    [Fact]
    public void The_shown_balance_is_only_pushed_when_the_outstanding_amount_changes()
    {
        f.Configure(300, FarmSceneFixture.Planted(0, growChips: 23));
        f.TickAt(0, 95f);
        var pushes = f.Farm.Lua.Names.Count(n => n == "SetCoinNum");
        // 100 seconds is still within the tenth that runs from 90 to 120, so the amount owed stays
        // at 17 and nothing may be pushed.
        f.TickAt(0, 100f);
        f.Farm.Host.Step(3);
        Assert.Equal(pushes, f.Farm.Lua.Names.Count(n => n == "SetCoinNum"));
        // Passing 120 completes the fourth tenth: 17 owed becomes 15, which gives one more push,
        // of 985.
        f.TickAt(0, 125f);
        Assert.Equal(pushes + 1, f.Farm.Lua.Names.Count(n => n == "SetCoinNum"));
        Assert.Equal(1000 - 15, (int)f.Farm.Lua.ArgsOf("SetCoinNum")[0]);
    }

    [Fact]
    public void The_first_tick_draws_silently_and_later_stage_changes_show_the_effect()
    {
        f.Configure(300, FarmSceneFixture.Planted(400), FarmSceneFixture.Planted(250), FarmSceneFixture.Planted(10));
        f.Farm.Host.Step(1);
        // Elapsed times of 400, 250 and 10 against 300 give ripe, middle and seed.
        Assert.Equal(new[] { 3, 2, 0 }, Lc.growth.stage.Take(3));
        // Plots that are already grown when first drawn must not play the upgrade effect; it
        // belongs to changes the player watches.
        Assert.All(Lc.upgradeParticleObjs, o => Assert.False(o.activeSelf));
        Assert.True(Shown(Lc.harvestBtns[0]));

        f.TickAt(2, 150f);
        Assert.Equal(1, Lc.growth.stage[2]);
        Assert.True(Lc.upgradeParticleObjs[2].activeSelf);
    }

    [Fact]
    public void A_full_redraw_past_the_seed_still_shows_the_growing_plot_its_red_coin_widget()
    {
        f.Configure(300, FarmSceneFixture.Planted(250));
        f.Farm.Host.Step(1);
        Assert.Equal(2, Lc.growth.stage[0]);
        // This plot is first drawn at the middle stage and never passes through the seed stage on
        // screen, so the widget must not depend on having been shown there.
        Assert.True(Shown(Lc.plantGrowRedCoins[0]));
    }

    [Fact]
    public void Two_water_units_shift_the_elapsed_time_by_a_minute_at_the_next_redraw()
    {
        f.Configure(300, FarmSceneFixture.Planted(100, water: 2), FarmSceneFixture.Planted(100));
        // Each unit of water is worth 30 seconds: 100 + 2 x 30 = 160.
        Assert.Equal(160f, Lc.growth.elapsed[0]);
        Assert.Equal(100f, Lc.growth.elapsed[1]);
    }

    [Fact]
    public void A_planting_time_ahead_of_the_clock_draws_as_just_planted()
    {
        // A negative age puts the planting 100 seconds ahead of the server's clock. The plot must
        // then show the seed, an empty bar and all 23 coins as still owed, not a negative growth.
        f.Configure(300, FarmSceneFixture.Planted(-100, growChips: 23));
        f.Farm.Host.Step(1);
        Assert.Equal(0, Lc.growth.stage[0]);
        Assert.Equal(12f, BarWidth(0));
        Assert.Equal(23, Lc.decreasedRedCoinAmount);
    }

    [Fact]
    public void With_four_plots_open_only_plot_five_offers_unlocking_and_the_rest_are_fenced()
    {
        f.Configure(300, FarmSceneFixture.Planted(10), FarmSceneFixture.Planted(10), FarmSceneFixture.Planted(10), FarmSceneFixture.Planted(10));
        Assert.Equal(4, Lc.growth.unlocked);
        for (var i = 0; i < 9; i++)
        {
            // Arrays count from 0, so index 4 is plot five, the next one to open; plots six to
            // nine get the fence instead of a button.
            Assert.Equal(i == 4, Shown(Lc.lockedBtns[i]));
            Assert.Equal(i > 4, Lc.lockedObjs[i].activeSelf);
            Assert.Equal(i < 4, Shown(Lc.plantImgs[i]));
        }
    }

    [Fact]
    public void Plot_two_unlocks_at_once_while_plot_four_waits_for_a_watched_video()
    {
        f.Configure(300, FarmSceneFixture.Planted(10));
        Lc.lockedBtns[1].Click();
        Assert.True(f.Farm.Host.RunUntil(() => f.Farm.Transport.Sent.Count == 1, 5f));
        var body = FakeTransport.BodyOf(f.Farm.Transport.Sent[0]);
        Assert.EndsWith("land/unlock", f.Farm.Transport.Sent[0].Url);
        // The request numbers plots from 1, so the button at index 1 sends "2".
        Assert.Contains("\"index\":\"2\"", body);
        Assert.DoesNotContain("ad_source", body);

        Lc.lockedBtns[3].Click();
        f.Farm.Host.Step(5);
        // The click on plot four sends no unlock request by itself; the count stays at the one
        // from plot two.
        Assert.Single(f.Farm.Transport.Sent);
    }

    [Fact]
    public void A_pending_harvest_keeps_the_plot_frozen_with_its_button_hidden()
    {
        f.Configure(300, FarmSceneFixture.Planted(400));
        f.Farm.Host.Step(1);
        // Takes the plot's number, counted from 1, whereas growth.stage below is indexed from 0.
        Lc.HideHarvestBtn(1);
        f.Farm.Host.Step(3);
        // 400 seconds would count as ripe again at any tick. The pending stage keeps the next
        // frames from recomputing it and bringing the button back.
        Assert.Equal(PlotGrowth.HarvestPending, Lc.growth.stage[0]);
        Assert.False(Shown(Lc.harvestBtns[0]));
    }

    [Fact]
    public void Harvest_button_opens_the_red_coin_panel_or_tells_that_today_is_used_up()
    {
        f.Configure(300, FarmSceneFixture.Planted(400));
        f.Farm.Host.Step(1);
        // With no claims left the harvest still opens, but a third call passes false for the
        // watch-ad object. With one claim left, as in the ripe-plot tap test, only the first two
        // calls are made.
        f.Client.land.land_claim_count = 0;
        f.Farm.Lua.Calls.Clear();
        Lc.harvestBtns[0].Click();
        Assert.Equal(new[] { "ShowPart", "SetHarvestBtn", "ShowRedCoinDialogWatchAdObj" }, f.Farm.Lua.Names);
        Assert.Equal(2, (int)f.Farm.Lua.ArgsOf("ShowPart")[0]);
        Assert.Equal(false, f.Farm.Lua.ArgsOf("ShowRedCoinDialogWatchAdObj")[0]);

        // This value at 0 is what blocks the harvest: no Lua call is made and the tip appears
        // instead.
        f.Client.land.land_rp = 0;
        f.Farm.Lua.Calls.Clear();
        Lc.harvestBtns[0].Click();
        Assert.Empty(f.Farm.Lua.Calls);
        Assert.Equal(LandController.HarvestLimitTip, f.Tip.tipTxt.text);
    }

    [Fact]
    public void A_balance_taken_without_a_push_shows_at_the_next_tick()
    {
        f.Configure(300, FarmSceneFixture.Planted(400, growChips: 120));
        f.Farm.Host.Step(1);
        Assert.Equal(1000, (int)f.Farm.Lua.ArgsOf("SetCoinNum")[0]);
        // a ripe plot owes nothing: the credit of manuring it changes the balance, not the amount still growing
        f.Client.balance = new Balance { chips = 1060 };
        f.Farm.Host.Step(1);
        // The amount owed stayed at 0, so a push that depended on that amount alone would miss
        // this; the tick has to notice the new balance as well.
        Assert.Equal(1060, (int)f.Farm.Lua.ArgsOf("SetCoinNum")[0]);
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(-1.5f, true)]
    [InlineData(3f, false)]
    public void A_redraw_keeps_a_plots_own_clock_while_it_agrees_with_the_servers(float ahead, bool kept)
    {
        f.Configure(300, FarmSceneFixture.Planted(95));
        f.Farm.Host.Step(1);
        // Moves the local clock away from the server's 95 seconds. A difference of 1.5 either way
        // survives the redraw, which avoids small jumps, while 3 is replaced by the server's
        // value.
        Lc.growth.elapsed[0] = 95f + ahead;
        Lc.SetLandCondition();
        Assert.Equal(kept ? 95f + ahead : 95f, Lc.growth.elapsed[0]);
    }

    // ---- every change of the shown balance announced ----

    private List<(string Function, object[] Args)> CoinCalls => f.Farm.Lua.Calls.Where(c => c.Function is "SetCoinNum" or "ShowCoinChange" or "SetGainCoinNum").ToList();

    [Fact]
    public void A_grown_tenth_is_announced_by_the_push_that_shows_it_and_a_payment_only_by_its_reply()
    {
        f.Configure(300, FarmSceneFixture.Planted(95, growChips: 23));
        f.Farm.Host.Step(1);
        f.Farm.Lua.Calls.Clear();
        // the fourth tenth (2 coins) grows
        f.TickAt(0, 125f);
        Assert.Equal(new[] { "ShowCoinChange", "SetCoinNum" }, CoinCalls.Select(c => c.Function));
        // From 95 to 125 seconds the owed amount falls from 17 to 15, so the shown balance rises
        // by 2, and growth is given as the reason.
        Assert.Equal(new object[] { 2, LandController.ChangeGrow }, CoinCalls[0].Args);

        f.Farm.Lua.Calls.Clear();
        WebTest.SetGainCoinNum(18);
        WebTest.SetBalance(new Balance { chips = f.Client.balance.chips + 18 });
        // The reply has already announced the 18 coins, so the balance push that follows must not
        // announce them again.
        Assert.Equal(new[] { "SetGainCoinNum", "SetCoinNum" }, CoinCalls.Select(c => c.Function));

        // a payment and a tenth in one push: the payment by its reply, only the rest by the push
        f.Farm.Lua.Calls.Clear();
        f.Lc.growth.elapsed[0] = 155f;
        WebTest.SetGainCoinNum(5);
        // Recomputes the owed amount without running a frame, so the fifth tenth and the payment
        // end up in the same balance push.
        f.Lc.UpgradeDecreasedRedCoinAmount();
        WebTest.SetBalance(new Balance { chips = f.Client.balance.chips + 5 });
        Assert.Equal(new[] { "SetGainCoinNum", "ShowCoinChange", "SetCoinNum" }, CoinCalls.Select(c => c.Function));
        // The shown balance rises by 7 in all: 5 belong to the payment, which leaves 2 for the
        // grown tenth.
        Assert.Equal(2, (int)CoinCalls[1].Args[0]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_login_shows_the_balance_last_seen_and_announces_what_changed_once_the_game_is_entered(bool entering)
    {
        using var settings = new FarmGame.Tests.Util.TempSettings();
        // The last shown balance is stored per player; the 7 added to the key is the id given to
        // StartSession below.
        Engine.Settings.PlayerPrefs.SetInt(LandController.LastShownKey + "7", 900);
        f.Configure(300, FarmSceneFixture.Planted(400, growChips: 23));
        f.Farm.Lua.Calls.Clear();

        // With untilEntry true the old balance stays on show until GameEntered is called; with
        // false the change is announced without that call.
        f.Lc.StartSession(7, untilEntry: entering);
        f.Lc.UpgradeDecreasedRedCoinAmount();
        WebTest.SetBalance(new Balance { chips = 1000 });
        f.Farm.Host.Step(2);
        if (entering)
        {
            // under the cover: still what the player saw last
            Assert.Equal(new[] { "SetCoinNum" }, CoinCalls.Select(c => c.Function));
            Assert.Equal(900, (int)CoinCalls[0].Args[0]);
            f.Lc.GameEntered();
        }
        // Both ways end in the same order: the old 900, the announcement of the difference, then
        // the new 1000. The ripe plot owes nothing, so the full balance is shown.
        Assert.Equal(new[] { "SetCoinNum", "ShowCoinChange", "SetCoinNum" }, CoinCalls.Select(c => c.Function).Take(3));
        Assert.Equal(new object[] { 100, LandController.ChangeAway }, CoinCalls[1].Args);
        Assert.Equal(1000, (int)CoinCalls[2].Args[0]);
        // The new balance is stored once shown, so the next login measures its change from 1000.
        Assert.Equal(1000, Engine.Settings.PlayerPrefs.GetInt(LandController.LastShownKey + "7"));
    }

    [Fact]
    public void A_first_login_on_this_machine_announces_nothing()
    {
        using var settings = new FarmGame.Tests.Util.TempSettings();
        f.Configure(300, FarmSceneFixture.Planted(400));
        f.Farm.Lua.Calls.Clear();
        // Nothing is stored for player 8, so there is no earlier balance to compare with: the 1000
        // is pushed once, with no announced change.
        f.Lc.StartSession(8, untilEntry: true);
        WebTest.SetBalance(new Balance { chips = 1000 });
        f.Lc.GameEntered();
        Assert.Equal(new[] { "SetCoinNum" }, CoinCalls.Select(c => c.Function));
    }

    // ---- the whole ripe plot ----

    [Fact]
    public void A_tap_anywhere_on_a_ripe_plot_opens_the_harvest_but_not_while_its_harvest_is_on_its_way()
    {
        f.Configure(300, FarmSceneFixture.Planted(400), FarmSceneFixture.Planted(10));
        f.Farm.Host.Step(1);
        Assert.True(Lc.ripePlotBtns[0].gameObject.activeInHierarchy, "the ripe plot takes taps");
        Assert.False(Lc.ripePlotBtns[1].gameObject.activeInHierarchy, "a growing plot does not");
        f.Farm.Lua.Calls.Clear();
        Lc.ripePlotBtns[0].Click();
        // Tapping the plot makes the same calls as its harvest button, and plot numbers passed to
        // Lua count from 1.
        Assert.Equal(new[] { "ShowPart", "SetHarvestBtn" }, f.Farm.Lua.Names);
        Assert.Equal(1, (int)f.Farm.Lua.ArgsOf("SetHarvestBtn")[0]);

        // Puts the harvest on its way, as sending the request would; from then on a tap must not
        // open it a second time.
        Lc.HideHarvestBtn(1);
        f.Farm.Lua.Calls.Clear();
        Lc.ripePlotBtns[0].Click();
        Assert.Empty(f.Farm.Lua.Calls);
    }

    [Fact]
    public void An_unlock_that_plays_a_video_says_it_is_working_and_takes_no_tap_until_the_reward_is_settled()
    {
        // Makes the native library report that a rewarded video is ready.
        f.Native.Answers[FarmGame.Native.KxUtils.ACTION_RETSTR_HAS_REWARDED] = "Y";
        f.Configure(300, FarmSceneFixture.Planted(10), FarmSceneFixture.Planted(10), FarmSceneFixture.Planted(10));
        // Three plots are open, so index 3 is plot four, the one on offer and one that needs a
        // video.
        var unlock = Lc.lockedBtns[3];
        var label = unlock.transform.Find("Text").gameObject.GetComponent<Engine.UI.Text>();
        unlock.Click();
        Assert.True(FarmGame.Ads.FarmAdManager.IsRewardBusy);
        Assert.False(unlock.interactable);
        Assert.Equal(LandController.WorkingText, label.text);

        unlock.Click();
        // The second click falls while the button is not interactable, so only one video is
        // started.
        Assert.Equal(1, f.Native.Calls.Count(c => c.action == FarmGame.Native.KxUtils.ACTION_VOID_PLAY_REWARD));

        FarmGame.Ads.FarmAdManager.RewardSettled();
        // Settling the reward does not have to restore the button itself; it is checked after the
        // next frame, when it must take taps again and show its normal label.
        f.Farm.Host.Step(1);
        Assert.True(unlock.interactable);
        Assert.Equal("解锁", label.text);
    }
}
