using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Desktop;

namespace FarmGame.Shell;

/// <summary>
/// With FARMGAME_STARTUP_TIMES=1 the game prints "first frame at N ms" (once the first frame of the game scene,
/// the loading cover, has been shown) and "game entered at N ms" (counted from process start) to stdout and
/// quits after the entry; the start-up benchmark reads them. With FARMGAME_FRAME_STATS=path it does not quit at
/// the entry but measures the window's frames first (CPU per frame and what was drawn) into that file. With
/// FARMGAME_STARTUP_TIMES=stay it prints the same and goes on, and also prints when the window is hidden
/// ("window hidden at"), shown again ("window shown at") and the first frame drawn after that ("drawn again at"),
/// for the idle benchmark.
/// </summary>
public static class StartupTimes
{
    public const string Variable = "FARMGAME_STARTUP_TIMES";
    public const string FrameStatsVariable = "FARMGAME_FRAME_STATS";

    private static readonly bool stay = Environment.GetEnvironmentVariable(Variable) == "stay";
    private static readonly bool enabled = stay || Environment.GetEnvironmentVariable(Variable) == "1";
    private static bool firstFrameMarked;

    /// <summary>
    /// Called first thing at start: the time of the first frame is taken as soon as it has been shown, before what
    /// else waits for that frame (the listeners run in the order they came).
    /// </summary>
    public static void Begin()
    {
        if (enabled) DesktopHost.FrameShown += Shown;

        static void Shown()
        {
            if (!firstFrameMarked) return;
            DesktopHost.FrameShown -= Shown;
            Print("first frame");
        }
    }

    /// <summary>Called in the first frame of the game scene; the time is taken once that frame has been shown.</summary>
    public static void FirstFrame()
    {
        if (!enabled || firstFrameMarked) return;
        firstFrameMarked = true;
        if (stay) DesktopHost.WindowHiddenChanged += HiddenChanged;
    }

    public static void GameEntered()
    {
        if (!enabled) return;
        Print("game entered");
        if (stay) return;
        var stats = Environment.GetEnvironmentVariable(FrameStatsVariable);
        if (string.IsNullOrEmpty(stats)) Application.Quit();
        // two seconds for the entry's replies and animations to settle, then ten seconds of the idle farm
        else FrameMeter.Start(stats, settleFrames: 60, frames: 300);
    }

    private static void HiddenChanged(bool hidden)
    {
        Print(hidden ? "window hidden" : "window shown");
        if (!hidden) DesktopHost.FrameShown += Drawn;

        static void Drawn()
        {
            DesktopHost.FrameShown -= Drawn;
            Print("drawn again");
        }
    }

    private static void Print(string what)
    {
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(what + " at " + ms.ToString("F0", CultureInfo.InvariantCulture) + " ms");
    }
}
