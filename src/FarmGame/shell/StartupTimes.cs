using System.Diagnostics;
using System.Globalization;
using Engine;

namespace FarmGame.Shell;

/// <summary>
/// With FARMGAME_STARTUP_TIMES=1 the game prints "first frame at N ms" (once the first frame has been shown)
/// and "game entered at N ms" (counted from process start) to stdout and quits after the entry; the start-up
/// benchmark reads them.
/// </summary>
public static class StartupTimes
{
    public const string Variable = "FARMGAME_STARTUP_TIMES";

    private static readonly bool enabled = Environment.GetEnvironmentVariable(Variable) == "1";
    private static bool firstFrameMarked;

    /// <summary>Called in the first frame; the message goes out at the start of the next, after the first is shown.</summary>
    public static void FirstFrame()
    {
        if (!enabled || firstFrameMarked) return;
        firstFrameMarked = true;
        MainThread.Post(() => Print("first frame"));
    }

    public static void GameEntered()
    {
        if (!enabled) return;
        Print("game entered");
        Application.Quit();
    }

    private static void Print(string what)
    {
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(what + " at " + ms.ToString("F0", CultureInfo.InvariantCulture) + " ms");
    }
}
