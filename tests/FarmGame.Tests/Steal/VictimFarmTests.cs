/*
 * Checks how one set of plots is switched between the player's own farm and a victim's.
 * EnterVictimFarm draws the own farm first, hands the client a steal record and calls
 * ChangeToVictim; the tests then look at the shared LandController and VictimFarm objects, or go
 * home through OnClickChangeToNormal or ResetLand. LandController.isInStealFarm tells the two
 * farms apart, 0 being the own one. The ticks draw the plots, so frames are stepped after a switch
 * before a test reads them.
 */
using Engine.Core;
using FarmGame.Farm;
using FarmGame.Steal;
using FarmGame.Tests.Farm;

namespace FarmGame.Tests.Steal;

/// <summary>A victim's farm drawn on the built plots: its stages, times left, steal buttons, and the ways home.</summary>
public sealed class VictimFarmTests : IDisposable
{
    private readonly FarmSceneFixture f = new();
    private LandController Lc => f.Lc;
    private VictimFarm Vf => f.Victim;

    public void Dispose() => f.Dispose();

    private static bool Shown(Component c) => c.gameObject.activeSelf;

    /// <summary>
    /// The own farm has one plot of 300 s, planted 95 s ago. The numbers in plantedAgo are seconds
    /// before the fixture's Now, one for each victim plot in order, and the tests pass nine. The
    /// bonus counts plots from 1, so a bonus of 1 makes index 0 the free one.
    /// </summary>
    private void EnterVictimFarm(int bonus, params int[] plantedAgo)
    {
        f.Configure(300, FarmSceneFixture.Planted(95));
        f.Farm.Host.Step(1);
        f.Client.stealInfo = new Steal_Info
        {
            lands = plantedAgo.Select(a => new SingleLandTimestamp { timestamp = FarmSceneFixture.Now - a }).ToList(),
            bonus = bonus,
            steal_rp = 3,
            steal_user = new StealUser { nickname = "v" },
        };
        Vf.ChangeToVictim();
        Lc.isTheFirstLogin = true;
        f.Farm.Host.Step(1);
    }

    [Fact]
    public void A_victim_plot_shows_its_stage_and_time_left_and_ripe_ones_offer_a_steal()
    {
        // A victim's crop takes 10800 s here: plot 2, planted 7300 s ago, has 3500 s left, which
        // is 00:58:20. Plots 1 and 3, at 10800 and 20000 s, are ripe.
        EnterVictimFarm(1, 10800, 7300, 20000, 0, 0, 0, 0, 0, 0);
        Assert.Equal(9, Lc.growth.unlocked);
        Assert.Equal(2, Lc.growth.stage[1]);
        Assert.Equal("00:58:20 后成熟", Vf.stealLeftTimeTxtArray[1].text);
        Assert.True(Vf.stealLeftTimeBgArray[1].activeSelf);
        Assert.False(Shown(Lc.plantGrowRedCoins[1]));

        // Steps over index 1, the growing plot, and looks at the two ripe ones, 0 and 2.
        for (var i = 0; i < 3; i += 2)
        {
            Assert.True(Shown(Vf.stealBtns[i]));
            Assert.False(Shown(Lc.harvestBtns[i]));
            Assert.False(Vf.stealLeftTimeBgArray[i].activeSelf);
        }
        // plot 1 is the free one
        Assert.Equal("StealPlant", Vf.stealAnimators[0].currentState);
        Assert.False(Vf.stealAnimators[0].transform.Find("Hongbao").gameObject.activeSelf);
        Assert.Equal("StealHongbao", Vf.stealAnimators[2].currentState);
        Assert.False(Vf.stealAnimators[2].transform.Find("Grab").gameObject.activeSelf);
    }

    [Fact]
    public void While_a_victim_farm_is_shown_the_balance_on_screen_stays_put()
    {
        EnterVictimFarm(0, 100, 100, 100, 100, 100, 100, 100, 100, 100);
        var owed = Lc.decreasedRedCoinAmount;
        var pushes = f.Farm.Lua.Names.Count(n => n == "SetCoinNum");
        // The time takes six values, 100 to 7600, on nine plots: 54 ticks, none of which may
        // change the amount owed or push a new coin number to Lua.
        for (var t = 100; t < 9000; t += 1500)
            for (var i = 0; i < 9; i++) f.TickAt(i, t);
        Assert.Equal(owed, Lc.decreasedRedCoinAmount);
        Assert.Equal(pushes, f.Farm.Lua.Names.Count(n => n == "SetCoinNum"));
    }

    [Fact]
    public void The_free_victim_plot_steals_without_a_video_and_others_open_the_steal_panel()
    {
        EnterVictimFarm(1, 10800, 10800, 0, 0, 0, 0, 0, 0, 0);
        // Index 1 is plot 2: the arrays count from 0, while SetStealBtn is given the number
        // counted from 1.
        Vf.stealBtns[1].Click();
        Assert.Equal(3, (int)f.Farm.Lua.ArgsOf("ShowPart")[0]);
        Assert.Equal(2, (int)f.Farm.Lua.ArgsOf("SetStealBtn")[0]);
        Vf.stealBtns[0].Click();
        Assert.True(f.Farm.Host.RunUntil(() => f.Farm.Transport.Sent.Count == 1, 5f));
        Assert.EndsWith("steal/claim", f.Farm.Transport.Sent[0].Url);
    }

