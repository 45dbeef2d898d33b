using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NLua;
using NativeFunction = KeraLua.LuaFunction;

namespace FarmGame.Shell.LuaHost;

/// <summary>
/// Twins of the runtime's native entry points (member read and write, calls, construction, operators,
/// finalizers) that never let a .NET exception cross into Lua's C code, where it would end the process.
/// A failed call answers the <see cref="Failure"/> mark and a message; the sandbox's Lua wrappers turn that
/// into a Lua error, so the error is raised inside Lua and ends only the script call that caused it.
/// </summary>
internal static class LuaGuard
{
    /// <summary>The mark a failed call answers first (a light userdata no script can make).</summary>
    public static readonly IntPtr Failure = Marshal.AllocHGlobal(1);

    /// <summary>The guarded entry points by the name the sandbox knows them under. Kept here for the life of
    /// the process: Lua holds pointers to these delegates.</summary>
    public static readonly IReadOnlyList<KeyValuePair<string, NativeFunction>> Functions = new[]
    {
        Guard("index", MetaFunctions.IndexFunction),
        Guard("newindex", MetaFunctions.NewIndexFunction),
        Guard("baseindex", MetaFunctions.BaseIndexFunction),
        Guard("classindex", MetaFunctions.ClassIndexFunction),
        Guard("classnewindex", MetaFunctions.ClassNewIndexFunction),
        Guard("call", MetaFunctions.ExecuteDelegateFunction),
        Guard("construct", MetaFunctions.CallConstructorFunction),
        Guard("calldelegate", MetaFunctions.CallDelegateFunction),
        Guard("tostring", MetaFunctions.ToStringFunction),
        Guard("gc", MetaFunctions.GcFunction),
        Guard("add", MetaFunctions.AddFunction),
        Guard("sub", MetaFunctions.SubtractFunction),
        Guard("mul", MetaFunctions.MultiplyFunction),
        Guard("div", MetaFunctions.DivisionFunction),
        Guard("mod", MetaFunctions.ModulosFunction),
        Guard("unm", MetaFunctions.UnaryNegationFunction),
        Guard("eq", MetaFunctions.EqualFunction),
        Guard("lt", MetaFunctions.LessThanFunction),
        Guard("le", MetaFunctions.LessThanOrEqualFunction),
    };

    private static KeyValuePair<string, NativeFunction> Guard(string name, NativeFunction inner) =>
        new(name, state => Run(state, inner));

    private static int Run(IntPtr state, NativeFunction inner)
    {
        string failure;
        try
        {
            // Lua calling compiled code calling Lua again: stop while there is stack left to report it
            if (!RuntimeHelpers.TryEnsureSufficientExecutionStack()) failure = "Lua and compiled calls nested too deeply";
            else return inner(state);
        }
        catch (Exception e)
        {
            failure = Describe(e);
        }
        var lua = KeraLua.Lua.FromIntPtr(state);
        lua.PushLightUserData(Failure);
        lua.PushString(failure);
        return 2;
    }

    /// <summary>The message a script sees for a compiled call that threw.</summary>
    public static string Describe(Exception e)
    {
        while (e is TargetInvocationException { InnerException: not null } t) e = t.InnerException;
        return "compiled call failed: " + e.GetType().Name + ": " + e.Message;
    }
}
