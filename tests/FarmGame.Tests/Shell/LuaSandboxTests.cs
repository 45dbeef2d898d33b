/*
 * Gives a short check of what a Lua chunk may reach when it runs in LuaManager. The constructor
 * attaches the manager to an object named Lua and loads two bundled files, and each test then runs
 * text through DoString. Forbidden calls must surface as LuaException, a binary chunk must be
 * turned down by load, and permitted features must return exact values.
 */
using Engine;
using Engine.Hosting;
using FarmGame.Shell;
using NLua.Exceptions;

namespace FarmGame.Tests.Shell;

/// <summary>Lua reaches only the bound classes: no reflection, no files, no processes, no binary chunks.</summary>
public sealed class LuaSandboxTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LuaManager lua;

    public LuaSandboxTests()
    {
        lua = new GameObject("Lua").AddComponent<LuaManager>();
        var bundles = new LuaBundles();
        // started is set by Main, so reading it later proves that InitStart ran the function and
        // did not just load the file.
        bundles.AddFile("Main.lua", "function Main() started = true end");
        bundles.AddFile("Logic/Helper.lua", "return { answer = 42 }");
        lua.InitStart(bundles);
    }

    public void Dispose()
    {
        lua.Close();
        host.Dispose();
    }

    /// <summary>
    /// The reflection cases start from a bound class and a bound object, both called and merely
    /// read, because a GetType that can be read could be called later.
    /// </summary>
    [Theory]
    [InlineData("return os.execute('true')")]
    [InlineData("return io.popen('ls')")]
    [InlineData("return io.open('/etc/passwd')")]
    [InlineData("return dofile('/etc/passwd')")]
    [InlineData("return loadfile('/etc/passwd')")]
    [InlineData("return package.loadlib('libc.so.6', 'system')")]
    [InlineData("return luanet.import_type('System.IO.File')")]
    [InlineData("return import_type('System.IO.File')")]
    [InlineData("return debug.getregistry()")]
    [InlineData("return MyDebug.GetType()")]
    [InlineData("return LuaHelper.Find('Lua'):GetType()")]
    [InlineData("local t = LuaHelper.Find('Lua'); return t.GetType")]
    [InlineData("return require('../../etc/passwd')")]
    [InlineData("return require('System.IO')")]
    [InlineData("return System.IO.File.ReadAllText('/etc/passwd')")]
    public void Unbound_classes_files_and_processes_are_not_reachable(string chunk)
    {
        Assert.ThrowsAny<LuaException>(() => lua.DoString(chunk));
    }

    [Fact]
    public void A_binary_chunk_is_refused()
    {
        // load reports a refusal by returning nil and a message and does not raise, so the first
        // result is checked here instead of an exception.
        var result = lua.DoString("return load(string.dump(function() return 1 end))");
        Assert.Null(result[0]);
    }

    [Fact]
    public void Bound_classes_text_chunks_and_bundled_modules_work()
    {
        Assert.Equal(true, lua.GetValue("started"));
        Assert.Equal(42L, lua.DoString("return require('Logic.Helper').answer")[0]);
        // Loading source text stays allowed, which shows that load is restricted by the kind of
        // chunk and not removed.
        Assert.Equal(3L, lua.DoString("return load('return 1 + 2')()")[0]);
        Assert.Equal("Lua", lua.DoString("return LuaHelper.Find('Lua').name")[0]);
        Assert.Equal("30.00%", lua.DoString("return Loading.FormatProgress(0.3)")[0]);
    }
}