    [Fact]
    public void Returning_to_the_own_farm_redraws_it_and_shows_the_manured_markers_again()
    {
        EnterVictimFarm(0, 100, 100, 100, 100, 100, 100, 100, 100, 100);
        // Set on the own record during the visit, so the marker has to come from the redraw on the
        // way home.
        f.Client.land.lands[0].manure = 1;
        Vf.OnClickChangeToNormal(null);
        f.Farm.Host.Step(1);
        Assert.Equal(0, Lc.isInStealFarm);
        Assert.True(Lc.manureIncreaseAnimation[0].activeSelf);
        Assert.All(Vf.stealLeftTimeBgArray, bg => Assert.False(bg.activeSelf));
        // The visit had nine plots unlocked; home again the own single plot counts, and plot 2
        // loses the victim's crop.
        Assert.Equal(1, Lc.growth.unlocked);
        Assert.False(Shown(Lc.plantImgs[1]));
        Assert.True(Shown(Lc.plantGrowRedCoins[0]));
    }

    [Fact]
    public void Reset_returns_to_the_own_farm_forgets_every_drawn_stage_and_grows_only_the_own_plots()
    {
        EnterVictimFarm(0, 10800, 100, 100, 100, 100, 100, 100, 100, 100);
        Lc.ResetLand();
        Assert.Equal(0, Lc.isInStealFarm);
        // A stage of -1 means nothing is drawn. It is read before the next frame, because two
        // steps later plot 1 has stage 0 again.
        Assert.All(Lc.growth.stage, s => Assert.Equal(-1, s));
        Assert.False(Shown(Vf.stealBtns[0]));
        Assert.All(Vf.stealLeftTimeBgArray, bg => Assert.False(bg.activeSelf));

        // the next ticks draw the own farm: one plot of 300 s at 95 s, eight locked ones with nothing on them
        f.Farm.Host.Step(2);
        Assert.Equal(1, Lc.growth.unlocked);
        Assert.Equal(300, Lc.growth.cd[0]);
        Assert.Equal(0, Lc.growth.stage[0]);
        Assert.True(Shown(Lc.plantGrowRedCoins[0]));
        for (var i = 1; i < 9; i++)
        {
            Assert.False(Shown(Lc.plantGrowRedCoins[i]), "plot " + (i + 1) + " growth bar");
            Assert.False(Shown(Lc.harvestBtns[i]), "plot " + (i + 1) + " harvest");
            Assert.False(Shown(Lc.plantImgs[i]), "plot " + (i + 1) + " plant");
        }
        Assert.True(Shown(Lc.lockedBtns[1]));
        Assert.True(Lc.lockedObjs[2].activeSelf);
    }

    [Fact]
    public void A_steal_reply_that_comes_after_the_way_home_leaves_the_own_farm_as_it_is()
    {
        EnterVictimFarm(1, 10800, 100, 100, 100, 100, 100, 100, 100, 100);
        var steal = "{\"lands\":[" + string.Join(",", Enumerable.Repeat("{\"timestamp\":" + FarmSceneFixture.Now + "}", 9)) + "],\"bonus\":0,\"steal_rp\":3,\"steal_user\":{\"nickname\":\"v\"}}";
        f.Farm.Transport.AnswerJson("{\"code\":0,\"message\":\"success\",\"data\":{\"steal_info\":" + steal + ",\"land\":" +
            Newtonsoft.Json.JsonConvert.SerializeObject(f.Client.land) + ",\"balance\":{\"chips\":1024}}}");
        // The order matters: the claim is started first, and the player goes home before its
        // answer is handled.
        Vf.stealBtns[0].Click();
        Vf.OnClickChangeToNormal(null);
        // The 1024 chips in the reply mark the moment it has been taken in; checks made earlier
        // would pass without the late reply having had a chance to disturb the farm.
        Assert.True(f.Farm.Host.RunUntil(() => f.Client.balance.chips == 1024, 5f));
        f.Farm.Host.Step(2);
        Assert.Equal(0, Lc.isInStealFarm);
        Assert.Equal(1, Lc.growth.unlocked);
        Assert.All(Vf.stealLeftTimeBgArray, bg => Assert.False(bg.activeSelf));
        Assert.False(Shown(Lc.plantImgs[1]));
        Assert.True(Lc.lockedObjs[2].activeSelf);
    }

    [Fact]
    public void Coming_home_announces_what_the_own_plots_grew_during_the_visit()
    {
        EnterVictimFarm(0, 100, 100, 100, 100, 100, 100, 100, 100, 100);
        var shown = (int)f.Farm.Lua.ArgsOf("SetCoinNum")[0];
        // the own plot, 95 s into 300 at the visit, is 60 s further on when the player comes home
        f.Client.land.lands[0].timestamp -= 60;
        f.Farm.Lua.Calls.Clear();
        Vf.OnClickChangeToNormal(null);
        f.Farm.Host.Step(1);
        // At 95 s of 300 three whole tenths are done and at 155 s five, so two tenths of 2 chips
        // each make the 4. Single also fails if the gain is announced twice.
        var change = f.Farm.Lua.Calls.Single(c => c.Function == "ShowCoinChange");
        Assert.Equal(LandController.ChangeHome, change.Args[1]);
        // tenths 3 and 4 of 2,2,2,2,2,2,2,3,3,3 grew meanwhile
        Assert.Equal(4, (int)change.Args[0]);
        Assert.Equal(shown + 4, (int)f.Farm.Lua.ArgsOf("SetCoinNum")[0]);
    }
}
