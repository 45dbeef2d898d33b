using Engine.Core;
using Engine.UI;

namespace FarmGame.Shell.LuaHost;

/// <summary>Utility functions for the Lua screens: components by object, managers by name, labels by path.</summary>
public static class LuaHelper
{
    public static GameObject Find(string path) => GameObject.Find(path);

    /// <summary>The start of the error a screen's missing object logs; tests fail on it.</summary>
    public const string MissPrefix = "Lua screen: no object ";

    /// <summary>The object at path under root. One that is not there is an error in the log, never a quiet nil.</summary>
    public static GameObject FindChild(GameObject root, string path)
    {
        if (root == null) return null;
        var go = root.transform.Find(path)?.gameObject;
        if (go == null) ReportMiss(path + " under " + root.name);
        return go;
    }

    /// <summary>For a screen that found something missing it cannot do without (a button's behaviour, say).</summary>
    public static void ReportMiss(string what) => Debug.LogError(MissPrefix + what);

    public static Text GetText(GameObject go) => go?.GetComponent<Text>();
    public static Image GetImage(GameObject go) => go?.GetComponent<Image>();
    public static Button GetButton(GameObject go) => go?.GetComponent<Button>();
    public static LuaBehaviour GetLuaBehaviour(GameObject go) => go?.GetComponent<LuaBehaviour>();

    /// <summary>Sets the label of the object at path (under root, or from the scene when root is nil); false when there is none.</summary>
    public static bool SetText(GameObject root, string path, string text)
    {
        var go = root != null ? FindChild(root, path) : GameObject.Find(path);
        var label = go?.GetComponent<Text>();
        if (label == null) return false;
        label.text = text ?? "";
        return true;
    }

    public static bool SetActive(string path, bool active)
    {
        var go = GameObject.Find(path);
        if (go == null) return false;
        go.SetActive(active);
        return true;
    }

    public static PanelManager GetPanelManager() => AppFacade.Instance.GetManager<PanelManager>(ManagerName.Panel);
    public static ResourceManager GetResourceManager() => AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource);
    public static SoundManager GetSoundManager() => AppFacade.Instance.GetManager<SoundManager>(ManagerName.Sound);
    public static TimerManager GetTimerManager() => AppFacade.Instance.GetManager<TimerManager>(ManagerName.Timer);
    public static FarmGame.Legacy.HttpAPIManager GetHttpAPIManager() => AppFacade.Instance.GetManager<FarmGame.Legacy.HttpAPIManager>(ManagerName.HttpAPI);

    public static void Log(string msg) => Debug.Log(msg);

    // ---- helpers of the farm screens ----

    public static void SetChildActive(GameObject root, string path, bool active) => FindChild(root, path)?.SetActive(active);

    public static Text ChildText(GameObject root, string path) => GetText(FindChild(root, path));
    public static Button ChildButton(GameObject root, string path) => GetButton(FindChild(root, path));
    public static Image ChildImage(GameObject root, string path) => GetImage(FindChild(root, path));

    /// <summary>Calls fn once after the given seconds of real time (panels run while the game clock stops).</summary>
    public static void After(float seconds, NLua.LuaFunction fn)
    {
        var cb = NLuaCallback.Wrap(fn);
        if (cb == null) return;
        Engine.Tweening.Tweens.Sequence().AppendInterval(Math.Max(0f, seconds)).AppendCallback(() =>
        {
            LuaCallback.Call(cb);
            cb.Release();
        }).SetUpdate(true);
    }

    /// <summary>The keys of a record's text-keyed map, in ordinal order (Lua cannot walk a .NET map itself).</summary>
    public static List<string> KeysOf(Dictionary<string, int> map)
    {
        var keys = map == null ? new List<string>() : new List<string>(map.Keys);
        keys.Sort(StringComparer.Ordinal);
        return keys;
    }

    /// <summary>A list of one image, for the facade's avatar loaders.</summary>
    public static List<Image> ImagesOf(Image image) => image == null ? new List<Image>() : new List<Image> { image };

    public static int ValueOf(Dictionary<string, int> map, string key) => map != null && key != null && map.TryGetValue(key, out var v) ? v : 0;

    /// <summary>The value under key, or fallback when the map has none (a counter the server did not send).</summary>
    public static int ValueOr(Dictionary<string, int> map, string key, int fallback) => map != null && key != null && map.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>A withdrawal tier's condition by tier number, nil when it has none.</summary>
    public static FarmGame.CashOut.SingleTask TaskOf(Dictionary<string, FarmGame.CashOut.SingleTask> map, string key) =>
        map != null && key != null && map.TryGetValue(key, out var task) ? task : null;
}
