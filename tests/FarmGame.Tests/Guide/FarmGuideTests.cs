/*
 * Covers the guide pages that lead a player through the first unlock, growth and harvest. The
 * theories test FarmGuideRules alone, feeding it what the first plot shows. The facts drive a
 * whole game against the reference server: boot, log in, wait with Expect for a guide step, then
 * tap real canvas positions. Progress lives in two places, the server's farm and the stored
 * NoobGuide keys, and the facts check how the guide combines them after a restart or a finished
 * loop.
 */
using System.Numerics;
using Engine.Core;
using Engine.Settings;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Guide;
using FarmGame.Shell;
using FarmGame.Tests.Shell;
using FarmGame.Tests.UI;

namespace FarmGame.Tests.Guide;

/// <summary>The guide's farm part: its rule, and a first loop broken off by closing the game.</summary>
public sealed class FarmGuideTests : IDisposable, IClassFixture<ReferenceServer>
{
    private readonly GameHost game;

    /// <summary>
    /// The server is shared by the tests of this class, while each test gets a game of its own.
    /// </summary>
    public FarmGuideTests(ReferenceServer server) => game = new GameHost(server.Server);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The growing page depends on whether it was read, so it shows once and then gives way to 0,
    /// no page. Ripeness outranks that: the harvest step comes whether the page was read or not.
    /// </summary>
    [Theory]
    // ready, locked, planted, ripe, growing page read: the step
    [InlineData(false, true, false, false, false, 0)]
    [InlineData(true, true, false, false, false, NoobGuide.FarmUnlock)]
    [InlineData(true, false, true, false, false, NoobGuide.FarmGrowing)]
    [InlineData(true, false, true, false, true, 0)]
    [InlineData(true, false, true, true, true, NoobGuide.FarmHarvest)]
    [InlineData(true, false, true, true, false, NoobGuide.FarmHarvest)]
    // between the unlock's reply and the plant's first draw: nothing to light
    [InlineData(true, false, false, false, false, 0)]
    public void The_step_follows_what_the_first_plot_shows(bool ready, bool locked, bool planted, bool ripe, bool read, int step) =>
        Assert.Equal(step, FarmGuideRules.StepFor(new FarmGuideRules.Seen(ready, locked, planted, ripe, read)));

    /// <summary>
    /// The columns name ripe before locked, while Seen takes locked first; the call below puts them
    /// in order. Done needs a harvest page that was shown and a plot that is planted and not ripe,
    /// since a plot growing for the first time looks just the same.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, true)]
    [InlineData(false, true, false, false, false)]  // growing, but the harvest page never came: not this loop's end
    [InlineData(true, true, true, false, false)]    // still ripe: the harvest is not in
    [InlineData(true, false, false, true, false)]
    public void The_loop_is_done_once_the_harvested_plot_grows_again(bool harvestShown, bool planted, bool ripe, bool locked, bool done) =>
        Assert.Equal(done, FarmGuideRules.Done(harvestShown, new FarmGuideRules.Seen(true, locked, planted, ripe, true)));

    /// <summary>
    /// Seconds stand alone up to 99, so 60 is not yet a minute. From 100 on minutes lead and
    /// seconds get two digits: 125 gives 2分05秒. From an hour on the seconds are dropped: 7322 is 2
    /// hours, 2 minutes and 2 seconds and reads 2小时02分.
    /// </summary>
    [Theory]
    [InlineData(60, "60秒")]
    [InlineData(99, "99秒")]
    [InlineData(100, "1分40秒")]
    [InlineData(125, "2分05秒")]
    [InlineData(3600, "1小时00分")]
    [InlineData(7322, "2小时02分")]
    public void Times_read_as_the_tip_line_says_them(int seconds, string text) => Assert.Equal(text, FarmGuideRules.Duration(seconds));

    [Fact]
    public void The_growing_page_says_the_time_left_and_at_zero_that_it_is_about_to_ripen()
    {
        // The flag adds the opening 种下了！ for a plant set just now. At zero seconds that opening is
        // left out even with the flag set, as the third caption shows.
        Assert.Equal("种下了！红包树58秒后成熟\n等的时候玩下面的消除，攒分数换免费浇水\n点一下继续", FarmGuideRules.GrowingCaption(58, true));
        Assert.Equal("红包树3分20秒后成熟\n等的时候玩下面的消除，攒分数换免费浇水\n点一下继续", FarmGuideRules.GrowingCaption(200, false));
        Assert.Equal("红包树马上就成熟了\n点一下继续", FarmGuideRules.GrowingCaption(0, true));
    }

    /// <summary>
    /// Moves, presses and releases with a frame after each, so that the game sees the pointer
    /// arrive before the press and the press before the release.
    /// </summary>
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

