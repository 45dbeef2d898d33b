/*
 * Sends a running test server requests chosen by one seeded Random, in three rounds: farm paths,
 * admin endpoints and the upgrade check. FarmBody, SendAdminAsync and UpgradeQuery build them, and
 * the reply to each goes through Check. The rounds share the server, its clock and the logged-in
 * client, so state builds up from request to request. At the end a new and the old player must
 * still be served, and the ledger must match the balances.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using FarmServer.Farm;
using FarmServer.Tests.Admin;
using FarmServer.Tests.Storage;
using Xunit;
using Xunit.Abstractions;

namespace FarmServer.Tests;

/// <summary>
/// Seeded generated requests on every farm path, the admin reports and the upgrade check: broken
/// bytes, cut-off JSON, wrong types, deep nesting, invalid UTF-8, and well signed bodies with odd
/// values that reach the handlers. None may get a server error or a reply that shows the server's
/// insides, the server keeps serving, and the coins still add up.
/// </summary>
[Trait("Category", "Slow")]
public class ServerFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Fixes the sequence of choices, so that the request number in a failure message points at the
    /// same choice in the next run. One draw more or less, or a changed list or count, shifts what
    /// comes after it.
    /// </summary>
    const int Seed = 20240305;
    const int FarmRequests = 2500;
    const int AdminRequests = 400;
    const int UpgradeRequests = 200;

    /// <summary>
    /// Sent as strings, in JSON and in forms. Among them are the first numbers outside the int
    /// range on either side, digits that are not ASCII, and "a&amp;index=2", which would read as a
    /// second field if it were joined unescaped.
    /// </summary>
    static readonly string[] Values =
    {
        "", "0", "1", "2", "3", "9", "10", "-1", "01", " 1", "1 ", "+1", "1.5", "1e3", "1e400", "NaN", "Infinity", "-0",
        "99999999999999999999", "2147483648", "-2147483649", "９", "١", "true", "null", "{}", "[]", "a&index=2",
        "x&udid=evil", "红包", "\u0000", "\t\n", "😀", "%ff", "\\u0000", new string('7', 4096), new string('x', 4097),
    };

    /// <summary>
    /// Fields that a path may not know. RandomExtras drops a draw of signature or timestamp, so
    /// these two are never passed on as extras.
    /// </summary>
    static readonly string[] ExtraKeys = { "index", "order", "code", "type", "token", "ad_source", "network_extra_id", "verification_x", "x", "signature", "timestamp", "" };

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Generated_requests_never_get_a_server_error_or_a_stack_trace_and_the_coins_add_up(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 0, store: store);
        var rng = new Random(Seed);
        var client = server.NewClient();
        await client.LoginGuestAsync();
        // Gives the generated land requests some unlocked plots to act on.
        for (int i = 1; i <= 3; i++)
            await client.PostAsync("land/unlock", FarmClient.Index(i));
        // impressions with worth reports, so generated ad fields sometimes pay
        var impressions = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            var fields = await client.AdFieldsAsync();
            impressions.Add(fields.Single(f => f.Key == "network_extra_id").Value);
        }

        // The real paths plus near misses: an unknown one, a cut-off one, stray slashes, a parent
        // segment, other case and an encoded slash.
        var paths = FarmRoutes.Post.Keys.Concat(new[] { "nope", "land", "land/", "../configs", "configs/", "LAND/INFO", "land%2Finfo" }).ToArray();
        var seen = new SortedDictionary<int, int>();
        int handled = 0;
        string previous = "";
        for (int n = 0; n < FarmRequests; n++)
        {
            string path = paths[rng.Next(paths.Length)];
            byte[] body = FarmBody(rng, client, path, impressions);
            // Four draws in twenty send a missing, empty, unknown or 5000 character token. The
            // other sixteen send the current one, read anew for each request because a generated
            // login may have replaced it.
            string token = rng.Next(20) switch { 0 => null, 1 => "", 2 => "not-a-token", 3 => new string('a', 5000), _ => client.Token };
            int status;
            string text;
            try
            {
                (status, text) = await client.SendBytesAsync(path, body, token);
            }
            catch (HttpRequestException e)
            {
                // a connection the server ended without a reply; the request before may have left it unusable
                throw new InvalidOperationException($"request {n} on {path} got no reply; the one before: {previous}", e);
            }
            previous = $"{path}, {body.Length} bytes";
            Check(status, text, $"request {n} on {path}");
            // Check has passed, so the text is an object with a code that is not null.
            var reply = JsonNode.Parse(text);
            // ToString reads the code whether it came as a JSON string or as a number.
            int code = int.Parse(reply["code"].ToString(), CultureInfo.InvariantCulture);
            // a generated login that succeeds retires the token: go on with the new one
            if (code == 0 && reply["data"]?["authorization"] is JsonNode issued)
                client.Token = (string)issued;
            // past the body, signature, replay and token checks: a handler answered
            if (code == 0 || code >= 1200)
                handled++;
            seen[code] = seen.GetValueOrDefault(code) + 1;
            // About one request in twenty moves the clock by 1 to 69 seconds, the upper bound
            // being exclusive. Over 2500 requests that is some 125 jumps of 35 seconds on average,
            // a little over an hour.
            if (rng.Next(20) == 0)
                server.Clock.Advance(rng.Next(1, 70));
        }
        // the generator reached the handlers, not only the body checks
        output.WriteLine($"farm replies by code: {string.Join(", ", seen)}; {handled} answered by a handler");
        // More than 250 of the 2500 must get through. Without this the test would still pass if a
        // change in signing made the server turn down every body at its first checks.
        Assert.True(handled > FarmRequests / 10, string.Join(", ", seen));

        var admin = new AdminClient(server);
        for (int n = 0; n < AdminRequests; n++)
        {
            // The bound of Next must equal the number of endpoints listed: a larger one would run
            // past the array, a smaller one would never pick the last.
            string endpoint = new[] { "login", "device", "ad_worth", "save_setting", "get_setting", "ad_click", "nope" }[rng.Next(7)];
            var (status, text) = await SendAdminAsync(rng, server, admin, endpoint);
            Check(status, text, $"admin {n} on {endpoint}");
        }

        using var http = new HttpClient();
        for (int n = 0; n < UpgradeRequests; n++)
        {
            string query = UpgradeQuery(rng, client);
            using var response = await http.GetAsync(server.Server.FarmBaseAddress + "upgrade/check?" + query);
            Check((int)response.StatusCode, await response.Content.ReadAsStringAsync(), "upgrade check ?" + query);
        }

        // still serving an honest player
        server.Clock.Advance(3600);
        // The new guest shows that logins still work, the old client that the account behind the
        // farm requests is still usable with the token kept up to date in the loop.
        var fresh = server.NewClient();
        Assert.Equal("0", (await fresh.LoginGuestAsync()).Code());
        Assert.Equal("0", (await fresh.PostAsync("land/unlock", FarmClient.Index(1))).Code());
        Assert.Equal("0", (await client.PostAsync("land/info")).Code());

        // A request that changed a balance without a ledger row, or wrote a row without the
        // change, would part the two sums. COALESCE turns the null sum of an empty table into 0.
        Assert.Equal(server.Count("SELECT COALESCE(SUM(delta), 0) FROM chips_ledger;"), server.Count("SELECT COALESCE(SUM(chips), 0) FROM accounts;"));
        // The sums could agree even with one account below zero, so this is asked separately.
        Assert.Equal(0, server.Count("SELECT COUNT(*) FROM accounts WHERE chips < 0;"));
    }

    /// <summary>
    /// The rule for each generated request: refusals are fine, also with a 4xx status, as long as
    /// they come as a JSON object with a code and a message.
    /// </summary>
    static void Check(int status, string text, string what)
    {
        Assert.True(status < 500, $"{what}: HTTP {status} {text}");
        JsonObject reply = null;
        try
        {
            reply = JsonNode.Parse(text) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
        }
        // Text that is not JSON left reply null above, so it fails here with the text shown and
        // not with a parse error. A JSON null reads as a missing node, so a null code or message
        // fails as well.
        Assert.True(reply != null && reply["code"] != null && reply["message"] != null, $"{what}: not an envelope: {text}");
        string message = (string)reply["message"];
        // Three spaces and "at" is how .NET begins a stack frame; the other two catch type names.
        Assert.False(message.Contains("   at ") || message.Contains("Exception") || message.Contains("System."), $"{what}: {message}");
    }

    /// <summary>
    /// Ten equally likely draws: 0 to 6 each spoil the body in their own way, 7 to 9 fall to the
    /// default and send it well signed. Those three in ten are what mainly carries odd values as
    /// far as the handlers.
    /// </summary>
    static byte[] FarmBody(Random rng, FarmClient client, string path, List<string> impressions)
    {
        string Signed() => client.SignedBody(RandomExtras(rng, path, impressions), auth: path != "user/guest" && path != "user/weixin");
        switch (rng.Next(10))
        {
            case 0:
                var bytes = new byte[rng.Next(0, 300)];
                rng.NextBytes(bytes);
                return bytes;
            case 1:
                // cut off anywhere
                string whole = Signed();
                // The length runs from 0 to one short of the whole, so the body can be empty but
                // never complete.
                return Encoding.UTF8.GetBytes(whole.Substring(0, rng.Next(whole.Length)));
            case 2:
                // a byte of the text replaced by one that is never, or not here, UTF-8
                byte[] text = Encoding.UTF8.GetBytes(Signed());
                // Done on the encoded bytes, since a string could not carry such a byte. The
                // length stays the same.
                text[rng.Next(text.Length)] = new byte[] { 0xFF, 0xC0, 0x80, 0xED, 0xF8 }[rng.Next(5)];
                return text;
            case 3:
                // an escaped lone surrogate inside a value
                string escaped = Signed();
                // Finds the end of the first key that has a string value; three characters on is
                // the inside of that value. In {"a":"b"} the index is 3 and the insert goes in at
                // 6, before the b. This needs JSON without a space after the colon: otherwise the
                // index is -1 and the escape lands at 2.
                int quote = escaped.IndexOf("\":\"", StringComparison.Ordinal);
                return Encoding.UTF8.GetBytes(escaped.Insert(quote + 3, rng.Next(2) == 0 ? "\\ud83d" : "\\udc00"));
            case 4:
                // The first shape is balanced, 2001 brackets each way, so only its depth is
                // unusual. Others hold a nested object, a repeated key or a number too large for a
                // double.
                string[] shapes = { "[" + new string('[', 2000) + new string(']', 2001), "{\"timestamp\":1}", "{\"index\":{\"a\":[1]}}", "null", "\"text\"", "{\"udid\":null}", "{\"a\":true}", "{\"timestamp\":\"1\",\"timestamp\":\"2\"}", "{\"n\":1e999999}" };
                return Encoding.UTF8.GetBytes(shapes[rng.Next(shapes.Length)]);
            case 5:
                // A UTF-8 byte order mark in front of a well signed body.
                return [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Signed())];
            case 6:
                // over the size cap now and then
                return Encoding.UTF8.GetBytes("{\"timestamp\":\"1\",\"pad\":\"" + new string('x', rng.Next(2) == 0 ? 70_000 : 100) + "\"}");
            default:
                return Encoding.UTF8.GetBytes(Signed());
        }
    }

    /// <summary>
    /// Draws the fields that are handed to SignedBody, so the odd values are in the body before it
    /// is signed.
    /// </summary>
    static List<KeyValuePair<string, string>> RandomExtras(Random rng, string path, List<string> impressions)
    {
        var extras = new List<KeyValuePair<string, string>>();
        // mostly the path's own fields, so that most bodies reach the handlers
        string[] own = FarmRoutes.Post.TryGetValue(path, out var route) ? route.Fields.Names.Except(FarmRoutes.CommonFields).ToArray() : Array.Empty<string>();
        // Zero to five draws. A skipped one is not repeated, so fewer fields may come out.
        int count = rng.Next(0, 6);
        for (int i = 0; i < count; i++)
        {
            // On a known path with fields of its own, seven draws in eight take one of them; any
            // other path draws from ExtraKeys alone.
            string key = own.Length > 0 && rng.Next(8) != 0 ? own[rng.Next(own.Length)] : ExtraKeys[rng.Next(ExtraKeys.Length)];
            if (extras.Any(e => e.Key == key) || key == "signature" || key == "timestamp")
                continue;
            // Half of the impression ids are ones reported at the start, the other half odd
            // values.
            string value = key == "network_extra_id" && rng.Next(2) == 0 ? impressions[rng.Next(impressions.Count)] : Values[rng.Next(Values.Length)];
            extras.Add(new(key, value));
        }
        // An impression id drawn alone gets an ad_source beside it; one that was drawn keeps its
        // odd value.
        if (extras.Any(e => e.Key == "network_extra_id") && !extras.Any(e => e.Key == "ad_source"))
            extras.Add(new("ad_source", "8"));
        return extras;
    }

    /// <summary>
    /// One request in four is random bytes, one in four a form altered after signing, and half go
    /// through AdminClient with odd values in the fields.
    /// </summary>
    static async Task<(int, string)> SendAdminAsync(Random rng, TestServer server, AdminClient admin, string endpoint)
    {
        var fields = new Dictionary<string, string>();
        foreach (string key in new[] { "user_id", "content", "extra_id", "af_id", "revenue", "x" })
            if (rng.Next(2) == 0)
                fields[key] = Values[rng.Next(Values.Length)];
        using var http = new HttpClient();
        string url = server.Server.AdminBaseAddress + "api/" + endpoint;
        HttpContent content;
        switch (rng.Next(4))
        {
            case 0:
                var bytes = new byte[rng.Next(0, 300)];
                rng.NextBytes(bytes);
                content = new ByteArrayContent(bytes);
                content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(rng.Next(2) == 0 ? "application/x-www-form-urlencoded" : "text/plain");
                break;
            case 1:
                // signed, then one value changed
                var form = new Dictionary<string, string>(fields)
                {
                    ["timestamp"] = server.Clock.Now.ToString(CultureInfo.InvariantCulture), ["nonce"] = rng.Next().ToString(CultureInfo.InvariantCulture),
                };
                // Signed before app_key is added and the nonce is altered. The order matters:
                // signing last would make the form valid again.
                form["signature"] = AdminClient.Sign(form, server.Options.Admin.AppKey, server.Options.Admin.SecretKey);
                form["app_key"] = server.Options.Admin.AppKey;
                form["nonce"] += "x";
                content = new FormUrlEncodedContent(form);
                break;
            default:
                // ReportAsync returns the parsed reply only, so the 200 below just satisfies the
                // status test and Check judges the envelope and its message.
                var reply = await admin.ReportAsync(endpoint, fields);
                return (200, reply.ToJsonString());
        }
        using (content)
        using (var response = await http.PostAsync(url, content))
            return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Joins zero to five pieces, each followed by "?" one time in three and by "&amp;" otherwise,
    /// as in "udid=a?%&amp;". No pieces give an empty query.
    /// </summary>
    static string UpgradeQuery(Random rng, FarmClient client)
    {
        string[] pieces = { "udid=a", "timestamp=", "timestamp=" + DateTimeOffset.UtcNow.ToUnixTimeSeconds(), "signature=00", "%ff=%ff", "%", "&&&", "?", "version=abc", "bundle_id=x", "a=%ud800", "=" };
        var query = new StringBuilder();
        int count = rng.Next(0, 6);
        for (int i = 0; i < count; i++)
            query.Append(pieces[rng.Next(pieces.Length)]).Append(rng.Next(3) == 0 ? "?" : "&");
        return query.ToString();
    }
}
