/*
 * Runs a CommonTip on a headless host with Time.timeScale at 0 and follows its alpha through a
 * fade, a touch, a static tip, a second tip and the F6 key. The constructor wires the image and
 * text by hand and steps one frame before it stops the clock; Dispose sets the scale back, because
 * it is static and the tests that follow share it.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using FarmGame.UI;

namespace FarmGame.Tests.UI;

/// <summary>The tip with the game clock stopped: its fade runs on unscaled time.</summary>
public sealed class CommonTipTests : IDisposable
{
    private static readonly Color Background = new(0.1f, 0.2f, 0.3f, 0.8f);
    private readonly HeadlessHost host = new();
    private readonly CommonTip tip;

    public CommonTipTests()
    {
        var go = new GameObject("CommonTip");
        tip = go.AddComponent<CommonTip>();
        tip.tipBgImg = go.AddComponent<Image>();
        tip.tipBgImg.color = Background;
        tip.tipTxt = new GameObject("TipText", go.transform).AddComponent<Text>();
        host.Step();
        Time.timeScale = 0f;
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        host.Dispose();
    }

    private float BackgroundAlpha => tip.tipBgImg.color.a;

    /// <summary>
    /// Press and release get a frame each, so the tip sees one complete touch.
    /// </summary>
    private void Touch()
    {
        host.Input.PressButton(0);
        host.Step();
        host.Input.ReleaseButton(0);
        host.Step();
    }

    [Fact]
    public void A_tip_fades_in_for_half_a_second_holds_two_and_fades_out_for_half_a_second()
    {
        Assert.Same(tip, CommonTip.instance);
        Assert.Equal(0f, tip.Alpha);

        tip.StartShowTip("你好", false);
        Assert.Equal("你好", tip.tipTxt.text);
        // Added up from the start, 0.25 s is halfway in, 0.6 and 2.4 s lie in the hold from 0.5 to
        // 2.5, 2.75 s is halfway out and 3.1 s is past the end.
        host.Advance(0.25f);
        Assert.InRange(tip.Alpha, 0.4f, 0.6f);
        Assert.Equal(tip.Alpha, BackgroundAlpha);
        host.Advance(0.35f);
        Assert.Equal(1f, tip.Alpha);
        host.Advance(1.8f);
        Assert.Equal(1f, tip.Alpha);
        host.Advance(0.35f);
        Assert.InRange(tip.Alpha, 0.4f, 0.6f);
        host.Advance(0.35f);
        Assert.Equal(0f, tip.Alpha);
        Assert.False(tip.IsFading);

        var c = tip.tipBgImg.color;
        // The fade drives the background's alpha and must leave its red, green and blue as they
        // were set.
        Assert.Equal((Background.r, Background.g, Background.b), (c.r, c.g, c.b));
    }

    [Fact]
    public void A_touch_hides_a_fading_tip_at_once()
    {
        tip.StartShowTip("a", false);
        host.Advance(1f);
        Touch();
        Assert.Equal(0f, tip.Alpha);
        Assert.False(tip.IsFading);
        host.Advance(1f);
        Assert.Equal(0f, tip.Alpha);
    }

    [Fact]
    public void A_static_tip_stays_through_touches_and_time()
    {
        tip.StartShowTip("a", false);
        host.Advance(0.2f);
        tip.StartShowTip("作弊", true);
        // Read without a step: a static tip takes over from a running fade at full alpha at once.
        Assert.Equal(1f, tip.Alpha);
        Touch();
        host.Advance(5f);
        Assert.Equal(1f, tip.Alpha);
        Assert.Equal("作弊", tip.tipTxt.text);
    }

    [Fact]
    public void A_second_tip_during_a_fade_starts_again_from_zero_with_its_text()
    {
        tip.StartShowTip("first", false);
        host.Advance(1f);
        tip.StartShowTip("second", false);
        host.Step();
        // One frame of a half-second fade gives a small alpha; carrying on from the first tip's
        // hold would read near 1.
        Assert.InRange(tip.Alpha, 0.01f, 0.15f);
        Assert.Equal("second", tip.tipTxt.text);

        // the first tip would have gone by now; the second is still holding
        host.Advance(2.2f);
        // Started 1 s later, the second tip holds until 2.5 s of its own time, while the first
        // would have ended 2 s after the second began.
        Assert.Equal(1f, tip.Alpha);
        host.Advance(0.9f);
        Assert.Equal(0f, tip.Alpha);
    }

    [Fact]
    public void F6_shows_the_developer_tip()
    {
        host.Input.PressKey(KeyCode.F6);
        host.Step();
        host.Input.ReleaseKey(KeyCode.F6);
        Assert.Equal(CommonTip.DeveloperTip, tip.tipTxt.text);
        Assert.True(tip.IsFading);
    }
}
