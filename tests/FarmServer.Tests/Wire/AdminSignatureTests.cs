/*
 * Checks the signing of admin reports, first as plain functions and then against a running server.
 * AdminClient builds and signs a form in ReportAsync, whose optional callback sees the form after
 * signing and can alter or copy it; SendFormAsync sends a finished form as it stands. The server
 * tests read the setting back with get_setting, so a refusal is shown both by its code and by the
 * stored value staying as it was.
 */
using FarmServer.Tests.Admin;
using FarmServer.Tests.Storage;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Wire;

public class AdminSignatureTests
{
    /// <summary>
    /// Text is escaped per UTF-8 byte with lower-case hex, so "é" becomes two escapes, and a space
    /// becomes %20 rather than a plus sign. The characters in the "~-_.*()" case pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("x/y?z=1&w", "x%2fy%3fz%3d1%26w")]
    [InlineData("é", "%c3%a9")]
    [InlineData("~-_.*()", "~-_.*()")]
    [InlineData("@`\"'\\", "%40%60%22%27%5c")]
    [InlineData("\n", "%0a")]
    public void UrlEncode_follows_the_client(string raw, string encoded)
    {
        Assert.Equal(encoded, AdminSignature.UrlEncode(raw));
        // The test client has an encoder of its own; if the two drifted apart, its signed reports
        // would be refused for the wrong reason.
        Assert.Equal(encoded, AdminClient.Encode(raw));
    }

    [Fact]
    public void Keys_sort_by_ordinal_and_empty_values_contribute_only_their_key()
    {
        var form = new Dictionary<string, string> { ["b"] = "2", ["A"] = "", ["a"] = "x y" };
        // Ordinal order puts "A" before "a" before "b". The empty "A" leaves only its key, then
        // app_key and the secret follow, and the whole text is lower-cased before hashing, so "KS"
        // is hashed as "ks".
        string expected = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(
            System.Text.Encoding.UTF8.GetBytes("a&a=x%20y&b=2&app_key=KS".ToLowerInvariant())));
        Assert.Equal(expected, AdminSignature.Compute(form, "K", "S"));
        // the fields the client adds after hashing do not take part
        form["signature"] = "whatever";
        form["app_key"] = "K";
        Assert.Equal(expected, AdminSignature.Compute(form, "K", "S"));
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_signed_report_is_stored_and_a_tampered_one_refused(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var admin = new AdminClient(server);
        var fields = new Dictionary<string, string> { ["af_id"] = "VireoTest_1", ["user_id"] = "7", ["content"] = "{\"music\": 1}" };
        var saved = await admin.ReportAsync("save_setting", fields);
        Assert.Equal("0", saved.Code());
        var read = await admin.ReportAsync("get_setting", new() { ["user_id"] = "7", ["identify_field"] = "user_id" });
        Assert.Equal("{\"music\": 1}", (string)read["data"]["content"]);

        // The callback runs after signing, so the digest covers "a" while "b" is sent. The change
        // has to go beyond letter case, which the digest ignores.
        var tampered = await admin.ReportAsync("save_setting", new() { ["user_id"] = "7", ["content"] = "a" }, f => f["content"] = "b");
        Assert.Equal(ResultCodes.BadSignature.ToString(), tampered.Code());
        var unchanged = await admin.ReportAsync("get_setting", new() { ["user_id"] = "7", ["identify_field"] = "user_id" });
        Assert.Equal("{\"music\": 1}", (string)unchanged["data"]["content"]);
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_signed_report_is_accepted_once_even_with_its_letter_case_changed(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var admin = new AdminClient(server);
        Dictionary<string, string> sent = null;
        // Keeps a copy of the form as signed, so the very same signature can be sent again below.
        var first = await admin.ReportAsync("save_setting", new() { ["user_id"] = "7", ["content"] = "Music" }, f => sent = new(f));
        Assert.Equal("0", first.Code());

        // the same form again, and again with a value changed only in case (the digest is of the lower-cased text)
        var again = await admin.SendFormAsync("save_setting", sent);
        // "Music" and "MUSIC" lower-case to the same text, so the signature still matches and only
        // the record of used signatures can refuse the form.
        var recased = new Dictionary<string, string>(sent) { ["content"] = "MUSIC" };
        var changed = await admin.SendFormAsync("save_setting", recased);
        // on another endpoint it is the same captured signature
        var elsewhere = await admin.SendFormAsync("ad_worth", sent);
        Assert.Equal(new[] { "1006", "1006", "1006" }, new[] { again.Code(), changed.Code(), elsewhere.Code() });

        // The value must still read "Music": "MUSIC" here would mean the recased form was written
        // despite its refusal.
        var read = await admin.ReportAsync("get_setting", new() { ["user_id"] = "7", ["identify_field"] = "user_id" });
        Assert.Equal("Music", (string)read["data"]["content"]);
        // a window later the timestamp itself is refused
        server.Clock.Advance(server.Options.Farm.ReplayWindowSeconds + 1);
        Assert.Equal(ResultCodes.StaleTimestamp.ToString(), (await admin.SendFormAsync("save_setting", sent)).Code());
    }

    /// <summary>
    /// Runs on SQLite only, the default store of StartAsync. One set of fields is sent to each of
    /// these endpoints.
    /// </summary>
    [Theory]
    [InlineData("login")]
    [InlineData("device")]
    [InlineData("init_conf")]
    [InlineData("ab_test_tag")]
    [InlineData("ad_click")]
    [InlineData("ad_bidding")]
    public async Task Every_report_endpoint_answers_a_json_success(string endpoint)
    {
        await using var server = await TestServer.StartAsync();
        var reply = await new AdminClient(server).ReportAsync(endpoint, new() { ["af_id"] = "VireoTest_1", ["user_id"] = "1", ["device_info"] = "eyJvcyI6IkxpbnV4In0=" });
        Assert.Equal("0", reply.Code());
        Assert.Equal("success", (string)reply["message"]);
    }
}
