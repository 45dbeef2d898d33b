using System.Security.Cryptography;
using System.Text;
using Engine.Settings;
using FarmGame.Ads;
using FarmGame.Login;
using FarmGame.Native;
using FarmGame.Util;

namespace FarmGame.Reporting;

/// <summary>
/// Reports to the administration server: login, device, ad worth, clicks, bidding, A/B test tags and a
/// per-player settings store. Each report is a flat form of text fields with common fields and an MD5
/// signature, sent fire-and-forget through <see cref="Networking"/>.
/// </summary>
public static class AdminService
{
    private static string baseUrl;
    private static string appKey;
    private static string secretKey;

    // Each value follows the build settings of the moment unless it was set here (null follows the settings
    // again), so a run whose settings change (a restarted host, a new server) never reports to an old address.

    /// <summary>The admin server's base URL, ending in "/".</summary>
    public static string ATTRIBUTION_BASE_URL { get => baseUrl ?? AdminServerUrl(); set => baseUrl = value; }
    /// <summary>16-character application key, sent as "app_key".</summary>
    public static string ATTRIBUTION_APP_KEY { get => appKey ?? BuildSettings.Current.AdminAppKey; set => appKey = value; }
    /// <summary>32-character secret mixed into the signature and never sent.</summary>
    public static string ATTRIBUTION_SECRET_KEY { get => secretKey ?? BuildSettings.Current.AdminSecretKey; set => secretKey = value; }

    /// <summary>The configured admin address, or the game's own server's once it runs (waited for at first use).</summary>
    private static string AdminServerUrl()
    {
        BuildSettings.AwaitServers();
        return BuildSettings.Current.AdminServerUrl;
    }

    private sealed class Senders
    {
        public Action<Dictionary<string, string>, Dictionary<string, string>, Action<Response>, object>
            Login, Device, InitConfig, SaveSetting, GetSetting, Worth, ABTest, Click, AdBidding;
    }

    private static Senders senders;
    private static string sendersUrl;

    /// <summary>The senders of the current base URL, made again when it changed.</summary>
    private static Senders S
    {
        get
        {
            var url = ATTRIBUTION_BASE_URL;
            if (senders == null || sendersUrl != url)
            {
                senders = MakeSenders(url);
                sendersUrl = url;
            }
            return senders;
        }
    }

    private static Senders MakeSenders(string url) => new()
    {
        Login = Networking.Proxy(url, "api/login", "post", 2, 1f, 15),
        Device = Networking.Proxy(url, "api/device", "post", 2, 1f, 15),
        InitConfig = Networking.Proxy(url, "api/init_conf", "post", 0, 1f, 15),
        SaveSetting = Networking.Proxy(url, "api/save_setting", "post", 0, 1f, 15),
        GetSetting = Networking.Proxy(url, "api/get_setting", "post", 0, 1f, 15),
        Worth = Networking.Proxy(url, "api/ad_worth", "post", 0, 1f, 15),
        ABTest = Networking.Proxy(url, "api/ab_test_tag", "post", 0, 1f, 15),
        Click = Networking.Proxy(url, "api/ad_click", "post", 0, 1f, 15),
        AdBidding = Networking.Proxy(url, "api/ad_bidding", "post", 0, 1f, 15),
    };

    /// <summary>Reply handlers of the reports; both only write diagnostics.</summary>
    public static readonly Action<Response> logAction = r => MyDebug.HLog("admin report: " + (r.Successful ? "ok" : "failed") + " " + r.Request?.Url);
    public static readonly Action<Response> worthAction = r => MyDebug.HLog("worth report: " + (r.Successful ? "ok" : "failed"));

    private static string Idfa => PlayerPrefs.GetString("User_Idfa", "");

    public static void ReportLogin(string user_id) => Networking.RunAsync(null, () =>
        Send(S.Login, new Dictionary<string, string>
        {
            ["af_id"] = GameTools.GetUDID(),
            ["idfa"] = Idfa,
            ["timezone"] = Utils.GetTimeZone() ?? "",
            ["user_id"] = user_id ?? "",
            ["oaid"] = KxUtils.GetOAID() ?? "",
        }, logAction));

    public static void ReportDevice(string user_id) => Networking.RunAsync(null, () =>
        Send(S.Device, new Dictionary<string, string>
        {
            ["af_id"] = GameTools.GetUDID(),
            ["idfa"] = Idfa,
            ["timezone"] = Utils.GetTimeZone() ?? "",
            ["user_id"] = user_id ?? "",
            ["oaid"] = KxUtils.GetOAID() ?? "",
            ["media_source"] = AndroidMultipleChannelManager.GetChannelName() ?? "",
            ["mac"] = KxUtils.GetMac() ?? "",
            ["imei"] = KxUtils.GetIemi() ?? "",
            ["android_id"] = KxUtils.GetAndroidID() ?? "",
            ["device_info"] = Convert.ToBase64String(Encoding.UTF8.GetBytes(Utils.GetDeviceInfo())),
        }, logAction));

    public static void GetInitConfig(Action<Response> action) => Send(S.InitConfig, new Dictionary<string, string>(), action);

