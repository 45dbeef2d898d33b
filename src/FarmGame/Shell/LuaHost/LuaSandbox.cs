using System.Reflection;
using KeraLua;
using LuaFunction = NLua.LuaFunction;

namespace FarmGame.Shell.LuaHost;

/// <summary>
/// Closes the doors a plain NLua state leaves open, once, before any script runs. Lua reaches compiled code only
/// through the classes bound by name; every member read of a .NET object passes a gate that lets only the game's
/// and the engine's own types (plus vectors and generic collections) through, so no reflection object (Type,
/// Assembly, MethodInfo) can be reached from any bound object. Every native entry point of the runtime goes
/// through <see cref="LuaGuard"/>, so a compiled call that throws is a Lua error. The runtime's shared metatables
/// are out of the scripts' reach. The standard library keeps only what the screens need: no files, processes,
/// debug library, native modules or binary chunks; `require` reads only the bundles.
/// </summary>
public static class LuaSandbox
{
    private const int Blocked = 0;
    private const int Value = 1;
    private const int Method = 2;

    // Runs with the full library, which it captures privately and then takes away. Arguments: the failure mark,
    // the guarded entry points, the classes to bind (global name -> full name) and their assemblies.
    // Answers the three ways compiled code calls in: by table and function name, by path, and a function value.
    private const string Setup = @"
local FAIL, G, classes, assemblies = ...
local gate, source = __sandbox_gate, __sandbox_source
local dgetmt, registry = debug.getmetatable, debug.getregistry()
local type, error, select, next, tostring, rawget, rawset = type, error, select, next, tostring, rawget, rawset
local setmetatable, rawgetmt, rawload, rawgc, gmatch, find = setmetatable, getmetatable, load, collectgarbage, string.gmatch, string.find
local VALUE, METHOD = 1, 2

local function raise(first, ...)
  if first == FAIL then error((...), 3) end
  return first, ...
end

-- what a userdata is to scripts, by its metatable (one per .NET type); seen metatables are sealed
local kinds = setmetatable({}, { __mode = 'k' })
local sealObject
local function kindBy(mt, u)
  if mt == nil then return 0 end
  local k = kinds[mt]
  if k == nil then
    k = raise(G.call(gate, u))
    kinds[mt] = k
    sealObject(mt)
  end
  return k
end
local function kindOf(u) return kindBy(dgetmt(u), u) end

local function check(n, ...)
  for i = 1, n do
    local v = select(i, ...)
    if type(v) == 'userdata' and kindOf(v) ~= VALUE then error('a value of this kind is not reachable from Lua', 3) end
  end
  return ...
end
local function pass(...) return check(select('#', ...), ...) end
local function sealAll(...)
  for i = 1, select('#', ...) do
    local v = select(i, ...)
    if type(v) == 'userdata' then kindOf(v) end
  end
end

local blockedNames = { GetType = true, MemberwiseClone = true, Finalize = true }
-- a method's wrapper serves every object of its type (the object comes as the first argument), so it is kept
-- per type (or class) and name, as the runtime keeps the method itself
local methods = setmetatable({}, { __mode = 'k' })
local function member(owner, v, isMethod, k)
  if type(v) == 'userdata' then
    local kind = kindOf(v)
    if kind == METHOD then
      local f = function(...) return pass(raise(G.call(v, ...))) end
      if isMethod then
        local byName = methods[owner]
        if byName == nil then byName = {} methods[owner] = byName end
        byName[k] = f
      end
      return f
    end
    if kind ~= VALUE then error(""member '"" .. tostring(k) .. ""' is not reachable from Lua"", 3) end
  end
  return v
end
local function known(owner, k)
  local byName = methods[owner]
  return byName and byName[k]
end

local function many(g) return function(...) return pass(raise(g(...))) end end
local function one(g) return function(...) return (raise(g(...))) end end
local function none(g) return function(...) raise(g(...)) end end
local function finalizer(...) G.gc(...) end

-- the member index of every .NET object; the runtime copies it into each type's metatable
local index = G.index
rawset(registry, 'luaNet_indexfunction', function(o, k)
  if type(k) == 'string' and blockedNames[k] then error(""member '"" .. k .. ""' is not reachable from Lua"", 2) end
  local mt = dgetmt(o)
  if kindBy(mt, o) ~= VALUE then error('this object is not reachable from Lua', 2) end
  local f = known(mt, k)
  if f ~= nil then return f end
  -- a dotted name would reach a private explicit interface method
  if type(k) == 'string' and find(k, '.', 1, true) then error(""member '"" .. k .. ""' is not reachable from Lua"", 2) end
  local v, isMethod = index(o, k)
  if v == FAIL then error(isMethod, 2) end
  if type(v) ~= 'userdata' then return v end
  return member(mt, v, isMethod, k)
end)

local perType = {
  __newindex = none(G.newindex), __tostring = one(G.tostring), __gc = finalizer, __call = many(G.calldelegate),
  __add = one(G.add), __sub = one(G.sub), __mul = one(G.mul), __div = one(G.div), __mod = one(G.mod),
  __unm = one(G.unm), __eq = one(G.eq), __lt = one(G.lt), __le = one(G.le),
}
sealObject = function(mt)
  for name, f in next, perType do
    if rawget(mt, name) ~= nil then rawset(mt, name, f) end
  end
  rawset(mt, '__metatable', false)
end

local function seal(mt, fields, kind)
  for name, f in next, fields do rawset(mt, name, f) end
  rawset(mt, '__metatable', false)
  kinds[mt] = kind
end
seal(registry.luaNet_class, {
  __index = function(cls, k)
    if type(k) ~= 'string' then error('a class has only named members', 2) end
    if blockedNames[k] then error(""member '"" .. k .. ""' is not reachable from Lua"", 2) end
    local f = known(cls, k)
    if f ~= nil then return f end
    local v, isMethod = raise(G.classindex(cls, k))
    return member(cls, v, isMethod, k)
  end,
  __newindex = none(G.classnewindex), __call = many(G.construct), __tostring = one(G.tostring), __gc = finalizer,
}, VALUE)
seal(registry.luaNet_function, { __call = many(G.call), __gc = finalizer }, METHOD)
seal(registry.luaNet_searchbase, {
  __index = function() error('base members are not reachable from Lua', 2) end,
  __newindex = none(G.newindex), __tostring = one(G.tostring), __gc = finalizer,
}, 0)

-- the bound classes, imported here on this fixed list only: the importer leaves the globals before any script runs
local net = luanet
luanet = nil
for i = 1, #assemblies do net.load_assembly(assemblies[i]) end
for name, fullName in next, classes do
  local cls = net.import_type(fullName)
  if cls == nil then error('cannot bind ' .. fullName) end
  rawset(_G, name, cls)
end

-- the standard library as the screens may use it
local o = os
local safeOs = { time = o.time, clock = o.clock, date = o.date }
string.dump = nil
load = function(chunk, name, mode, ...)
  if select('#', ...) > 0 then return rawload(chunk, name, 't', ...) end
  return rawload(chunk, name, 't')
end
getmetatable = function(v)
  if type(v) == 'table' then return rawgetmt(v) end
  return nil
end
local gcOptions = { collect = true, count = true, step = true, isrunning = true }
collectgarbage = function(opt, ...)
  if opt == nil then opt = 'collect' end
  if not gcOptions[opt] then error(""collectgarbage option '"" .. tostring(opt) .. ""' is not available"", 2) end
  return rawgc(opt, ...)
end

local pkg = package
local loaded = registry._LOADED
-- the only loaders in preload are the compiled libraries opened before this chunk; scripts cannot add any
local preload = pkg.preload
pkg.searchers = { function(name)
  local loader = rawget(preload, name)
  if loader ~= nil then return loader, ':preload:' end
  local text, chunk = source(name)
  if text == nil then return ""\n\tno bundled Lua file '"" .. tostring(name) .. ""'"" end
  local f, err = rawload(text, '@' .. chunk, 't')
  if f == nil then error(err, 0) end
  return f, chunk
end }
pkg.loadlib, pkg.searchpath, pkg.path, pkg.cpath = nil, nil, '', ''
-- require keeps the stripped table above; scripts see a plain one
package = { loaded = loaded, config = pkg.config, path = '', cpath = '' }
os = safeOs

local keep = {
  assert = true, error = true, ipairs = true, next = true, pairs = true, pcall = true, print = true,
  rawequal = true, rawget = true, rawlen = true, rawset = true, select = true, setmetatable = true,
  getmetatable = true, tonumber = true, tostring = true, type = true, xpcall = true, warn = true,
  _G = true, _VERSION = true, load = true, require = true, collectgarbage = true,
  string = true, table = true, math = true, utf8 = true, coroutine = true, os = true, package = true,
}
for name in next, classes do keep[name] = true end
for name in next, _G do
  if not keep[name] then _G[name] = nil end
end
-- os stays a global of its own: require('os') would hand out what is left of the original
local libraries = { _G = _G, string = string, table = table, math = math, utf8 = utf8, coroutine = coroutine,
  package = package }
for name in next, loaded do
  if libraries[name] == nil then loaded[name] = nil end
end
for name, lib in next, libraries do loaded[name] = lib end

local globals = _G
local function invoke(t, f, ...)
  sealAll(...)
  local fn
  if t then
    local tbl = globals[t]
    if type(tbl) ~= 'table' then return false end
    fn = tbl[f]
  else
    fn = globals[f]
  end
  if type(fn) ~= 'function' then return false end
  return true, fn(...)
end
local function resolve(path)
  local v = globals
  for part in gmatch(path, '[^.]+') do
    if type(v) ~= 'table' then return nil end
    v = v[part]
  end
  return v
end
local function callValue(fn, ...)
  sealAll(...)
  return fn(...)
end
return invoke, resolve, callValue";

