/*
 * Checks the reporting calls and the networking under them: signing, URL encoding, common fields,
 * judging replies, retries, cancelling and the reports' contents. The constructor points
 * AdminService's static settings at a test address and keys, and Dispose puts the settings and the
 * transport back. Tests that send something replace WebRequest.Transport with a ScriptedTransport
 * first, then run the host until the reply or the sent request appears. Expected signatures are
 * computed either by hand with Md5Upper or through SignatureOf.
 */
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Hosting;
using Engine.Web;
using FarmGame.Reporting;
using FarmGame.Tests.Legacy;
using FarmGame.Tests.Util;

namespace FarmGame.Tests.Reporting;

public sealed class AdminServiceTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Captured before any test swaps the static transport, so Dispose can restore it.
    /// </summary>
    private readonly IWebTransport originalTransport = WebRequest.Transport;
    private readonly TempSettings settings = new();

    public AdminServiceTests()
    {
        AdminService.ATTRIBUTION_BASE_URL = "http://admin.test/";
        AdminService.ATTRIBUTION_APP_KEY = "Fa3tHk7Jo7Sr0Lf3";
        AdminService.ATTRIBUTION_SECRET_KEY = "Zr5Nw8Kb2Yq6Hd9Tm3Jc7Pf1Xs4Lg0Ve";
    }

    public void Dispose()
    {
        WebRequest.Transport = originalTransport;
        // back to following the build settings, so later tests do not report to this fake address
        AdminService.ATTRIBUTION_BASE_URL = null;
        AdminService.ATTRIBUTION_APP_KEY = null;
        AdminService.ATTRIBUTION_SECRET_KEY = null;
        host.Dispose();
        settings.Dispose();
    }

    /// <summary>
    /// Convert.ToHexString yields upper-case digits, the form the signature is expected in.
    /// </summary>
    private static string Md5Upper(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void Signature_sorts_keys_by_code_unit_and_hashes_the_lower_cased_text()
    {
        // The entries cover one rule each: "A" sorts before "a" and "b" by code unit, the empty
        // value is written as a bare key without "=", and the space becomes %20.
        var param = new Dictionary<string, string> { ["b"] = "x y", ["A"] = "Q", ["a"] = "" };
        // Keys and values are lower-cased before hashing, so "A" = "Q" becomes a=q. The app key
        // comes last, outside the sort, and the secret follows it with no separator.
        var expected = Md5Upper("a=q&a&b=x%20y&app_key=fa9tnl4eg8ng4df6vr0ad4yv8er6ca3pq4sr0ov4ou5vt3id");
        Assert.Equal(expected, AdminService.SignatureOf(param, "Fa3tHk7Jo7Sr0Lf3", "Zr5Nw8Kb2Yq6Hd9Tm3Jc7Pf1Xs4Lg0Ve"));

        // Signature returns its result by writing signature and app_key into the dictionary it is
        // given.
        AdminService.Signature(param);
        Assert.Equal(expected, param["signature"]);
        Assert.Equal("Fa3tHk7Jo7Sr0Lf3", param["app_key"]);
    }

    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("A-Z_a.z~0*()", "A-Z_a.z~0*()")]
    [InlineData("&;:<>=?'/\\!#%+$,{}|^[]@`\"", "%26%3b%3a%3c%3e%3d%3f%27%2f%5c%21%23%25%2b%24%2c%7b%7d%7c%5e%5b%5d%40%60%22")]
    [InlineData("红", "%e7%ba%a2")]
    [InlineData("\n", "%0a")]
    [InlineData("", "")]
    public void UrlEncode_escapes_exactly_the_listed_bytes_and_decodes_back(string raw, string encoded)
    {
        // Escapes use lower-case hex, and non-ASCII text is escaped per UTF-8 byte, so one Chinese
        // character becomes three escapes.
        Assert.Equal(encoded, Networking.UrlEncode(raw));
        Assert.Equal(raw, Networking.UrlDecode(encoded));
    }

    [Fact]
    public void UrlEncode_keeps_none_as_none() => Assert.Null(Networking.UrlEncode(null));

    [Fact]
    public void Common_fields_are_added_only_when_absent()
    {
        // The timestamp given by the caller must survive, while nonce, version and bundle_id are
        // filled in.
        var pa = AdminService.CommonParams(new Dictionary<string, string> { ["timestamp"] = "42" });
        Assert.Equal("42", pa["timestamp"]);
        Assert.Equal(6, pa["nonce"].Length);
        Assert.Equal("0", pa["version"]);
        Assert.True(pa.ContainsKey("bundle_id"));
    }

    /// <summary>
    /// Only the outer characters are judged, not the syntax: "{]" passes, while valid JSON with a
    /// trailing space fails.
    /// </summary>
    [Theory]
    [InlineData("ok", false)]
    [InlineData("", false)]
    [InlineData("{\"code\":0}", true)]
    [InlineData("[1]", true)]
    [InlineData("{]", true)]
    [InlineData("{ \"a\": 1 } ", false)]
    public void A_reply_counts_as_success_only_when_it_looks_like_json(string body, bool success)
    {
        WebRequest.Transport = new ScriptedTransport(_ => ScriptedTransport.Json(body));
        Response got = null;
        Networking.Post("http://admin.test/api/x", new Dictionary<string, string>(), null, r => got = r);
        Assert.True(host.RunUntil(() => got != null));
        Assert.Equal(success, got.Successful);
        // The body is handed over even when the reply counts as a failure.
        Assert.Equal(body, got.ResponseBody);
    }

    [Fact]
    public void A_server_that_is_down_is_tried_three_times_a_second_apart_and_the_handler_runs_once()
    {
        var sentAt = new List<float>();
        var transport = new ScriptedTransport(_ => WebReply.Failed("Connection refused"));
        WebRequest.Transport = transport;
        var calls = 0;
        Response got = null;
        Networking.Post("http://admin.test/api/login", new Dictionary<string, string>(), null, r => { calls++; got = r; },
            retryTimes: 2, retryInterval: 1f);
        var seen = 0;
        Assert.True(host.RunUntil(() =>
        {
            // Notes the time at which a new send is first seen. This runs once per poll, so the
            // times are approximate and the checks below allow 0.95 to 1.2 s.
            if (transport.Sent.Count > seen) { seen = transport.Sent.Count; sentAt.Add(Time.realtimeSinceStartup); }
            return got != null;
        }, seconds: 10));
        // Three more seconds would reveal a fourth attempt or a second handler call; retryTimes: 2
        // means two tries after the first.
        host.Advance(3);
        Assert.Equal(3, transport.Sent.Count);
        Assert.Equal(1, calls);
        Assert.False(got.Successful);
        Assert.Null(got.ResponseBody);
        Assert.InRange(sentAt[1] - sentAt[0], 0.95f, 1.2f);
        Assert.InRange(sentAt[2] - sentAt[1], 0.95f, 1.2f);
        // A finished request must also leave the list of pending ones.
        Assert.Empty(Networking.Instance.mRequests);
    }

    [Fact]
    public void A_cancelled_request_runs_no_handler()
    {
        var transport = new ScriptedTransport(_ => ScriptedTransport.Json("{}"));
        WebRequest.Transport = transport;
        var tag = new object();
        var called = false;
        Networking.Post("http://admin.test/api/x", new Dictionary<string, string>(), null, _ => called = true, tag);
        // Cancels by tag before the host has run a frame, so the reply cannot have been handled
        // yet.
        Networking.CancelRequest(tag);
        // The condition never holds, so this plays a full second in which a late handler would
        // show itself.
        host.RunUntil(() => false, seconds: 1);
        Assert.False(called);
        Assert.Empty(Networking.Instance.mRequests);
    }

    [Fact]
    public void An_ab_test_is_reported_once_per_name_and_numbered_in_order()
    {
        var transport = new ScriptedTransport(_ => ScriptedTransport.Json("{}"));
        WebRequest.Transport = transport;
        AdminService.ReportABTest("ad", "B");
        AdminService.ReportABTest("ad", "B");
        AdminService.ReportABTest("wheel", "A");
        // Waiting for idle queues as well as two sends lets a wrongly repeated "ad" report arrive
        // and be counted.
        host.RunUntil(() => transport.Sent.Count >= 2 && MainThread.Pending == 0 && WebRequest.InFlight == 0, seconds: 2);
        host.Step(2);
        // Requests run side by side, so they reach the transport in any order.
        var forms = transport.Sent.Select(ScriptedTransport.Form).OrderBy(f => f["test_no"]).ToList();
        Assert.Equal(2, forms.Count);
        Assert.Equal(("1", "ad_B"), (forms[0]["test_no"], forms[0]["test_group_name"]));
        Assert.Equal(("2", "wheel_A"), (forms[1]["test_no"], forms[1]["test_group_name"]));
        // SignatureOf takes the app key as an argument, so both added fields are removed before
        // the signature is recomputed from what was sent.
        Assert.Equal(AdminService.SignatureOf(forms[1].Where(p => p.Key is not "signature" and not "app_key").ToDictionary(), "Fa3tHk7Jo7Sr0Lf3", "Zr5Nw8Kb2Yq6Hd9Tm3Jc7Pf1Xs4Lg0Ve"), forms[1]["signature"]);
    }

    [Fact]
    public void The_worth_report_fills_its_defaults()
    {
        var transport = new ScriptedTransport(_ => ScriptedTransport.Json("{}"));
        WebRequest.Transport = transport;
        // This static tag is what the report sends as extra_id.
        global::FarmGame.Ads.FarmAdManager.reward_custom_data = "tag123";
        // The empty network id and the null source are replaced by named markers and the missing
        // type by "1", while the revenue text passes through unchanged.
        AdminService.ReportAdWorth("", null, "0.0012", null);
        Assert.True(host.RunUntil(() => transport.Sent.Count == 1));
        var f = ScriptedTransport.Form(transport.Sent.Single());
        Assert.Equal("http://admin.test/api/ad_worth", transport.Sent.Single().Url);
        Assert.Equal(("network_id_empty", "ad_source_empty", "1", "0.0012", "tag123"), (f["network_id"], f["ad_source"], f["type"], f["revenue"], f["extra_id"]));
    }
}
