/*
 * Starts the server application on real loopback ports to check which setting decides its address.
 * BoundAddress builds and starts an app, reports the address it bound and removes its folder
 * again; FreePort supplies the port numbers. The single test runs through the cases in order: no
 * setting, the --urls argument, then the environment variable.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Xunit;

namespace FarmServer.Tests;

public class HostingTests
{
    /// <summary>
    /// Port 0 lets the system choose. The listener is stopped before the number is returned, so
    /// that the server can bind it.
    /// </summary>
    static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    static async Task<string> BoundAddress(string[] args)
    {
        string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));
        var options = FarmServerOptions.LoadDefaults();
        // what server:host and server:port give
        string fallback = "http://127.0.0.1:" + FreePort();
        var app = FarmServerApp.Build(options, Path.Combine(folder, "farm.db"), TimeProvider.System, fallback, args, quietLogging: true, urlIsDefault: true);
        await app.StartAsync();
        try
        {
            // Single also fails if the app bound the default address in addition to the configured
            // one.
            string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses.Single();
            // The default port differs on each call, so a fixed word stands for it in the
            // comparison.
            return bound == fallback ? "fallback" : bound;
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Run_alone_the_address_comes_from_urls_as_for_any_ASPNET_server_else_from_server_port()
    {
        Assert.Equal("fallback", await BoundAddress(Array.Empty<string>()));
        int port = FreePort();
        Assert.Equal("http://127.0.0.1:" + port, await BoundAddress(new[] { "--urls", "http://127.0.0.1:" + port }));

        int envPort = FreePort();
        Environment.SetEnvironmentVariable("ASPNETCORE_URLS", "http://127.0.0.1:" + envPort);
        try
        {
            Assert.Equal("http://127.0.0.1:" + envPort, await BoundAddress(Array.Empty<string>()));
            // the server inside the game keeps its own loopback address whatever the environment says
            await using var embedded = await TestServer.StartAsync();
            Assert.NotEqual(envPort, embedded.Server.Port);
            Assert.StartsWith("http://127.0.0.1:", embedded.Server.FarmBaseAddress);
        }
        finally
        {
            // The variable belongs to the whole process; null removes it, so that servers started
            // later do not pick it up.
            Environment.SetEnvironmentVariable("ASPNETCORE_URLS", null);
        }
    }
}
