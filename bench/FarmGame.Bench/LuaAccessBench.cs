using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Hosting;
using FarmGame.Shell.LuaHost;

namespace FarmGame.Bench;

/// <summary>
/// What the sandbox costs a screen script: a thousand property reads, static calls and instance calls of bound
/// classes, in the sandboxed runtime and, as the floor, in a plain NLua state with the same classes imported.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LuaAccessBench
{
    /// <summary>
    /// The leading line break separates these functions from the code each runtime puts before
    /// them. 'Lua' is the name of the object Setup creates, so Find has something to return.
    /// </summary>
    private const string Loops = @"
function ReadProperty() local go = LuaHelper.Find('Lua') local n for i = 1, 1000 do n = go.name end return n end
function CallStatic() local go for i = 1, 1000 do go = LuaHelper.Find('Lua') end return go end
function CallInstance() local go = LuaHelper.Find('Lua') local b for i = 1, 1000 do b = go:CompareTag('x') end return b end";

    private HeadlessHost host;
    private LuaManager sandboxed;
    private NLua.Lua bare;
    private NLua.LuaFunction sandboxRead, sandboxStatic, sandboxInstance, bareRead, bareStatic, bareInstance;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        sandboxed = new GameObject("Lua").AddComponent<LuaManager>();
        var bundles = new LuaBundles();
        bundles.AddFile("Main.lua", "function Main() end" + Loops);
        sandboxed.InitStart(bundles);
        sandboxRead = (NLua.LuaFunction)sandboxed.GetValue("ReadProperty");
        sandboxStatic = (NLua.LuaFunction)sandboxed.GetValue("CallStatic");
        sandboxInstance = (NLua.LuaFunction)sandboxed.GetValue("CallInstance");

        bare = new NLua.Lua();
        // the floor runs only the loops above; like the sandbox it keeps no importer for them to reach other types
        bare.DoString("luanet.load_assembly('FarmGame') LuaHelper = luanet.import_type('FarmGame.Shell.LuaHost.LuaHelper') luanet = nil" + Loops);
        bareRead = bare.GetFunction("ReadProperty");
        bareStatic = bare.GetFunction("CallStatic");
        bareInstance = bare.GetFunction("CallInstance");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Dispose();
        sandboxed.Close();
        host.Dispose();
    }

    [Benchmark(Baseline = true)] public object BareReadProperty() => bareRead.Call()[0];
    [Benchmark] public object SandboxReadProperty() => sandboxRead.Call()[0];
    [Benchmark] public object BareCallStatic() => bareStatic.Call()[0];
    [Benchmark] public object SandboxCallStatic() => sandboxStatic.Call()[0];
    [Benchmark] public object BareCallInstance() => bareInstance.Call()[0];
    [Benchmark] public object SandboxCallInstance() => sandboxInstance.Call()[0];
}
