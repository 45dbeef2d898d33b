using Engine;
using FarmGame.Util;
using FarmServer;

namespace FarmGame.SceneBuilding;

/// <summary>
/// With no farm server configured, the game runs the reference server in its own process (127.0.0.1, an
/// ephemeral port, a database in the user's data folder) and talks to it over HTTP like to a remote one.
/// </summary>
public static class BootSceneServer
{
    private static Task<EmbeddedFarmServer> starting;

    public static EmbeddedFarmServer Server { get; private set; }

    /// <summary>Starts the server in the background when no address is set; the first request waits for it.</summary>
    public static void StartIfNeeded()
    {
        if (starting != null || !string.IsNullOrEmpty(BuildSettings.Current.FarmServerUrl)) return;
        var db = Path.Combine(Application.persistentDataPath, "farm.db");
        starting = Task.Run(() => EmbeddedFarmServer.StartAsync(db));
        BuildSettings.ServerStartup = WaitUntilReady;
    }

    /// <summary>Points the build settings at the embedded server once it runs; false when it could not start.</summary>
    public static bool WaitUntilReady()
    {
        if (starting == null) return true;
        if (Server != null) return true;
        try
        {
            Server = starting.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Debug.LogError("The embedded farm server did not start: " + e.Message);
            starting = null;
            return false;
        }
        var settings = BuildSettings.Current;
        settings.FarmServerUrl = Server.FarmBaseAddress;
        if (string.IsNullOrEmpty(settings.AdminServerUrl)) settings.AdminServerUrl = Server.AdminBaseAddress;
        if (string.IsNullOrEmpty(settings.GameApiServerUrl)) settings.GameApiServerUrl = Server.GameApiBaseAddress;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Server?.Dispose();
        return true;
    }
}
