namespace Engine.Core;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    // GameObject.AddComponent, the only way a component joins a scene, sets it before the engine sees the component
    internal GameObject owner = null!;

    public GameObject gameObject => owner;
    public RectTransform transform => owner.transform;

    public override string name
    {
        get => owner?.name ?? "";
        // The overloaded != also counts a destroyed owner as null, so its name is left alone.
        set { if (owner != null) owner.name = value; }
    }

    public string tag => owner.tag;

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public void SendMessage(string methodName, object? value = null) => owner.SendMessage(methodName, value);

    /// <summary>Called once after the object's components were copied, to fix up private state.</summary>
    internal virtual void OnCloned(Component original) { }
}
