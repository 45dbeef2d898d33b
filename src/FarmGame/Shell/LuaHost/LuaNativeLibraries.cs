using KeraLua;
using LuaState = KeraLua.Lua;

namespace FarmGame.Shell.LuaHost;

/// <summary>
/// The native Lua libraries the screens may require: "bit" (<see cref="LuaBit"/>) and the JSON codec "cjson"
/// and "cjson.safe" (<see cref="LuaJsonCodec"/>). Each is a loader in package.preload made here from compiled
/// functions, so require finds it without any file or native module. The libraries this build does not have
/// (protocol buffers, sproto, lpeg, sockets) have loaders too, which fail with a message naming the library.
/// </summary>
public static class LuaNativeLibraries
{
    /// <summary>Names that load a real library.</summary>
    public static readonly string[] Available = { "bit", "cjson", "cjson.safe" };

    /// <summary>Names that fail at require, with the library each belongs to.</summary>
    public static readonly (string name, string library)[] Missing =
    {
        ("pb", "protocol buffers (lua-protobuf)"),
        ("protobuf", "protocol buffers (pbc)"),
        ("sproto", "sproto"),
        ("sproto.core", "sproto"),
        ("lpeg", "lpeg"),
        ("socket", "sockets (LuaSocket)"),
        ("socket.core", "sockets (LuaSocket)"),
    };

    // the Lua side of "bit": raises the native side's (nil, message) answers as errors
    private const string BitModule = @"
local raw = ...
return function()
  local error = error
  local m = {}
  for name, f in pairs(raw) do
    m[name] = function(...)
      local v, err = f(...)
      if v == nil then error(err, 2) end
      return v
    end
  end
  return m
end";

    // the Lua side of "cjson": settings per instance, raising (cjson) or returning (cjson.safe) the errors
    private const string JsonModule = @"
local raw = ...
local rawencode, rawdecode = raw.encode, raw.decode
local error, type, tostring, math_type = error, type, tostring, math.type
local null = raw.null
local function make(safe)
  local c = { max = 1000, dmax = 1000, convert = false, ratio = 2, safe = 10, precision = 14, invalid = 0, dinvalid = true, keep = true }
  local m = { null = null, _NAME = safe and 'cjson.safe' or 'cjson', _VERSION = '2.1.0' }
  function m.encode(value)
    local v, err = rawencode(value, c.max, c.convert, c.ratio, c.safe, c.precision, c.invalid)
    if v == nil then
      if safe then return nil, err end
      error(err, 2)
    end
    return v
  end
  function m.decode(text)
    local v, err = rawdecode(text, c.dmax)
    if v == nil then
      if safe then return nil, err end
      error(err, 2)
    end
    return v
  end
  local function integer(v, lo, hi, what)
    if math_type(v) ~= 'integer' and not (type(v) == 'number' and v == v // 1) then error('bad argument to ' .. what .. ' (integer expected)', 3) end
    if v < lo or v > hi then error('bad argument to ' .. what .. ' (expected integer between ' .. lo .. ' and ' .. hi .. ')', 3) end
    return v // 1
  end
  function m.encode_max_depth(n) if n ~= nil then c.max = integer(n, 1, 10000, 'encode_max_depth') end return c.max end
  function m.decode_max_depth(n) if n ~= nil then c.dmax = integer(n, 1, 10000, 'decode_max_depth') end return c.dmax end
  function m.encode_number_precision(n) if n ~= nil then c.precision = integer(n, 1, 16, 'encode_number_precision') end return c.precision end
  function m.encode_sparse_array(convert, ratio, safe)
    if convert ~= nil then c.convert = convert and true or false end
    if ratio ~= nil then c.ratio = integer(ratio, 0, 2147483647, 'encode_sparse_array') end
    if safe ~= nil then c.safe = integer(safe, 0, 2147483647, 'encode_sparse_array') end
    return c.convert, c.ratio, c.safe
  end
  function m.encode_invalid_numbers(setting)
    if setting ~= nil then c.invalid = (setting == 'null') and 2 or (setting and 1 or 0) end
    return c.invalid == 2 and 'null' or c.invalid == 1
  end
  function m.decode_invalid_numbers(setting) if setting ~= nil then c.dinvalid = setting and true or false end return c.dinvalid end
  function m.encode_keep_buffer(setting) if setting ~= nil then c.keep = setting and true or false end return c.keep end
  function m.new() return make(safe) end
  return m
end
return function(name) return make(name == 'cjson.safe') end";

    private const string MissingModule = @"
local library = ...
return function(name)
  error(""the native Lua library '"" .. library .. ""' is not part of this build (require '"" .. tostring(name) .. ""')"", 3)
end";

    /// <summary>Puts the loaders into package.preload; runs once, right after the runtime is made.</summary>
    public static void Open(NLua.Lua lua)
    {
        var L = lua.State;
        var top = L.GetTop();
        try
        {
            L.GetGlobal("package");
            L.GetField(-1, "preload");
            var preload = L.GetTop();

            Preload(L, preload, "bit", BitModule, "=bit", () => PushFunctions(L, LuaBit.Functions));
            foreach (var name in new[] { "cjson", "cjson.safe" })
                Preload(L, preload, name, JsonModule, "=cjson", () =>
                {
                    PushFunctions(L, LuaJsonCodec.Functions);
                    L.PushLightUserData(IntPtr.Zero);
                    L.SetField(-2, "null");
                });
            foreach (var (name, library) in Missing)
                Preload(L, preload, name, MissingModule, "=" + name, () => L.PushString(library));
        }
        finally
        {
            L.SetTop(top);
        }
    }

    /// <summary>Runs the module text with one argument (pushed by pushArgument) and stores the loader it returns.</summary>
    private static void Preload(LuaState L, int preload, string name, string moduleText, string chunkName, Action pushArgument)
    {
        if (L.LoadString(moduleText, chunkName) != LuaStatus.OK) throw new InvalidOperationException("Lua library " + name + ": " + L.ToString(-1, false));
        pushArgument();
        if (L.PCall(1, 1, 0) != LuaStatus.OK) throw new InvalidOperationException("Lua library " + name + ": " + L.ToString(-1, false));
        L.SetField(preload, name);
    }

    private static void PushFunctions(LuaState L, (string name, LuaFunction fn)[] functions)
    {
        L.NewTable();
        foreach (var (name, fn) in functions)
        {
            L.PushCFunction(fn);
            L.SetField(-2, name);
        }
    }
}
