/*
 * Forwards a scene object's life cycle and clicks to the Lua table that shares its name. Awake
 * fixes the table name, which the later calls depend on. Awake and Start are optional on the Lua
 * side and are looked up before being called, and Update is looked up once, in Start. Click
 * callbacks are kept by object name until they are removed or the object is destroyed.
 */
using Engine.Core;
using Engine.UI;
using NLua;

namespace FarmGame.Shell.LuaHost;

/// <summary>Bridges one scene object to the Lua table named after it: Awake, Start, Update and clicks.</summary>
public sealed class LuaBehaviour : MonoBehaviour
{
    public readonly Dictionary<string, LuaCallback> buttons = new();

    private string tableName;
    private bool hasUpdate;

    protected override void Awake()
    {
        tableName = gameObject.name;
        CallIfPresent("Awake", gameObject);
    }

    protected override void Start()
    {
        CallIfPresent("Start");
        // Looked up after Lua's Start has run, so an Update defined there still counts; one
        // defined later is never called. Keeping the answer spares a lookup per frame.
        hasUpdate = HasFunction("Update");
    }

    protected override void Update()
    {
        if (hasUpdate) LuaCaller.CallMethod(tableName, "Update");
    }

    public void OnClick() => LuaCaller.CallMethod(tableName, "OnClick");

    public void OnClickEvent(GameObject go) => LuaCaller.CallMethod(tableName, "OnClick", go);

    /// <summary>Binds a Lua function to the button's clicks; a second one under the same name is the caller's error.</summary>
    public void AddClick(GameObject go, LuaFunction luafunc) => AddClick(go, NLuaCallback.Wrap(luafunc));

    public void AddClick(GameObject go, LuaCallback callback)
    {
        if (go == null || callback == null) return;
        // Add throws on a name already present, and it runs before the listener is attached, so a
        // rejected duplicate leaves the button unchanged.
        buttons.Add(go.name, callback);
        var button = go.GetComponent<Button>();
        if (button != null) button.onClick.AddListener(() => LuaCallback.Call(callback, go));
    }

    public void RemoveClick(GameObject go)
    {
        if (go == null) return;
        if (buttons.Remove(go.name, out var cb)) cb.Release();
    }

    public void ClearClick()
    {
        foreach (var cb in buttons.Values) cb.Release();
        buttons.Clear();
    }

    protected override void OnDestroy()
    {
        ClearClick();
        // Lower-casing comes first so that "Panel" matches in any case: an object named
        // "ShopPanel" gives the bundle name "shop".
        var bundle = gameObject.name.ToLowerInvariant().Replace("panel", "");
        AppFacade.Instance.GetManager<ResourceManager>(ManagerName.Resource)?.UnloadAssetBundle(bundle);
        LuaManager.Current?.Collect();
        Debug.Log("~" + gameObject.name + " was destroy!");
    }

    /// <summary>
    /// With no current Lua manager the value is null, which fails the type test and gives false.
    /// </summary>
    private bool HasFunction(string fn) => LuaManager.Current?.GetValue(tableName + "." + fn) is LuaFunction;

    private void CallIfPresent(string fn, params object[] args)
    {
        var lm = LuaManager.Current;
        // Without a running Lua state or a table of this name the call is quietly skipped, so an
        // object with no Lua side can still carry this component.
        if (lm == null || lm.IsClosed || lm.GetTable(tableName) == null) return;
        if (!HasFunction(fn)) return;
        LuaCaller.CallMethod(tableName, fn, args);
    }
}
