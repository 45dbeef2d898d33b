namespace FarmGame.Shell.LuaHost;

/// <summary>
/// A Lua function handed to compiled code. Calling an absent or released callback does nothing.
/// The Lua host wraps its runtime's function objects in this; tests can wrap plain delegates.
/// </summary>
public abstract class LuaCallback
{
    public abstract bool IsReleased { get; }
    protected abstract void Invoke(object[] args);
    public abstract void Release();

    /// <summary>Calls cb with the arguments unless it is absent or released.</summary>
    public static void Call(LuaCallback cb, params object[] args)
    {
        if (cb == null || cb.IsReleased) return;
        cb.Invoke(args ?? Array.Empty<object>());
    }

    /// <summary>A callback backed by a delegate (tests and compiled callers).</summary>
    public static LuaCallback From(Action<object[]> action) => new DelegateCallback(action);

    private sealed class DelegateCallback(Action<object[]> action) : LuaCallback
    {
        private bool released;
        public override bool IsReleased => released;
        protected override void Invoke(object[] args) => action(args);
        public override void Release() => released = true;
    }
}
