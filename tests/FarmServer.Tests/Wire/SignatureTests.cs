/*
 * Tests the signing of player requests: what is accepted, what tampering does, how often a
 * signature may be used and for how long. FarmClient signs with the token it got at login;
 * PostAsync signs and sends in one step, while SignedBody returns text that SendRawAsync can send
 * repeatedly with the same signature. The server's clock moves only when a test advances it, so
 * ages are exact to the second. The last test compares the two signature implementations without a
 * server.
 */
using FarmServer.Tests.Storage;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Wire;

public class SignatureTests
{
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_signed_login_is_accepted_and_the_token_then_signs_authorised_requests(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var client = server.NewClient();
        var login = await client.LoginGuestAsync();
        Assert.Equal("0", login.Code());
        Assert.Equal("success", (string)login["message"]);
        Assert.False(string.IsNullOrEmpty(client.Token));
        var configs = await client.PostAsync("configs");
        Assert.Equal("0", configs.Code());
        Assert.Equal(9, configs["data"]["configs"]["land"]["cd"].AsArray().Count);
    }

    /// <summary>
    /// Each action edits the signed field list just before it is sent, and relies on the signature
    /// being the last entry. The third replaces the whole signature with 40 zeros. A missing
    /// signature or version field counts as a bad signature here, not as a malformed body.
    /// </summary>
    public static TheoryData<string, Action<List<KeyValuePair<string, string>>>> Tampering => new()
    {
        { "value changed after signing", f => f[0] = new(f[0].Key, f[0].Value + "x") },
        { "field removed after signing", f => f.RemoveAll(p => p.Key == "version") },
        { "signature upper-cased digits altered", f => f[^1] = new("signature", new string('0', 40)) },
        { "signature missing", f => f.RemoveAt(f.Count - 1) },
    };

