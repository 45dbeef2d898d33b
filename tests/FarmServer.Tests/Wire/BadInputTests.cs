/*
 * Feeds the server bodies that are malformed, oversized or carry fields or values their path does
 * not take, and checks the refusal. SendBytesAsync returns the raw status and text, for tests that
 * care about the HTTP status or exact bytes; SendRawAsync and PostAsync return the parsed reply.
 * Most server tests log in first, so that a refusal comes from the body and not from a missing
 * token. The field rules in FarmRoutes are also tested alone, without a server.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using FarmServer.Farm;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Wire;

public class BadInputTests
{
    /// <summary>
    /// The cases run from text that is no JSON, through an array, a number and a nested object, to
    /// flat objects of strings whose timestamp is absent or not a number. They share one code and
    /// status 400.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"timestamp\": 5}")]
    [InlineData("{\"a\": {\"b\": 1}}")]
    [InlineData("{\"timestamp\": \"x\", \"signature\": \"y\"}")]
    [InlineData("{\"signature\": \"y\"}")]
    public async Task A_malformed_body_gets_a_clear_refusal_with_status_400(string body)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        var (status, text) = await client.SendBytesAsync("bobpop", Encoding.UTF8.GetBytes(body), client.Token);
        var reply = JsonNode.Parse(text).AsObject();
        Assert.Equal(400, status);
        Assert.Equal(ResultCodes.Malformed.ToString(), reply.Code());
        Assert.False(string.IsNullOrEmpty((string)reply["message"]));
    }

    // pieces of JSON text spliced into a signed body: as a field name, or as the value of "version"
    public static TheoryData<string, byte[]> BadText => new()
    {
        { "a value with a byte that is never UTF-8", new byte[] { 0xFF } },
        { "a value with an overlong encoding", new byte[] { 0xC0, 0xAF } },
        { "a value cut inside a character", new byte[] { 0xE4, 0xB8 } },
        { "a value escaping a lone high surrogate", Encoding.ASCII.GetBytes("\\ud800") },
        { "a value escaping a lone low surrogate", Encoding.ASCII.GetBytes("x\\udc00y") },
    };

    /// <summary>
    /// Works on bytes because a C# string cannot carry these cases: Encoding.UTF8.GetBytes would
    /// replace a lone surrogate, and would never emit 0xFF.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadText))]
    public async Task Text_that_is_not_valid_UTF8_is_a_malformed_body_on_every_path(string why, byte[] bad)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        foreach (string path in new[] { "user/guest", "bobpop", "land/claim" })
        {
            foreach (bool asName in new[] { false, true })
            {
                // a valid body, then the bad text spliced in where "version":"1" was
                string body = client.SignedBody();
                // Needs the default package, whose body has a version field, and JSON written
                // without spaces. If the text is not found, the index is -1 and Substring throws,
                // so the test fails instead of sending an unspliced body.
                int at = body.IndexOf("\"version\":\"1\"", StringComparison.Ordinal);
                byte[] before = Encoding.UTF8.GetBytes(body.Substring(0, at));
                byte[] after = Encoding.UTF8.GetBytes(body.Substring(at + "\"version\":\"1\"".Length));
                // As a name the result is "<bad>":"1", as a value "version":"<bad>". The commas
                // around it stay in the outer pieces, so the bad text is the only thing wrong with
                // the JSON.
                byte[] middle = asName
                    ? [.. "\""u8.ToArray(), .. bad, .. "\":\"1\""u8.ToArray()]
                    : [.. "\"version\":\""u8.ToArray(), .. bad, .. "\""u8.ToArray()];
                // The signature inside was made for the valid body. Expecting Malformed and not
                // BadSignature means the text must be checked before the signature is.
                var (status, text) = await client.SendBytesAsync(path, [.. before, .. middle, .. after], client.Token);
                // Six combinations run in one test case, so the message names the one that failed.
                Assert.True(status == 400, $"{why} as {(asName ? "a name" : "a value")} on {path}: {status} {text}");
                Assert.Equal(ResultCodes.Malformed.ToString(), JsonNode.Parse(text).AsObject().Code());
            }
        }
    }

    [Fact]
    public async Task A_body_starting_with_a_byte_order_mark_is_read_as_without()
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        // These three bytes are the UTF-8 byte order mark. The signature covers the fields, not
        // the raw body, so it stays valid with the mark in front.
        byte[] body = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(client.SignedBody())];
        var (status, text) = await client.SendBytesAsync("bobpop", body, client.Token);
        Assert.Equal(200, status);
        Assert.Equal("0", JsonNode.Parse(text).AsObject().Code());
    }

    /// <summary>
    /// Every body here is correctly signed, so only the rules on a path's fields can refuse it:
    /// either the field is not one the path takes, or its value hides another field's name after
    /// "&amp;".
    /// </summary>
    [Theory]
    [InlineData("bobpop", "index", "1")]
    [InlineData("configs", "ad_source", "8")]
    [InlineData("land/unlock", "order", "1")]
    [InlineData("user/guest", "code", "wx")]
    // with its value unescaped in the signed text, "type" = "x&udid=evil" reads as type "x" and udid "evil"
    [InlineData("cut", "type", "x&udid=evil")]
    [InlineData("land/claim", "network_id", "n1&index=2")]
    public async Task A_body_whose_fields_are_not_its_paths_is_refused(string path, string key, string value)
    {
        await using var server = await TestServer.StartAsync();
        // Package 2 adds only timestamp and signature of its own, which leaves the extra field as
        // the one thing to object to.
        var client = server.NewClient(package: 2);
        await client.LoginGuestAsync();
        var extras = new List<KeyValuePair<string, string>> { new(key, value) };
        // user/guest is the login itself, so its body is signed without the token although the
        // header is still sent.
        var (status, text) = await client.SendBytesAsync(path, Encoding.UTF8.GetBytes(client.SignedBody(extras, auth: path != "user/guest")), client.Token);
        Assert.Equal(400, status);
        Assert.Equal(ResultCodes.Malformed.ToString(), JsonNode.Parse(text).AsObject().Code());
    }

    /// <summary>
    /// Both lists sign as "timestamp=100&amp;type=x&amp;udid=evil", so a signature made for one
    /// fits the other. The field rules must therefore refuse one of them, and Problem does so by
    /// returning something other than null for the joined form.
    /// </summary>
    [Fact]
    public void Two_bodies_that_would_share_a_signed_text_cannot_both_pass_the_field_rules()
    {
        var joined = new List<KeyValuePair<string, string>> { new("timestamp", "100"), new("type", "x&udid=evil") };
        var split = new List<KeyValuePair<string, string>> { new("timestamp", "100"), new("type", "x"), new("udid", "evil") };
        Assert.Equal(FarmClient.Sign(joined, "K", "t"), FarmClient.Sign(split, "K", "t"));
        var cut = FarmRoutes.Post["cut"].Fields;
        Assert.NotNull(cut.Problem(joined.ToDictionary(p => p.Key, p => p.Value)));
        Assert.Null(cut.Problem(split.ToDictionary(p => p.Key, p => p.Value)));
    }

    // the largest bodies the game sends on each path (the full ad form with the puzzle answer)
    public static TheoryData<string, string[]> GameBodies()
    {
        // Added to every row at the end, so the table below lists only what is particular to a
        // path.
        string[] common = { "udid", "bundle_id", "version", "timestamp", "signature" };
        string[] device = { "timezone", "language", "device_info", "source" };
        string[] ad = { "ad_source", "network_extra_id", "network_id", "network_click", "verification_x", "verification_y", "network_worth" };
        var data = new TheoryData<string, string[]>
        {
            { "user/guest", [.. device] }, { "user/weixin", [.. device, "code"] }, { "user/auto_login", [.. device] },
            { "cut", ["type", "token"] }, { "support/idfa_appsflyer_id", ["idfa", "appsflyer_id"] },
            { "land/unlock", ["index", .. ad] }, { "land/claim", ["index", .. ad] }, { "steal/claim", ["index", .. ad] },
            { "land/manure", ad }, { "land/water", ad }, { "open_rp", ad }, { "clear_rp", ad }, { "land_order/key", ad }, { "steal/reset", ad },
            { "cash/apply", ["order"] }, { "custom_invite/redeem", ["order"] },
        };
        // These paths take no fields beyond the common ones.
        foreach (string path in new[] { "configs", "land/info", "land/rain", "bobpop", "land_order/complete", "chips_box/claim", "chips_box/key", "chips_box/key20", "steal/info", "cash/info", "cash/history", "verification/reset", "custom_invite/info", "custom_invite/redeem_history" })
            data.Add(path, []);
        // Replaces the second item inside each row while looping. This relies on the enumeration
        // handing out the stored arrays themselves; with copies, the common fields would be lost.
        foreach (var row in data)
            row[1] = ((string[])row[1]).Concat(common).ToArray();
        return data;
    }

    [Theory]
    [MemberData(nameof(GameBodies))]
    public void Every_field_the_game_sends_is_one_its_path_accepts(string path, string[] fields)
    {
        // device names and ad networks may hold "&" and "=", just not another field's name after "&"
        var body = fields.ToDictionary(f => f, f => "a&b=c d");
        // The "&" is allowed here because "b" is not the name of a field, unlike "x&udid=evil"
        // above. The lookup throws for an unrouted path, so each listed path must also exist.
        Assert.Null(FarmRoutes.Post[path].Fields.Problem(body));
    }

    [Fact]
    public async Task A_huge_body_and_an_unknown_path_are_refused()
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        var huge = new JsonObject { ["timestamp"] = "1", ["pad"] = new string('x', 70_000) };
        // The body has no signature at all, so its size has to be judged before its signing.
        Assert.Equal(ResultCodes.BodyTooLarge.ToString(), (await client.SendRawAsync("user/guest", huge.ToJsonString())).Code());
        // No login took place, so the unknown path must be reported ahead of the missing token.
        Assert.Equal(ResultCodes.UnknownPath.ToString(), (await client.PostAsync("land/steal_everything")).Code());
    }

    [Theory]
    [InlineData("api/user/guest", "application/json")]
    [InlineData("admin/api/ad_worth", "application/x-www-form-urlencoded")]
    public async Task A_body_over_the_cap_gets_413_whether_or_not_its_length_is_given(string path, string type)
    {
        await using var server = await TestServer.StartAsync();
        // The base address ends in the farm API's prefix; removing it lets the same test reach the
        // admin paths too.
        string url = server.Server.FarmBaseAddress.Replace("api/", "") + path;
        // Twelve bytes over the cap, counting "a=". It is not valid JSON either, so for the farm
        // path the size must be refused before any parsing.
        byte[] body = Encoding.ASCII.GetBytes("a=" + new string('x', server.Options.Server.MaxBodyBytes + 10));
        using var http = new HttpClient();
        // With a Content-Length the server can refuse from the header alone; a chunked body gives
        // no length, so it must be counted while it is read.
        foreach (bool chunked in new[] { false, true })
        {
            using HttpContent content = chunked ? new StreamContent(new UnseekableStream(body)) : new ByteArrayContent(body);
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(type);
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
            request.Headers.TransferEncodingChunked = chunked;
            using var response = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
            Assert.Equal(ResultCodes.BodyTooLarge.ToString(), JsonNode.Parse(await response.Content.ReadAsStringAsync()).AsObject().Code());
        }
    }

    // a stream without a length, so the body goes out in chunks
    sealed class UnseekableStream(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent takes its length from a seekable stream, and MemoryStream is one, so this
        /// has to be switched off.
        /// </summary>
        public override bool CanSeek => false;
    }

    /// <summary>
    /// The values are not a number, negative, too large for 64 bits, fractional, not an offered
    /// order, and empty. PostAsync signs them as they are, so the refusal concerns the argument and
    /// not the signature.
    /// </summary>
    [Theory]
    [InlineData("land/unlock", "index", "abc")]
    [InlineData("land/unlock", "index", "-1")]
    [InlineData("land/claim", "index", "99999999999999999999")]
    [InlineData("steal/claim", "index", "1.5")]
    [InlineData("cash/apply", "order", "7")]
    [InlineData("custom_invite/redeem", "order", "")]
    public async Task A_bad_argument_is_refused_and_changes_nothing(string path, string key, string value)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        // Kept as text so that the whole land state can be compared, whichever part a wrongly
        // accepted request might touch.
        var before = (await client.PostAsync("land/info"))["data"]["land"].ToJsonString();
        var reply = await client.PostAsync(path, new() { new(key, value) });
        Assert.Equal(ResultCodes.InvalidArgument.ToString(), reply.Code());
        server.Clock.Advance(1);
        Assert.Equal(before, (await client.PostAsync("land/info"))["data"]["land"].ToJsonString());
    }
}
