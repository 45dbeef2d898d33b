using System.Globalization;
using FarmGame.Verification;
using Newtonsoft.Json.Linq;

namespace FarmGame.Util;

/// <summary>
/// Values fixed at build time: the farm and general API signing keys, the server addresses, the package
/// identifiers and the package number, and the ids of outside services. Read from settings/dev-settings.json next to the executable; environment variables override.
/// </summary>
public sealed class BuildSettings
{
    private static BuildSettings current;

    /// <summary>The settings of this run; loaded on first use. Tests assign their own.</summary>
    public static BuildSettings Current
    {
        get => current ??= Load();
        set => current = value;
    }

    /// <summary>
    /// Set while the game's own server is still starting: waits for it and fills in the server addresses. The
    /// boot code sets it and the clients run it, through AwaitServers, at their first request, so the first frames
    /// never wait for the server.
    /// </summary>
    public static Func<bool> ServerStartup { get; set; }

    /// <summary>Waits, once, for a server still starting (nothing when none is); false when it did not start.</summary>
    public static bool AwaitServers()
    {
        var wait = ServerStartup;
        if (wait == null) return true;
        ServerStartup = null;
        return wait();
    }

    /// <summary>Key appended to every farm request signature; the farm server holds the same value.</summary>
    public string FarmAuthKey { get; set; } = "";

    /// <summary>Farm server base address ending in "api/"; empty means the game starts its own server.</summary>
    public string FarmServerUrl { get; set; } = "";

    /// <summary>Admin server base address ending in "/"; empty means the game's own server.</summary>
    public string AdminServerUrl { get; set; } = "";

    /// <summary>Admin application key, sent with every report.</summary>
    public string AdminAppKey { get; set; } = "";

    /// <summary>Admin secret mixed into report signatures; never sent or logged.</summary>
    public string AdminSecretKey { get; set; } = "";

    /// <summary>Package identifier of package n is this prefix followed by n.</summary>
    public string BundleIdPrefix { get; set; } = "dev.jiuqi.hongtian.p";

    /// <summary>Number of this build among the sibling packages.</summary>
    public int PackageNum { get; set; } = 19;

    /// <summary>General API server base address ending in "/"; empty means the game's own server.</summary>
    public string GameApiServerUrl { get; set; } = "";

    /// <summary>Key mixed into every general API signature; the general API server holds the same value.</summary>
    public string GameApiAuthKey { get; set; } = "";

    /// <summary>Addresses and ids of outside services.</summary>
    public ServiceSettings Services { get; set; } = new();
    /// <summary>The slider puzzle's generator and band constants; the farm server holds the same values.</summary>
    public VerificationSettings Verification { get; set; } = new();

    /// <summary>The developer keys (F1 opens the puzzle, F10 asks for a new seed); off unless FARMGAME_DEV_KEYS=1.</summary>
    public bool DevelopmentKeys { get; set; }
    /// <summary>The game's WeChat application id ("wx" and 16 hexadecimal digits), for sharing.</summary>
    public string WeChatAppId { get; set; } = "";

    /// <summary>The desktop stand-in for the application's meta-data (for example "APP_CHANNEL"); null when the build names none.</summary>
    public Dictionary<string, string> ApplicationMetaData { get; set; }

    public static BuildSettings Load() => Load(FindSettingsFile(), Environment.GetEnvironmentVariable);