    [Theory]
    [MemberData(nameof(Tampering))]
    public async Task A_tampered_request_is_refused_and_changes_nothing(string why, Action<List<KeyValuePair<string, string>>> tamper)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        var reply = await client.PostAsync("bobpop", tamper: tamper);
        Assert.True(reply.Code() == ResultCodes.BadSignature.ToString(), why + ": " + reply.ToJsonString());
        // The clock has not moved, so this request is signed for the same second as the refused
        // one. It must still be paid, so a refusal may not use anything up.
        var after = await client.PostAsync("bobpop");
        // One payment from a daily 8 leaves 7; if the tampered request had been paid as well, 6
        // would remain.
        Assert.Equal(7, after["data"]["bobpop_rp"].Long());
    }

    [Fact]
    public async Task The_token_must_lead_the_signature_of_an_authorised_request()
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        string token = client.Token;
        // signed as if unauthorised, but sent with the token header
        var fields = client.CommonFields();
        // The key and fields are right and only the token is left out of the signed text, so the
        // token alone explains the refusal.
        fields.Add(new("signature", FarmClient.Sign(fields, server.Options.Farm.AuthKey, "")));
        var body = new System.Text.Json.Nodes.JsonObject();
        foreach (var (k, v) in fields)
            body[k] = v;
        var reply = await client.SendRawAsync("configs", body.ToJsonString(), token);
        Assert.Equal(ResultCodes.BadSignature.ToString(), reply.Code());
    }

    [Fact]
    public async Task A_package_2_client_sends_only_timestamp_signature_and_extras()
    {
        await using var server = await TestServer.StartAsync();
        // Must be accepted without the udid, bundle_id and version fields that the default package
        // sends.
        var client = server.NewClient(package: 2);
        var login = await client.LoginGuestAsync();
        Assert.Equal("0", login.Code());
        Assert.Equal("0", (await client.PostAsync("land/info"))["code"].ToString());
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_same_signed_request_is_accepted_once(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var client = server.NewClient();
        await client.LoginGuestAsync();
        // Built once and sent twice, so both requests carry the same timestamp and signature.
        string body = client.SignedBody();
        Assert.Equal("0", (await client.SendRawAsync("bobpop", body, client.Token)).Code());
        Assert.Equal(ResultCodes.Replayed.ToString(), (await client.SendRawAsync("bobpop", body, client.Token)).Code());
    }

    /// <summary>
    /// With skew 300 the stamp lies 300 seconds ahead. After 600 seconds it is 300 old and still
    /// within the window, so the signature must still be remembered; after 601 it is 301 old and
    /// refused as stale. A record kept for just one window after first use would let the replay at
    /// 301 through.
    /// </summary>
    [Theory]
    [InlineData(0, 300, ResultCodes.Replayed)]
    // stamped ahead of the server: still acceptable after a window has passed since its first use
    [InlineData(300, 301, ResultCodes.Replayed)]
    [InlineData(300, 600, ResultCodes.Replayed)]
    [InlineData(300, 601, ResultCodes.StaleTimestamp)]
    public async Task A_replay_is_refused_for_as_long_as_its_timestamp_is_accepted(long skew, long later, int expected)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        client.Skew = skew;
        string body = client.SignedBody();
        Assert.Equal("0", (await client.SendRawAsync("bobpop", body, client.Token)).Code());
        server.Clock.Advance(later);
        Assert.Equal(expected.ToString(), (await client.SendRawAsync("bobpop", body, client.Token)).Code());
    }

    /// <summary>
    /// The counterpart of the test above: on these paths a repeat of the same signed body succeeds,
    /// user/auto_login among them.
    /// </summary>
    [Theory]
    [InlineData("configs")]
    [InlineData("land/info")]
    [InlineData("user/auto_login")]
    public async Task A_read_only_request_may_come_twice_in_one_second(string path)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        string body = client.SignedBody();
        Assert.Equal("0", (await client.SendRawAsync(path, body, client.Token)).Code());
        Assert.Equal("0", (await client.SendRawAsync(path, body, client.Token)).Code());
    }

    [Theory]
    // the captured read-only request of the report, sent on to paths that pay or change something
    [InlineData("configs", "bobpop", ResultCodes.Replayed)]
    [InlineData("configs", "steal/info", ResultCodes.Replayed)]
    [InlineData("configs", "verification/reset", ResultCodes.Replayed)]
    [InlineData("configs", "cut", ResultCodes.Replayed)]
    [InlineData("bobpop", "chips_box/claim", ResultCodes.Replayed)]
    [InlineData("bobpop", "land/info", ResultCodes.Replayed)]
    [InlineData("configs", "custom_invite/info", ResultCodes.Replayed)]
    // a read-only path may see its own again
    [InlineData("configs", "configs", ResultCodes.Success)]
    public async Task A_signature_used_on_one_path_is_refused_on_any_other(string first, string second, int expected)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        // Holds only the common fields, which every path listed accepts, so the second answer
        // depends on the signature's earlier use and not on the field rules.
        string body = client.SignedBody();
        Assert.Equal("0", (await client.SendRawAsync(first, body, client.Token)).Code());
        Assert.Equal(expected.ToString(), (await client.SendRawAsync(second, body, client.Token)).Code());
        // Gives the next request a new timestamp and so a new signature; without this it would
        // count as a replay where bobpop came first.
        server.Clock.Advance(1);
        // the bubble was paid once at most: 8 a day
        var bubble = await client.PostAsync("bobpop");
        // This request takes one of the 8 itself, leaving 7, or 6 when the first request was also
        // a bobpop. A lower number would mean the refused request was paid.
        Assert.Equal(first == "bobpop" ? 6 : 7, bubble["data"]["bobpop_rp"].Long());
    }

    /// <summary>
    /// The window is inclusive on both sides: exactly 300 seconds early or late passes, 301 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(-301, ResultCodes.StaleTimestamp)]
    [InlineData(301, ResultCodes.StaleTimestamp)]
    [InlineData(-300, ResultCodes.Success)]
    [InlineData(300, ResultCodes.Success)]
    public async Task The_timestamp_must_be_within_the_window(long skew, int expected)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        // Set after the login, which would otherwise be refused for its own timestamp in the 301
        // cases.
        client.Skew = skew;
        var reply = await client.PostAsync("land/info");
        Assert.Equal(expected.ToString(), reply.Code());
    }

    [Fact]
    public void The_server_signature_matches_an_independent_one()
    {
        var fields = new List<KeyValuePair<string, string>>
        {
            new("udid", "Vireo19_abc"), new("bundle_id", "b"), new("version", "1"), new("timestamp", "100"),
            new("index", "3"), new("ad_source", ""), new("signature", "ignored"),
        };
        Assert.Equal(FarmClient.Sign(fields, "KEY", "tok"), FarmSignature.Compute(fields, "KEY", "tok"));
        // Pairs are sorted by key and the signature is left out. An empty value keeps its equals
        // sign, "ad_source=", whereas the admin signature keeps only the key.
        Assert.Equal("ad_source=&bundle_id=b&index=3&timestamp=100&udid=Vireo19_abc&version=1", FarmSignature.SortedPairs(fields));
    }
}
