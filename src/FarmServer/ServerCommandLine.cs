/*
 * Vets the command line before any setting is read, and supplies the default path of the SQLite
 * file. Start-up asks AsksForHelp first, then Refusal, whose text ends the start with exit code 2;
 * the operator's command skips both. Refusal cuts the key out of each argument and passes it to
 * Knows, leaving the values to the configuration binder. Knows and Settings take the key names
 * from FarmServerOptions by reflection, so a property added there is accepted as an argument
 * without a change here, while the Usage text has to be edited by hand. DefaultDatabase is called
 * once the settings are bound, and only if server:database is blank.
 */
using System.Reflection;

namespace FarmServer;

/// <summary>
/// The server's arguments when it runs alone: --help, and "--section:key=value" settings, each of which must
/// name a setting of <see cref="FarmServerOptions"/> or one of ASP.NET's own host settings; a misspelt one
/// is refused rather than ignored.
/// </summary>
public static class ServerCommandLine
{
    /// <summary>The file the server alone keeps its SQLite database in when server:database is not set.</summary>
    public const string DefaultDatabaseName = "farm-server.db";

    /// <summary>
    /// Plain text, tied to nothing: the defaults in brackets must be kept equal to the options'
    /// real ones, and exit codes 1 to 9 equal to the constants of StartupError. The closing quotes'
    /// indentation is stripped from each line, so no line may start to the left of them.
    /// </summary>
    public const string Usage = """
        usage: FarmServer [--section:key=value ...]   (from the sources: dotnet run --project src/FarmServer -- ...)
               FarmServer console add-operator NAME [--section:key=value ...]
                                            adds an operator of the console at /console/; the password comes from
                                            CONSOLE_OPERATOR_PASSWORD or is typed at the terminal

        The reference farm server alone: farm paths under /api/, admin reports under /admin/api/, the general API
        under /game/api/. Settings come from settings/dev-settings.json, then FARM_section__key environment
        variables (FARM_server__port=5090), then these arguments ("--section:key value" works too).

        listening and storage:
          --server:host=ADDRESS             address to listen on (127.0.0.1)
          --server:port=N                   port (5080)
          --urls=URL[;URL...]               ASP.NET's addresses instead of host and port (also ASPNETCORE_URLS)
          --server:database=PATH            the SQLite file (farm-server.db in the data folder: FARMGAME_DATA_DIR,
                                            else ~/.local/share/FarmGame, %LOCALAPPDATA%\FarmGame on Windows)
          --server:store=sqlite|postgres    the store (sqlite: one server on one file; postgres: any number)
          --server:connectionString=TEXT    PostgreSQL: "Host=...;Port=...;Username=...;Password=...;Database=..."
          --server:storeWorkers=N           PostgreSQL: units of work run at once, one connection each (4)
          --server:maxBodyBytes=N           larger request bodies are refused (65536)
          --server:maxConnections=N         client connections held at most (0: a margin below the open-file limit)
          --server:idleSeconds=S            a connection that sends nothing this long is closed (90)

        keys (development defaults in settings/dev-settings.json):
          --farm:authKey=KEY                farm requests' signing key
          --farm:replayWindowSeconds=S      accepted timestamp skew (300)
          --admin:appKey=KEY, --admin:secretKey=KEY
                                            admin reports' signing keys
          --gameApi:authKey=KEY             general API's signing key
          --bundleIdPrefix=TEXT             a request's bundle_id is this and a package number (dev.jiuqi.hongtian.p)
          --verification:multiplier=N, --verification:addend=N, --verification:modulus=N,
          --verification:bandWidthX=N, --verification:bandStartX=N, --verification:bandHeightY=N,
          --verification:bandOffsetY=N      the slider puzzle's constants

        rules:
          --rules:cheatAdBurstPerMinute=N   ad-paid requests a minute before 1200 (8; 0 = off)
          --rules:verificationAdsPer10Minutes=N
                                            ad-paid requests in 10 minutes that ask for the puzzle (30; 0 = off)
          --rules:verificationToleranceX=N  accepted error of a puzzle answer (7)
          --rules:abTestChangeTo=GROUP      moves every account to this ad group
          --rules:forceUpgradeBelowVersion=N, --rules:upgradeUrl=URL
          --rules:inviteUrlBase=URL         where invitation links lead (empty: this server's own /invite/CODE page)
          --rules:downloadUrl=URL           the game's download link on the invitation page
          --rules:contactMail=ADDRESS       the players' support address, sent in the configuration
          --rules:cashPayoutMinutes=N       minutes until a withdrawal shows as paid (5)
          --gameApi:timestampWindowSeconds=S, --gameApi:maintenance=true|false, --gameApi:latestVersion=N,
          --gameApi:forceUpgrade=true|false, --gameApi:upgradeUrl=URL, --gameApi:loginRewardChips=N,
          --gameApi:phoneCodeMinutes=N, --gameApi:phoneCodeAttempts=N, --gameApi:cashPayoutMinutes=N,
          --gameApi:phoneCodesPerDay=N, --gameApi:phoneCodeSecondsApart=S,
          --gameApi:passwordFreeTries=N, --gameApi:addressFreeTries=N, --gameApi:maxGuessDelaySeconds=S
                                            the general API's rules (src/FarmServer/README.md)
          --cash:reviewAboveYuan=Y          withdrawals above Y yuan wait for an operator in the console (unset:
                                            every withdrawal is paid on its own)

        the operator's console (/console/):
          --console:sessionMinutes=N        a sign-in lasts this long (480)
          --console:failuresPerName=N, --console:failuresPerAddress=N, --console:failureWindowMinutes=N
                                            failed sign-ins allowed per name (5) and per address (20) in the window (15)

        also ASP.NET's own: --environment, --contentRoot, --Logging:..., --Kestrel:...; --help, -h: this text

        exit codes: 0 stopped, 1 a fault of the server, 2 an unknown argument, 3 a setting's value, 4 the address
        is in use, 5 the address cannot be listened on, 6 PostgreSQL does not answer, 7 PostgreSQL has no such
        database, 8 PostgreSQL refuses the user, 9 the SQLite file cannot be used
        """;

