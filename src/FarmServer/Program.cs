using FarmServer;
using Microsoft.Extensions.Configuration;

// Alone: development settings, then FARM_ environment variables, then --key=value arguments.
var configuration = new ConfigurationBuilder();
string settingsFile = FarmServerOptions.FindSettingsFile();
if (settingsFile != null)
    configuration.AddJsonFile(settingsFile, optional: true);
configuration.AddEnvironmentVariables("FARM_");
configuration.AddCommandLine(args);
var options = FarmServerOptions.FromConfiguration(configuration.Build());

string url = $"http://{options.Server.Host}:{options.Server.Port}";
var app = FarmServerApp.Build(options, options.Server.Database, TimeProvider.System, url, args);
Console.WriteLine($"farm server on {url}/api/  admin on {url}/admin/  database {Path.GetFullPath(options.Server.Database)}");
await app.RunAsync();
