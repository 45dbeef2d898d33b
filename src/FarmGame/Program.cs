/*
 * Parses the arguments, opens the desktop host, registers and loads the boot scene, then runs the
 * host and returns its result as the exit code; unusable arguments print an error and return 2.
 */
using Engine;
using Engine.Desktop;
using FarmGame.SceneBuilding;

namespace FarmGame;

/// <summary>Starts the game in a desktop window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"FarmGame: {error}");
            return 2;
        }
        options.Title = "九畦红田";
        using var host = new DesktopHost(options);
        Application.targetFrameRate = 30;
        BootScene.Register();
        SceneManager.LoadSceneNow(BootScene.BuildIndex);
        return host.Run();
    }
}
