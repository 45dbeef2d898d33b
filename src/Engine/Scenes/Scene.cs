/*
 * Keeps a scene's identity, load flag and ordered roots; GetRootGameObjects returns a copy, so the
 * list may change while a caller walks the result.
 */
using Engine.Core;

namespace Engine.Scenes;

/// <summary>A loaded scene: its build index, name and root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public Scene(int buildIndex, string name)
    {
        this.buildIndex = buildIndex;
        this.name = name;
    }

    public int buildIndex { get; }
    public string name { get; }
    public bool isLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.ToArray();

    /// <summary>
    /// Gives -1 when the object is not a root here.
    /// </summary>
    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    public override string ToString() => $"{name} ({buildIndex})";
}
