using Engine.Core;
using Engine.UI;

namespace FarmGame.UI;

/// <summary>The objects a screen's rows made, by their paths, for wiring the fields of the screen's components.</summary>
public sealed class UiTree
{
    private readonly Dictionary<string, GameObject> byPath = new(StringComparer.Ordinal);
    private GameObject root;

    internal UiTree(RectTransform parent) => Parent = parent;

    public RectTransform Parent { get; }

    /// <summary>The first row's object.</summary>
    public GameObject Root => root;

    internal void Add(string path, GameObject go)
    {
        if (!byPath.TryAdd(path, go)) throw new InvalidOperationException($"two rows at {path}");
        root ??= go;
    }

    public GameObject Object(string path) => byPath.GetValueOrDefault(path);

    public RectTransform Rect(string path) => Need(path).transform;
    public Text Text(string path) => Need(path).GetComponent<Text>();
    public Image Image(string path) => Need(path).GetComponent<Image>();
    public Button Button(string path) => Need(path).GetComponent<Button>();

    private GameObject Need(string path) => Object(path) ?? throw new KeyNotFoundException($"no row at {path}");
}
