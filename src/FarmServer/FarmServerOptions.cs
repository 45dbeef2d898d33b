using FarmServer.GameApi;

namespace FarmServer;

/// <summary>
/// Every key, secret and tunable rule of the server. The section names follow the shared
/// development settings file, so that file binds directly; FARM_ environment variables
/// (for example FARM_farm__authKey) override it.
/// </summary>
public sealed class FarmServerOptions
{
    public FarmKeys Farm { get; set; } = new FarmKeys();
    public AdminKeys Admin { get; set; } = new AdminKeys();
    public VerificationConstants Verification { get; set; } = new VerificationConstants();
    public string BundleIdPrefix { get; set; } = "dev.jiuqi.hongtian.p";
    public HostSettings Server { get; set; } = new HostSettings();
    public RuleSettings Rules { get; set; } = new RuleSettings();
    public GameApiOptions GameApi { get; set; } = new GameApiOptions();
    public CashSettings Cash { get; set; } = new CashSettings();
    public ConsoleSettings Console { get; set; } = new ConsoleSettings();

    public sealed class FarmKeys
    {
        public string AuthKey { get; set; } = "";
        public int ReplayWindowSeconds { get; set; } = 300;
    }

    public sealed class AdminKeys
    {
        public string AppKey { get; set; } = "";
        public string SecretKey { get; set; } = "";
    }

    public sealed class VerificationConstants
    {
        public long Multiplier { get; set; }
        public long Addend { get; set; }
        public long Modulus { get; set; } = 1;
        public long BandWidthX { get; set; } = 1;
        public long BandStartX { get; set; }
        public long BandHeightY { get; set; } = 1;
        public long BandOffsetY { get; set; }
    }

    public sealed class HostSettings
    {
        public string Host { get; set; } = "127.0.0.1";
        public int Port { get; set; } = 5080;
        /// <summary>The SQLite file of the server alone; empty: farm-server.db in the user's data folder.</summary>
        public string Database { get; set; } = "";
        public int MaxBodyBytes { get; set; } = 64 * 1024;
        /// <summary>"sqlite" (one server on one file, the default) or "postgres" (any number of servers on one database).</summary>
        public string Store { get; set; } = "sqlite";
        /// <summary>The PostgreSQL connection string, e.g. "Host=…;Port=…;Username=…;Database=…".</summary>
        public string ConnectionString { get; set; } = "";
        /// <summary>Units of work one server runs at once on PostgreSQL (its connections).</summary>
        public int StoreWorkers { get; set; } = 4;
        /// <summary>Client connections held at once; 0 keeps them below the open-file limit.</summary>
        public int MaxConnections { get; set; }
        /// <summary>Seconds a client connection may send nothing before it is closed; longer than the clients keep theirs unused (a minute), so they close first.</summary>
        public int IdleSeconds { get; set; } = 90;
    }

    public sealed class RuleSettings
    {
        /// <summary>Ad-paid requests allowed per rolling minute; more is refused as a cheat (1200). 0 turns the check off.</summary>
        public int CheatAdBurstPerMinute { get; set; } = 8;
        /// <summary>Ad-paid requests in a rolling 10 minutes that make the server ask for the slider puzzle. 0 turns it off.</summary>
        public int VerificationAdsPer10Minutes { get; set; } = 30;
        /// <summary>Horizontal tolerance of the puzzle answer, in layout units.</summary>
        public int VerificationToleranceX { get; set; } = 7;
        /// <summary>When set, every account not yet in this ad group is moved to it with an "abtest_change" notification.</summary>
        public string AbTestChangeTo { get; set; } = "";
        /// <summary>Clients whose "version" is below this number are told to upgrade ("2").</summary>
        public int ForceUpgradeBelowVersion { get; set; }
        public string UpgradeUrl { get; set; } = "https://example.invalid/hongtian/download";
        /// <summary>The invitation link is this followed by the code; empty: this server's own invitation page,
        /// at the address the asking client reached it by.</summary>
        public string InviteUrlBase { get; set; } = "";
        /// <summary>Where the invitation page sends a friend to get the game; empty: the page says to search the app store.</summary>
        public string DownloadUrl { get; set; } = "";
        /// <summary>The support mail address the game's "contact us" writes to (sent with the configuration).</summary>
        public string ContactMail { get; set; } = "service@hongtian.example";
        /// <summary>Minutes after which a withdrawal counts as paid out.</summary>
        public int CashPayoutMinutes { get; set; } = 5;
    }

