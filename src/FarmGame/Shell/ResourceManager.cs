using Engine.Core;
using FarmGame.Shell.LuaHost;
using NLua;

namespace FarmGame.Shell;

/// <summary>
/// Packaged resources: the Lua bundles of the asset folder, and the panel prefabs. A prefab is a builder (C#
/// or a Lua function) registered under its bundle and asset name; loading it builds a fresh copy under a parent.
/// </summary>
public sealed class ResourceManager : MonoBehaviour
{
    private static readonly Dictionary<string, Func<RectTransform, GameObject>> prefabs = new();
    private readonly HashSet<string> loadedBundles = new();

    /// <summary>Bundles a test supplies instead of the asset folder's.</summary>
    public static LuaBundles BundlesOverride { get; set; }

    public LuaBundles Bundles { get; private set; }
    public IReadOnlyCollection<string> LoadedBundles => loadedBundles;

    /// <summary>Loads the manifest of the asset folder and its bundles, then runs onReady.</summary>
    public void Initialize(string manifestName, Action onReady)
    {
        Bundles = BundlesOverride ?? LuaBundles.Load(AppConst.AssetPath, manifestName);
        Debug.Log("Initialize OK!!!");
        onReady?.Invoke();
    }

    public static void RegisterPrefab(string bundleName, string assetName, Func<RectTransform, GameObject> builder) =>
        prefabs[Key(bundleName, assetName)] = builder;

    /// <summary>A prefab built by a Lua function(parent) that returns the new object.</summary>
    public static void RegisterLuaPrefab(string bundleName, string assetName, LuaFunction builder)
    {
        var owner = LuaManager.Current;
        if (builder == null || owner == null) return;
        // through its own runtime, which answers nothing once closed
        prefabs[Key(bundleName, assetName)] = parent => owner.CallValue(builder, new object[] { parent }) is { Length: > 0 } r ? r[0] as GameObject : null;
    }

    public static void ClearPrefabs() => prefabs.Clear();

    /// <summary>A new copy of the asset under parent, or null when the bundle has no such asset.</summary>
    public GameObject LoadPrefab(string bundleName, string assetName, RectTransform parent)
    {
        if (!prefabs.TryGetValue(Key(bundleName, assetName), out var build)) return null;
        loadedBundles.Add(bundleName);
        return build(parent);
    }

    public void UnloadAssetBundle(string bundleName) => loadedBundles.Remove(bundleName);

    private static string Key(string bundle, string asset) => (bundle ?? "").ToLowerInvariant() + "/" + asset;
}
