using FarmServer.Admin;
using FarmServer.Avatars;
using FarmServer.Farm;
using FarmServer.Storage;
using FarmServer.Wire;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace FarmServer;

/// <summary>Builds the web application: farm paths under /api/, admin paths under /admin/api/, the general API under /game/api/, avatars under /avatar/, invitation pages under /invite/.</summary>
public static class FarmServerApp
{
    /// <param name="url">the address to listen on</param>
    /// <param name="urlIsDefault">true when "urls" (--urls, ASPNETCORE_URLS) may set the address instead, as they do for any ASP.NET server run alone</param>
    public static WebApplication Build(FarmServerOptions options, string databasePath, TimeProvider clock, string url, string[] args = null, bool quietLogging = false, bool urlIsDefault = false)
    {
        options.Validate();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args ?? Array.Empty<string>() });
        if (!urlIsDefault || string.IsNullOrWhiteSpace(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(url);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = options.Server.MaxBodyBytes;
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

        var db = FarmStores.Open(options, databasePath, clock);
        builder.Services.AddSingleton(db);
        var app = builder.Build();
        var pipeline = new FarmPipeline(db, options, clock, app.Logger);
        var admin = new AdminEndpoints(db, options, clock);

        app.Use((http, next) => FaultBarrier.Run(http, next, app.Logger, clock));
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
        AvatarEndpoints.Map(app, http => Unknown(http, clock));
        InvitePage.InvitePageEndpoints.Map(app, db, options);
        app.MapFallback((HttpContext http) => Unknown(http, clock));
        app.Lifetime.ApplicationStopped.Register(db.Dispose);
        return app;
    }

    static Task Unknown(HttpContext http, TimeProvider clock) =>
        FarmPipeline.WriteUnreadAsync(http, StatusCodes.Status404NotFound, Envelope.Refused(ResultCodes.UnknownPath, "unknown path"), clock.GetUtcNow().ToUnixTimeSeconds());
}
