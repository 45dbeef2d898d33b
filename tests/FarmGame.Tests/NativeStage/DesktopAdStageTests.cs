/*
 * Runs adverts from request to payout with DesktopNativeLibrary as the current library.
 * FarmAdManager asks for a video, AdVideoOverlay counts down and sends its messages, and the
 * bridge passes them back to FarmAdManager, which runs the reward callback after the close. The
 * tests move the host's clock and press the overlay's buttons, then look at the number of payouts,
 * the analytics events and the stored reports. The countdown length and the impression source are
 * static, so the constructor sets them and Dispose restores them.
 */
using FarmGame.Ads;
using FarmGame.Native;
using FarmGame.NativeStage;
using FarmGame.Tests.Ads;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.NativeStage;

/// <summary>The desktop stand-in's advert overlay behind the real bridge and message path.</summary>
public sealed class DesktopAdStageTests : IDisposable
{
    private readonly AdFixture f = new();
    private readonly DesktopNativeLibrary desktop = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the length from before the
    /// test's 2 seconds.
    /// </summary>
    private readonly float previousSeconds = AdStage.RewardSeconds;
    /// <summary>
    /// Counts runs of the reward callback, that is, how often a video has paid.
    /// </summary>
    private int runs;

    public DesktopAdStageTests()
    {
        KxLibraryStage.Current = desktop;
        AdStage.RewardSeconds = 2f;
        // A fixed impression gives known values to look for. Its revenue is in exponent form on
        // purpose: the message carries "2.5E-05" as it is, while FarmAdManager ends up with
        // "0.000025".
        AdStage.NextImpression = () => new AdImpression
        {
            id = "imp-9", network_firm_id = 28, network_placement_id = "5066001", publisher_revenue = "2.5E-05", adsource_isheaderbidding = 1,
        };
    }

    public void Dispose()
    {
        AdStage.RewardSeconds = previousSeconds;
        AdStage.NextImpression = AdStage.RandomImpression;
        f.Dispose();
    }

    /// <summary>
    /// Filters the library's calls anew on each read, so it reflects what has been sent up to that
    /// moment.
    /// </summary>
    private List<string> Events => desktop.Calls.Where(c => c.action == KxUtils.ACTION_RANGERS_SEND_EVENT).Select(c => c.param).ToList();

    private void Request() => FarmAdManager.PlayRewardVideo(AdType.WaterLand, () => runs++, "");

    [Fact]
    public void Readiness_is_answered_yes()
    {
        Assert.True(KxUtils.IsRewardVideoReady());
        Assert.True(KxUtils.IsInterADReady());
    }

    [Fact]
    public void A_video_watched_to_the_end_counts_down_pays_and_closes_with_the_tag_it_was_requested_with()
    {
        Request();
        var overlay = AdVideoOverlay.Current;
        Assert.NotNull(overlay);
        Assert.Equal("2 秒后可获得奖励", overlay.countdownText.text);
        // 0.8 s of the 2 remain and the text says 1, so the countdown rounds up. The next advance
        // reaches 2.2 s, past the end.
        f.Farm.Host.Advance(1.2f);
        Assert.Equal("1 秒后可获得奖励", overlay.countdownText.text);
        Assert.False(FarmAdManager.isCompleted);
        f.Farm.Host.Advance(1f);
        Assert.True(FarmAdManager.isCompleted);
        Assert.Equal(AdVideoOverlay.RewardedText, overlay.countdownText.text);
        // Reaching the end only marks the video completed; the callback waits for the close.
        Assert.Equal(0, runs);

        // Taken before the close, to check that the client's tag and the worth report's extra_id
        // are still those of this request.
        var requestedTag = f.Farm.Client.adRandomStr;
        overlay.closeBtn.Click();
        // the reward goes once the worth report is answered, within half a second of the close
        Assert.True(f.Farm.Host.RunUntil(() => runs == 1, 0.5f), "reward within 0.5 s of the close");
        Assert.Null(AdVideoOverlay.Current);
        Assert.Equal(("KuaiShou", "5066001", "0.000025", requestedTag),
            (FarmAdManager.ad_source, FarmAdManager.network_id, FarmAdManager.revenue, f.Farm.Client.adRandomStr));
        f.Settle();
        // Assert.Single returns the one element, so this also fails if the worth was reported
        // twice.
        Assert.Equal(requestedTag, Assert.Single(f.AdminReports("api/ad_worth"))["extra_id"]);
    }

    [Fact]
    public void Closing_the_advert_early_pays_nothing()
    {
        Request();
        f.Farm.Host.Advance(1f);
        AdVideoOverlay.Current.closeBtn.Click();
        // Goes on to 4 s, well past the 2 s countdown, so a reward timer left running after the
        // close would be noticed.
        f.Farm.Host.Advance(3f);
        Assert.Equal(0, runs);
        Assert.Equal(new[] { "Water_ad_watch", "Water_ad_faild" }, Events);
    }

