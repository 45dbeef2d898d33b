/*
 * Pins down the requests WebTest puts on the wire: body order, headers, URL and signature. A
 * signature is the SHA-1 of the token, if used, then the key-sorted pairs, then AuthKey, joined
 * without separators. Each test builds a FarmClientFixture, sets the static WebTest.authorization
 * where it needs a token, sends, and compares what FakeTransport recorded with text assembled
 * here.
 */
using System.Security.Cryptography;
using System.Text;
using FarmGame.FarmClient;

namespace FarmGame.Tests.FarmClient;

public class RequestWireTests
{
    /// <summary>
    /// Seconds as decimal text. The expectations hold only while the fixture's clock gives this
    /// time to the first request.
    /// </summary>
    private const string Stamp = "1709604000";

    /// <summary>
    /// Computed apart from WebTest, so the client is not checked against itself. ToHexString writes
    /// upper case, hence the lowering.
    /// </summary>
    private static string Sha1(string text) => Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes(text))).ToLowerInvariant();

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("红包=1&key")]
    public void Sha1_signature_is_lowercase_hex_of_the_utf8_digest(string text)
    {
        Assert.Equal(Sha1(text), WebTest.Sha1Signature(text));
        Assert.Matches("^[0-9a-f]{40}$", WebTest.Sha1Signature(text));
    }

    [Fact]
    public void Sha1_of_abc_is_the_standard_vector()
    {
        // The literal does not come from the helper above, so a mistake shared by helper and
        // client would still show.
        Assert.Equal("a9993e364706816aba3e25717850c26c9cd0d89d", WebTest.Sha1Signature("abc"));
    }

    [Theory]
    [InlineData(1, "dev42", "dev.jiuqi.hongtian.p1", "4")]
    [InlineData(2, null, null, null)]
    [InlineData(4, "Vireo1_dev42", "dev.jiuqi.hongtian.p4", "3")]
    [InlineData(7, "Vireo7_dev42", "dev.jiuqi.hongtian.p7", "2")]
    [InlineData(13, "Vireo13_dev42", "dev.jiuqi.hongtian.p13", "1")]
    [InlineData(20, null, null, null)]
    public void Post_body_has_the_package_fields_then_extras_then_signature(int package, string udid, string bundle, string version)
    {
        using var f = new FarmClientFixture(package);
        WebTest.authorization = "tok";
        f.Post("land/claim", new Dictionary<string, string> { ["index"] = "3", ["ad_source"] = "" });

        // Rows with a null udid are packages that send the timestamp as their only common field.
        var common = udid == null
            ? "\"timestamp\":\"" + Stamp + "\""
            : $"\"udid\":\"{udid}\",\"bundle_id\":\"{bundle}\",\"version\":\"{version}\",\"timestamp\":\"{Stamp}\"";
        // The signed text sorts the fields by key, while the body keeps common fields first and
        // extras in the order given. An empty ad_source is still signed, as "ad_source=".
        var pairs = udid == null
            ? "ad_source=&index=3&timestamp=" + Stamp
            : $"ad_source=&bundle_id={bundle}&index=3&timestamp={Stamp}&udid={udid}&version={version}";
        var signature = Sha1("tok" + pairs + FarmClientFixture.AuthKey);
        var expected = "{" + common + ",\"index\":\"3\",\"ad_source\":\"\",\"signature\":\"" + signature + "\"}";
        Assert.Equal(expected, FakeTransport.BodyOf(f.Transport.Sent.Single()));
    }

    [Theory]
    [InlineData(true, "tok")]
    [InlineData(false, "tok")]
    [InlineData(true, "")]
    public void Post_sends_the_token_header_and_signs_with_it_only_when_authorised(bool isAuth, string token)
    {
        using var f = new FarmClientFixture();
        WebTest.authorization = token;
        f.Post("user/guest", new Dictionary<string, string> { ["source"] = "ocean" }, isAuth);

        var m = f.Transport.Sent.Single();
        Assert.Equal("POST", m.Method);
        Assert.Equal(FarmClientFixture.BaseUrl + "user/guest", m.Url);
        Assert.Equal("application/json;charset=utf-8", m.ContentType);
        Assert.Equal("application/json;charset=utf-8", m.Headers["Content-Type"]);
        Assert.Equal(isAuth, m.Headers.ContainsKey("authorization"));
        // An empty token still produces the header, with an empty value; only isAuth decides
        // whether it is there.
        if (isAuth) Assert.Equal(token, m.Headers["authorization"]);
        Assert.Equal(0, m.TimeoutSeconds);

        var pairs = $"bundle_id=dev.jiuqi.hongtian.p19&source=ocean&timestamp={Stamp}&udid=Vireo19_dev42&version=1";
        var expected = Sha1((isAuth ? token : "") + pairs + FarmClientFixture.AuthKey);
        // Checks the tail alone, as the signature must be the last member, right after the extras.
        Assert.EndsWith(",\"source\":\"ocean\",\"signature\":\"" + expected + "\"}", FakeTransport.BodyOf(m));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Get_url_carries_sorted_pairs_and_a_token_signature_and_keeps_the_paths_own_query(bool isAuth)
    {
        using var f = new FarmClientFixture();
        WebTest.authorization = "tok";
        var path = $"upgrade/check?udid=Vireo19_dev42&bundle_id=dev.jiuqi.hongtian.p19&version=1&timestamp={Stamp}";
        f.Get(path, null, isAuth);

        var m = f.Transport.Sent.Single();
        // Built from the client's own fields. The query already inside the path is not merged into
        // the pairs or the signature.
        var pairs = $"bundle_id=dev.jiuqi.hongtian.p19&timestamp={Stamp}&udid=Vireo19_dev42&version=1";
        // whatever isAuth says, the URL's signature starts with the token
        var expectedUrl = FarmClientFixture.BaseUrl + path + "?" + pairs + "&signature=" + Sha1("tok" + pairs + FarmClientFixture.AuthKey);
        Assert.Equal("GET", m.Method);
        Assert.Equal(expectedUrl, m.Url);
        // One question mark comes with the path and the other is added before the pairs.
        Assert.Equal(2, m.Url.Count(c => c == '?'));
        Assert.Equal("tok", m.Headers["authorization"]);
        Assert.Null(m.Body);
    }

    [Fact]
    public void Get_sends_an_empty_token_header_when_not_logged_in()
    {
        using var f = new FarmClientFixture(2);
        // The path goes onto the base address as it stands, even with a leading ampersand. With an
        // empty token the signed text begins at "timestamp=".
        f.Get("&timestamp=" + Stamp);
        var m = f.Transport.Sent.Single();
        Assert.Equal("", m.Headers["authorization"]);
        Assert.Equal(FarmClientFixture.BaseUrl + "&timestamp=" + Stamp + "?timestamp=" + Stamp + "&signature=" + Sha1("timestamp=" + Stamp + FarmClientFixture.AuthKey), m.Url);
    }

    [Fact]
    public void Requests_that_would_repeat_a_signature_in_one_second_are_stamped_a_second_later_each()
    {
        using var f = new FarmClientFixture();
        WebTest.authorization = "tok";
        // the same fields on three paths and a GET signed with the token: one signature each, as the server
        // accepts a signature on one path only
        f.Post("configs", null, true);
        f.Post("custom_invite/info", null, true);
        f.Post("bobpop", null, true);
        f.Post("land/claim", new Dictionary<string, string> { ["index"] = "1" }, true);
        f.Get("upgrade/check", null, false);

        var stamps = f.Transport.Sent.Take(4).Select(m => (string)Newtonsoft.Json.Linq.JObject.Parse(FakeTransport.BodyOf(m))["timestamp"]).ToList();
        // The first three posts have equal fields, so they would share a signature and move to
        // 4000, 4001 and 4002. The index field gives land/claim a signature of its own, so it
        // keeps the first second.
        Assert.Equal(new[] { Stamp, "1709604001", "1709604002", Stamp }, stamps);
        // The GET signs the same pairs with the same token as the first three posts, so the next
        // free second is 4003.
        Assert.Contains("&timestamp=1709604003&", f.Transport.Sent[4].Url);
    }

    [Fact]
    public void Signature_pairs_sort_by_key_and_write_numbers_in_decimal()
    {
        using var f = new FarmClientFixture();
        // By character code '_' (95) comes before 'b' (98) and 'l' (108), giving a_b, ab, alpha. A
        // culture-aware sort could order these differently. The signature member is left out of
        // the pairs.
        var fields = new Newtonsoft.Json.Linq.JObject { ["zeta"] = "z", ["alpha"] = 12, ["signature"] = "ignored", ["a_b"] = "x", ["ab"] = "y" };
        Assert.Equal("a_b=x&ab=y&alpha=12&zeta=z", WebTest.SortedPairs(fields));
        // False leaves the token out, so the hashed text starts with the first pair.
        Assert.Equal(Sha1("a_b=x&ab=y&alpha=12&zeta=z" + FarmClientFixture.AuthKey), f.Client.BuildSignature(fields, false));
    }
}
