using Engine.Core;
using Engine.Web;
using FarmGame.Util;
using FarmServer;

namespace FarmGame.Shell;

/// <summary>
/// With no farm server configured, the game runs the reference server in its own process (127.0.0.1, an
/// ephemeral port, a database in the user's data folder) and talks to it over HTTP like to a remote one.
/// </summary>
public static class BootSceneServer
{
    private static Task<EmbeddedFarmServer> starting;

    public static EmbeddedFarmServer Server { get; private set; }

    /// <summary>Starts the server in the background when no address is set; the first request waits for it.
    /// The game scene calls it in its second frame, so the first frame does not wait for it.</summary>
    public static void StartIfNeeded()
    {
        // a server on its way (a wait already set) is not started twice
        if (starting != null || BuildSettings.ServerStartup != null || !string.IsNullOrEmpty(BuildSettings.Current.FarmServerUrl)) return;
        var db = Path.Combine(Application.persistentDataPath, "farm.db");
        // the transport is taken here, on the main thread; only the server and the connection are warmed up there
        var transport = WebRequest.Transport;
        starting = Task.Run(async () =>
        {
            var server = await EmbeddedFarmServer.StartAsync(db).ConfigureAwait(false);
            _ = Task.Run(() => WarmUp(transport, server));
            return server;
        });
        BuildSettings.ServerStartup = WaitUntilReady;
    }

    /// <summary>
    /// One request to the fresh server's address (it answers "not found") while the loading bar runs: its routes
    /// are set up and the client's connection opened then, not in the player's first request.
    /// </summary>
    private static async Task WarmUp(IWebTransport transport, EmbeddedFarmServer server)
    {
        try
        {
            var headers = new Dictionary<string, string>();
            await transport.SendAsync(new WebMessage("GET", server.FarmBaseAddress, headers, null, null, 10), CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception)
        {
            // only a warm-up: the first real request does the same work when this did not
        }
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