    /// <summary>Reads a settings file (absent or unreadable: the defaults) and applies the environment on top.</summary>
    public static BuildSettings Load(string file, Func<string, string> environment)
    {
        var s = new BuildSettings();
        if (file != null && File.Exists(file))
        {
            try { s.ApplyFile(JObject.Parse(File.ReadAllText(file))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or Newtonsoft.Json.JsonException or FormatException or InvalidCastException or ArgumentException)
            {
                Engine.Core.Debug.LogError("Build settings could not be read: " + e.Message);
            }
        }
        s.ApplyEnvironment(environment);
        return s;
    }

    private void ApplyFile(JObject root)
    {
        var farm = root["farm"] as JObject;
        if (farm?["authKey"] is JValue key) FarmAuthKey = (string)key;
        if (farm?["serverUrl"] is JValue url) FarmServerUrl = (string)url;
        var admin = root["admin"] as JObject;
        if (admin?["appKey"] is JValue appKey) AdminAppKey = (string)appKey;
        if (admin?["secretKey"] is JValue secret) AdminSecretKey = (string)secret;
        if (admin?["serverUrl"] is JValue adminUrl) AdminServerUrl = (string)adminUrl;
        var gameApi = root["gameApi"] as JObject;
        if (gameApi?["authKey"] is JValue apiKey) GameApiAuthKey = (string)apiKey;
        if (gameApi?["serverUrl"] is JValue apiUrl) GameApiServerUrl = (string)apiUrl;
        if (root["services"] is JObject services) Services = ServiceSettings.Read(services);
        if (root["verification"] is JObject verification) Verification.ApplyFile(verification);
        if (root["developmentKeys"] is JValue devKeys) DevelopmentKeys = (bool)devKeys;
        if ((root["wechat"] as JObject)?["appId"] is JValue wx) WeChatAppId = (string)wx;
        if (root["bundleIdPrefix"] is JValue prefix) BundleIdPrefix = (string)prefix;
        if (root["packageNum"] is JValue package) PackageNum = (int)package;
        if (root["appMetaData"] is JObject meta)
        {
            ApplicationMetaData = new Dictionary<string, string>();
            foreach (var p in meta.Properties()) ApplicationMetaData[p.Name] = p.Value.ToString();
        }
    }

    private void ApplyEnvironment(Func<string, string> env)
    {
        // FARM_farm__authKey is the reference server's own name for the key; both agree on one value
        var key = env("FARM_AUTH_KEY") ?? env("FARM_farm__authKey");
        if (!string.IsNullOrEmpty(key)) FarmAuthKey = key;
        var url = env("FARM_SERVER_URL");
        if (!string.IsNullOrEmpty(url)) FarmServerUrl = url;
        var adminUrl = env("FARM_ADMIN_URL");
        if (!string.IsNullOrEmpty(adminUrl)) AdminServerUrl = adminUrl;
        var adminKey = env("FARM_admin__appKey");
        if (!string.IsNullOrEmpty(adminKey)) AdminAppKey = adminKey;
        var adminSecret = env("FARM_admin__secretKey");
        if (!string.IsNullOrEmpty(adminSecret)) AdminSecretKey = adminSecret;
        var apiKey = env("FARM_GAMEAPI_AUTH_KEY") ?? env("FARM_gameApi__authKey");
        if (!string.IsNullOrEmpty(apiKey)) GameApiAuthKey = apiKey;
        var apiUrl = env("FARM_GAMEAPI_URL");
        if (!string.IsNullOrEmpty(apiUrl)) GameApiServerUrl = apiUrl;
        var prefix = env("FARM_BUNDLE_ID_PREFIX") ?? env("FARM_bundleIdPrefix");
        if (!string.IsNullOrEmpty(prefix)) BundleIdPrefix = prefix;
        if (int.TryParse(env("FARM_PACKAGE_NUM"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) PackageNum = n;
        Verification.ApplyEnvironment(env);
        var devKeys = env("FARMGAME_DEV_KEYS");
        if (!string.IsNullOrEmpty(devKeys)) DevelopmentKeys = devKeys == "1" || devKeys.Equals("true", StringComparison.OrdinalIgnoreCase);
        var channel = env("FARM_APP_CHANNEL");
        if (!string.IsNullOrEmpty(channel))
        {
            ApplicationMetaData ??= new Dictionary<string, string>();
            ApplicationMetaData["APP_CHANNEL"] = channel;
        }
    }

    private static string FindSettingsFile()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "settings", "dev-settings.json");
        if (File.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "settings", "dev-settings.json");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
