/*
 * Exercises the API request and its managers without a network: a fake transport records what is
 * sent and answers from a script. A test sets the answer, creates a request, attaches handlers and
 * sends it, then pumps the fixture's host until the effect shows, because replies are handled only
 * as the host runs. Requests go through the fixture's manager, which lists them while they are
 * pending, or are built directly when only the sent bytes matter. xUnit builds a new instance for
 * each test, so transport and fixture start fresh, but GameData is static, so tests set the fields
 * they rely on first.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Web;
using FarmGame.Legacy;
using FarmGame.Shell.LuaHost;
using FarmGame.Tests.FarmClient;
using FarmGame.Util;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.Legacy;

/// <summary>The general API request and the managers' reply rules against a scripted transport.</summary>
public sealed class ApiRequestTests : IDisposable
{
    /// <summary>
    /// Ends in a slash because request paths are appended as they are: "x/y" goes out as Base +
    /// "x/y".
    /// </summary>
    private const string Base = "https://api.example/";
    private readonly FakeTransport transport = new();
    private readonly GeneralApiFixture fx;

    /// <summary>
    /// Field initialisers run before this body, so the fixture receives the same transport that the
    /// tests script and inspect.
    /// </summary>
    public ApiRequestTests() => fx = new GeneralApiFixture(Base, transport: transport);

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Lower-case hex over the UTF-8 bytes; the comparison with the sent signature is
    /// case-sensitive.
    /// </summary>
    private static string Sha1(string s) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(s)));

    /// <summary>
    /// Attaches recording handlers and returns the live lists they fill. Call it before a reply can
    /// be handled, and read the lists only after pumping the host; until then both are empty.
    /// </summary>
    private (List<JToken> ok, List<(long code, string text)> failed) Handlers(APIRequest r)
    {
        var ok = new List<JToken>();
        var failed = new List<(long, string)>();
        r.AddSuccessedHandler(d => ok.Add(d));
        r.AddFailedHandler((c, t) => failed.Add((c, t)));
        return (ok, failed);
    }

    /// <summary>
    /// Only creates the request and does not send it, so a caller can still add parameters,
    /// handlers or retries before calling Send.
    /// </summary>
    private APIRequest SendFromHttp(string path, string method = "post")
    {
        var r = fx.Http.CreateRequest(path, method);
        return r;
    }

    [Fact]
    public void Signature_sorts_keys_ordinally_whatever_the_language_and_puts_the_token_first()
    {
        // Danish collation treats "aa" as a letter after "z", so a culture-aware sort would move
        // that key to the end and change the signature. The finally block restores the culture.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("da-DK");
        try
        {
            GameData.PlayerAuth = "tok";
            var r = new APIRequest("x/y", "post", (Action<long, string, APIRequest>)null);
            r.forms = new JObject { ["b"] = "2", ["aa"] = "1", ["B"] = "3", ["_x"] = "4" };
            r.Send(5);
            fx.Await(() => transport.Sent.Count == 1);
            var body = JObject.Parse(FakeTransport.BodyOf(transport.Sent[0]));
            // Ordinal order follows the character codes: B (66), _ (95), a (97), b (98). The token
            // stands directly before the first key and the key constant directly after the last
            // value, with no separator.
            Assert.Equal(Sha1("tokB=3&_x=4&aa=1&b=2" + GeneralApiFixture.AuthKey), (string)body["signature"]);
            Assert.Equal("tok", transport.Sent[0].Headers["authorization"]);
            Assert.Equal(Base + "x/y", transport.Sent[0].Url);

            // PlayerAuth is still "tok" here, so the missing prefix and header come from
            // SetUseAuth(false) alone. An absolute address is used without Base, and the number 2
            // is signed as the text "2".
            var open = new APIRequest("http://other.example/z", "post", (Action<long, string, APIRequest>)null).SetUseAuth(false).AddParam("b", "1").AddParam("a", 2);
            open.Send(5);
            fx.Await(() => transport.Sent.Count == 2);
            Assert.Equal("http://other.example/z", transport.Sent[1].Url);
            Assert.Equal(Sha1("a=2&b=1" + GeneralApiFixture.AuthKey), (string)JObject.Parse(FakeTransport.BodyOf(transport.Sent[1]))["signature"]);
            Assert.False(transport.Sent[1].Headers.ContainsKey("authorization"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_get_sends_its_fields_escaped_in_signing_order_with_the_signature_last()
    {
        GameData.PlayerAuth = "";
        var r = new APIRequest("q", "get", (Action<long, string, APIRequest>)null).AddParam("z", "a b&c=d").AddParam("k", "中");
        r.Send(5);
        fx.Await(() => transport.Sent.Count == 1);
        var url = transport.Sent[0].Url;
        // The signature covers the raw values, while the address carries them escaped. Signing the
        // escaped text would give a different hash for "a b&c=d".
        var signature = Sha1("k=中&z=a b&c=d" + GeneralApiFixture.AuthKey);
        Assert.Equal(Base + "q?k=%E4%B8%AD&z=a%20b%26c%3Dd&signature=" + signature, url);
        Assert.Null(transport.Sent[0].Body);
    }

    [Fact]
    public void A_failed_attempt_is_tried_again_after_a_pause_then_reported()
    {
        transport.Answer(_ => WebReply.Failed("refused"));
        // Two retries on top of the first attempt make three sends in all, and the failure handler
        // runs once, after the last.
        var r = SendFromHttp("user/guest").SetRetryTime(2);
        var (ok, failed) = Handlers(r);
        r.Send(5);
        fx.Await(() => transport.Sent.Count == 1);
        // Stops just short of the first pause's end, so an immediate retry would show up as a
        // second send.
        fx.Host.Advance(0.9f);
        Assert.Single(transport.Sent);
        fx.Await(() => transport.Sent.Count == 2);
        // The wait before the third attempt is longer than this, so the count must still be two.
        fx.Host.Advance(1.5f);
        Assert.Equal(2, transport.Sent.Count);
        fx.Await(() => failed.Count == 1);
        Assert.Equal(3, transport.Sent.Count);
        // A transport failure has no reply code of its own and is reported under the same code as
        // an unreadable body.
        Assert.Equal(ApiReply.NotJson, failed[0].code);
        Assert.Empty(ok);
        Assert.Empty(fx.Http.listAPIRequest);
        // every attempt is signed alike: the same body goes out again
        Assert.Equal(FakeTransport.BodyOf(transport.Sent[0]), FakeTransport.BodyOf(transport.Sent[2]));
    }

    /// <summary>
    /// Success needs more than HTTP 200. Code 0 without "data" fails and still reports 0; an array
    /// is valid JSON but not a reply object, and an object without "code" has nothing to report, so
    /// both give NotJson.
    /// </summary>
    [Theory]
    [InlineData(200, "<html>bad gateway</html>", ApiReply.NotJson)]
    [InlineData(200, "{\"code\":0}", 0L)]
    [InlineData(200, "{\"code\":2001,\"data\":{\"reason\":\"x\"}}", 2001L)]
    [InlineData(200, "[1,2]", ApiReply.NotJson)]
    [InlineData(200, "{\"data\":{}}", ApiReply.NotJson)]
    public void Replies_that_do_not_succeed_reach_the_failure_handlers_and_leave_the_list(int status, string body, long code)
    {
        transport.Answer(_ => FakeTransport.Json(body, status));
        var r = SendFromHttp("x");
        var lua = new List<object[]>();
        r.AddFailedHandlerLua(LuaCallback.From(a => lua.Add(a)));
        var (ok, failed) = Handlers(r);
        r.Send(5);
        Assert.Single(fx.Http.listAPIRequest);
        fx.Await(() => failed.Count == 1);
        Assert.Equal(code, failed[0].code);
        // The cast unboxes, so the script handler must be passed a boxed long; a boxed int would
        // throw here.
        Assert.Equal(code, (long)lua[0][0]);
        Assert.Empty(ok);
        Assert.Empty(fx.Http.listAPIRequest);
    }

    [Fact]
    public void A_success_sets_the_clock_posts_the_notifications_and_runs_both_kinds_of_handler()
    {
        transport.Answer(_ => FakeTransport.Json("{\"code\":0,\"time\":2000000000,\"notification\":[{\"name\":\"UpdateBalance\",\"value\":{\"chips\":5}}],\"data\":{\"a\":1}}"));
        var listener = new Engine.Core.GameObject("listener").AddComponent<BalanceListener>();
        listener.AddObserver(NotificationExtansion.MSGT_UpdateBalance);
        var r = SendFromHttp("x");
        var lua = new List<object[]>();
        r.AddSuccessedHandlerLua(LuaCallback.From(a => lua.Add(a)));
        var (ok, failed) = Handlers(r);
        r.Send(5);
        fx.Await(() => ok.Count == 1);
        Assert.Equal(1, (int)ok[0]["a"]);
        // Script handlers get the data as compact JSON text, whereas the C# handlers get the
        // parsed token.
        Assert.Equal("{\"a\":1}", lua[0][0]);
        // The two seconds either way allow for the clock moving on between the reply and this
        // read.
        Assert.InRange(fx.Http.GetServerTime(), 2000000000 - 2, 2000000000 + 2);
        var heard = Assert.Single(listener.heard);
        Assert.Same(fx.Http, heard.sender);
        Assert.Equal(5, (int)((JToken)heard.data)["chips"]);

        // a success without "time" sets the offset from 0: the clock reads 0 until the next reply
        transport.Answer(_ => FakeTransport.Json("{\"code\":0,\"data\":{}}"));
        var again = SendFromHttp("x");
        var (ok2, _) = Handlers(again);
        again.Send(5);
        fx.Await(() => ok2.Count == 1);
        Assert.InRange(fx.Http.GetServerTime(), -1, 1);
        Assert.Empty(failed);
    }

    /// <summary>
    /// AddObserver is given no delegate, so the method is found through the notification's name;
    /// renaming UpdateBalance would leave the list empty.
    /// </summary>
    private sealed class BalanceListener : Engine.Core.MonoBehaviour
    {
        public readonly List<Notification> heard = new();
        public void UpdateBalance(Notification n) => heard.Add(n);
    }

    [Fact]
    public void Token_expiry_clears_the_token_and_answers_no_handler()
    {
        GameData.PlayerAuth = "old";
        transport.Answer(_ => FakeTransport.Json("{\"code\":1100,\"data\":{}}"));
        var r = SendFromHttp("x");
        var (ok, failed) = Handlers(r);
        r.Send(5);
        // No handler will run, so the request leaving the list is the only sign that the reply was
        // handled.
        fx.Await(() => fx.Http.listAPIRequest.Count == 0);
        Assert.Equal("", GameData.PlayerAuth);
        Assert.Empty(ok);
        Assert.Empty(failed);
    }

    [Fact]
    public void Unknown_account_forgets_the_credentials_only_when_they_were_what_the_server_turned_down()
    {
        GameData.PlayerUserName = "me@example.invalid";
        GameData.PlayerPassword = "pw123456";
        transport.Answer(_ => FakeTransport.Json("{\"code\":1109,\"data\":{\"reason\":\"no account\"}}"));

        // a request without the credentials: they stay, and the script hears of the failure
        var other = SendFromHttp("game/begin");
        var (_, failedOther) = Handlers(other);
        other.Send(5);
        fx.Await(() => failedOther.Count == 1);
        Assert.Equal(1109, failedOther[0].code);
        Assert.Equal("me@example.invalid", GameData.PlayerUserName);
        Assert.Equal("pw123456", GameData.PlayerPassword);

        // a login with them: the server said these credentials are wrong
        var login = SendFromHttp("user/login").AddParam("email", GameData.PlayerUserName).AddParam("password", GameData.PlayerPassword);
        var (_, failedLogin) = Handlers(login);
        login.Send(5);
        fx.Await(() => fx.Http.listAPIRequest.Count == 0);
        Assert.Equal("", GameData.PlayerUserName);
        Assert.Equal("", GameData.PlayerPassword);
        Assert.Empty(failedLogin);
    }

    [Fact]
    public void Lua_http_manager_fills_the_common_fields_and_reports_nothing_before_it_is_initialised()
    {
        // With no stored identifier the device's own is used; once one is stored, as further down,
        // it takes precedence.
        GameData.UDID = "";
        Engine.Platform.SystemInfo.OverrideDeviceUniqueIdentifier("device-1");
        GameData.VersionCode = 12;
        var r = fx.Http.CreateRequest("user/guest", "post");
        Assert.Equal("device-1", (string)r.forms["udid"]);
        Assert.Equal(Engine.Core.Application.identifier, (string)r.forms["bundle_id"]);
        Assert.Equal("12", (string)r.forms["version"]);
        Assert.InRange(long.Parse((string)r.forms["timestamp"], CultureInfo.InvariantCulture), TimeUtils.GetTimeStamp() - 2, TimeUtils.GetTimeStamp() + 2);
        // Signing happens inside Send, before the host is pumped, so parameters added after
        // creation are still covered.
        Assert.Null(r.forms["signature"]);
        r.Send(5);
        Assert.NotNull(r.forms["signature"]);
        GameData.UDID = "legacy-udid";
        Assert.Equal("legacy-udid", (string)fx.Http.CreateRequest("x", "post").forms["udid"]);

        Assert.Equal("", fx.Http.GetDeviceInfo());
        Assert.Equal("", fx.Http.GetUpgradeInfo());
        Assert.False(fx.Http.NeedUpgrade);
        fx.Http.InitDeviceInfo();
        Assert.Equal("Asian/Shanghai", fx.Http.TimeZone);
        Assert.Contains("\"os\"", fx.Http.GetDeviceInfo());
    }

    [Fact]
    public void Count_downs_run_past_a_day_and_end_empty()
    {
        var api = fx.StartApi();
        api.SetServerTime(TimeUtils.GetTimeStamp());
        // 3725 is 1 × 3600 + 2 × 60 + 5. 90000 seconds is 25 hours, which stays 25 and does not
        // roll over into a day; zero gives an empty text.
        Assert.Equal("01:02:05", api.GetCountDownInt(3725));
        Assert.Equal("25:00:00", api.GetCountDownInt(90000));
        Assert.Equal("", api.GetCountDownInt(0));
        // The invariant culture keeps ":" as the separator, which a custom format otherwise takes
        // from the current culture.
        var inAnHour = DateTimeOffset.FromUnixTimeSeconds(api.GetServerTime() + 3600).UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
        Assert.InRange(api.GetTimestamp(inAnHour) - api.GetServerTime(), 3599, 3601);
        // A second may tick between building the time and reading it, hence the neighbouring
        // values.
        Assert.Matches("^(00:59:59|01:00:00|01:00:01)$", api.GetCountDown(inAnHour));
        Assert.True(api.IsLaterServerTime(inAnHour));
        Assert.Equal("", api.GetCountDown("2001-01-01T00:00:00Z"));
        api.AppLeave();
        var frozen = api.GetServerTime();
        fx.Host.Advance(3f);
        Assert.Equal(frozen, api.GetServerTime());
    }

    [Fact]
    public void Upgrade_reply_keeps_the_version_and_the_address()
    {
        UpgradeExtension.ParseUpgradeData(JObject.Parse("{\"upgrade\":1,\"version\":9,\"url\":\"https://dl.example/a\"}"));
        Assert.Equal(9, GameData.VersionCode);
        Assert.Equal("https://dl.example/a", fx.Http.UpgradeWebURL);
        // Neither this reply nor the one without "upgrade" may replace what the first one stored.
        UpgradeExtension.ParseUpgradeData(JObject.Parse("{\"upgrade\":5,\"version\":11,\"url\":\"https://dl.example/b\"}"));
        UpgradeExtension.ParseUpgradeData(JObject.Parse("{\"version\":11}"));
        Assert.Equal(9, GameData.VersionCode);
        Assert.Equal("https://dl.example/a", fx.Http.UpgradeWebURL);
    }

    [Fact]
    public void Clearing_a_request_stops_it_before_its_answer()
    {
        // Holds the answer back until Logout has run; the 2000 ms limit keeps a failing test from
        // blocking for ever.
        var gate = new ManualResetEventSlim();
        transport.Answer(_ =>
        {
            gate.Wait(2000);
            return FakeTransport.Json("{\"code\":0,\"data\":{}}");
        });
        var api = fx.StartApi();
        var r = api.GetMessage();
        var (ok, failed) = Handlers(r);
        api.Logout();
        gate.Set();
        // Gives the late answer a chance to arrive; without this the empty lists would prove
        // nothing.
        fx.Host.Advance(1f);
        Assert.Empty(api.listAPIRequest);
        Assert.Empty(ok);
        Assert.Empty(failed);
        Assert.Equal(APIState.Init, api.state);
    }
}
