using System.Runtime;
using Engine.Core;
using Engine.Desktop;
using Engine.Scenes;
using FarmGame.Debugging;
using FarmGame.Shell;

namespace FarmGame;

/// <summary>Starts the game in a desktop window.</summary>
public static class Program
{
    /// <summary>What start-up may allocate before its first frame without a collection: scenes, art, font, Lua.</summary>
    private const long StartupAllocation = 192L * 1024 * 1024;

    public static int Main(string[] args)
    {
        NativeHeap.Configure();
        if (!CommandLine.TryRead(args, Environment.GetEnvironmentVariable, out var options, out var screensAsked, out var error))
        {
            Console.Error.WriteLine($"FarmGame: {error}");
            return ExitCodes.Usage;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitCodes.Success;
        }
        StartupTimes.Begin();
        JitWarmUp.Begin();
        HoldCollectionsUntilFirstFrame();
        if (options.ScreenshotMode && screensAsked > 0)
        {
            // the picture is taken once the screen asked for is up, --frames being the most to wait
            ScreenshotCue.Current = new ScreenshotCue(screensAsked);
            options.ScreenReady = ScreenshotCue.Current.IsUp;
        }
        options.Title = "九畦红田";
        using var host = new DesktopHost(options);
        Application.targetFrameRate = 30;
        BootScene.Register();
        return host.Run(() => SceneManager.LoadSceneNow(BootScene.BuildIndex));
    }

    /// <summary>
    /// Start-up allocates tens of megabytes that stay (scene objects, pictures, the font, the Lua state); a
    /// collection in the middle of it only pauses the first frame. None runs until that frame has been shown.
    /// </summary>
    private static void HoldCollectionsUntilFirstFrame()
    {
        try
        {
            if (!GC.TryStartNoGCRegion(StartupAllocation)) return;
        }
        catch (ArgumentOutOfRangeException)
        {
            return;
        }
        DesktopHost.FrameShown += Release;

        static void Release()
        {
            DesktopHost.FrameShown -= Release;
            // a start-up that allocated more has ended the hold already
            if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
                try { GC.EndNoGCRegion(); } catch (InvalidOperationException) { }
        }
    }
}
