/*
 * Acts as one player of the general API: it signs fields, sends them and keeps the token of its
 * last successful guest login. PostAsync and GetAsync both build their fields with Signed, which
 * adds the server's time and a signature over fields, token and key. On top of these,
 * EligibleAsync and CashOutAsync play the longer sequences that the cash-out tests need. Both
 * advance the clock of the shared test server, so they affect other clients of that server as
 * well.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace FarmServer.Tests.GameApi;

/// <summary>Signs and sends general API requests as the legacy request stack does, the rules written again here.</summary>
public sealed class GameApiClient(TestServer server)
{
    static readonly HttpClient Http = new HttpClient();

    /// <summary>The instance asked; the test server's when null.</summary>
    public EmbeddedFarmServer Target { get; set; }

    /// <summary>
    /// Set by a successful GuestAsync, or assigned directly to let several clients act under one
    /// login.
    /// </summary>
    public string Token { get; set; }

    string Base => (Target ?? server.Server).GameApiBaseAddress;

    /// <summary>
    /// SHA-1 in lower-case hex over the token, the pairs sorted by name in ordinal order, and the
    /// key. With token T, key K and fields b=2 and a=1 the hashed text is "Ta=1&amp;b=2K". Values
    /// enter as they are, before any URL or JSON escaping.
    /// </summary>
    public static string Sign(IEnumerable<KeyValuePair<string, string>> fields, string key, string token)
    {
        var pairs = fields.Where(p => p.Key != "signature").OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value);
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes((token ?? "") + string.Join("&", pairs) + key)));
    }

    /// <summary>The fields with a timestamp of now and their signature (with the client's token).</summary>
    public Dictionary<string, string> Signed(Dictionary<string, string> extra = null, bool auth = true)
    {
        // Extra fields are written over this one, so a caller can send a timestamp of its own.
        var fields = new Dictionary<string, string> { ["timestamp"] = server.Clock.Now.ToString(CultureInfo.InvariantCulture) };
        foreach (var (k, v) in extra ?? new())
            fields[k] = v;
        // Comes last because it covers the other fields; a field added later would make it
        // invalid.
        fields["signature"] = Sign(fields, server.Options.GameApi.AuthKey, auth ? Token : null);
        return fields;
    }

    /// <summary>
    /// Without auth the token is left out of both the signature and the header; the two must agree
    /// or the server answers 1004.
    /// </summary>
    public async Task<JsonObject> PostAsync(string path, Dictionary<string, string> extra = null, bool auth = true)
    {
        var body = new JsonObject();
        foreach (var (k, v) in Signed(extra, auth))
            body[k] = v;
        var (_, text) = await SendBytesAsync(path, Encoding.UTF8.GetBytes(body.ToJsonString()), auth);
        return JsonNode.Parse(text).AsObject();
    }

    public async Task<JsonObject> GetAsync(string path, Dictionary<string, string> extra = null)
    {
        // Escaping happens after signing, since the signature covers the plain values.
        var query = string.Join("&", Signed(extra).Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value)));
        using var request = new HttpRequestMessage(HttpMethod.Get, Base + path + "?" + query);
        // Added without validation so that the bare token goes out as it is, with no scheme before
        // it.
        request.Headers.TryAddWithoutValidation("authorization", Token);
        using var response = await Http.SendAsync(request);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync()).AsObject();
    }

    /// <summary>Any bytes as a POST body; the reply's status and text.</summary>
    public async Task<(HttpStatusCode Status, string Text)> SendBytesAsync(string path, byte[] body, bool auth = true)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Base + path) { Content = new ByteArrayContent(body) };
        // ByteArrayContent sets no content type by itself.
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        if (auth && Token != null)
            request.Headers.TryAddWithoutValidation("authorization", Token);
        using var response = await Http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>A guest login (a device's when udid is given); the client keeps its token.</summary>
    public async Task<JsonObject> GuestAsync(string udid = null, Dictionary<string, string> extra = null)
    {
        // Copied so that adding the udid does not change the caller's dictionary.
        var fields = new Dictionary<string, string>(extra ?? new());
        if (udid != null)
            fields["udid"] = udid;
        var reply = await PostAsync("user/guest", fields, auth: false);
        // A refused login leaves the earlier token in place.
        if ((int)reply["code"] == 0)
            Token = (string)reply["data"]["token"];
        return reply;
    }

    static int Code(JsonObject reply) => (int)reply["code"];

    /// <summary>A device with a recorded balance, its login days counted, its wallet verified with identity details.</summary>
    public async Task EligibleAsync(string udid, long chips, int loginDays)
    {
        // The record must exist before the login, which credits the smaller of record and claim;
        // claiming the same number yields exactly these chips.
        server.Execute($"INSERT INTO game_legacy_balances (udid, chips, money_cents) VALUES ('{udid}', {chips}, 0)");
        Assert.Equal(0, Code(await GuestAsync(udid, new() { ["upgrade_info"] = "{\"chips\":" + chips + ",\"money\":0}" })));
        // The first day needs no advance, so seven login days move the clock by six.
        for (int day = 0; day < loginDays; day++)
        {
            if (day > 0)
                server.Clock.Advance(86_400);
            Assert.True((bool)(await PostAsync("merge/user/guest_passday"))["data"]["new_day"], "a new login day was counted");
        }
        // Registering puts a hyper_verify message in the inbox, and marking that message verifies
        // the wallet. The identity details follow once it is verified.
        Assert.Equal(0, Code(await PostAsync("hyper/register", new() { ["email"] = udid + "@example.invalid" })));
        var inbox = await GetAsync("message/list");
        long message = (long)inbox["data"]["messages"].AsArray().First(m => (string)m["kind"] == "hyper_verify")["id"];
        Assert.Equal(0, Code(await PostAsync("message/mark", new() { ["message_id"] = message.ToString(CultureInfo.InvariantCulture) })));
        Assert.Equal(0, Code(await PostAsync("hyper/commit/info", new()
        {
            ["country"] = "CN", ["province"] = "GD", ["city"] = "SZ", ["address_line1"] = "Road 1", ["postal_code"] = "518000",
            ["first_name"] = "A", ["last_name"] = "B", ["birthday"] = "2000-01-01",
        })));
    }

    /// <summary>Asks for a phone code, reads it from the inbox and cashes out with it.</summary>
    public async Task<JsonObject> CashOutAsync(string cashId)
    {
        // Waits out the spacing first, so that calls can follow each other directly.
        server.Clock.Advance(server.Options.GameApi.PhoneCodeSecondsApart);
        var start = await PostAsync("cash/bind_phone/start", new() { ["phone"] = "13800138000", ["type"] = "sms" });
        // A refused code request is returned as it is, so the caller's error code may come from
        // this step and not from the commit.
        if (Code(start) != 0)
            return start;
        var inbox = await GetAsync("message/list");
        // Takes the first phone_code in the list, which relies on the newest message being listed
        // first.
        string code = Regex.Match((string)inbox["data"]["messages"].AsArray().First(m => (string)m["kind"] == "phone_code")["body"], "[0-9]{6}").Value;
        return await PostAsync("cash/apply/commit", new() { ["cash_id"] = cashId, ["phone"] = "13800138000", ["code"] = code, ["address"] = "Road 1" });
    }
}