    [Fact]
    public void A_loop_broken_off_by_closing_the_game_goes_on_where_the_farm_is_after_the_next_login()
    {
        // the start tutorial was done in an earlier run
        PlayerPrefs.Use(game.PrefsFile);
        // Written and saved before Boot, so the start tutorial is already done when the guide
        // first looks and the farm pages can come straight after entry.
        PlayerPrefs.SetInt("NoobGuide_Start", 1);
        PlayerPrefs.Save();
        game.Boot();
        game.LoginWithWeChat();
        var guide = NoobGuide.instance;
        game.Expect(() => guide.guideStep == NoobGuide.FarmUnlock, "the unlock page straight after entry");
        var field = LandController.instance.gameObject;
        TapAt(ScreensFixture.Child(field, "Land1/LockedBtn").transform.position);
        game.Expect(() => guide.guideStep == NoobGuide.FarmGrowing, "the growing page");
        // The middle of the 1080 by 1920 canvas: the growing page closes on a tap there, away from
        // the plot.
        TapAt(new Vector2(540, 960));
        Assert.False(guide.noobGuidePanel.activeSelf);
        game.Shutdown();

        // the next run: the wait is explained again, the start tutorial is not
        game.ClockShift += 10;
        // No login is made this time; the second run must enter by itself from what the first one
        // stored.
        game.Boot();
        game.Expect(() => game.Entered, "entry of the next run");
        // The restarted game has its own guide, so the reference from the first run must not be
        // used any more.
        guide = NoobGuide.instance;
        // the login's red packet comes first (the planting credit is a balance); the page waits behind it
        var packet = GameObject.Find(FarmGame.UI.FarmScreens.PanelsRoot).transform.Find(FarmGame.RedCoin.FarmScreensRedCoin.PanelName(1)).gameObject;
        game.Expect(() => packet.activeSelf || guide.guideStep == NoobGuide.FarmGrowing, "the login's packet or the growing page");
        // The packet may or may not be up when the wait ends. If it is, the page must not have
        // come yet, and closing the packet lets it through.
        if (packet.activeSelf)
        {
            Assert.NotEqual(NoobGuide.FarmGrowing, guide.guideStep);
            ScreensFixture.Click(packet, "Box/CloseBtn");
        }
        game.Expect(() => guide.guideStep == NoobGuide.FarmGrowing, "the growing page again");
        // planted in the earlier run: the page does not say it was planted just now
        Assert.Equal(FarmGuideRules.GrowingCaption(KLuaFunction.SecondsUntilRipe(1), false), guide.caption.text);
        // The loop is still open: the key belongs to a harvest, and nothing has been harvested in
        // either run.
        Assert.False(SaveSystem.HasParameter("NoobGuide_Harvest"));
        Assert.DoesNotContain(game.Log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_harvest_page_takes_presses_on_the_ripe_plot_only_and_not_on_its_neighbours_unlock()
    {
        game.Boot();
        game.LoginWithWeChat();
        var guide = NoobGuide.instance;
        // Skips the start tutorial in memory instead of through a stored key, and closes its page
        // so that the farm's page can follow.
        guide.isGuided_Start = true;
        guide.HidePanel();
        game.Expect(() => guide.guideStep == NoobGuide.FarmUnlock, "the unlock page");
        var field = LandController.instance.gameObject;
        // the window is the unlock button's: a press on the plot beside it goes nowhere
        TapAt(ScreensFixture.Child(field, "Land1/LockedBtn").transform.position + new Vector2(0, 45));
        // Leaves time for an unlock request and its reply, so a press that did get through would
        // show.
        game.Host.Advance(1f);
        Assert.True(ScreensFixture.Child(field, "Land1/LockedBtn").activeInHierarchy, "a press above the button is not an unlock");
        TapAt(ScreensFixture.Child(field, "Land1/LockedBtn").transform.position);
        game.Expect(() => guide.guideStep == NoobGuide.FarmGrowing, "the growing page");
        TapAt(new Vector2(540, 960));
        // Taken after the first plot's own unlock, so any later rise could only come from the
        // neighbour.
        var unlocks = game.Transport.Urls.Count(u => u.EndsWith("land/unlock", StringComparison.Ordinal));
        // The plant has to ripen in this wait, so it passes a limit of its own.
        game.Expect(() => guide.guideStep == NoobGuide.FarmHarvest, "the harvest page", 80f);
        Assert.True(ScreensFixture.Child(field, "Land2/LockedBtn").activeInHierarchy);
        TapAt(ScreensFixture.Child(field, "Land2/LockedBtn").transform.position);
        game.Host.Advance(1f);
        // The button alone could stay visible while a request was under way; the unchanged count
        // shows that none was sent.
        Assert.Equal(unlocks, game.Transport.Urls.Count(u => u.EndsWith("land/unlock", StringComparison.Ordinal)));
        Assert.True(ScreensFixture.Child(field, "Land2/LockedBtn").activeInHierarchy, "the neighbour stays locked under the harvest page");
    }

    [Fact]
    public void A_player_whose_first_harvest_is_in_sees_no_farm_page()
    {
        PlayerPrefs.Use(game.PrefsFile);
        PlayerPrefs.SetInt("NoobGuide_Start", 1);
        PlayerPrefs.SetInt("NoobGuide_Harvest", 1);
        PlayerPrefs.Save();
        game.Boot();
        game.LoginWithWeChat();
        game.Host.Advance(2f);
        Assert.False(NoobGuide.instance.noobGuidePanel.activeSelf, "no page for a player past the first loop");
        // The first plot is still locked, which would otherwise bring the unlock page; the stored
        // harvest key alone holds it back.
        Assert.True(ScreensFixture.Child(LandController.instance.gameObject, "Land1/LockedBtn").activeInHierarchy);
    }
}
