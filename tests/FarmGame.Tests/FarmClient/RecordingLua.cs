/*
 * Takes the place of the Lua runtime so that tests can read which functions the game called, in
 * what order and with which arguments.
 */
using FarmGame.Shell.LuaHost;

namespace FarmGame.Tests.FarmClient;

/// <summary>Records every call into the Lua table "Game" in order.</summary>
public sealed class RecordingLua : ILuaRuntime
{
    public List<(string Function, object[] Args)> Calls { get; } = new();

    public object[] CallFunction(string tableName, string functionName, object[] args)
    {
        Assert.Equal("Game", tableName);
        Calls.Add((functionName, args));
        return null;
    }

    public List<string> Names => Calls.Select(c => c.Function).ToList();

    /// <summary>
    /// Takes the latest call of that name and throws when there was none.
    /// </summary>
    public object[] ArgsOf(string function) => Calls.Last(c => c.Function == function).Args;
}
