namespace Engine.Tweening;

/// <summary>A tween of one value from where it stands when it starts to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly Func<T, T, float, T> lerp;
    private readonly T end;
    // From or OnStart sets it before the first Apply
    private T from = default!;
    private bool fromSet;

    internal Tweener(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
        this.duration = duration;
        this.lerp = lerp;
    }

    /// <summary>Starts from this value instead of the current one.</summary>
    public Tweener<T> From(T start)
    {
        from = start;
        fromSet = true;
        return this;
    }

    protected override void OnStart()
    {
        if (!fromSet) from = getter();
    }

    protected override void Apply(float p) => setter(lerp(from, end, Eased(p)));
}
