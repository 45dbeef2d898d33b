using FarmServer;
using FarmServer.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;

// the operator's command ("console add-operator NAME") takes its own arguments; the server takes settings
bool command = FarmServer.Console.OperatorCommand.Wanted(args);
if (!command && ServerCommandLine.AsksForHelp(args))
{
    Console.WriteLine(ServerCommandLine.Usage);
    return 0;
}
if (!command && ServerCommandLine.Refusal(args) is { } refusal)
{
    Console.Error.WriteLine(StartupError.UnknownArgument(refusal).Line);
    return StartupError.Usage;
}

// A misconfiguration ends the start with one line naming the setting, and an exit code of its own.
var step = StartupError.Step.Settings;
FarmServerOptions? options = null;
WebApplication? app = null;
string? url = null;
try
{
    // Alone: development settings, then FARM_ environment variables, then --key=value arguments.
    var configuration = new ConfigurationBuilder();
    string? settingsFile = FarmServerOptions.FindSettingsFile();
    if (settingsFile != null)
        configuration.AddJsonFile(settingsFile, optional: true);
    configuration.AddEnvironmentVariables("FARM_");
    configuration.AddCommandLine(command ? FarmServer.Console.OperatorCommand.Rest(args) : args);
    options = FarmServerOptions.FromConfiguration(configuration.Build());
    if (string.IsNullOrWhiteSpace(options.Server.Database))
        options.Server.Database = ServerCommandLine.DefaultDatabase();
    options.Validate();
    if (command)
    {
        step = StartupError.Step.Store;
        return FarmServer.Console.OperatorCommand.Run(args, options, FarmServer.Console.OperatorCommand.ReadPassword, Console.Out, Console.Error, TimeProvider.System);
    }

    // --urls or ASPNETCORE_URLS set the address as for any ASP.NET server; otherwise server:host and server:port
    url = $"http://{options.Server.Host}:{options.Server.Port}";
    step = StartupError.Step.Store;
    app = FarmServerApp.Build(options, options.Server.Database, TimeProvider.System, url, args, urlIsDefault: true);
    url = app.Configuration["urls"] is { Length: > 0 } urls ? urls : url;
    step = StartupError.Step.Listening;
    await app.StartAsync();
}
catch (Exception e)
{
    var error = StartupError.From(e, step, options, url);
    Console.Error.WriteLine(error.Line);
    if (app != null)
    {
        app.Services.GetService<IFarmStore>()?.Dispose();
        await app.DisposeAsync();
    }
    return error.ExitCode;
}

// the connection string may carry a password: only where the database is goes out
string store = options.IsPostgres
    ? "PostgreSQL database " + DescribePostgres(options.Server.ConnectionString)
    : "database " + Path.GetFullPath(options.Server.Database);
foreach (string address in app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses)
{
    string root = address.TrimEnd('/');
    Console.WriteLine($"farm server on {root}/api/  admin on {root}/admin/  {store}");
}
await app.WaitForShutdownAsync();
return 0;

static string DescribePostgres(string connectionString)
{
    string? where = StartupError.DescribePostgres(connectionString, out string? database, out _);
    return $"{database} on {where}";
}
