using System.Runtime;
using Engine.Core;
using Engine.Desktop;
using Engine.Scenes;
using FarmGame.Shell;

namespace FarmGame;

/// <summary>Starts the game in a desktop window.</summary>
public static class Program
{
    /// <summary>What start-up may allocate before its first frame without a collection: scenes, art, font, Lua.</summary>
    private const long StartupAllocation = 192L * 1024 * 1024;

    public static int Main(string[] args)
    {
        JitWarmUp.Begin();
        HoldCollectionsUntilFirstFrame();
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"FarmGame: {error}");
            return 2;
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
