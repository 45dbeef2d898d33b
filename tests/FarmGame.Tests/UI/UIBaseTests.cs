/*
 * Drives one panel through show, hide, native-close and back calls, then checks which hooks ran,
 * in what order, and where the rectangles ended. The constructor puts an inactive RecordingPanel
 * on a canvas and sets the time scale to zero; the animated tests move time only through
 * host.Advance, so half-way and finished states are reached without waiting. Hooks append to the
 * panel's Calls list, which the assertions read. The time scale is static, so Dispose has to put
 * it back or it would leak into later tests.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using FarmGame.UI;

namespace FarmGame.Tests.UI;

/// <summary>Hook order and the four animations, with the game clock stopped (they run on unscaled time).</summary>
public sealed class UIBaseTests : IDisposable
{
    private sealed class RecordingPanel : UIBase
    {
        public readonly List<string> Calls = new();
        public override void OnShow(object data) => Calls.Add("OnShow:" + data);
        public override void OnHide() => Calls.Add("OnHide");
        protected override void OnShowAnimatorFinished() => Calls.Add("ShowFinished");

        protected override void OnHideAnimatorFinished()
        {
            // Recorded ahead of the base call, which is kept so that the panel's own end-of-hide
            // handling still runs under the recorder.
            Calls.Add("HideFinished");
            base.OnHideAnimatorFinished();
        }
    }

    /// <summary>
    /// Also the slide distance: a panel with Right set starts its show at x = 600 and ends its hide
    /// there.
    /// </summary>
    private const float Width = 600f;
    private readonly HeadlessHost host = new();
    private readonly RecordingPanel panel;

    public UIBaseTests()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Panel", canvas.transform);
        go.transform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width, 800));
        panel = go.AddComponent<RecordingPanel>();
        // Starts inactive, so the activeSelf checks prove that Show or Back switched it on.
        go.SetActive(false);
        Time.timeScale = 0f;
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        host.Dispose();
    }

    private RectTransform Rect => panel.transform;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Show_with_animation_calls_OnShow_then_the_finished_hook_after_0_3_seconds(bool right)
    {
        panel.Right = right;
        panel.Show("d", true);
        Assert.True(panel.gameObject.activeSelf);
        Assert.Equal(new[] { "OnShow:d" }, panel.Calls);
        // The start pose is set inside Show, before a frame has run: off to the right, or shrunk
        // to nothing in x and y.
        if (right) Assert.Equal(new Vector2(Width, 0), Rect.anchoredPosition);
        else Assert.Equal(new Vector3(0, 0, 1), Rect.localScale);

        // Half of the 0.3 seconds. Only an open range is checked, so the easing curve may change
        // without breaking this.
        host.Advance(0.15f);
        if (right) Assert.InRange(Rect.anchoredPosition.X, 1f, Width - 1f);
        else Assert.InRange(Rect.localScale.X, 0.01f, 0.99f);
        Assert.Single(panel.Calls);

        // 0.35 seconds in total, a little past the end so that frame steps cannot leave it
        // unfinished.
        host.Advance(0.2f);
        Assert.Equal(new[] { "OnShow:d", "ShowFinished" }, panel.Calls);
        Assert.Equal(Vector2.Zero, Rect.anchoredPosition);
        Assert.Equal(1f, Rect.localScale.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hide_with_animation_slides_or_shrinks_for_0_2_seconds_then_deactivates(bool right)
    {
        panel.Right = right;
        // Brings the panel to its rest pose at once; clearing the record leaves only the hide
        // hooks to compare.
        panel.Show(null, false);
        panel.Calls.Clear();

        panel.Hide(true);
        Assert.Equal(new[] { "OnHide" }, panel.Calls);
        host.Advance(0.1f);
        Assert.True(panel.gameObject.activeSelf);

        host.Advance(0.15f);
        Assert.Equal(new[] { "OnHide", "HideFinished" }, panel.Calls);
        Assert.False(panel.gameObject.activeSelf);
        // The end pose stays on the inactive panel, so the next show has to set its own start.
        if (right) Assert.Equal(Width, Rect.anchoredPosition.X);
        else Assert.Equal(0f, Rect.localScale.X);
    }

    [Fact]
    public void Show_without_animation_resets_only_the_panels_own_rectangle_and_finishes_at_once()
    {
        var child = new GameObject("Content", Rect).transform;
        child.anchoredPosition = new Vector2(40, 50);
        child.localScale = new Vector3(0.5f, 0.5f, 1f);
        // The animation rectangle gets an odd pose too, to show that an unanimated Show leaves it
        // alone.
        panel.aniRect = child;
        Rect.anchoredPosition = new Vector2(300, 0);
        Rect.localScale = new Vector3(0.2f, 0.2f, 1f);

        panel.Show(7, false);
        Assert.Equal(new[] { "OnShow:7", "ShowFinished" }, panel.Calls);
        Assert.Equal(Vector2.Zero, Rect.anchoredPosition);
        Assert.Equal(Vector3.One, Rect.localScale);
        Assert.Equal(new Vector2(40, 50), child.anchoredPosition);
        Assert.Equal(0.5f, child.localScale.X);

        panel.Hide(false);
        Assert.Equal(new[] { "OnShow:7", "ShowFinished", "OnHide", "HideFinished" }, panel.Calls);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void Animations_move_the_animation_rectangle_and_fall_back_to_the_panel_once_it_is_destroyed()
    {
        var child = new GameObject("Content", Rect).transform;
        // 200 differs from the panel's 600, so the start offset tells whose width was used.
        child.sizeDelta = new Vector2(200, 200);
        panel.aniRect = child;
        panel.Right = true;
        panel.Show(null, true);
        Assert.Equal(new Vector2(200, 0), child.anchoredPosition);
        Assert.Equal(Vector2.Zero, Rect.anchoredPosition);
        host.Advance(0.35f);

        // aniRect still refers to the destroyed child here; the hide must then slide the panel by
        // its own 600.
        EngineObject.DestroyImmediate(child.gameObject);
        panel.Hide(true);
        host.Advance(0.25f);
        Assert.Equal(Width, Rect.anchoredPosition.X);
        Assert.False(panel.gameObject.activeSelf);
    }

    [Fact]
    public void A_closed_native_view_puts_the_animation_rectangle_back_unless_the_panel_is_gone()
    {
        panel.Show(null, false);
        Rect.anchoredPosition = new Vector2(0, 300);
        panel.onNativeClosed();
        Assert.Equal(Vector2.Zero, Rect.anchoredPosition);

        EngineObject.DestroyImmediate(panel.gameObject);
        // A native view may report its closing after the panel was destroyed, and that late
        // callback must not throw.
        Assert.Null(Record.Exception(() => panel.onNativeClosed()));
    }

    [Fact]
    public void Back_reactivates_the_panel_and_calls_OnShow_without_data_or_animation()
    {
        Rect.anchoredPosition = new Vector2(123, 0);
        panel.Back();
        Assert.True(panel.gameObject.activeSelf);
        // Null data joins as empty text, and no ShowFinished follows.
        Assert.Equal(new[] { "OnShow:" }, panel.Calls);
        Assert.Equal(new Vector2(123, 0), Rect.anchoredPosition);
    }
}