    public static void SaveSetting(string user_id, string content) => Networking.RunAsync(null, () =>
        Send(S.SaveSetting, new Dictionary<string, string>
        {
            ["af_id"] = GameTools.GetUDID(),
            ["idfa"] = Idfa,
            ["user_id"] = user_id ?? "",
            ["content"] = content ?? "",
        }, logAction));

    public static void GetSetting(string user_id, Action<Response> action) => Networking.RunAsync(null, () =>
        Send(S.GetSetting, new Dictionary<string, string>
        {
            ["af_id"] = GameTools.GetUDID(),
            ["idfa"] = Idfa,
            ["user_id"] = user_id ?? "",
            ["identify_field"] = "user_id",
        }, action));

    /// <summary>Sends a test's group once per installation; each new test name gets the next number.</summary>
    public static void ReportABTest(string test_name, string test_group)
    {
        var flag = "ab_" + test_name;
        if (PlayerPrefs.GetInt(flag, 0) == 1) return;
        PlayerPrefs.SetInt(flag, 1);
        var no = PlayerPrefs.GetInt("ab_test_no", 0) + 1;
        PlayerPrefs.SetInt("ab_test_no", no);
        Send(S.ABTest, new Dictionary<string, string>
        {
            ["af_id"] = GameTools.GetUDID(),
            ["test_no"] = no.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["test_name"] = test_name ?? "",
            ["test_group"] = test_group ?? "",
            ["test_group_name"] = test_name + "_" + test_group,
        }, logAction);
    }

    /// <summary>The worth report of a watched video; answered runs once its reply (or its failure) came.</summary>
    public static void ReportAdWorth(string ad_source, string network_id, string revenue, string type, Action answered = null) =>
        Send(S.Worth, new Dictionary<string, string>
        {
            ["af_id"] = GameTools.GetUDID(),
            ["network_id"] = OrDefault(network_id, "network_id_empty"),
            ["ad_source"] = OrDefault(ad_source, "ad_source_empty"),
            ["revenue"] = revenue ?? "",
            ["extra_id"] = FarmAdManager.reward_custom_data ?? "",
            ["type"] = OrDefault(type, "1"),
        }, answered == null ? worthAction : r =>
        {
            worthAction(r);
            answered();
        });

    public static void ReportAdClick(string ad_source, string network_id, string revenue, string type) =>
        Send(S.Click, new Dictionary<string, string>
        {
            ["af_id"] = GameTools.GetUDID(),
            ["network_id"] = OrDefault(network_id, "network_id_default"),
            ["ad_source"] = OrDefault(ad_source, "ad_source_default"),
            ["revenue"] = revenue ?? "",
            ["type"] = OrDefault(type, "1"),
        }, logAction);

    public static void ReportAdBidding(string ad_source, string network_id, string trans_id, string revenue) =>
        Send(S.AdBidding, new Dictionary<string, string>
        {
            ["af_id"] = GameTools.GetUDID(),
            ["network_id"] = OrDefault(network_id, "network_id_default"),
            ["network_name"] = OrDefault(ad_source, "ad_source_default"),
            ["worth"] = revenue ?? "",
            ["extra_id"] = KxUtils.GetAdRandomStr() ?? "",
            ["user_id"] = Test.userId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["trans_id"] = trans_id ?? "",
        }, logAction);

    private static string OrDefault(string v, string fallback) => string.IsNullOrEmpty(v) ? fallback : v;

    private static void Send(Action<Dictionary<string, string>, Dictionary<string, string>, Action<Response>, object> sender,
        Dictionary<string, string> fields, Action<Response> handler)
    {
        var param = Signature(CommonParams(fields));
        sender(param, null, handler, null);
    }

    /// <summary>Adds "bundle_id", "timestamp", "version" and "nonce", each only when absent.</summary>
    public static Dictionary<string, string> CommonParams(Dictionary<string, string> pa)
    {
        pa ??= new Dictionary<string, string>();
        pa.TryAdd("bundle_id", GameTools.GetBundleId());
        pa.TryAdd("timestamp", GameTools.GetTimeStamp(true).ToString(System.Globalization.CultureInfo.InvariantCulture));
        pa.TryAdd("version", Utils.GetVersionCode().ToString(System.Globalization.CultureInfo.InvariantCulture));
        pa.TryAdd("nonce", Utils.GetRandomString());
        return pa;
    }

    /// <summary>Adds "signature" (upper-case MD5 of the sorted, encoded pairs and the keys) and "app_key".</summary>
    public static Dictionary<string, string> Signature(Dictionary<string, string> param)
    {
        param["signature"] = SignatureOf(param, ATTRIBUTION_APP_KEY, ATTRIBUTION_SECRET_KEY);
        param["app_key"] = ATTRIBUTION_APP_KEY;
        return param;
    }

    /// <summary>The digest over every pair of the map as it stands.</summary>
    public static string SignatureOf(IReadOnlyDictionary<string, string> param, string key, string secret)
    {
        var keys = param.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder();
        foreach (var k in keys)
        {
            sb.Append(k);
            var v = Networking.UrlEncode(param[k]);
            if (!string.IsNullOrEmpty(v)) sb.Append('=').Append(v);
            sb.Append('&');
        }
        sb.Append("app_key=").Append(key).Append(secret);
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(sb.ToString().ToLowerInvariant()));
        return Convert.ToHexString(digest);
    }
}
