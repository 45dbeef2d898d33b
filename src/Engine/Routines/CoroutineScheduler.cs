/*
 * Steps routines and decides from what each one yields when it resumes. Start runs a routine at
 * once up to its first wait; later ResumeFrame and ResumeEndOfFrame step those whose wait is over.
 * Step drives the enumerator stack, SetWait records the wait, and Finish wakes routines that
 * yielded the ended one. Ended or stopped routines are just marked, and Compact removes them after
 * a resume loop, so indexes stay valid while routines start or stop others.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Routines;

/// <summary>Runs routines: each resumes on the main thread when its wait is over.</summary>
internal sealed class CoroutineScheduler
{
    private readonly World world;
    private readonly List<Coroutine> running = new();
    private bool dirty;

    public CoroutineScheduler(World world) => this.world = world;

    public int Count => running.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        // Added before its first step, so a StopAll or HasRunning called from inside that step
        // finds it.
        running.Add(c);
        Step(c);
        return c;
    }

    /// <summary>
    /// Does not wake waiters itself: a routine that yielded this one sees finished when ResumeFrame
    /// next checks it.
    /// </summary>
    public void Stop(Coroutine c)
    {
        if (c.finished) return;
        c.finished = true;
        dirty = true;
    }

    public void StopAll(MonoBehaviour owner)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var c = running[i];
            if (!c.finished && ReferenceEquals(c.owner, owner))
            {
                c.finished = true;
                dirty = true;
            }
        }
    }

    public bool HasRunning(MonoBehaviour owner)
    {
        foreach (var c in running)
            if (!c.finished && ReferenceEquals(c.owner, owner)) return true;
        return false;
    }

    /// <summary>Resumes every routine whose wait ended (all but end-of-frame waits).</summary>
    public void ResumeFrame()
    {
        var frame = world.Time.frameCount;
        // Routines started during the loop lie beyond n; Start has already given them their first
        // step.
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var c = running[i];
            if (c.finished || c.readyFrame > frame) continue;
            if (Ready(c)) Step(c);
        }
        Compact();
    }

    /// <summary>
    /// Ignores readyFrame, so a wait yielded during Update ends in the same frame. A routine that
    /// yields it again from its step here waits for the next frame, as the loop passes each index
    /// once.
    /// </summary>
    public void ResumeEndOfFrame()
    {
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var c = running[i];
            if (!c.finished && c.wait == Coroutine.WaitKind.EndOfFrame) Step(c);
        }
        Compact();
    }

    private bool Ready(Coroutine c)
    {
        switch (c.wait)
        {
            case Coroutine.WaitKind.NextFrame: return true;
            case Coroutine.WaitKind.ScaledSeconds: return world.Time.time >= c.deadline;
            case Coroutine.WaitKind.RealSeconds: return world.Time.realtime >= c.deadline;
            case Coroutine.WaitKind.Condition:
                // A condition that throws stops its routine, which would otherwise log the same
                // error every frame.
                try { return c.waitObject is IWaitCondition cond && cond.IsDone; }
                catch (Exception e) { Debug.LogException(e); Stop(c); return false; }
            case Coroutine.WaitKind.Routine: return c.waitObject is Coroutine { finished: true };
            // End-of-frame waits land here and are left to ResumeEndOfFrame.
            default: return false;
        }
    }

    private void Step(Coroutine c)
    {
        while (true)
        {
            var top = c.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Debug.LogException(e);
                // An exception in a nested enumerator ends the whole routine; the enumerators
                // below it are not resumed.
                Finish(c);
                return;
            }
            // The routine may have been stopped during MoveNext; what it yielded is then ignored.
            if (c.finished) return;
            if (!moved)
            {
                c.stack.Pop();
                if (c.stack.Count == 0) { Finish(c); return; }
                // The enumerator below goes on in the same frame, with no wait between.
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                c.stack.Push(nested);
                continue;
            }
            SetWait(c, y);
            return;
        }
    }

    private void SetWait(Coroutine c, object? y)
    {
        // A null yielded in frame 10 resumes in frame 11, even if ResumeFrame has yet to run in
        // frame 10. A wait of 0 seconds also costs one frame.
        c.readyFrame = world.Time.frameCount + 1;
        c.waitObject = null;
        switch (y)
        {
            case null:
                c.wait = Coroutine.WaitKind.NextFrame;
                break;
            case WaitForSeconds s:
                c.wait = Coroutine.WaitKind.ScaledSeconds;
                // At time 2.0 a wait of 0.5 ends in the first frame whose time is 2.5 or more.
                c.deadline = world.Time.time + s.Seconds;
                break;
            case WaitForSecondsRealtime r:
                c.wait = Coroutine.WaitKind.RealSeconds;
                c.deadline = world.Time.realtime + r.Seconds;
                break;
            case WaitForEndOfFrame:
                c.wait = Coroutine.WaitKind.EndOfFrame;
                break;
            case Coroutine other:
                c.wait = Coroutine.WaitKind.Routine;
                c.waitObject = other;
                // Nothing is left to wait for, so a ResumeFrame still to come in this frame may
                // resume it.
                if (other.finished) c.readyFrame = world.Time.frameCount;
                break;
            case IWaitCondition cond:
                c.wait = Coroutine.WaitKind.Condition;
                c.waitObject = cond;
                break;
            // Any other yielded object counts as a one-frame wait.
            default:
                c.wait = Coroutine.WaitKind.NextFrame;
                break;
        }
    }

    private void Finish(Coroutine c)
    {
        c.finished = true;
        c.stack.Clear();
        dirty = true;
        ResumeWaiters(c);
    }

    // A routine that yielded this one goes on in the same frame, not one frame late.
    private void ResumeWaiters(Coroutine done)
    {
        for (var i = 0; i < running.Count; i++)
        {
            var w = running[i];
            if (w.finished || w.wait != Coroutine.WaitKind.Routine || !ReferenceEquals(w.waitObject, done)) continue;
            // Cleared before stepping, so the old wait cannot match again while the routine runs.
            w.wait = Coroutine.WaitKind.None;
            w.waitObject = null;
            Step(w);
        }
    }

    private void Compact()
    {
        if (!dirty) return;
        dirty = false;
        running.RemoveAll(static c => c.finished);
    }
}
