/*
 * Runs an Animator on a small hero object with a "Glow" child and checks its curves, events,
 * transitions and clock. The constructor builds one set of three states that the tests share: idle
 * loops and moves the hero, attack plays once and scales it, run has no curves. Tests move time
 * with Host.Advance or Host.Step, and read results from the transforms, the current state and the
 * log kept by Hits.
 */
using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : HostTest
{
    /// <summary>
    /// Receives the clips' events. They find these methods by the strings given to Event, so
    /// renaming a method here breaks the tests without a compile error.
    /// </summary>
    private sealed class Hits : MonoBehaviour
    {
        public readonly List<string> log = new();
        public void OnHit(int power) => log.Add("hit " + power);
        public void OnStep() => log.Add("step");
    }

    private readonly GameObject go;
    private readonly Animator animator;
    private readonly Hits hits;

    public AnimatorTests()
    {
        go = new GameObject("Hero");
        var glow = new GameObject("Glow", go.transform);
        glow.AddComponent<Image>();
        hits = go.AddComponent<Hits>();
        animator = go.AddComponent<Animator>();
        // An empty path means the animator's own object, "Glow" its child. A transition from null
        // applies in whatever state is current, while one from "idle" needs idle to be playing.
        animator
            .AddState("idle", new AnimationClip("idle", 1f, loop: true)
                .Curve("", AnimatedProperty.AnchoredX, AnimationCurve.Linear(0, 0, 1, 100))
                .Curve("Glow", AnimatedProperty.Alpha, AnimationCurve.Linear(0, 1, 1, 0))
                .Event(0.5f, "OnStep"))
            .AddState("attack", new AnimationClip("attack", 0.5f)
                .Curve("", AnimatedProperty.Scale, AnimationCurve.Linear(0, 1, 0.5f, 2))
                .Event(0.25f, "OnHit", 3))
            .AddState("run", new AnimationClip("run", 1f, loop: true))
            .AddTransition("idle", "run", "speed", 1)
            .AddTransition(null, "idle", "speed", 0)
            .AddExitTransition("attack", "idle");
    }

    [Fact]
    public void Default_state_samples_its_curves_on_the_object_and_children()
    {
        Host.Advance(0.5f);
        Assert.Equal("idle", animator.currentState);
        Assert.Equal(50f, go.transform.anchoredPosition.X, 1);
        Assert.Equal(0.5f, go.transform.Find("Glow").GetComponent<Image>().alpha, 2);
    }

    [Fact]
    public void Events_call_methods_by_name_once_per_pass_including_loops()
    {
        // The event sits at 0.5 s of a looping 1 s clip, so 2.2 s pass it at 0.5 and 1.5; the next
        // would be at 2.5.
        Host.Advance(2.2f);
        Assert.Equal(["step", "step"], hits.log);
    }

    [Fact]
    public void Exit_transition_moves_on_when_the_clip_ends_and_events_pass_their_parameter()
    {
        Host.Step();
        animator.Play("attack");
        Host.Advance(0.3f);
        Assert.Equal("attack", animator.currentState);
        Assert.Equal(["hit 3"], hits.log);
        // The first 0.3 s passed the event at 0.25 s but not the clip's end; this brings attack to
        // 0.6 s, beyond its 0.5 s.
        Host.Advance(0.3f);
        Assert.Equal("idle", animator.currentState);
        // The scale stays at attack's last value because idle has no curve that writes it.
        Assert.Equal(2f, go.transform.localScale.X, 3);
    }

    [Fact]
    public void Integer_parameter_drives_transitions_from_a_state_and_from_any_state()
    {
        Host.Step();
        animator.SetInteger("speed", 1);
        Assert.Equal("run", animator.currentState);
        // No transition names run as its source, so the one from any state must bring it back.
        animator.SetInteger("speed", 0);
        Assert.Equal("idle", animator.currentState);
        animator.Play("attack");
        animator.SetInteger("speed", 1); // no transition leaves attack on speed 1
        Assert.Equal("attack", animator.currentState);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 50f)]
    public void Unscaled_update_mode_plays_while_the_time_scale_is_zero(AnimatorUpdateMode mode, float expectedX)
    {
        animator.updateMode = mode;
        Time.timeScale = 0;
        // Scaled time stands still, leaving X at 0; unscaled time runs 0.5 s along the line from 0
        // to 100, giving 50.
        Host.Advance(0.5f);
        Assert.Equal(expectedX, go.transform.anchoredPosition.X, 1);
    }

    [Fact]
    public void Playing_an_unknown_state_warns_and_keeps_the_current_one()
    {
        Host.Step();
        animator.Play("fly");
        Assert.Equal("idle", animator.currentState);
        Assert.Contains(Logs, l => l.level == Debug.Level.Warning && l.message.Contains("fly"));
    }

    [Fact]
    public void Curves_interpolate_between_keys_and_clamp_outside()
    {
        var line = AnimationCurve.Polyline((0, 0), (1, 10), (2, 0));
        Assert.Equal(5f, line.Evaluate(0.5f), 3);
        Assert.Equal(5f, line.Evaluate(1.5f), 3);
        Assert.Equal(0f, line.Evaluate(-1f));
        Assert.Equal(0f, line.Evaluate(5f));
        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 3);
        // A straight line would give exactly 0.1 here, so a smaller value proves the slow start,
        // which the midpoint alone cannot.
        Assert.True(ease.Evaluate(0.1f) < 0.1f);
    }
}
