/*
 * Lets compiled code call a Lua function through the LuaManager that owns it, so a Lua error ends
 * up in the log and not in the caller. IsReleased turns true once Release has run or the owner has
 * closed.
 */
using NLua;

namespace FarmGame.Shell.LuaHost;

/// <summary>A Lua function handed to compiled code, released with the runtime or by its owner.</summary>
public sealed class NLuaCallback : LuaCallback
{
    private LuaFunction function;
    private readonly LuaManager owner;

    public NLuaCallback(LuaFunction function, LuaManager owner)
    {
        this.function = function;
        this.owner = owner;
    }

    public static NLuaCallback Wrap(LuaFunction f) => f == null ? null : new NLuaCallback(f, LuaManager.Current);

    public override bool IsReleased => function == null || owner == null || owner.IsClosed;

    protected override void Invoke(object[] args)
    {
        try { owner.CallValue(function, args); }
        catch (NLua.Exceptions.LuaException e) { Engine.Core.Debug.LogError("Lua callback failed: " + e.Message); }
    }

    public override void Release()
    {
        if (function == null) return;
        // After the owner has closed, the function is only dropped, not disposed; clearing the
        // field makes a second Release do nothing.
        if (owner != null && !owner.IsClosed) function.Dispose();
        function = null;
    }
}