    /// <summary>
    /// Matches whole arguments, case-sensitively and at any position. It has to run before Refusal,
    /// which would take a lone "--help" for a setting without its value and "-h" for an unknown
    /// argument.
    /// </summary>
    public static bool AsksForHelp(IEnumerable<string> args) => args.Any(a => a is "--help" or "-h" or "-?" or "/?");

    // ASP.NET's host settings read from the same arguments
    private static readonly string[] HostSettings = { "urls", "environment", "contentRoot", "applicationName", "http_ports", "https_ports", "AllowedHosts", "Logging", "Kestrel" };

    /// <summary>Why the arguments cannot be taken, or null when each is a setting the server knows.</summary>
    public static string? Refusal(IReadOnlyList<string> args)
    {
        // Stops at the first argument that fails, so one start reports one mistake.
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string key;
            // The first "=" divides key from value, so a value may contain more of them, as a
            // connection string does.
            var eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) || a.StartsWith('/'))
            {
                // Trimming shifts the positions, so eq no longer fits name and the "=" is searched
                // for again: in "--server:port=5090" it is at 13, in "server:port=5090" at 11,
                // which gives the key "server:port".
                var name = a.TrimStart('-', '/');
                if (eq >= 0) key = name[..name.IndexOf('=')];
                else
                {
                    key = name;
                    // Without "=" the value is the next argument. This is checked before the key
                    // is looked up, so a misspelt name at the very end is reported as lacking a
                    // value.
                    if (i + 1 >= args.Count) return $"{a} needs a value (--{key}=VALUE)";
                    // Steps over the value, so that "5090" in "--server:port 5090" is not judged
                    // as an argument itself.
                    i++;
                }
            }
            else if (eq > 0) key = a[..eq];
            else return $"unknown argument \"{a}\"";
            if (!Knows(key)) return $"unknown setting \"{key}\"";
        }
        return null;
    }

    /// <summary>Whether a configuration key ("server:port", "rules__upgradeUrl") is a setting of the server or of its host.</summary>
    public static bool Knows(string key)
    {
        // Environment variables write "__" for ":", so "rules__upgradeUrl" becomes the path
        // "rules", "upgradeUrl".
        var path = key.Replace("__", ":").Split(':');
        if (path[0].Length == 0) return false;
        // A host setting is decided here and never looked up in the options. Only Logging and
        // Kestrel may have keys below them: "Logging:LogLevel:Default" passes, "urls:x" does not.
        if (HostSettings.Any(h => h.Equals(path[0], StringComparison.OrdinalIgnoreCase)))
            return path.Length == 1 || path[0].Equals("Logging", StringComparison.OrdinalIgnoreCase) || path[0].Equals("Kestrel", StringComparison.OrdinalIgnoreCase);
        var type = typeof(FarmServerOptions);
        foreach (var part in path)
        {
            // Goes one level down per part, ignoring case as configuration keys do. Below a plain
            // value type is null, so "server:port:x" finds no property and is refused.
            var property = type?.GetProperty(part, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            if (property == null) return false;
            type = property.PropertyType.IsClass && property.PropertyType != typeof(string) ? property.PropertyType : null;
        }
        // Null means the path ended on a value. "server" alone ends on a section, which cannot be
        // given a value, and is refused.
        return type == null;
    }

    /// <summary>Every setting's key, as the usage names them ("server:port").</summary>
    public static IEnumerable<string> Settings() => SettingsOf(typeof(FarmServerOptions), "");

    /// <summary>
    /// Walks the options depth first: the section Server with its property Port yields
    /// "server:port". An options class must not contain itself, directly or through another, or the
    /// recursion would not end.
    /// </summary>
    private static IEnumerable<string> SettingsOf(Type type, string prefix)
    {
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            var key = prefix + char.ToLowerInvariant(property.Name[0]) + property.Name[1..];
            // The same test as in Knows tells a section from a value; change both together, or
            // keys listed here would be refused there.
            if (property.PropertyType.IsClass && property.PropertyType != typeof(string))
                foreach (var inner in SettingsOf(property.PropertyType, key + ":")) yield return inner;
            else yield return key;
        }
    }

    /// <summary>
    /// farm-server.db in the user's data folder (FARMGAME_DATA_DIR when set, as for the game): beside the game's
    /// own farm.db, never the same file, since one SQLite file belongs to one server process.
    /// </summary>
    public static string DefaultDatabase()
    {
        // A folder given this way is used as it is, with no "FarmGame" added below it.
        var folder = Environment.GetEnvironmentVariable("FARMGAME_DATA_DIR");
        if (string.IsNullOrEmpty(folder))
        {
            // Without the Create option an absent folder comes back as an empty string, as can
            // happen for a new user account.
            var data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
            // With no data folder at all, the temp folder serves, divided by user name because
            // several users may share it.
            if (string.IsNullOrEmpty(data)) data = Path.Combine(Path.GetTempPath(), Environment.UserName);
            folder = Path.Combine(data, "FarmGame");
        }
        // Only the path is built: neither the FarmGame folder nor the file is created here.
        return Path.Combine(folder, DefaultDatabaseName);
    }
}
