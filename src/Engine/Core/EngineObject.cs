namespace Engine.Core;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null,
/// so handlers that outlive their object can test it the usual way.
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    public virtual string name { get; set; } = "";

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.destroyed;
        var bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Deep copy of a scene object (and its children and components), placed under parent.</summary>
    public static GameObject Instantiate(GameObject original, RectTransform? parent = null) =>
        ObjectCloner.Clone(original, parent);

    /// <summary>Deep copy of the object that carries the component; returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, RectTransform? parent = null) where T : Component
    {
        var copy = ObjectCloner.Clone(original.gameObject, parent);
        return (T)ObjectCloner.FindCounterpart(original, copy);
    }

    /// <summary>Destroys at the end of the frame (or after delay seconds of scaled time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        World.Current.ScheduleDestroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        World.Current.DestroyNow(obj);
    }

    /// <summary>The object (a root, or the root of the component's object) survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        var root = go.transform.root.gameObject;
        World.Current.MoveToPersistentScene(root);
    }

    public static T? FindObjectOfType<T>() where T : Component => World.Current.FindObjectOfType<T>();

    public override string ToString() => destroyed ? "null" : $"{name} ({GetType().Name})";
}
