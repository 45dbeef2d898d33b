using FarmServer.Admin;
using FarmServer.Avatars;
using FarmServer.Farm;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer;

/// <summary>Builds the web application: farm paths under /api/, admin paths under /admin/api/, the general API under /game/api/, avatars under /avatar/, invitation pages under /invite/, the operator's console under /console/.</summary>
public static class FarmServerApp
{
    /// <param name="url">the address to listen on</param>
    /// <param name="urlIsDefault">true when "urls" (--urls, ASPNETCORE_URLS) may set the address instead, as they do for any ASP.NET server run alone</param>
    public static WebApplication Build(FarmServerOptions options, string databasePath, TimeProvider clock, string url, string[]? args = null, bool quietLogging = false, bool urlIsDefault = false)
    {
        options.Validate();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args ?? Array.Empty<string>() });
        if (!urlIsDefault || string.IsNullOrWhiteSpace(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(url);
        var guard = ConnectionLimits.Cap(options.Server.MaxConnections) is long cap ? new ConnectionGuard(cap) : null;
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.Server.MaxBodyBytes;
            if (guard != null)
                k.ConfigureEndpointDefaults(listen => listen.Use(next => connection => guard.OnConnectionAsync(connection, next)));
            // a connection that sends nothing is closed: before its first request and between requests
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(options.Server.IdleSeconds);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(Math.Min(options.Server.IdleSeconds, 10));
        });
        builder.Logging.ClearProviders();
        if (!quietLogging)
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
        // request logs would carry tokens and signatures; only warnings and the start line are written
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        // with this category enabled at any level, hosting starts an Activity (and a logging scope) for every request;
        // it writes only per-request lines and start-up failures, which reach the caller as exceptions anyway
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        // it logs a failed start with the whole stack; the exception reaches the caller, which tells it in one line
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        // a line for every connection refused over the cap would let a flood of them flood the log too
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);

        var db = FarmStores.Open(options, databasePath, clock);
        builder.Services.AddSingleton(db);
        var app = builder.Build();
        var pipeline = new FarmPipeline(db, options, clock, app.Logger);
        var admin = new AdminEndpoints(db, options, clock);

        app.Use((http, next) =>
        {
            ConnectionGuard.Used(http);
            return FaultBarrier.Run(http, next, app.Logger, clock);
        });
        app.MapPost("/api/{**path}", (HttpContext http, string path) => pipeline.HandlePostAsync(http, path));
        app.MapGet("/api/{**path}", (HttpContext http, string path) =>
        {
            // the package-2 client sends its upgrade check as the bare "&timestamp=..." path
            if (path == "upgrade/check" || (path ?? "").StartsWith("&timestamp=", StringComparison.Ordinal))
                return pipeline.HandleUpgradeAsync(http);
            return Unknown(http, clock);
        });
        app.MapPost("/admin/api/{name}", (HttpContext http, string name) => admin.HandleAsync(http, name));
        GameApi.GameApiEndpoints.Map(app, db, options, clock);
        Console.ConsoleEndpoints.Map(app, db, pipeline.Accounts, options, databasePath, clock);
        AvatarEndpoints.Map(app, http => Unknown(http, clock));
        InvitePage.InvitePageEndpoints.Map(app, db, options);
        app.MapFallback((HttpContext http) => Unknown(http, clock));
        app.Lifetime.ApplicationStopped.Register(db.Dispose);
        return app;
    }

    static Task Unknown(HttpContext http, TimeProvider clock) =>
        FarmPipeline.WriteUnreadAsync(http, StatusCodes.Status404NotFound, Envelope.Refused(ResultCodes.UnknownPath, "unknown path"), clock.GetUtcNow().ToUnixTimeSeconds());
}
