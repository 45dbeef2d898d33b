/*
 * Drives tweens with simulated time and checks the values they write at chosen moments. ToOne
 * tweens the shared value field towards 1 through a getter and a setter, and Host.Advance runs the
 * frames that move it. Other tests cover sequences, killing by target and targets that are
 * destroyed. Comparisons made midway allow a small tolerance because time passes in frames, while
 * end values are compared exactly.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTests : HostTest
{
    /// <summary>
    /// Starts at 0 for each test, since xUnit creates a new instance every time.
    /// </summary>
    private float value;

    private Tweener<float> ToOne(float seconds = 1f) => Tweens.To(() => value, v => value = v, 1f, seconds);

    [Fact]
    public void Default_ease_is_out_quad()
    {
        ToOne();
        Host.Advance(0.5f);
        // Out quad is 1 - (1 - t)², so halfway gives 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, value, 3);
        // This brings the total to 1.1 seconds, past the end, and the value must stop at exactly
        // 1.
        Host.Advance(0.6f);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Delay_holds_the_start_value_and_the_start_is_read_when_it_begins()
    {
        ToOne().SetDelay(0.5f).SetEase(Ease.Linear);
        Host.Advance(0.3f);
        value = 0.5f; // moved by someone else before the tween begins
        // The delay is just over, so the tween takes the moved value 0.5 as its start. Half a
        // second later it is halfway from 0.5 to 1, at 0.75.
        Host.Advance(0.2f);
        Assert.Equal(0.5f, value, 3);
        Host.Advance(0.5f);
        Assert.Equal(0.75f, value, 2);
    }

    [Fact]
    public void Yoyo_goes_forth_and_back_and_an_even_count_ends_at_the_start()
    {
        var done = 0;
        ToOne().SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnComplete(() => done++);
        Host.Advance(0.5f);
        Assert.Equal(0.5f, value, 2);
        // At 1.2 seconds the tween is 0.2 into its way back, so the value is 1 - 0.2 = 0.8.
        Host.Advance(0.7f);
        Assert.Equal(0.8f, value, 2);
        Host.Advance(1f);
        Assert.Equal(0f, value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Endless_yoyo_keeps_going()
    {
        var t = ToOne().SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // Ten legs of one second are done and the eleventh, again a forward one, is half over.
        Host.Advance(10.5f);
        Assert.True(t.IsActive);
        Assert.Equal(0.5f, value, 2);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.75f)]
    public void Unscaled_tweens_run_while_the_time_scale_is_zero(bool unscaled, float expected)
    {
        // Scaled time stands still, so the default tween stays at 0. The unscaled one covers half
        // a second and reaches 0.75.
        Time.timeScale = 0;
        ToOne().SetUpdate(unscaled);
        Host.Advance(0.5f);
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void Kill_stops_without_completing_and_kill_with_complete_jumps_to_the_end()
    {
        var done = 0;
        var a = ToOne().OnComplete(() => done++);
        Host.Advance(0.5f);
        a.Kill();
        var held = value;
        Host.Advance(1f);
        Assert.Equal(held, value);
        Assert.Equal(0, done);

        value = 0;
        // Killed before any frame has run, yet it must write its end value and call the handler
        // within the call.
        ToOne().OnComplete(() => done++).Kill(complete: true);
        Assert.Equal(1f, value);
        Assert.Equal(1, done);
    }

    [Fact]
    public void OnComplete_runs_once_and_a_failing_handler_is_logged()
    {
        var done = 0;
        // Counting before the throw would reveal a handler that is called again after failing.
        ToOne(0.2f).OnComplete(() => { done++; throw new InvalidOperationException("handler broke"); });
        Host.Advance(1f);
        Assert.Equal(1, done);
        Assert.Single(Errors, e => e.Contains("handler broke"));
    }

    [Fact]
    public void Sequence_runs_appended_and_joined_tweens_and_callbacks_in_timeline_order()
    {
        var log = new List<string>();
        float a = 0, b = 0, c = 0;
        var seq = Tweens.Sequence();
        // The first two tweens share 0 to 0.5 seconds, the callback falls at 0.5 and the last
        // tween fills 0.5 to 1. The setter of c logs only its first move away from 0. The later
        // Advance(1f) goes from 0.25 to 1.25, so the order has to hold within a single call.
        seq.Append(Tweens.To(() => a, v => a = v, 1, 0.5f).OnComplete(() => log.Add("a done")))
            .Join(Tweens.To(() => b, v => b = v, 1, 0.5f))
            .AppendCallback(() => log.Add("callback"))
            .Append(Tweens.To(() => c, v => { if (c == 0 && v > 0) log.Add("c moves"); c = v; }, 1, 0.5f))
            .OnComplete(() => log.Add("sequence done"));
        Host.Advance(0.25f);
        Assert.True(a > 0 && a < 1);
        Assert.Equal(a, b);
        Assert.Equal(0, c);
        Host.Advance(1f);
        Assert.Equal(1f, c);
        Assert.Equal(["a done", "callback", "c moves", "sequence done"], log);
    }

    [Fact]
    public void Killing_by_target_stops_its_tweens_only()
    {
        var rect = new GameObject("r").transform;
        var other = new GameObject("o").transform;
        rect.TweenAnchorPos(new Vector2(100, 0), 1f);
        rect.TweenScale(2f, 1f);
        var keeps = other.TweenAnchorPos(new Vector2(100, 0), 1f);
        Host.Advance(0.5f);
        // The count covers the position and the scale tween of rect, and leaves out the one on
        // other.
        Assert.Equal(2, Tweens.Kill(rect));
        var x = rect.anchoredPosition.X;
        var s = rect.localScale.X;
        Host.Advance(0.2f);
        Assert.Equal(x, rect.anchoredPosition.X);
        Assert.Equal(s, rect.localScale.X);
        Assert.True(keeps.IsActive);
    }

    [Fact]
    public void A_tween_ends_when_its_target_is_destroyed()
    {
        var rect = new GameObject("r").transform;
        var t = rect.TweenScale(2f, 1f);
        Host.Advance(0.2f);
        EngineObject.Destroy(rect.gameObject);
        // The tween has to end by itself within these frames, without being counted as complete.
        Host.Step(2);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
    }
}