    public sealed class CashSettings
    {
        /// <summary>
        /// Withdrawals of more yuan than this (farm tiers, invite cash, general API cash-outs) wait for an operator's
        /// review in the console; unset, every withdrawal is paid after its payout delay without one.
        /// </summary>
        public double? ReviewAboveYuan { get; set; }
    }

    public sealed class ConsoleSettings
    {
        /// <summary>Minutes an operator's sign-in lasts.</summary>
        public int SessionMinutes { get; set; } = 480;
        /// <summary>Failed sign-ins within the window after which a name, or an address, is refused until the window has passed.</summary>
        public int FailuresPerName { get; set; } = 5;
        public int FailuresPerAddress { get; set; } = 20;
        public int FailureWindowMinutes { get; set; } = 15;
    }

    /// <summary>
    /// The shared development defaults: settings/dev-settings.json next to the assembly (it is copied
    /// there at build, the one file the game reads too) or in a settings folder above the working
    /// directory, then FARM_ variables.
    /// </summary>
    public static FarmServerOptions LoadDefaults()
    {
        var builder = new ConfigurationBuilder();
        string? file = FindSettingsFile();
        if (file != null)
            builder.AddJsonFile(file, optional: true, reloadOnChange: false);
        builder.AddEnvironmentVariables("FARM_");
        return FromConfiguration(builder.Build());
    }

    public static FarmServerOptions FromConfiguration(IConfiguration configuration)
    {
        var options = new FarmServerOptions();
        configuration.Bind(options);
        return options;
    }

    internal static string? FindSettingsFile()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "settings", "dev-settings.json");
        if (File.Exists(beside))
            return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "settings", "dev-settings.json");
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    internal bool IsSqlite => string.Equals(Server.Store, "sqlite", StringComparison.OrdinalIgnoreCase);

    internal bool IsPostgres => string.Equals(Server.Store, "postgres", StringComparison.OrdinalIgnoreCase);

    internal void Validate()
    {
        if (string.IsNullOrEmpty(Farm.AuthKey))
            throw new InvalidOperationException("farm:authKey is not set (settings/dev-settings.json, FARM_farm__authKey or --farm:authKey)");
        if (string.IsNullOrEmpty(Admin.AppKey) || string.IsNullOrEmpty(Admin.SecretKey))
            throw new InvalidOperationException("admin:appKey and admin:secretKey must both be set (settings/dev-settings.json, FARM_admin__appKey, FARM_admin__secretKey)");
        if (string.IsNullOrEmpty(GameApi.AuthKey))
            throw new InvalidOperationException("gameApi:authKey is not set (settings/dev-settings.json, FARM_gameApi__authKey or --gameApi:authKey)");
        if (Verification.Modulus <= 0 || Verification.BandWidthX <= 0 || Verification.BandHeightY <= 0)
            throw new InvalidOperationException("verification:modulus, verification:bandWidthX and verification:bandHeightY must be above 0 (settings/dev-settings.json)");
        if (!IsSqlite && !IsPostgres)
            throw new InvalidOperationException($"server:store is \"{Server.Store}\"; it takes \"sqlite\" (the default) or \"postgres\"");
        if (IsPostgres && string.IsNullOrWhiteSpace(Server.ConnectionString))
            throw new InvalidOperationException("server:store=postgres needs server:connectionString, e.g. \"Host=127.0.0.1;Port=5432;Username=farm;Database=farm\"");
        if (Server.StoreWorkers < 1)
            throw new InvalidOperationException($"server:storeWorkers is {Server.StoreWorkers}; it must be at least 1");
        if (Cash.ReviewAboveYuan is double review && (double.IsNaN(review) || review < 0))
            throw new InvalidOperationException("cash:reviewAboveYuan must be a number of yuan, 0 or more");
        if (Console.SessionMinutes < 1 || Console.FailuresPerName < 1 || Console.FailuresPerAddress < 1 || Console.FailureWindowMinutes < 1)
            throw new InvalidOperationException("console:sessionMinutes, failuresPerName, failuresPerAddress and failureWindowMinutes must be at least 1");
        if (Server.MaxConnections < 0)
            throw new InvalidOperationException("server:maxConnections must be 0 (below the open-file limit) or more");
        if (Server.IdleSeconds < 1)
            throw new InvalidOperationException("server:idleSeconds must be at least 1");
    }
}
