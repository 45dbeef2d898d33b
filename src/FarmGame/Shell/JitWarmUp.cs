using System.Reflection;
using System.Runtime.CompilerServices;
using FarmGame.Debugging;

namespace FarmGame.Shell;

/// <summary>
/// Start-up is mostly the runtime compiling code on first use. While the window opens, a few background threads
/// compile ahead of the game: first the library code it needs first (parsing JSON, on a text of its own), then
/// every method of the game's own assemblies (compiling has no side effects: no static constructor runs,
/// nothing of the game is touched), so building the scenes and bringing up Lua find their code ready. Once the
/// first frame is shown, while the loading bar fills, the same is done for what the first replies need: the
/// embedded server's code, the device's digests, and the decoding of every reply record.
/// </summary>
public static class JitWarmUp
{
    private static bool started;

    /// <summary>Called on the main thread as the process starts; later calls do nothing.</summary>
    public static void Begin()
    {
        if (started) return;
        started = true;
        new Thread(Run) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal }.Start();
        Engine.Desktop.DesktopHost.FrameShown += AfterFirstFrame;
    }

    private static void AfterFirstFrame()
    {
        Engine.Desktop.DesktopHost.FrameShown -= AfterFirstFrame;
        new Thread(RunForReplies) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static void Run()
    {
        // the first code start-up needs from the libraries: reading the build settings, then the first replies
        Library(() => Newtonsoft.Json.Linq.JObject.Parse("{\"a\":{\"b\":[1,2.5,\"c\",true,null]},\"d\":\"e\"}").ToString(Newtonsoft.Json.Formatting.None));
        var assemblies = new[]
        {
            typeof(Engine.Desktop.RaylibRenderer).Assembly,
            typeof(Engine.Core.World).Assembly,
            typeof(JitWarmUp).Assembly,
            typeof(NLua.Lua).Assembly,
            typeof(KeraLua.Lua).Assembly,
        };
        PrepareAll(TypesOf(assemblies));
    }

    private static void RunForReplies()
    {
        Library(() =>
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes("warm-up");
            System.Security.Cryptography.SHA256.HashData(bytes);
            System.Security.Cryptography.SHA1.HashData(bytes);
            System.Security.Cryptography.MD5.HashData(bytes);
        });
        PrepareAll(TypesOf(new[] { typeof(FarmServer.EmbeddedFarmServer).Assembly }));
        // the records are decoded once, on texts made from the records themselves
        foreach (var t in TypesOf(new[] { typeof(JitWarmUp).Assembly }))
            if (IsRecord(t)) Library(() => FarmRecordSample.Decode(t));
    }

    /// <summary>A reply record: a plain class of a feature the farm server answers for, made with no arguments.</summary>
    private static bool IsRecord(Type t) =>
        t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && !t.IsNested && !typeof(Engine.Core.Component).IsAssignableFrom(t)
        && RecordNamespaces.Contains(t.Namespace) && t.GetConstructor(Type.EmptyTypes) != null;

    private static readonly HashSet<string> RecordNamespaces = new()
    {
        "FarmGame.FarmClient", "FarmGame.Login", "FarmGame.Farm", "FarmGame.CashOut", "FarmGame.Order", "FarmGame.ChipsBox",
        "FarmGame.RedCoin", "FarmGame.Steal", "FarmGame.Invite", "FarmGame.Ranking",
    };

    private static List<Type> TypesOf(Assembly[] assemblies)
    {
        var types = new List<Type>();
        foreach (var a in assemblies)
        {
            try { types.AddRange(a.GetTypes()); }
            catch (ReflectionTypeLoadException e) { types.AddRange(e.Types.Where(t => t != null)); }
        }
        return types;
    }

    /// <summary>Thread i of n compiles types i, i + n, i + 2n…: the threads share nothing but the list they only read.</summary>
    private static void PrepareAll(List<Type> types)
    {
        var threads = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        for (var i = 1; i < threads; i++)
        {
            var first = i;
            new Thread(() => Work(first)) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal }.Start();
        }
        Work(0);

        void Work(int first)
        {
            for (var k = first; k < types.Count; k += threads) Prepare(types[k]);
        }
    }

    private static void Library(Action use)
    {
        try { use(); }
        catch (Exception) { /* only compiling ahead; the game does the same again for real */ }
    }

    private static void Prepare(Type type)
    {
        if (type.ContainsGenericParameters) return;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        MethodBase[] methods;
        try { methods = type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)).ToArray(); }
        catch (Exception) { return; }
        foreach (var m in methods)
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.IsStatic && m.IsConstructor) continue;
            if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
            if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
            try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
            catch (Exception) { /* a method the runtime will not compile ahead: it compiles on first call as ever */ }
        }
    }
}
