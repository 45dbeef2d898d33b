using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace FarmServer.Tests.Admin;

/// <summary>Sends admin reports as the game does: common fields, MD5 signature, URL-encoded form.</summary>
public sealed class AdminClient
{
    static readonly HttpClient Http = new HttpClient();
    readonly TestServer server;
    readonly EmbeddedFarmServer target;

    /// <param name="target">the instance the reports go to; the test's first server unless given</param>
    public AdminClient(TestServer server, EmbeddedFarmServer target = null)
    {
        this.server = server;
        this.target = target ?? server.Server;
    }

    public static string Encode(string value)
    {
        var text = new StringBuilder();
        foreach (byte b in Encoding.UTF8.GetBytes(value))
        {
            char c = (char)b;
            if (c == ' ')
                text.Append("%20");
            else if (b < 32 || b > 126 || "&;:<>=?'/\\!#%+$,{}|^[]@`\"".Contains(c))
                text.Append('%').Append(b.ToString("x2"));
            else
                text.Append(c);
        }
        return text.ToString();
    }

    public static string Sign(IDictionary<string, string> form, string appKey, string secret)
    {
        var text = new StringBuilder();
        foreach (var key in form.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            text.Append(key);
            string v = Encode(form[key] ?? "");
            if (v.Length > 0)
                text.Append('=').Append(v);
            text.Append('&');
        }
        text.Append("app_key=").Append(appKey).Append(secret);
        return Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text.ToString().ToLowerInvariant())));
    }

    public async Task<JsonObject> ReportAsync(string endpoint, Dictionary<string, string> fields, Action<Dictionary<string, string>> tamper = null)
    {
        var form = new Dictionary<string, string>(fields);
        form.TryAdd("bundle_id", server.Options.BundleIdPrefix + "19");
        form.TryAdd("timestamp", server.Clock.Now.ToString(CultureInfo.InvariantCulture));
        form.TryAdd("version", "0");
        // six random letters and digits, as the game sends
        form.TryAdd("nonce", Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(3)));
        string signature = Sign(form, server.Options.Admin.AppKey, server.Options.Admin.SecretKey);
        form["signature"] = signature;
        form["app_key"] = server.Options.Admin.AppKey;
        tamper?.Invoke(form);
        return await SendFormAsync(endpoint, form);
    }

    public async Task<JsonObject> SendFormAsync(string endpoint, Dictionary<string, string> form)
    {
        using var content = new FormUrlEncodedContent(form);
        using var response = await Http.PostAsync(target.AdminBaseAddress + "api/" + endpoint, content);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync());
    }
}
