/*
 * Specifies how coroutines run on a MonoBehaviour: when they resume, what they can wait for, and
 * what ends them. The routines write the frame number into the log of one shared Runner, so a test
 * can check the exact frame of each resumption. StartCoroutine runs a routine up to its first
 * yield before it returns, and many of the expected counts depend on that.
 */
using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Engine.Tests.Routines;

public sealed class RoutineTests : HostTest
{
    private sealed class Runner : MonoBehaviour
    {
        public readonly List<string> log = new();
    }

    private readonly Runner runner;

    /// <summary>
    /// Assigned in the constructor because field initializers run before the HostTest constructor
    /// has made the host.
    /// </summary>
    public RoutineTests() => runner = new GameObject("runner").AddComponent<Runner>();

    private List<string> Log => runner.log;

    private IEnumerator Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Log.Add("frame " + Time.frameCount);
            yield return null;
        }
        Log.Add("done " + Time.frameCount);
    }

    /// <summary>
    /// Writes nothing to the shared log, so a test can follow this routine while it checks that the
    /// log stays empty.
    /// </summary>
    private static IEnumerator Count(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private IEnumerator Wait(object wait, string label)
    {
        yield return wait;
        Log.Add(label + " " + Time.frameCount);
    }

    [Fact]
    public void Runs_at_once_to_its_first_wait_then_once_per_frame()
    {
        Host.Step(); // frame 1
        runner.StartCoroutine(Frames(2));
        Assert.Equal(["frame 1"], Log);
        Host.Step(2);
        // Two yields take three resumptions counting the start: frame 1 logs at once, frame 2 logs
        // again, and frame 3 leaves the loop.
        Assert.Equal(["frame 1", "frame 2", "done 3"], Log);
    }

    [Fact]
    public void WaitForSeconds_runs_on_scaled_time_and_stops_while_the_scale_is_zero()
    {
        runner.StartCoroutine(Wait(new WaitForSeconds(1f), "waited"));
        Time.timeScale = 0;
        Host.Advance(5f);
        Assert.Empty(Log);
        Time.timeScale = 2;
        // At scale 2 this is 0.9 scaled seconds, short of the 1 second wait; the next 0.1 brings
        // it to 1.1.
        Host.Advance(0.45f);
        Assert.Empty(Log);
        Host.Advance(0.1f);
        Assert.Single(Log);
    }

    [Fact]
    public void WaitForSecondsRealtime_goes_on_while_the_scale_is_zero()
    {
        Time.timeScale = 0;
        runner.StartCoroutine(Wait(new WaitForSecondsRealtime(1f), "waited"));
        Host.Advance(0.9f);
        Assert.Empty(Log);
        Host.Advance(0.2f);
        Assert.Single(Log);
        // Scaled time has not moved at all, so the wait must have run on real time.
        Assert.Equal(0f, Time.time);
    }

    private sealed class EndOfFrameProbe : MonoBehaviour
    {
        public List<string> log;
        protected override void Update() => StartCoroutine(Probe());
        protected override void LateUpdate() => log.Add("late " + Time.frameCount);

        private IEnumerator Probe()
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add("end " + Time.frameCount);
            // Turns the behaviour off after one pass, so that Update does not start a new probe
            // each frame.
            enabled = false;
        }
    }

    [Fact]
    public void WaitForEndOfFrame_resumes_after_late_update_of_the_same_frame()
    {
        var probe = new GameObject("p").AddComponent<EndOfFrameProbe>();
        probe.log = Log;
        Host.Step();
        Assert.Equal(["late 1", "end 1"], Log);
    }

    private IEnumerator Outer()
    {
        Log.Add("outer start");
        // Yielding an enumerator runs it as part of this routine, while the yield further down
        // waits on a coroutine started separately. Both hold the caller until the inner one ends.
        yield return Inner("nested");
        Log.Add("after nested " + Time.frameCount);
        yield return runner.StartCoroutine(Inner("handle"));
        Log.Add("after handle " + Time.frameCount);
    }

    private IEnumerator Inner(string label)
    {
        yield return null;
        yield return null;
        Log.Add(label + " end " + Time.frameCount);
    }

    [Fact]
    public void Nested_routines_and_waiting_on_a_coroutine_resume_the_caller_when_they_end()
    {
        Host.Step(); // frame 1
        var c = runner.StartCoroutine(Outer());
        Host.Step(6);
        // The caller resumes in the very frame the inner routine ends. The first inner one starts
        // in frame 1 and ends in 3; the second starts in 3 and ends in 5.
        Assert.Equal(["outer start", "nested end 3", "after nested 3", "handle end 5", "after handle 5"], Log);
        Assert.False(c.IsRunning);
    }

    [Fact]
    public void StopCoroutine_by_handle_stops_only_that_routine()
    {
        var a = runner.StartCoroutine(Frames(10));
        var b = runner.StartCoroutine(Wait(new WaitForSeconds(0.5f), "b"));
        runner.StopCoroutine(a);
        // Drops the line that Frames logged when it started, so what follows comes from b alone.
        Log.Clear();
        Host.Advance(1f);
        Assert.Single(Log);
        Assert.StartsWith("b ", Log[0]);
        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void StopAllCoroutines_stops_every_routine_of_the_behaviour_only()
    {
        var other = new GameObject("other").AddComponent<Runner>();
        runner.StartCoroutine(Frames(10));
        runner.StartCoroutine(Frames(10));
        var keptFrames = 0;
        var kept = other.StartCoroutine(Count(() => keptFrames++));
        runner.StopAllCoroutines();
        Log.Clear();
        Host.Step(3);
        Assert.Empty(Log);
        // One tick on starting plus one for each of the three frames.
        Assert.Equal(4, keptFrames);
        Assert.True(kept.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Routines_end_when_their_object_is_deactivated_or_destroyed(bool destroy)
    {
        var c = runner.StartCoroutine(Frames(100));
        Host.Step();
        if (destroy) EngineObject.Destroy(runner.gameObject);
        else runner.gameObject.SetActive(false);
        Host.Step();
        // Taken after the step because Destroy acts at the end of the frame, so the routine may
        // still log once during it.
        var count = Log.Count;
        // Reactivating the object must not revive a routine that its deactivation ended.
        if (!destroy) runner.gameObject.SetActive(true);
        Host.Step(3);
        Assert.Equal(count, Log.Count);
        Assert.False(c.IsRunning);
    }

    [Fact]
    public void Starting_on_an_inactive_object_is_refused_and_logged()
    {
        runner.gameObject.SetActive(false);
        // The refusal is a null result and a logged error, not an exception, so callers that keep
        // the handle have to allow for null.
        Assert.Null(runner.StartCoroutine(Frames(1)));
        Assert.Contains(Errors, e => e.Contains("inactive"));
    }

    private IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void An_exception_ends_only_that_routine()
    {
        var bad = runner.StartCoroutine(Failing());
        var good = runner.StartCoroutine(Frames(3));
        // Frames(3) needs three resumptions after its start, so four steps let it finish although
        // the other routine failed in the first.
        Host.Step(4);
        Assert.False(bad.IsRunning);
        Assert.Contains(Log, l => l.StartsWith("done"));
        Assert.Single(Errors, e => e.Contains("routine broke"));
        Assert.False(good.IsRunning);
    }

    [Fact]
    public void WaitUntil_resumes_once_the_condition_holds()
    {
        var open = false;
        runner.StartCoroutine(Wait(new WaitUntil(() => open), "opened"));
        Host.Step(3);
        Assert.Empty(Log);
        open = true;
        Host.Step();
        // The condition is looked at again each frame, so the routine resumes in frame 4, the
        // first one stepped after the flag was set.
        Assert.Equal(["opened 4"], Log);
    }
}
