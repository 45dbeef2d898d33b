/*
 * Exercises the limits placed on Lua code running in LuaManager and the way failures inside it are
 * contained. The constructor loads a small Main.lua and a helper module, and collects error-level
 * log messages in errors. The tests then run chunks through DoString, or call from compiled code
 * into the Lua table Game through LuaCaller.CallGame. After most failures they use the same state
 * again, since an exception alone would not show that the bound classes still work. The remaining
 * tests cover permitted features, messages, destruction of the host object and endless recursion.
 */
using Engine.Core;
using Engine.Hosting;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using NLua.Exceptions;

namespace FarmGame.Tests.Shell.LuaHost;

/// <summary>
/// Lua reaches only the bound classes: no reflection, no files, no processes, no binary chunks, no way to change
/// or bypass the runtime's member lookup. Every attempt is a Lua error that ends that script call only: the
/// process and the Lua state live on, and the next script sees the classes as they were.
/// </summary>
public sealed class LuaSandboxTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LuaManager lua;
    private readonly List<string> errors = new();

    public LuaSandboxTests()
    {
        // The sink is static and outlives the test, so Dispose restores the default. It is set
        // before Lua starts, which means errors logged during start-up are collected as well.
        Debug.Sink = (level, message) => { if (level == Debug.Level.Error) errors.Add(message); };
        lua = new GameObject("Lua").AddComponent<LuaManager>();
        var bundles = new LuaBundles();
        // Game.Ping returns its argument unchanged, so a CallGame that yields abc proves the whole
        // path from compiled code into Lua and back.
        bundles.AddFile("Main.lua", "function Main() started = true end Game = { Ping = function(x) return x end }");
        bundles.AddFile("Logic/Helper.lua", "return { answer = 42 }");
        lua.InitStart(bundles);
    }

    public void Dispose()
    {
        lua.Close();
        host.Dispose();
        Debug.Sink = Debug.DefaultSink;
    }

    /// <summary>
    /// Each chunk must end in a raised error, not merely return nil. load and pcall report failure
    /// through return values, so those chunks wrap them in assert, which raises the message. The
    /// coroutine cases repeat forbidden calls on another Lua thread, once after a yield and resume,
    /// where protection set up for the main thread alone would not apply.
    /// </summary>
    [Theory]
    // the standard library's doors, through the globals and through require
    [InlineData("return os.execute('true')")]
    [InlineData("return os.exit(1)")]
    [InlineData("return os.getenv('HOME')")]
    [InlineData("return os.remove('/tmp/farmgame-sandbox-probe')")]
    [InlineData("return os.rename('/tmp/a', '/tmp/b')")]
    [InlineData("return os.tmpname()")]
    [InlineData("return require('os').execute('true')")]
    [InlineData("return require('io').open('/etc/hostname')")]
    [InlineData("return require('debug').getregistry()")]
    [InlineData("return require('package').loadlib('libc.so.6', 'system')")]
    [InlineData("return package.loaded.io.open('/etc/hostname')")]
    [InlineData("return package.loaded.debug.getupvalue(print, 1)")]
    [InlineData("return package.searchpath('passwd', '/etc/?')")]
    [InlineData("return package.loadlib('libc.so.6', 'system')")]
    [InlineData("return io.popen('ls')")]
    [InlineData("return io.open('/etc/passwd')")]
    [InlineData("return _ENV.io.lines('/etc/passwd')")]
    [InlineData("return dofile('/etc/passwd')")]
    [InlineData("return loadfile('/etc/passwd')")]
    [InlineData("return debug.getregistry()")]
    [InlineData("return debug.getupvalue(require, 1)")]
    // binary chunks and dumping
    [InlineData("return assert(load(string.dump(function() return 1 end)))")]
    [InlineData("return assert(load('\\27LuaT\\0\\25\\147\\r\\n\\26\\n'))")]
    [InlineData("local sent = false return assert(load(function() if sent then return nil end sent = true return '\\27Lua' end))")]
    [InlineData("return assert(load('\\27Lua', 'x', 'b'))")]
    // the runtime's own entry points
    [InlineData("return luanet.import_type('System.IO.File')")]
    [InlineData("return luanet.load_assembly('System.IO')")]
    [InlineData("return import_type('System.IO.File')")]
    [InlineData("return import('System.IO')")]
    [InlineData("return CLRPackage('System', 'System.IO')")]
    [InlineData("return get_object_member(LuaHelper, 'Find')")]
    [InlineData("return make_object({}, 'System.Object')")]
    [InlineData("return System.IO.File.ReadAllText('/etc/passwd')")]
    // shared metatables and the ungated member lookup behind them
    [InlineData("return getmetatable(LuaHelper.Find('Lua')).__index")]
    [InlineData("return getmetatable(MyDebug).__index")]
    [InlineData("return rawget(getmetatable(KLuaFunction), '__index')")]
    [InlineData("rawset(getmetatable(LuaHelper.Find('Lua')), '__index', function() return 'mine' end)")]
    [InlineData("rawset(getmetatable(LuaHelper), '__index', function() return 'mine' end)")]
    [InlineData("setmetatable(LuaHelper.Find('Lua'), {})")]
    [InlineData("return getmetatable('').__index.dump")]
    [InlineData("setmetatable('', { __index = function() return 'mine' end })")]
    [InlineData("getmetatable('').__index = nil")]
    // reflection from a bound object or class
    [InlineData("return MyDebug.GetType()")]
    [InlineData("return LuaHelper.Find('Lua'):GetType()")]
    [InlineData("local t = LuaHelper.Find('Lua'); return t.GetType")]
    [InlineData("return LuaHelper.Find('Lua'):MemberwiseClone()")]
    [InlineData("return LuaHelper.Find('Lua').transform:GetType().Assembly")]
    [InlineData("local ok, e = pcall(LuaHelper.Find, 1, 2, 3) return e.InnerException")]
    [InlineData("return LuaHelper.Find('Lua')['System.IDisposable.Dispose']")]
    // compiled calls that throw, pcall or not
    [InlineData("return LuaHelper.Find('Lua'):GetComponent()")]
    [InlineData("return assert(pcall(function() return LuaHelper.Find('Lua'):GetComponent() end))")]
    [InlineData("return LuaHelper.Find('Lua'):AddComponent()")]
    [InlineData("return MyDebug[-1]")]
    [InlineData("return Vector2[1e12]")]
    [InlineData("return LuaHelper.Find()")]
    [InlineData("LuaHelper.Find('Lua').noSuchMember = 1")]
    [InlineData("return Vector2(1, 2) + 'x'")]
    // coroutines
    [InlineData("return coroutine.wrap(function() return LuaHelper.Find('Lua'):GetComponent() end)()")]
    [InlineData("return coroutine.wrap(function() return require('io') end)()")]
    [InlineData("local co = coroutine.wrap(function() coroutine.yield(1) return os.execute('true') end) co() return co()")]
    // require of names that are not bundled files
    [InlineData("return require('../../etc/passwd')")]
    [InlineData("return require('System.IO')")]
    [InlineData("return require('Logic.Nothing')")]
    [InlineData("return require('luanet')")]
    // the collector and memory
    [InlineData("return collectgarbage('stop')")]
    [InlineData("return collectgarbage('generational')")]
    [InlineData("return collectgarbage('setpause', 0)")]
    [InlineData("return string.rep('x', 1 << 62)")]
    public void An_escape_attempt_is_a_lua_error_and_the_state_lives_on(string chunk)
    {
        Assert.ThrowsAny<LuaException>(() => lua.DoString(chunk));
        Assert.False(lua.IsClosed);
        // Objects and classes share metatables, so a chunk that managed to replace an __index
        // would make these lookups answer 'mine' or fail. One lookup goes through an object, the
        // next through a static class method.
        Assert.Equal("Lua", lua.DoString("return LuaHelper.Find('Lua').name")[0]);
        Assert.Equal("30.00%", lua.DoString("return Loading.FormatProgress(0.3)")[0]);
        Assert.Equal(2L, lua.DoString("return 1 + 1")[0]);
        // Calls in from compiled code too, because that route does not pass through DoString.
        // CallGame may return null, and the conditional index turns that into a failed comparison
        // instead of an exception.
        Assert.Equal("abc", LuaCaller.CallGame("Ping", "abc")?[0]);
    }

    [Fact]
    public void Bound_classes_text_chunks_bundled_modules_and_the_kept_library_work()
    {
        Assert.Equal(true, lua.GetValue("started"));
        Assert.Equal(42L, lua.DoString("return require('Logic.Helper').answer")[0]);
        Assert.Equal(3L, lua.DoString("return load('return 1 + 2')()")[0]);
        Assert.Equal("Lua", lua.DoString("return LuaHelper.Find('Lua').name")[0]);
        Assert.Equal("30.00%", lua.DoString("return Loading.FormatProgress(0.3)")[0]);
        // The exclamation mark asks os.date for UTC, so second 0 falls in 1970 in any time zone.
        Assert.Equal(true, lua.DoString("return type(os.time()) == 'number' and type(os.clock()) == 'number' and os.date('!%Y', 0) == '1970'")[0]);
        Assert.Equal("ab|3|2", lua.DoString("return string.format('%s|%d|%d', ('a'):rep(1) .. 'b', math.max(1, 3), utf8.len('ab'))")[0]);
        // The first call passes 1 and stops at the yield. The second passes 3, which becomes b, so
        // the coroutine returns 3 * 2 = 6.
        Assert.Equal(6L, lua.DoString("local co = coroutine.wrap(function(a) local b = coroutine.yield(a + 1) return b * 2 end) co(1) return co(3)")[0]);
        // Metatables of ordinary script tables stay readable, unlike those of strings and bound
        // objects in the cases above.
        Assert.Equal(true, lua.DoString("local mt = {} local t = setmetatable({}, mt) return getmetatable(t) == mt")[0]);
        Assert.Equal(true, lua.DoString("return collectgarbage('count') > 0")[0]);
        // Comparing a found object with a failed search must give false and not raise, as scripts
        // test for missing objects this way.
        Assert.Equal(false, lua.DoString("return LuaHelper.Find('Lua') == LuaHelper.Find('Nothing')")[0]);
        // The sum is 1 + 3 = 4. Convert accepts whichever numeric type the binding returns for X.
        Assert.Equal(4.0, Convert.ToDouble(lua.DoString("return (Vector2(1, 2) + Vector2(3, 4)).X")[0]));
    }

    [Theory]
    [InlineData("Close")]
    [InlineData("OnDestroy")]
    [InlineData("InitLuaRuntime")]
    public void A_message_sent_to_the_lua_object_cannot_close_or_replace_its_runtime(string method)
    {
        // The chunk returns 1 after SendMessage, so the message itself raises nothing even though
        // its method name exists to manage the runtime.
        Assert.Equal(1L, lua.DoString("LuaHelper.Find('Lua'):SendMessage('" + method + "') return 1")[0]);
        // Advancing the host one step gives any deferred effect of the message time to show before
        // the state is checked.
        host.Step();
        Assert.False(lua.IsClosed);
        Assert.Equal(true, lua.GetValue("started"));
        Assert.Equal("abc", LuaCaller.CallGame("Ping", "abc")?[0]);
    }

    [Fact]
    public void A_script_destroying_its_own_host_finishes_its_call_and_the_runtime_closes_after_it()
    {
        // The object is destroyed while its own Lua call is still on the stack. Closing the state
        // at that moment would pull it from under the running chunk, so the close waits until the
        // call returns; the addition after the destroy proves that the chunk went on.
        var result = lua.DoString("GameObject.DestroyImmediate(LuaHelper.Find('Lua')) local after = 1 + 1 return after");
        Assert.Equal(2L, result[0]);
        Assert.True(lua.IsClosed);
        // Once closed, CallGame quietly returns null, while DoString further down throws
        // InvalidOperationException. Callers of the two must expect different behaviour.
        Assert.Null(LuaCaller.CallGame("Ping", "abc"));
        host.Step();
        Assert.True(lua.IsClosed);
        Assert.Throws<InvalidOperationException>(() => lua.DoString("return 1"));
    }

    /// <summary>
    /// The cases break the path to Game.Ping at different points: Game is no table, its lookup
    /// raises, the global lookup itself raises, or Ping is not callable.
    /// </summary>
    [Theory]
    [InlineData("Game = 5")]
    [InlineData("Game = setmetatable({}, { __index = function() error('no member') end })")]
    [InlineData("Game = nil setmetatable(_G, { __index = function() error('no global') end })")]
    [InlineData("Game = { Ping = 'not a function' }")]
    public void A_broken_game_table_ends_only_the_compiled_call_into_it(string chunk)
    {
        lua.DoString(chunk);
        // The failure must come back as null plus a logged error, not as an exception in the
        // compiled caller. GetValue follows the same rule for a path that cannot be walked.
        Assert.Null(LuaCaller.CallGame("Ping", "abc"));
        Assert.Null(lua.GetValue("Game.Ping.deeper"));
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Contains("Game.Ping", e));
        // The metatable on _G is removed first, since one case makes missing globals raise. Ping
        // now appends a mark, so abc! shows that the new function is looked up afresh and not
        // remembered from before.
        lua.DoString("setmetatable(_G, nil) Game = { Ping = function(x) return x .. '!' end }");
        Assert.Equal("abc!", LuaCaller.CallGame("Ping", "abc")?[0]);
    }

    [Fact]
    public void Lua_and_compiled_calls_nested_without_end_stop_with_a_lua_error_on_any_stack()
    {
        var canvas = new GameObject("Canvas") { tag = PanelManager.CanvasTag };
        AppFacade.Instance.AddManager<ResourceManager>(ManagerName.Resource);
        AppFacade.Instance.AddManager<PanelManager>(ManagerName.Panel);
        try
        {
            // Building the panel calls this function, which asks for the same panel again, so Lua
            // and compiled frames alternate without end. depth counts the rounds.
            lua.DoString(@"depth = 0
ResourceManager.RegisterLuaPrefab('deep', 'DeepPanel', function(parent)
  depth = depth + 1
  LuaHelper.GetPanelManager():CreatePanel('Deep', nil)
  return GameObject('p')
end)");
            // a small stack, as a worker thread has; the game's main thread has far more
            object[] result = null;
            // The stack is 256 KB, small enough that a fixed limit suited to a large stack could
            // overflow it, and a .NET stack overflow ends the process. pcall turns the expected
            // error into a false result, because an exception escaping the thread would also end
            // the process.
            var worker = new Thread(() => result = lua.DoString("return pcall(function() return LuaHelper.GetPanelManager():CreatePanel('Deep', nil) end)"), 256 * 1024);
            worker.Start();
            // Join makes sure the worker has assigned result before it is read.
            worker.Join();
            Assert.Equal(false, result[0]);
            // More than five rounds shows that real nesting took place and that the first call was
            // not simply refused.
            Assert.True(Convert.ToInt64(lua.GetValue("depth")) > 5);
            Assert.Equal(2L, lua.DoString("return 1 + 1")[0]);
        }
        finally
        {
            // The prefab is registered statically and its function belongs to this Lua state, so
            // it is removed before later tests could reach it.
            ResourceManager.ClearPrefabs();
            EngineObject.DestroyImmediate(canvas);
        }
    }
}
