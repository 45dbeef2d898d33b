using Engine.Core;

namespace Engine.Tweening;

/// <summary>Tweens and callbacks placed on one timeline, one after another or side by side.</summary>
public sealed class Sequence : Tween
{
    private readonly List<(float at, Tween tween)> items = new();
    private readonly List<(float at, Action callback)> callbacks = new();
    private float lastStart;
    private float shown = -1;

    internal Sequence() => ease = Ease.Linear;

    public Sequence Append(Tween t)
    {
        Adopt(t);
        lastStart = duration;
        items.Add((duration, t));
        duration += t.delay + t.duration;
        return this;
    }

    /// <summary>Starts together with the tween appended last.</summary>
    public Sequence Join(Tween t)
    {
        Adopt(t);
        items.Add((lastStart, t));
        duration = MathF.Max(duration, lastStart + t.delay + t.duration);
        return this;
    }

    public Sequence Insert(float at, Tween t)
    {
        Adopt(t);
        var i = 0;
        while (i < items.Count && items[i].at <= at) i++;
        items.Insert(i, (at, t));
        duration = MathF.Max(duration, at + t.delay + t.duration);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        duration += seconds;
        return this;
    }

    public Sequence AppendCallback(Action a)
    {
        callbacks.Add((duration, a));
        return this;
    }

    private static void Adopt(Tween t)
    {
        t.inSequence = true;
        World.Current.Tweens.Remove(t);
    }

    protected override void Apply(float p)
    {
        var now = p * duration;
        if (now < shown) shown = -1; // a new loop
        // Items and callbacks run in timeline order, so a callback appended between two tweens runs after
        // the first completed and before the second starts, even when both happen in one frame.
        var ci = 0;
        for (var i = 0; i < items.Count; i++)
        {
            var (at, t) = items[i];
            while (ci < callbacks.Count && callbacks[ci].at <= at) FireCallback(ci++, now);
            var local = now - at - t.delay;
            if (local < 0 && shown < at) continue;
            t.Goto(MathF.Max(0, local));
            if (local >= t.duration) t.CompleteFromSequence();
        }
        while (ci < callbacks.Count) FireCallback(ci++, now);
        shown = now;
    }

    private void FireCallback(int index, float now)
    {
        var (at, cb) = callbacks[index];
        if (at > shown && at <= now || at == 0 && shown < 0)
        {
            try { cb(); } catch (Exception e) { Debug.LogException(e); }
        }
    }
}
