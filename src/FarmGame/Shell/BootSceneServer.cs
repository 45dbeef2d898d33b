using System.Globalization;
using Engine.Core;
using Engine.Settings;
using Engine.Web;
using FarmGame.Util;
using FarmServer;
using Microsoft.Data.Sqlite;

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
    /// The game scene calls it in its second frame, so the first frame does not wait for it. What the player
    /// must hear of the start (<see cref="LocalServerNotice"/>) is posted to the main thread.</summary>
    public static void StartIfNeeded()
    {
        // a server on its way (a wait already set) is not started twice
        if (starting != null || BuildSettings.ServerStartup != null || !string.IsNullOrEmpty(BuildSettings.Current.FarmServerUrl)) return;
        var db = Path.Combine(Application.persistentDataPath, "farm.db");
        // the transport and the world are taken here, on the main thread; only the server and the connection are warmed up there
        var transport = WebRequest.Transport;
        var world = World.Current;
        starting = Task.Run(async () =>
        {
            EmbeddedFarmServer server;
            try
            {
                server = await StartAsync(db, aside => MainThread.Post(world, () => SetAsideTold(aside))).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                MainThread.Post(world, () => LocalServerNotice.ShowNotStarted(db, e.Message));
                throw;
            }
            _ = Task.Run(() => WarmUp(transport, server));
            return server;
        });
        BuildSettings.ServerStartup = WaitUntilReady;
    }

    /// <summary>
    /// Starts the server on the database. A file SQLite cannot read at all (not a database, or damaged) is kept
    /// aside as it was, with its journal files, under a name <paramref name="setAside"/> is told, and the server
    /// starts on a new one: the player can play on, and nothing is lost. Any other failure (a file another game
    /// holds, no permission, a full disk) leaves the file where it is and is thrown.
    /// </summary>
    internal static async Task<EmbeddedFarmServer> StartAsync(string db, Action<string> setAside)
    {
        try
        {
            return await EmbeddedFarmServer.StartAsync(db).ConfigureAwait(false);
        }
        catch (Exception e) when (IsUnreadable(e))
        {
            var aside = SetAside(db);
            setAside(aside);
            return await EmbeddedFarmServer.StartAsync(db).ConfigureAwait(false);
        }
    }

    /// <summary>The stored login belongs to the account in the old database: the new one would refuse it, so the
    /// player logs in anew, as on a first start.</summary>
    private static void SetAsideTold(string aside)
    {
        PlayerPrefs.DeleteKey(nameof(SaveParameter.LoginAuthorization));
        LocalServerNotice.ShowSetAside(aside);
    }

    private const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    private static bool IsUnreadable(Exception e)
    {
        for (; e != null; e = e.InnerException)
            if (e is SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase }) return true;
        return false;
    }

    /// <summary>Moves the database to a free "farm.db.corrupt-…" name beside it, its journal files first (a journal
    /// left behind would be replayed into the new database); the new name.</summary>
    private static string SetAside(string db)
    {
        var stamp = db + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stamp;
        for (var n = 2; File.Exists(aside) || File.Exists(aside + "-wal"); n++) aside = stamp + "-" + n;
        foreach (var journal in new[] { "-wal", "-shm" })
            if (File.Exists(db + journal)) File.Move(db + journal, aside + journal);
        File.Move(db, aside);
        return aside;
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
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        return true;
    }

    /// <summary>Stops the server, one still starting too (at exit, and when a test's game ends).</summary>
    internal static void Stop()
    {
        var pending = starting;
        var server = Server;
        starting = null;
        Server = null;
        if (server == null && pending != null)
        {
            try { server = pending.GetAwaiter().GetResult(); }
            catch (Exception) { return; }
        }
        server?.Dispose();
    }
}
