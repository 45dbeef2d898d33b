/*
 * Ties components and a transform into one scene object and answers lookups over itself and its
 * children. Construction builds the transform first and then registers the object with the current
 * World, which also handles activity changes and searches by name or tag. Lookups walk the
 * component list in the order of adding and skip destroyed entries. The child searches recurse
 * through the transform's children, parent before child.
 */
using Engine.Scenes;

namespace Engine.Core;

/// <summary>A scene object: a name, an active flag, a rectangle transform, a tag and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    /// <summary>
    /// The object's own switch, set by SetActive. The searches below test activeInHierarchyFlag
    /// instead, which this class only reads.
    /// </summary>
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    // Register, which both constructors call, places the object in a scene
    internal Scene sceneRef = null!;
    private string objectName;

    public string tag = "Untagged";
    public int layer;

    public RectTransform transform { get; }

    public override string name { get => objectName; set => objectName = value ?? ""; }

    public bool activeSelf => activeSelfFlag;
    public bool activeInHierarchy => activeInHierarchyFlag;
    public Scene scene => sceneRef;

    /// <summary>A new root object in the active scene.</summary>
    public GameObject(string? name = "GameObject") : this(name, null) { }

    /// <summary>A new object under parent (or a root of the active scene when parent is null).</summary>
    public GameObject(string? name, RectTransform? parent)
    {
        objectName = name ?? "";
        transform = new RectTransform();
        transform.owner = this;
        // Added directly rather than through AddComponent, so the transform is the first entry and
        // OnComponentAdded is not called for it.
        components.Add(transform);
        // Comes last because the world receives this object with its name and transform already in
        // place.
        World.Current.Register(this, parent);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"{type} makes no instance", nameof(type))));

    internal Component AddComponent(Component c)
    {
        // The owner must be set before OnComponentAdded, since a component's gameObject and
        // transform both read it.
        c.owner = this;
        components.Add(c);
        World.Current.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out T component) where T : class => (component = GetComponent<T>()) != null;

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, so nothing below it is visited
        // unless includeInactive is set.
        if (!includeInactive && !activeInHierarchyFlag) return null;
        var own = GetComponent<T>();
        // Depth first: this object's own match wins, then the first child's entire branch is
        // searched before the second child.
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // One list is shared by the whole recursion, so results come out parent first and then
        // branch by branch.
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchyFlag) return;
        foreach (var c in go.components)
            if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in go.transform.children) Collect(child.gameObject, list, includeInactive);
    }

    public void SetActive(bool value)
    {
        // Setting the same value again does no work, so the world refreshes activity only when the
        // flag really changes.
        if (destroyed || activeSelfFlag == value) return;
        activeSelfFlag = value;
        World.Current.RefreshActive(this);
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Calls the named method on every behaviour of this object that has it.</summary>
    public void SendMessage(string methodName, object? value = null)
    {
        // Walks by index with Count read again each turn, because a called method may add a
        // component; a foreach would throw once the list changed.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is MonoBehaviour mb && !mb.destroyed)
                MessageDispatch.Invoke(mb, methodName, value);
    }

    /// <summary>An active object by name, or by path from a root ("Canvas/Panel/Button").</summary>
    public static GameObject? Find(string path) => World.Current.Find(path);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
}
