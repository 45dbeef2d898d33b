using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

namespace FarmServer;

/// <summary>
/// The farm and admin server inside another process: Kestrel on 127.0.0.1 with an ephemeral
/// port and the given database file (or the PostgreSQL database the options name). The game
/// starts one when no server address is configured.
/// </summary>
public sealed class EmbeddedFarmServer : IAsyncDisposable, IDisposable
{
    readonly WebApplication app;

    /// <summary>Farm base address, e.g. "http://127.0.0.1:53211/api/"; operation paths are appended to it.</summary>
    public string FarmBaseAddress { get; }
    /// <summary>Admin base address, e.g. "http://127.0.0.1:53211/admin/"; the reports go to "api/login" etc. under it.</summary>
    public string AdminBaseAddress { get; }
    /// <summary>General API base address, e.g. "http://127.0.0.1:53211/game/api/".</summary>
    public string GameApiBaseAddress { get; }
    public int Port { get; }

    EmbeddedFarmServer(WebApplication app, int port)
    {
        this.app = app;
        Port = port;
        FarmBaseAddress = $"http://127.0.0.1:{port}/api/";
        AdminBaseAddress = $"http://127.0.0.1:{port}/admin/";
        GameApiBaseAddress = $"http://127.0.0.1:{port}/game/api/";
    }

    /// <param name="databasePath">SQLite file; created with its folder when missing (not used with server:store=postgres).</param>
    /// <param name="options">Keys and rules; null loads the shared development defaults and FARM_ variables.</param>
    /// <param name="clock">The server's clock; null is the system clock. Tests pass one they can move.</param>
    public static async Task<EmbeddedFarmServer> StartAsync(string databasePath, FarmServerOptions? options = null, TimeProvider? clock = null, CancellationToken cancellationToken = default)
    {
        var app = FarmServerApp.Build(options ?? FarmServerOptions.LoadDefaults(), databasePath, clock ?? TimeProvider.System, "http://127.0.0.1:0", quietLogging: true);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);
        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>();
        var port = new Uri(addresses.Addresses.First()).Port;
        return new EmbeddedFarmServer(app, port);
    }

    public async Task StopAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}
