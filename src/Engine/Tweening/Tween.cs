using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Something that changes over time: a delay, then a duration of eased progress, repeated for its loops.
/// The default ease is OutQuad. Runs on scaled time unless told to run on unscaled time.
/// </summary>
public abstract class Tween
{
    internal float delay;
    internal float duration;
    internal Ease ease = Ease.OutQuad;
    internal int loops = 1;
    internal LoopType loopType = LoopType.Restart;
    internal bool unscaled;
    internal Action? onComplete;
    internal bool inSequence;
    private float elapsed;
    private bool started;

    public object? target { get; internal set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; private set; }
    public float Duration => duration;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    /// <summary>Number of loops; -1 loops for ever.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { loops = count; loopType = type; return this; }
    /// <summary>True: runs on unscaled time (goes on while the game clock is stopped).</summary>
    public Tween SetUpdate(bool independentUpdate) { unscaled = independentUpdate; return this; }
    public Tween OnComplete(Action? action) { onComplete = action; return this; }
    public Tween SetTarget(object? t) { target = t; return this; }

    /// <summary>Stops the tween; with complete true it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!started) { started = true; OnStart(); }
            Apply(loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0 : 1);
            Complete();
        }
        IsActive = false;
    }

    /// <summary>Moves time on; returns false once finished.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (TargetGone()) { IsActive = false; return false; }
        elapsed += dt;
        if (elapsed < delay) return true;
        if (!started) { started = true; OnStart(); }
        var t = elapsed - delay;
        if (duration <= 0)
        {
            Apply(1);
            Complete();
            return false;
        }
        var cycle = (int)(t / duration);
        if (loops >= 0 && cycle >= loops)
        {
            var endForward = loopType != LoopType.Yoyo || loops % 2 == 1;
            Apply(endForward ? 1 : 0);
            Complete();
            return false;
        }
        var local = (t - cycle * duration) / duration;
        if (loopType == LoopType.Yoyo && cycle % 2 == 1) local = 1 - local;
        Apply(local);
        return true;
    }

    /// <summary>For sequences: the state at local time t (seconds from this tween's start, delay excluded).</summary>
    internal void Goto(float t)
    {
        if (!started) { started = true; OnStart(); }
        Apply(duration <= 0 ? 1 : Math.Clamp(t / duration, 0, 1));
    }

    private void Complete()
    {
        if (IsComplete) return;
        IsComplete = true;
        IsActive = false;
        try { onComplete?.Invoke(); } catch (Exception e) { Debug.LogException(e); }
    }

    internal void CompleteFromSequence() => Complete();

    private bool TargetGone() => target is EngineObject o && o.destroyed;

    /// <summary>Captures start values when the tween first runs (after its delay).</summary>
    protected virtual void OnStart() { }

    /// <summary>Shows the tween at linear progress p (0..1), before easing.</summary>
    protected abstract void Apply(float p);

    protected float Eased(float p) => Easing.Evaluate(ease, p);
}