    [Fact]
    public void A_close_pressed_before_the_end_and_let_go_after_it_pays_nothing()
    {
        Request();
        f.Farm.Host.Advance(1.5f);
        var overlay = AdVideoOverlay.Current;
        overlay.closeBtn.OnPointerDown(null);
        // The clock passes the end, 3 s against 2, with the button still held: a held close keeps
        // the reward back.
        f.Farm.Host.Advance(1.5f);
        Assert.False(overlay.rewardSent);
        // The release and the click are separate calls here, and Click is the one that closes the
        // advert.
        overlay.closeBtn.OnPointerUp(null);
        overlay.closeBtn.Click();
        f.Farm.Host.Advance(1f);
        Assert.Equal(0, runs);
        Assert.Equal(new[] { "Water_ad_watch", "Water_ad_faild" }, Events);
    }

    [Fact]
    public void A_press_on_the_close_that_slides_off_it_lets_the_reward_come()
    {
        Request();
        f.Farm.Host.Advance(1.5f);
        var overlay = AdVideoOverlay.Current;
        overlay.closeBtn.OnPointerDown(null);
        f.Farm.Host.Advance(1f);
        // Sliding off ends the hold at 2.5 s, when the countdown is already over, so the reward
        // held back until now arrives within two frames.
        overlay.closeBtn.OnPointerExit(null);
        f.Farm.Host.Step(2);
        Assert.True(FarmAdManager.isCompleted);
    }

    [Fact]
    public void With_no_countdown_the_reward_comes_at_once()
    {
        AdStage.RewardSeconds = 0f;
        Request();
        f.Farm.Host.Step(1);
        Assert.True(FarmAdManager.isCompleted);
        AdVideoOverlay.Current.closeBtn.Click();
        Assert.True(f.Farm.Host.RunUntil(() => runs == 1, 0.5f), "reward within 0.5 s of the close");
    }

    [Fact]
    public void A_tap_on_the_advert_is_reported_as_a_click()
    {
        Request();
        AdVideoOverlay.Current.cardBtn.Click();
        AdVideoOverlay.Current.ctaBtn.Click();
        f.Farm.Host.Step(1);
        // The card and the call button count as one click each.
        Assert.Equal(2, FarmAdManager.adClickNum);
    }

    [Fact]
    public void The_close_message_carries_the_ad_information_json()
    {
        string closeMessage = null;
        // Value and tag are joined with '|' and split again below, which works only while the JSON
        // contains no '|'.
        KxUtils.OnGetFreeRewardVideoClose += (value, _, tag) => closeMessage = value + "|" + tag;
        AdStage.RewardSeconds = 0f;
        Request();
        f.Farm.Host.Step(1);
        AdVideoOverlay.Current.closeBtn.Click();
        f.Farm.Host.Step(1);
        var parts = closeMessage.Split('|');
        var info = JObject.Parse(parts[0]);
        Assert.Equal("1", parts[1]);
        Assert.Equal(28, (int)info["network_firm_id"]);
        Assert.Equal("5066001", (string)info["network_placement_id"]);
        Assert.Equal("2.5E-05", (string)info["publisher_revenue"]);
        Assert.Equal("imp-9", (string)info["id"]);
        Assert.Equal(1, (int)info["adsource_isheaderbidding"]);
        Assert.Equal(f.Farm.Client.adRandomStr, (string)info["reward_custom_data"]);
    }

    [Fact]
    public void An_interstitial_shows_reports_its_worth_and_frees_the_next_when_closed()
    {
        FarmAdManager.PlayInterAd();
        var overlay = AdVideoOverlay.Current;
        Assert.NotNull(overlay);
        // An interstitial uses the same overlay with rewarded off, yet its worth is still
        // reported, under type "20001".
        Assert.False(overlay.rewarded);
        f.Farm.Host.Step(1);
        Assert.True(FarmAdManager.isInterShowing);
        overlay.closeBtn.Click();
        f.Farm.Host.Step(1);
        Assert.False(FarmAdManager.isInterShowing);
        f.Settle();
        Assert.Equal("20001", Assert.Single(f.AdminReports("api/ad_worth"))["type"]);
    }

    [Fact]
    public void A_second_play_while_an_advert_shows_is_ignored()
    {
        Request();
        var first = AdVideoOverlay.Current;
        // Open returns null instead of replacing the advert, so the first one keeps its countdown
        // and its reward.
        Assert.Null(AdVideoOverlay.Open(new AdImpression(), rewarded: true, 1f));
        Assert.Same(first, AdVideoOverlay.Current);
    }
}
