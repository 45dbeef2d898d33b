using NLua;
using LuaRegistry = KeraLua.LuaRegistry;

namespace FarmGame.Shell;

/// <summary>
/// Closes the doors a plain NLua state leaves open. Lua reaches compiled code only through the classes bound
/// by name; every member read of a .NET object passes a gate that lets only the game's and the engine's own
/// types (plus vectors and generic collections) through, so no reflection object (Type, Assembly, MethodInfo)
/// can be reached from any bound object. The standard library loses file, process and binary-chunk access.
/// </summary>
public static class LuaSandbox
{
    private const int Blocked = 0;
    private const int Value = 1;
    private const int Method = 2;

    // the member index NLua uses for every .NET object, wrapped so each read goes through the gate
    private const string IndexWrapper = @"
local gom, gate = luanet.get_object_member, __sandbox_gate
local select, error, type, tostring = select, error, type, tostring
local blockedNames = { GetType = true, MemberwiseClone = true, Finalize = true }
local function check(n, ...)
  for i = 1, n do
    local v = select(i, ...)
    if type(v) == 'userdata' and gate(v) ~= 1 then error('a value of this kind is not reachable from Lua', 3) end
  end
  return ...
end
local function pass(...) return check(select('#', ...), ...) end
return function(o, k)
  if type(k) == 'string' and blockedNames[k] then error(""member '"" .. k .. ""' is not reachable from Lua"", 2) end
  if gate(o) ~= 1 then error('this object is not reachable from Lua', 2) end
  local v = gom(o, k)
  if type(v) == 'userdata' then
    local kind = gate(v)
    if kind == 2 then return function(...) return pass(v(...)) end end
    if kind ~= 1 then error(""member '"" .. tostring(k) .. ""' is not reachable from Lua"", 2) end
  end
  return v
end";

    // the standard library as the screens may use it; runs after the classes are bound
    private const string LibraryRules = @"
local rawload, select, type, error = load, select, type, error
load = function(chunk, name, mode, ...)
  if select('#', ...) > 0 then return rawload(chunk, name, 't', ...) end
  return rawload(chunk, name, 't')
end
dofile, loadfile = nil, nil
io, debug = nil, nil
local o = os
os = { time = o.time, clock = o.clock, date = o.date, difftime = o.difftime }
local source = __sandbox_source
package.loadlib = nil
package.path, package.cpath = '', ''
package.searchers = { package.searchers[1], function(name)
  local text, chunk = source(name)
  if text == nil then return ""\n\tno bundled Lua file '"" .. tostring(name) .. ""'"" end
  local f, err = rawload(text, '@' .. chunk, 't')
  if f == nil then error(err, 0) end
  return f, chunk
end }
luanet, import, CLRPackage = nil, nil, nil
__sandbox_gate, __sandbox_source = nil, nil";

    /// <summary>Installs the gated member index; must run before any object is handed to Lua.</summary>
    public static void InstallIndexGate(Lua lua)
    {
        lua.RegisterFunction("__sandbox_gate", typeof(LuaSandbox).GetMethod(nameof(Gate)));
        var wrapper = (LuaFunction)lua.DoString(IndexWrapper, "sandbox")[0];
        lua.Push(wrapper);
        lua.State.SetField((int)LuaRegistry.Index, "luaNet_indexfunction");
        wrapper.Dispose();
    }

    /// <summary>
    /// Binds each class as a global of its own name (static members, and construction where it has one).
    /// The runtime's type import runs here, at set-up, on this fixed list only; the library rules then remove
    /// `luanet`, `import` and `CLRPackage`, so scripts can never import a type themselves.
    /// </summary>
    public static void BindClasses(Lua lua, IEnumerable<Type> types)
    {
        var assemblies = new HashSet<string>();
        foreach (var t in types)
            if (assemblies.Add(t.Assembly.GetName().Name))
                lua.DoString("luanet.load_assembly('" + t.Assembly.GetName().Name + "')", "bind");
        foreach (var t in types)
            lua.DoString(t.Name + " = luanet.import_type('" + t.FullName + "')", "bind");
    }

    /// <summary>Removes the reflection entry points and file access, and routes require to the bundles.</summary>
    /// <param name="bundleSource">target and method of the form string Source(string name, out string chunkName)</param>
    public static void ApplyLibraryRules(Lua lua, object target, System.Reflection.MethodInfo bundleSource)
    {
        lua.RegisterFunction("__sandbox_source", target, bundleSource);
        lua.DoString(LibraryRules, "sandbox");
    }

    /// <summary>1 for a value Lua may hold and use, 2 for a member method of such a value, 0 for anything else.</summary>
    public static int Gate(object o)
    {
        if (o == null) return Value;
        if (o is KeraLua.LuaFunction) return Method;
        var t = o.GetType();
        if (t.IsPrimitive || o is string || o is decimal) return Value;
        var ns = t.Namespace ?? "";
        if (ns.StartsWith("FarmGame", StringComparison.Ordinal) || ns == "Engine" || ns.StartsWith("Engine.", StringComparison.Ordinal))
            return Value;
        if (ns == "System.Numerics") return Value;
        if (ns == "System.Collections.Generic" && t.IsGenericType) return Value;
        if (ns == "NLua") return Value;
        return Blocked;
    }
}
