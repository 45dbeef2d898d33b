/*
 * Runs the general API client end to end against a reference server on loopback, over the real
 * HTTP transport. Each test starts its own server and fixture and, where it needs an account, logs
 * in as a guest first. Requests are answered while the host runs frames, so Expect and Refusal
 * attach handlers, pump frames until one has fired, and hand back the data or the error code. The
 * refusal codes are part of what is checked, since they show which server rule turned the request
 * down.
 */
using System.Text.RegularExpressions;
using Engine.Web;
using FarmGame.Legacy;
using FarmGame.Tests.FarmClient;
using FarmGame.Util;
using Newtonsoft.Json.Linq;

namespace FarmGame.Tests.Legacy;

/// <summary>The general API client against the reference general API server over loopback.</summary>
public sealed class GeneralApiServerTests : IAsyncLifetime
{
    private LoopbackFarmServer server;
    private GeneralApiFixture fx;

    public async Task InitializeAsync()
    {
        server = await LoopbackFarmServer.StartAsync();
        // Loaded before the fixture replaces BuildSettings.Current. The fixture's own test key is
        // not used, because the signatures have to match what the server accepts.
        var key = BuildSettings.Load().GameApiAuthKey;
        fx = new GeneralApiFixture(server.Server.GameApiBaseAddress, key, new HttpWebTransport());
        // A random device id makes the server see a new guest in each test. The fixture's Dispose
        // clears the override.
        Engine.Platform.SystemInfo.OverrideDeviceUniqueIdentifier(Guid.NewGuid().ToString("N"));
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so that it is shut down while its server still exists.
        fx.Dispose();
        await server.DisposeAsync();
    }

    /// <summary>
    /// The returned lists are empty at first and fill when the answer arrives, so callers must run
    /// frames before reading them.
    /// </summary>
    private (List<JToken> ok, List<(long code, string text)> failed) Handlers(APIRequest r)
    {
        var ok = new List<JToken>();
        var failed = new List<(long, string)>();
        r.AddSuccessedHandler(d => ok.Add(d));
        r.AddFailedHandler((c, t) => failed.Add((c, t)));
        return (ok, failed);
    }

    private JToken Expect(APIRequest r)
    {
        var (ok, failed) = Handlers(r);
        fx.Await(() => ok.Count + failed.Count > 0);
        // The message is put together even when the request succeeded, so failed must be checked
        // for entries before its first one is read.
        Assert.True(ok.Count == 1, "refused: " + (failed.Count > 0 ? failed[0].code + " " + failed[0].text : ""));
        return ok[0];
    }

    private long Refusal(APIRequest r)
    {
        var (ok, failed) = Handlers(r);
        fx.Await(() => ok.Count + failed.Count > 0);
        // The wait ended because one of the lists got an entry, so once ok is known to be empty,
        // failed has a first element.
        Assert.Empty(ok);
        return failed[0].code;
    }

    private APIManager LoggedInGuest()
    {
        var api = fx.StartApi();
        api.Login();
        fx.Await(() => api.state == APIState.config);
        return api;
    }

    [Fact]
    public void Guest_login_then_configuration_messages_and_the_legacy_balance()
    {
        // Set before the login helper starts the API manager, whose Start reads this balance.
        GameData.Chips = 5000;
        var api = LoggedInGuest();
        Assert.True(api.playerData.player_id > 0);
        // The token is 48 lower-case hex digits, that is 24 bytes.
        Assert.Matches("^[0-9a-f]{48}$", GameData.PlayerAuth);
        Assert.Equal(3, api.configMgr.config["cash"].Count());
        // the legacy balance is sent with the first login; no server recorded one for this device, so none is credited
        Assert.Equal(0, (int)api.configMgr.config["chips"]);
        // Reaching the config state does not mean the queue is empty, so the requests still listed
        // are allowed to finish first.
        fx.Await(() => api.listAPIRequest.Count == 0);

        var messages = Expect(api.GetMessage());
        Assert.Equal("welcome", (string)messages["messages"][0]["kind"]);
        var reward = Expect(api.PostLoginReward());
        Assert.Equal(100, (int)reward["chips"]);
        // A second claim straight after the first is refused with 2005 and pays nothing more.
        Assert.Equal(2005, Refusal(api.PostLoginReward()));
    }

