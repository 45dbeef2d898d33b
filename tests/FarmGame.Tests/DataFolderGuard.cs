using System.Runtime.CompilerServices;
using Engine.Core;

namespace FarmGame.Tests;

/// <summary>
/// No test reads or writes a player's settings and saves: from the first test on, asking for the data folder
/// without having given the host a folder of its own ends the whole run, naming the caller. An exception alone
/// could end inside a frame's guard, logged, with the test still passing.
/// </summary>
internal static class DataFolderGuard
{
    [ModuleInitializer]
    internal static void Arm() => Application.RefuseUserDataFolder(why => Environment.FailFast(why));
}
