/*
 * Builds tweens and registers them with the current world's tween manager, which then advances
 * them. The To overloads pair a getter and setter with a linear lerp, and the extension methods
 * wrap To for one UI property and record the object as target. That target is what Kill matches.
 * Adding a tween to a Sequence takes it out of the manager again, so it is not advanced twice.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tweening;

/// <summary>Creating tweens. Each starts running on the next frame unless it is put into a sequence.</summary>
public static class Tweens
{
    /// <summary>
    /// The getter is not read here but when the tween starts, after its delay. From 2 to 10, an
    /// eased progress of 0.25 gives 2 + 8 * 0.25 = 4.
    /// </summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new Tweener<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new Tweener<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Tweener<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Sequence Sequence()
    {
        // Empty, it has duration 0 and would complete on its first Advance, so fill it before the
        // manager's next Update.
        var s = new Sequence();
        World.Current.Tweens.Add(s);
        return s;
    }

    /// <summary>Kills every tween of the target; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => World.Current.Tweens.Kill(target, complete);

    private static Tweener<T> Add<T>(Tweener<T> t)
    {
        World.Current.Tweens.Add(t);
        return t;
    }

    public static Tweener<Vector2> TweenAnchorPos(this RectTransform rect, Vector2 end, float duration)
    {
        // The target, set below, also ends the tween once the object is destroyed, before the
        // setter runs again.
        var t = To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, end, duration);
        t.target = rect;
        return t;
    }

    public static Tweener<Vector3> TweenScale(this RectTransform rect, Vector3 end, float duration)
    {
        var t = To(() => rect.localScale, v => rect.localScale = v, end, duration);
        t.target = rect;
        return t;
    }

    public static Tweener<Vector3> TweenScale(this RectTransform rect, float end, float duration) =>
        rect.TweenScale(new Vector3(end, end, 1), duration);

    public static Tweener<float> TweenAlpha(this UI.Graphic g, float end, float duration)
    {
        var t = To(() => g.alpha, v => g.alpha = v, end, duration);
        t.target = g;
        return t;
    }

    public static Tweener<float> TweenAlpha(this UI.CanvasGroup g, float end, float duration)
    {
        var t = To(() => g.alpha, v => g.alpha = v, end, duration);
        t.target = g;
        return t;
    }

    public static Tweener<float> TweenFill(this UI.Image img, float end, float duration)
    {
        var t = To(() => img.fillAmount, v => img.fillAmount = v, end, duration);
        t.target = img;
        return t;
    }
}