    /// <summary>The ways compiled code calls into a sandboxed state; each runs as a protected Lua call.</summary>
    /// <param name="Invoke">(table name or false, function name, args...) answers false when there is no such
    /// function, else true and its results</param>
    /// <param name="Resolve">(dotted path) answers the value there, nil when a table on the way is missing</param>
    /// <param name="CallValue">(function, args...) calls a Lua function value</param>
    public sealed record EntryPoints(LuaFunction Invoke, LuaFunction Resolve, LuaFunction CallValue);

    /// <summary>
    /// Seals a fresh state: guards, gate, bound classes (each a global of its own name, static members and
    /// construction where it has one), and the cut-down library. Must run before any object is handed to Lua.
    /// </summary>
    /// <param name="bundleSource">target and method of the form string Source(string name, out string chunkName)</param>
    public static EntryPoints Install(NLua.Lua lua, IEnumerable<Type> types, object target, MethodInfo bundleSource)
    {
        lua.RegisterFunction("__sandbox_gate", typeof(LuaSandbox).GetMethod(nameof(Gate)));
        lua.RegisterFunction("__sandbox_source", target, bundleSource);
        var state = lua.State;
        var top = state.GetTop();
        if (state.LoadString(Setup, "=sandbox") != LuaStatus.OK) throw SetupFailed(state, top);
        state.PushLightUserData(LuaGuard.Failure);
        state.NewTable();
        foreach (var (name, fn) in LuaGuard.Functions)
        {
            state.PushCFunction(fn);
            state.SetField(-2, name);
        }
        var assemblies = new List<string>();
        state.NewTable();
        foreach (var t in types)
        {
            state.PushString(t.FullName);
            state.SetField(-2, t.Name);
            var asm = t.Assembly.GetName().Name;
            if (!assemblies.Contains(asm)) assemblies.Add(asm);
        }
        state.NewTable();
        for (var i = 0; i < assemblies.Count; i++)
        {
            state.PushString(assemblies[i]);
            state.RawSetInteger(-2, i + 1);
        }
        if (state.PCall(4, 3, 0) != LuaStatus.OK) throw SetupFailed(state, top);
        var callValue = (LuaFunction)lua.Pop();
        var resolve = (LuaFunction)lua.Pop();
        var invoke = (LuaFunction)lua.Pop();
        return new EntryPoints(invoke, resolve, callValue);
    }

    private static InvalidOperationException SetupFailed(KeraLua.Lua state, int top)
    {
        var message = state.ToString(-1, false);
        state.SetTop(top);
        return new InvalidOperationException("Lua sandbox set-up failed: " + message);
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
