namespace FarmGame.Shell.LuaHost;

/// <summary>
/// The one way compiled code calls the Lua screens: table.function(args). While the Lua runtime is not up
/// the call does nothing and returns nothing.
/// </summary>
public static class LuaCaller
{
    /// <summary>The running runtime; set once Lua is up, cleared when it closes.</summary>
    public static ILuaRuntime Runtime { get; set; }

    public static object[] CallMethod(string tableName, string functionName, params object[] args)
    {
        var rt = Runtime;
        if (rt == null) return null;
        return rt.CallFunction(tableName, functionName, args ?? Array.Empty<object>());
    }

    /// <summary>A call into the table "Game", which every screen update goes through.</summary>
    public static object[] CallGame(string functionName, params object[] args) => CallMethod("Game", functionName, args);
}