    [Fact]
    public void Bound_account_logs_in_with_its_password_again_and_a_wrong_password_forgets_the_stored_one()
    {
        var api = LoggedInGuest();
        var guestId = api.playerData.player_id;
        Expect(api.UserBindEmail("Player@Example.invalid", "secret-pw"));
        Assert.Equal(2001, Refusal(api.UserBindEmail("x@example.invalid", "123")));
        // The address was bound with capitals and is stored here in lower case, so the login below
        // also shows that the server ignores case.
        GameData.PlayerUserName = "player@example.invalid";
        GameData.PlayerPassword = "secret-pw";

        // without a token: the account login
        api.Logout();
        // With no token but a stored name and password, Login picks the account route, as the last
        // ten characters of the URL show.
        GameData.PlayerAuth = "";
        var login = api.Login();
        Assert.Equal("user/login", login.url[^10..]);
        fx.Await(() => api.state == APIState.config);
        // The id is unchanged because binding an email keeps the guest's account instead of
        // opening another.
        Assert.Equal(guestId, api.playerData.player_id);

        // with the token: the automatic login keeps it
        var token = GameData.PlayerAuth;
        api.Logout();
        api.Login();
        fx.Await(() => api.state == APIState.config);
        Assert.Equal(token, GameData.PlayerAuth);

        // the password changed elsewhere: the server turns the stored one down and it is forgotten
        api.Logout();
        GameData.PlayerAuth = "";
        GameData.PlayerPassword = "not-the-password";
        var refused = api.Login();
        // A refused login never reaches the config state, so the wait is for the request to leave
        // the list.
        fx.Await(() => !api.listAPIRequest.Contains(refused));
        Assert.Equal("", GameData.PlayerUserName);
        Assert.Equal("", GameData.PlayerPassword);
        Assert.Equal(APIState.Init, api.state);
    }

    [Fact]
    public void Cash_out_needs_the_code_sent_to_the_phone_and_more_than_the_code()
    {
        // This local balance does not help: the server still answers 2007 below, even with the
        // right code.
        GameData.Chips = 3500;
        var api = LoggedInGuest();
        Assert.Equal(2009, Refusal(api.SubmitCash("1", "13800138000", "000000", "somewhere")));
        var started = Expect(api.StartPhoneVerify("13800138000"));
        // The masked number keeps the first three and last four digits.
        Assert.Equal("138****8000", (string)started["phone"]);
        var inbox = Expect(api.GetMessage());
        var body = (string)inbox["messages"].First(m => (string)m["kind"] == "phone_code")["body"];
        // The code reaches the player as a message, so the test takes the first run of six digits
        // from its body.
        var code = Regex.Match(body, "[0-9]{6}").Value;
        // Choosing between two values guarantees that the wrong code can't match the real one by
        // chance.
        var wrong = code == "000000" ? "000001" : "000000";

        Assert.Equal(2009, Refusal(api.SubmitCash("1", "13800138000", wrong, "somewhere")));
        // The right code with another number is refused as well, because a code counts only for
        // the phone it was sent to.
        Assert.Equal(2009, Refusal(api.SubmitCash("1", "13900000000", code, "somewhere")));
        // the right code is not enough: a new guest has no login days, no wallet and no chips
        Assert.Equal(2007, Refusal(api.SubmitCash("1", "13800138000", code, "somewhere")));
        // Refused attempts leave no entry in the history.
        Assert.Empty(Expect(api.GetCashHistory())["history"]);
    }

    [Fact]
    public void Match_begins_finds_its_opponent_plays_and_is_given_up()
    {
        var api = LoggedInGuest();
        var begin = api.RequestMatchBegin(1, "{\"room\":1}");
        fx.Await(() => api.match_state == MatchState.MatchBegin);
        fx.Await(() => api.listAPIRequest.Count == 0);
        // A second begin while a match is open is refused and puts match_state back to Init. The
        // match on the server is not lost: the calls below still start it and find it as playing.
        Assert.Equal(2007, Refusal(api.RequestMatchBegin(1, "{}")));
        Assert.Equal(MatchState.Init, api.match_state);
        api.PostGameBegin();
        fx.Await(() => api.game_state == GameState.GameBegin);
        var running = Expect(api.GetGameRecorde_Incomplete());
        var game = running["games"][0];
        Assert.Equal("playing", (string)game["state"]);
        Assert.Equal("practice", (string)game["opponent"]["kind"]);
        // Giving up takes the game off the incomplete list, but the full record keeps it as
        // given_up.
        Expect(api.PostGiveUPGame((string)game["game_id"]));
        Assert.Empty(Expect(api.GetGameRecorde_Incomplete())["games"]);
        Assert.Equal("given_up", (string)Expect(api.GetGameRecorde())["games"][0]["state"]);
        Assert.NotNull(begin);
    }

