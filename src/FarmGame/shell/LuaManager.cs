using Engine;
using NLua;

namespace FarmGame.Shell;

/// <summary>
/// The Lua runtime (real Lua 5.4 through NLua). Only the classes of <see cref="LuaBindings"/> are reachable
/// from Lua; scripts come only from the Lua bundles.
/// </summary>
public sealed class LuaManager : MonoBehaviour, ILuaRuntime
{
    private Lua lua;
    private LuaBundles bundles;
    private LuaFunction looper;

    /// <summary>The running manager, if any.</summary>
    public static LuaManager Current { get; private set; }

    public bool IsClosed => lua == null;
    public bool IsStarted { get; private set; }

    /// <summary>Lua files run so far, in order, by the name they were asked for.</summary>
    public readonly List<string> LoadedFiles = new();

    /// <summary>Every step into Lua, in order: a file run by its name ("Main.lua", "Logic/Game"), a global call
    /// by its function name ("Main"), a call from compiled code as "table.function".</summary>
    public readonly List<string> CallLog = new();

    protected override void Awake()
    {
        Current = this;
        InitLuaRuntime();
    }

    /// <summary>Creates the state, opens the native libraries, gates member access and binds the fixed classes.</summary>
    public void InitLuaRuntime()
    {
        lua = new Lua();
        lua.State.Encoding = System.Text.Encoding.UTF8;
        LuaNativeLibraries.Open(lua);
        LuaSandbox.InstallIndexGate(lua);
        LuaSandbox.BindClasses(lua, LuaBindings.Types());
    }

    /// <summary>Registers the bundles, closes the library doors, runs "Main.lua" and its "Main", starts the frame loop.</summary>
    public void InitStart(LuaBundles luaBundles)
    {
        bundles = luaBundles;
        LuaSandbox.ApplyLibraryRules(lua, this, typeof(LuaManager).GetMethod(nameof(BundleSource)));
        LuaCaller.Runtime = this;
        IsStarted = true;
        DoFile("Main.lua");
        CallGlobal("Main");
        looper = lua.GetFunction("Update");
    }

    /// <summary>The source of a bundled Lua file for require, with its chunk name; null when there is none.</summary>
    public string BundleSource(string name, out string chunkName)
    {
        chunkName = name == null ? "" : LuaBundles.Normalize(name);
        return bundles?.Read(name);
    }

    /// <summary>Runs a bundled Lua file; a missing file is an error.</summary>
    public object[] DoFile(string name)
    {
        var text = bundles?.Read(name) ?? throw new FileNotFoundException("no bundled Lua file " + name);
        LoadedFiles.Add(name);
        CallLog.Add(name);
        return lua.DoString(text, "@" + LuaBundles.Normalize(name));
    }

    /// <summary>Runs Lua text (tests and the debugging console); it gets no more access than a bundled file.</summary>
    public object[] DoString(string chunk, string chunkName = "chunk") => lua.DoString(chunk, chunkName);

    public object[] CallGlobal(string functionName, params object[] args)
    {
        CallLog.Add(functionName);
        using var f = lua.GetFunction(functionName);
        if (f == null) throw new InvalidOperationException("Lua function " + functionName + " is missing");
        return f.Call(args);
    }

    public object[] CallFunction(string tableName, string functionName, object[] args)
    {
        if (lua == null) return null;
        var path = tableName + "." + functionName;
        CallLog.Add(path);
        try
        {
            using var f = lua.GetFunction(path);
            if (f == null)
            {
                Debug.LogError("Lua function " + path + " is missing");
                return null;
            }
            return f.Call(args ?? Array.Empty<object>());
        }
        catch (NLua.Exceptions.LuaException e)
        {
            // a screen script failing is reported and ends only that call
            Debug.LogError("Lua " + path + " failed: " + e.Message);
            return null;
        }
    }

    /// <summary>The Lua table of that name, or null.</summary>
    public LuaTable GetTable(string name) => lua?.GetTable(name);

    /// <summary>The value at a dotted path, or null when a table on the way is missing.</summary>
    public object GetValue(string path)
    {
        if (lua == null || string.IsNullOrEmpty(path)) return null;
        // NLua's own path lookup indexes without protection: a missing table on the way aborts the process
        var parts = path.Split('.');
        var current = lua[parts[0]];
        for (var i = 1; i < parts.Length; i++)
        {
            if (current is not LuaTable table) return null;
            current = table[parts[i]];
        }
        return current;
    }

    public void Collect() => lua?.DoString("collectgarbage('collect')", "gc");

    protected override void Update()
    {
        if (looper == null || lua == null) return;
        try { looper.Call(Time.deltaTime, Time.unscaledDeltaTime); }
        catch (NLua.Exceptions.LuaException e)
        {
            Debug.LogError("Lua Update failed: " + e.Message);
            looper.Dispose();
            looper = null;
        }
    }

    public void Close()
    {
        if (lua == null) return;
        if (ReferenceEquals(LuaCaller.Runtime, this)) LuaCaller.Runtime = null;
        looper?.Dispose();
        looper = null;
        lua.Dispose();
        lua = null;
        IsStarted = false;
        if (Current == this) Current = null;
    }

    protected override void OnDestroy() => Close();
}
