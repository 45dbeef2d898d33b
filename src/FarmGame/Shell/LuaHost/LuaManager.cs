using Engine.Core;
using NLua;

namespace FarmGame.Shell.LuaHost;

/// <summary>
/// The Lua runtime (real Lua 5.4 through NLua). Only the classes of <see cref="LuaBindings"/> are reachable
/// from Lua; scripts come only from the Lua bundles.
/// </summary>
public sealed class LuaManager : MonoBehaviour, ILuaRuntime
{
    private Lua lua;
    private LuaBundles bundles;
    private LuaFunction looper;
    private LuaSandbox.EntryPoints entry;
    private bool closing;

    /// <summary>The running manager, if any.</summary>
    public static LuaManager Current { get; private set; }

    public bool IsClosed => lua == null || closing;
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

    /// <summary>Creates the state, opens the compiled Lua libraries and seals it: gated members, the fixed classes, the cut-down library.</summary>
    public void InitLuaRuntime()
    {
        if (lua != null || closing) return;
        lua = new Lua();
        lua.State.Encoding = System.Text.Encoding.UTF8;
        LuaNativeLibraries.Open(lua);
        entry = LuaSandbox.Install(lua, LuaBindings.Types(), this, typeof(LuaManager).GetMethod(nameof(BundleSource)));
    }

    /// <summary>Registers the bundles, runs "Main.lua" and its "Main", starts the frame loop. Runs once.</summary>
    public void InitStart(LuaBundles luaBundles)
    {
        if (IsStarted || IsClosed) return;
        bundles = luaBundles;
        LuaCaller.Runtime = this;
        IsStarted = true;
        DoFile("Main.lua");
        CallGlobal("Main");
        looper = GetValue("Update") as LuaFunction;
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
        if (IsClosed) throw new InvalidOperationException("the Lua runtime is closed");
        var text = bundles?.Read(name) ?? throw new FileNotFoundException("no bundled Lua file " + name);
        LoadedFiles.Add(name);
        CallLog.Add(name);
        return lua.DoString(text, "@" + LuaBundles.Normalize(name));
    }

    /// <summary>Runs Lua text (tests and the debugging console); it gets no more access than a bundled file.</summary>
    public object[] DoString(string chunk, string chunkName = "chunk")
    {
        if (IsClosed) throw new InvalidOperationException("the Lua runtime is closed");
        return lua.DoString(chunk, chunkName);
    }

    /// <summary>Calls a global Lua function; a missing one or a failing one is an error of the caller.</summary>
    public object[] CallGlobal(string functionName, params object[] args)
    {
        CallLog.Add(functionName);
        if (IsClosed) throw new InvalidOperationException("the Lua runtime is closed");
        var results = entry.Invoke.Call(Prepend(false, functionName, args));
        if (results.Length == 0 || results[0] is not true) throw new InvalidOperationException("Lua function " + functionName + " is missing");
        return results[1..];
    }

    public object[] CallFunction(string tableName, string functionName, object[] args)
    {
        if (IsClosed) return null;
        var path = tableName + "." + functionName;
        CallLog.Add(path);
        try
        {
            var results = entry.Invoke.Call(Prepend(tableName, functionName, args ?? Array.Empty<object>()));
            if (results.Length == 0 || results[0] is not true)
            {
                Debug.LogError("Lua function " + path + " is missing");
                return null;
            }
            return results[1..];
        }
        catch (NLua.Exceptions.LuaException e)
        {
            // a screen script failing is reported and ends only that call
            Debug.LogError("Lua " + path + " failed: " + e.Message);
            return null;
        }
    }

    /// <summary>Calls a Lua function value handed to compiled code; a failing one throws.</summary>
    public object[] CallValue(LuaFunction function, object[] args)
    {
        if (IsClosed || function == null) return null;
        var all = new object[(args?.Length ?? 0) + 1];
        all[0] = function;
        args?.CopyTo(all, 1);
        return entry.CallValue.Call(all);
    }

    private static object[] Prepend(object table, string function, object[] args)
    {
        var all = new object[args.Length + 2];
        all[0] = table;
        all[1] = function;
        args.CopyTo(all, 2);
        return all;
    }

    /// <summary>The Lua table of that name, or null.</summary>
    public LuaTable GetTable(string name) => GetValue(name) as LuaTable;

    /// <summary>The value at a dotted path, or null when a table on the way is missing or a lookup fails.</summary>
    public object GetValue(string path)
    {
        if (IsClosed || string.IsNullOrEmpty(path)) return null;
        // looked up inside Lua: an unprotected lookup that fails would end the process
        try
        {
            var results = entry.Resolve.Call(path);
            return results.Length > 0 ? results[0] : null;
        }
        catch (NLua.Exceptions.LuaException e)
        {
            Debug.LogError("Lua lookup of " + path + " failed: " + e.Message);
            return null;
        }
    }

    /// <summary>A full garbage collection, straight through the C interface (no script can change it).</summary>
    public void Collect()
    {
        if (!IsClosed) lua.State.GarbageCollector(KeraLua.LuaGC.Collect, 0);
    }

    protected override void Update()
    {
        if (looper == null || IsClosed) return;
        try { looper.Call(Time.deltaTime, Time.unscaledDeltaTime); }
        catch (NLua.Exceptions.LuaException e)
        {
            Debug.LogError("Lua Update failed: " + e.Message);
            looper.Dispose();
            looper = null;
        }
    }

    /// <summary>
    /// Closes the runtime. Asked from inside a Lua call (a script destroying its own host), the state is only
    /// marked closed and freed once that call has returned: freeing it under the running script would crash.
    /// </summary>
    internal void Close()
    {
        if (lua == null || closing) return;
        closing = true;
        if (ReferenceEquals(LuaCaller.Runtime, this)) LuaCaller.Runtime = null;
        IsStarted = false;
        if (Current == this) Current = null;
        if (IsRunning()) MainThread.Post(Free);
        else Free();
    }

    private bool IsRunning()
    {
        var ar = new KeraLua.LuaDebug();
        return lua.State.GetStack(0, ref ar) != 0;
    }

    private void Free()
    {
        if (lua == null) return;
        if (IsRunning())
        {
            MainThread.Post(Free);
            return;
        }
        looper?.Dispose();
        looper = null;
        entry.Invoke.Dispose();
        entry.Resolve.Dispose();
        entry.CallValue.Dispose();
        entry = null;
        lua.Dispose();
        lua = null;
    }

    protected override void OnDestroy() => Close();
}