    [Fact]
    public void Profile_email_verification_and_the_wallet_details()
    {
        var api = LoggedInGuest();
        // No address is bound yet, so there is nothing to verify. The same call succeeds after the
        // binding.
        Assert.Equal(2007, Refusal(api.PostEmailVerify()));
        Expect(api.UserBindEmail("me@example.invalid", "secret-pw"));
        var sent = Expect(api.PostEmailVerify());
        Assert.Equal(0, (int)Expect(api.GetEmailVerify())["verified"]);
        // Marking the message counts as confirming the address, so verified goes from 0 to 1.
        Expect(api.MarkMessage((string)sent["message_id"]));
        Assert.Equal(1, (int)Expect(api.GetEmailVerify())["verified"]);

        Assert.Equal(3, (int)Expect(api.RequestChangeHead(3))["head"]);
        Assert.Equal(2001, Refusal(api.RequestChangeHead(99)));
        // A name outside ASCII shows that signing and transport agree on the text encoding.
        Assert.Equal("新名字", (string)Expect(api.RequestChangeNick("新名字"))["name"]);
        Expect(api.UserGuideCommit());
        Assert.True((bool)Expect(api.UserAutoPassDayLogin())["new_day"]);
        // The guest route shares the day's record with the automatic one, so a second call finds
        // no new day.
        Assert.False((bool)Expect(api.UserGuestPassDayLogin())["new_day"]);
        Expect(api.PostAFOrganic());

        // Refused with 2007 because the wallet's email is not confirmed yet. The same data is
        // accepted at the end.
        Assert.Equal(2007, Refusal(api.VerifyAccount("CN", "GD", "SZ", "Road 1", "", "518000", "A", "B", "2000-01-01")));
        Expect(api.VerifyEmail("wallet@example.invalid"));
        Expect(api.ResendVerifyEmail());
        var inbox = Expect(api.GetMessage());
        var verify = inbox["messages"].First(m => (string)m["kind"] == "hyper_verify");
        Expect(api.MarkMessage((string)verify["id"]));
        // Once the address is confirmed there is nothing to send again.
        Assert.Equal(2007, Refusal(api.ResendVerifyEmail()));
        // The address is confirmed now, so this refusal is about the birth date, which must be
        // written year first.
        Assert.Equal(2001, Refusal(api.VerifyAccount("CN", "GD", "SZ", "Road 1", "", "518000", "A", "B", "01/01/2000")));
        Assert.Equal("submitted", (string)Expect(api.VerifyAccount("CN", "GD", "SZ", "Road 1", "", "518000", "A", "B", "2000-01-01"))["state"]);
    }

    [Fact]
    public void Upgrade_check_and_the_server_checks_of_signature_time_and_token()
    {
        var api = fx.StartApi();
        api.UpgradeCheck();
        fx.Await(() => api.state == APIState.upgrade_check);
        Assert.Equal(1, GameData.VersionCode);
        Assert.StartsWith("https://", fx.Http.UpgradeWebURL);

        // a request signed with another key
        var key = BuildSettings.Current.GameApiAuthKey;
        // The key is swapped only for this one request and restored below, because later requests
        // need a valid signature. Also sends the request before Refusal attaches its handlers,
        // which works because answers arrive during frames.
        BuildSettings.Current.GameApiAuthKey = "another-key";
        Assert.Equal(1004, Refusal(fx.Http.CreateRequest("user/guest", "post").SetUseAuth(false).Also(r => r.Send(5))));
        BuildSettings.Current.GameApiAuthKey = key;

        var stale = fx.Http.CreateRequest("user/guest", "post").SetUseAuth(false);
        // The form's time is moved back an hour before sending. The answer is 1005 and not the
        // signature's 1004, so it is the age that is turned down.
        stale.forms["timestamp"] = (TimeUtils.GetTimeStamp() - 3600).ToString(System.Globalization.CultureInfo.InvariantCulture);
        stale.Send(5);
        Assert.Equal(1005, Refusal(stale));

        // an unknown token: the manager forgets it and no handler hears of it
        GameData.PlayerAuth = "0123";
        // This request keeps its token. Since neither handler will fire, Expect and Refusal would
        // time out, and the test waits for the manager's list to empty instead.
        var r = fx.Http.CreateRequest("configs", "get");
        var (ok, failed) = Handlers(r);
        r.Send(5);
        fx.Await(() => fx.Http.listAPIRequest.Count == 0);
        Assert.Equal("", GameData.PlayerAuth);
        Assert.Empty(ok);
        Assert.Empty(failed);
    }
}

internal static class RequestExtensions
{
    /// <summary>
    /// Runs the action and returns the same request, so that Send can stand inside a chained
    /// expression.
    /// </summary>
    public static APIRequest Also(this APIRequest r, Action<APIRequest> a)
    {
        a(r);
        return r;
    }
}
