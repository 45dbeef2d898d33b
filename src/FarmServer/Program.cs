using FarmServer;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

// Alone: development settings, then FARM_ environment variables, then --key=value arguments.
bool command = FarmServer.Console.OperatorCommand.Wanted(args);
var configuration = new ConfigurationBuilder();
string settingsFile = FarmServerOptions.FindSettingsFile();
if (settingsFile != null)
    configuration.AddJsonFile(settingsFile, optional: true);
configuration.AddEnvironmentVariables("FARM_");
configuration.AddCommandLine(command ? FarmServer.Console.OperatorCommand.Rest(args) : args);
var options = FarmServerOptions.FromConfiguration(configuration.Build());
if (command)
    return FarmServer.Console.OperatorCommand.Run(args, options, FarmServer.Console.OperatorCommand.ReadPassword, Console.Out, Console.Error, TimeProvider.System);

// --urls or ASPNETCORE_URLS set the address as for any ASP.NET server; otherwise server:host and server:port
string url = $"http://{options.Server.Host}:{options.Server.Port}";
var app = FarmServerApp.Build(options, options.Server.Database, TimeProvider.System, url, args, urlIsDefault: true);
await app.StartAsync();
// the connection string may carry a password: only where the database is goes out
string store = options.IsPostgres
    ? DescribePostgres(options.Server.ConnectionString)
    : "database " + Path.GetFullPath(options.Server.Database);
foreach (string address in app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>().Addresses)
{
    string root = address.TrimEnd('/');
    Console.WriteLine($"farm server on {root}/api/  admin on {root}/admin/  {store}");
}
await app.WaitForShutdownAsync();
return 0;

static string DescribePostgres(string connectionString)
{
    var parts = new Npgsql.NpgsqlConnectionStringBuilder(connectionString);
    return $"PostgreSQL database {parts.Database} on {parts.Host}:{parts.Port}";
}
