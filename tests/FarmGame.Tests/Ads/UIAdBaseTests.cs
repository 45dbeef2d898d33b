/*
 * Checks how an ad panel decides whether a closed ad reaches its hooks and what worth it passes
 * on. Each test gets a fresh HeadlessHost and a RecordingPanel, whose overridden hooks store their
 * arguments instead of paying out. A test shows the panel, sets the public showing flags by hand
 * as if an ad were on screen, then calls the close methods the way an ad callback would.
 */
using Engine.Core;
using Engine.Hosting;
using FarmGame.Ads;

namespace FarmGame.Tests.Ads;

public sealed class UIAdBaseTests : IDisposable
{
    private sealed class RecordingPanel : UIAdBase
    {
        public readonly List<(string source, string id, double worth)> Rewarded = new();
        public int InterClosed;
        protected override void OnRewardedVideoClosed(string ad_source, string network_id, double network_worth) => Rewarded.Add((ad_source, network_id, network_worth));
        protected override void OnInterstitialClosed() => InterClosed++;
    }

    private readonly HeadlessHost host = new();
    private readonly RecordingPanel panel;

    public UIAdBaseTests()
    {
        panel = new GameObject("Panel").AddComponent<RecordingPanel>();
        host.Step(1);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Only topon_NONE has a floor: 0.001 is raised to 0.006, while 0.01 is already above it and
    /// stays. Pangle's 0.001 passes unchanged.
    /// </summary>
    [Theory]
    [InlineData("topon_NONE", 0.001, 0.006)]
    [InlineData("topon_NONE", 0.01, 0.01)]
    [InlineData("Pangle", 0.001, 0.001)]
    public void A_topon_NONE_video_is_worth_at_least_the_floor(string source, double worth, double passed)
    {
        panel.OnShow(null);
        panel.videoShowing = true;
        panel.RewardedVideoClosed(source, "945", worth);
        Assert.Equal((source, "945", passed), Assert.Single(panel.Rewarded));
        Assert.False(panel.videoShowing);
    }

    /// <summary>
    /// Each row leaves out one of the two conditions, so a hook that checked only the other would
    /// still run and fail here.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Closed_hooks_run_only_for_a_shown_panel_that_showed_the_ad(bool shown, bool adShowing)
    {
        if (shown) panel.OnShow(null);
        panel.videoShowing = adShowing;
        panel.interShowing = adShowing;
        panel.RewardedVideoClosed("Pangle", "945", 0.01);
        panel.InterstitialClosed();
        Assert.Empty(panel.Rewarded);
        Assert.Equal(0, panel.InterClosed);
    }

    [Fact]
    public void Hiding_clears_showing_and_an_interstitial_close_is_handled_once()
    {
        panel.OnShow(null);
        panel.interShowing = true;
        panel.InterstitialClosed();
        // The first close uses up interShowing, so a repeated callback finds no ad showing and the
        // count stays at one.
        panel.InterstitialClosed();
        Assert.Equal(1, panel.InterClosed);
        panel.OnHide();
        Assert.False(panel.showing);
        Assert.True(panel.ShowRewardedVideo(10001));
        Assert.True(panel.ShowInterstitial(20001, true));
    }
}
