namespace FarmGame.Shell.LuaHost;

/// <summary>What the game needs of a running Lua runtime: calling a function of a global table.</summary>
public interface ILuaRuntime
{
    object[] CallFunction(string tableName, string functionName, object[] args);
}
