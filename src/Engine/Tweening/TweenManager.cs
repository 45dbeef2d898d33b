/*
 * Keeps the running tweens in one list and feeds each the scaled or unscaled frame time. A
 * finished or removed tween leaves a null slot and sets dirty, and Update compacts the list only
 * after its loop, so indices hold while tween callbacks run.
 */
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Advances every running tween once per frame, after Update.</summary>
internal sealed class TweenManager
{
    private readonly List<Tween?> active = new();
    private bool dirty;

    public int Count => active.Count;

    public void Add(Tween t) => active.Add(t);

    public void Remove(Tween t)
    {
        var i = active.IndexOf(t);
        if (i >= 0) { active[i] = null; dirty = true; }
    }

    public void Update()
    {
        var scaled = World.Current.Time.deltaTime;
        var unscaled = World.Current.Time.unscaledDeltaTime;
        // Fixed before the loop, so a tween added by a callback waits for the next Update.
        var n = active.Count;
        for (var i = 0; i < n; i++)
        {
            var t = active[i];
            if (t == null) continue;
            if (!t.Advance(t.unscaled ? unscaled : scaled))
            {
                active[i] = null;
                dirty = true;
            }
        }
        if (!dirty) return;
        dirty = false;
        active.RemoveAll(static t => t == null);
    }

    public int Kill(object target, bool complete)
    {
        var n = 0;
        foreach (var t in active)
            if (t != null && t.IsActive && Equals(t.target, target))
            {
                // The slot stays filled; the next Update sees Advance return false and clears it.
                t.Kill(complete);
                n++;
            }
        return n;
    }

    public void KillTargetsOf(GameObject go)
    {
        foreach (var t in active)
            if (t != null && t.target is Component c && ReferenceEquals(c.owner, go)) t.IsActive = false;
    }
}
