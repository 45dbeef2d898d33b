using System.Numerics;
using Engine.Core;
using FarmGame.Shell.LuaHost;
using NLua;

namespace FarmGame.Shell;

/// <summary>Creates panel N from bundle n under the object tagged "MainCanvas", and closes it.</summary>
public sealed class PanelManager : MonoBehaviour
{
    public const string CanvasTag = "MainCanvas";

    /// <summary>Builds N + "Panel" from bundle n, adds its LuaBehaviour and hands it to the callback.</summary>
    public GameObject CreatePanel(string name, LuaFunction func) => CreatePanel(name, NLuaCallback.Wrap(func));

    public GameObject CreatePanel(string name, LuaCallback callback)
    {
        var assetName = name + "Panel";
        var parent = GameObject.FindWithTag(CanvasTag);
        var resources = AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource);
        if (parent == null || resources == null) return null;
        var go = resources.LoadPrefab(name.ToLowerInvariant(), assetName, parent.transform);
        if (go == null)
        {
            Debug.LogError("no panel asset " + assetName);
            return null;
        }
        if (go.transform.parent != parent.transform) go.transform.SetParent(parent.transform);
        go.name = assetName;
        go.layer = 0;
        go.transform.localScale = Vector3.One;
        go.transform.anchoredPosition = Vector2.Zero;
        if (go.GetComponent<LuaBehaviour>() == null) go.AddComponent<LuaBehaviour>();
        LuaCallback.Call(callback, go);
        callback?.Release();
        return go;
    }

    public void ClosePanel(string name)
    {
        var parent = GameObject.FindWithTag(CanvasTag);
        var panel = parent?.transform.Find(name + "Panel");
        if (panel != null) Destroy(panel.gameObject);
    }

    /// <summary>The names of the open panels (a diagnostic for the debug holder).</summary>
    public List<string> Why()
    {
        var names = new List<string>();
        var parent = GameObject.FindWithTag(CanvasTag);
        if (parent == null) return names;
        foreach (var child in parent.transform.Children)
            if (child.gameObject.GetComponent<LuaBehaviour>() != null) names.Add(child.gameObject.name);
        return names;
    }
}
