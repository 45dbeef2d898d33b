using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using FarmServer.Tests.Admin;

namespace FarmServer.Tests;

/// <summary>
/// Signs and sends requests the way the game does, written again here from the wire rules so
/// that it checks the server rather than sharing its code.
/// </summary>
public sealed class FarmClient
{
    static readonly HttpClient Http = new HttpClient();

    readonly TestServer server;
    readonly int package;
    public string Udid { get; }
    public string Token { get; set; } = "";
    /// <summary>The instance the requests go to; the test's first server unless set.</summary>
    public EmbeddedFarmServer Target { get; set; }

    /// <summary>Seconds the client's own clock is ahead of the server's.</summary>
    public long Skew { get; set; }

    public FarmClient(TestServer server, int package, string udid)
    {
        this.server = server;
        this.package = package;
        Udid = udid;
    }

    string AuthKey => server.Options.Farm.AuthKey;

    public List<KeyValuePair<string, string>> CommonFields(long? timestamp = null)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (package != 2)
        {
            fields.Add(new("udid", "Vireo" + package + "_" + Udid));
            fields.Add(new("bundle_id", server.Options.BundleIdPrefix + package));
            fields.Add(new("version", "1"));
        }
        fields.Add(new("timestamp", (timestamp ?? server.Clock.Now + Skew).ToString(CultureInfo.InvariantCulture)));
        return fields;
    }

    public static string Sign(IEnumerable<KeyValuePair<string, string>> fields, string authKey, string prefix)
    {
        var pairs = new List<string>();
        var keys = new List<string>();
        foreach (var (key, value) in fields)
        {
            if (key == "signature")
                continue;
            // insert before the first greater key, else append
            int at = keys.FindIndex(k => string.CompareOrdinal(k, key) > 0);
            if (at < 0)
                at = keys.Count;
            keys.Insert(at, key);
            pairs.Insert(at, key + "=" + value);
        }
        string text = prefix + string.Join("&", pairs) + authKey;
        return Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();
    }

    static bool IsLogin(string path) => path == "user/guest" || path == "user/weixin";

    public async Task<JsonObject> PostAsync(string path, List<KeyValuePair<string, string>> extras = null, bool? isAuth = null, Action<List<KeyValuePair<string, string>>> tamper = null)
    {
        bool auth = isAuth ?? !IsLogin(path);
        return await SendRawAsync(path, SignedBody(extras, auth, tamper), auth ? Token : null);
    }

    readonly HashSet<string> sentSignatures = new HashSet<string>();

    /// <summary>
    /// The body the game sends: common fields, the extras, the signature (with the token when
    /// authorised). Like the game, a body that would repeat an earlier signature is stamped a
    /// second later, so each request is one the server has not seen.
    /// </summary>
    public string SignedBody(List<KeyValuePair<string, string>> extras = null, bool auth = true, Action<List<KeyValuePair<string, string>>> tamper = null)
    {
        var fields = CommonFields();
        if (extras != null)
            fields.AddRange(extras);
        string signature = Sign(fields, AuthKey, auth ? Token : "");
        while (!sentSignatures.Add(signature))
        {
            int at = fields.FindIndex(f => f.Key == "timestamp");
            fields[at] = new("timestamp", (long.Parse(fields[at].Value, CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture));
            signature = Sign(fields, AuthKey, auth ? Token : "");
        }
        fields.Add(new("signature", signature));
        tamper?.Invoke(fields);
        var body = new JsonObject();
        foreach (var (key, value) in fields)
            body[key] = value;
        return body.ToJsonString();
    }

    public async Task<JsonObject> SendRawAsync(string path, string body, string token = null)
    {
        var (_, text) = await SendBytesAsync(path, Encoding.UTF8.GetBytes(body), token);
        return (JsonObject)JsonNode.Parse(text);
    }

    /// <summary>Any bytes as the body of a farm POST; the reply's HTTP status and text.</summary>
    public async Task<(int Status, string Text)> SendBytesAsync(string path, byte[] body, string token = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, (Target ?? server.Server).FarmBaseAddress + path);
        request.Content = new ByteArrayContent(body);
        request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json;charset=utf-8");
        if (token != null)
            request.Headers.TryAddWithoutValidation("authorization", token);
        using var response = await Http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>The upgrade check exactly as the game builds it: its own query, then "?" and the signed pairs.</summary>
    public async Task<JsonObject> UpgradeCheckAsync(Func<string, string> tamperUrl = null)
    {
        long now = server.Clock.Now;
        string path = package == 2
            ? "&timestamp=" + now
            : "upgrade/check?udid=Vireo" + package + "_" + Udid + "&bundle_id=" + server.Options.BundleIdPrefix + package + "&version=1&timestamp=" + now;
        var fields = CommonFields(now);
        var sorted = fields.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key + "=" + f.Value);
        string url = server.Server.FarmBaseAddress + path + "?" + string.Join("&", sorted) + "&signature=" + Sign(fields, AuthKey, Token);
        if (tamperUrl != null)
            url = tamperUrl(url);
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        request.Headers.TryAddWithoutValidation("authorization", Token);
        using var response = await Http.SendAsync(request);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync());
    }

    public async Task<JsonObject> LoginGuestAsync()
    {
        var reply = await PostAsync("user/guest", DeviceFields());
        Token = (string)reply["data"]["authorization"];
        return reply;
    }

    public async Task<JsonObject> LoginWeChatAsync(string code)
    {
        var extras = DeviceFields();
        extras.Add(new("code", code));
        var reply = await PostAsync("user/weixin", extras);
        Token = (string)reply["data"]["authorization"];
        return reply;
    }

    public static List<KeyValuePair<string, string>> DeviceFields() => new()
    {
        new("timezone", "+8"),
        new("language", "ChineseSimplified"),
        new("device_info", "{\"name\":\"test\",\"os\":\"Linux\"}"),
        new("source", "official"),
    };

    /// <summary>Ad fields of a watched video; its worth is reported to the admin server first unless told otherwise.</summary>
    public async Task<List<KeyValuePair<string, string>>> AdFieldsAsync(bool report = true, string extraId = null, IEnumerable<KeyValuePair<string, string>> before = null, EmbeddedFarmServer reportTo = null)
    {
        extraId ??= "imp_" + Guid.NewGuid().ToString("N");
        if (report)
            await new AdminClient(server, reportTo ?? Target).ReportAsync("ad_worth", new() { ["af_id"] = Udid, ["network_id"] = "n1", ["ad_source"] = "8", ["revenue"] = "0.012", ["extra_id"] = extraId, ["type"] = "1" });
        var fields = before != null ? before.ToList() : new List<KeyValuePair<string, string>>();
        fields.Add(new("ad_source", "8"));
        fields.Add(new("network_extra_id", extraId));
        fields.Add(new("network_id", "n1"));
        fields.Add(new("network_click", "0"));
        fields.Add(new("network_worth", "0.012"));
        return fields;
    }

    public static List<KeyValuePair<string, string>> Index(int index) => new() { new("index", index.ToString()) };
}
