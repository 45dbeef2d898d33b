/*
 * Turns each server operation into a signed request: a method names the path and verb, adds the
 * fields and hands the request to the private Send helper. CreateRequest stamps and lists the
 * request and routes its reply through the shared reply rules. Version check, login, configuration
 * and match operations also add handlers that move state, match_state or game_state on. The logins
 * share LoginSuccessful, which stores the token and then calls GetConfigs and the two history
 * requests, so those go out with the new token. The remaining operations leave their result to the
 * reply rules and to handlers the caller adds.
 */
using Newtonsoft.Json;

namespace FarmGame.Legacy;

/// <summary>The operations of the game-account server. Each sends at once and returns its request.</summary>
public sealed partial class APIManager
{
    /// <summary>
    /// Seconds for one attempt, not for the whole request. With the default three retries a request
    /// that always times out takes 4 × 10 s plus pauses of 1, 2 and 4 s, about 47 s, before it
    /// fails.
    /// </summary>
    private const int Timeout = 10;
    /// <summary>
    /// By the same count, 4 × 5 + 7 gives about 27 s at worst.
    /// </summary>
    private const int ShortTimeout = 5;

    public APIRequest UpgradeCheck()
    {
        this.PostNotification(NotificationExtansion.MSGT_UpgradeCheckBegin, "Checking version...");
        // Without auth the token is left out of both the signature and the "authorization" header.
        var r = CreateRequest("upgrade/check", "get").SetUseAuth(false);
        r.AddSuccessedHandler(data =>
        {
            // IsBeforeLogin still holds in this state. The end notification comes last, so its
            // observers find the state and the parsed upgrade data in place.
            state = APIState.upgrade_check;
            UpgradeExtension.ParseUpgradeData(data);
            this.PostNotification(NotificationExtansion.MSGT_UpgradeCheckEnd, data);
        });
        return Send(r, Timeout);
    }

    public APIRequest UserGuestLogin()
    {
        this.PostNotification(NotificationExtansion.MSGT_LoginBegin, "Login...");
        var r = CreateRequest("user/guest", "post").SetUseAuth(false);
        AddUpgradeInfo(r);
        AddLoginFields(r);
        r.AddSuccessedHandler(LoginSuccessful);
        return Send(r, Timeout);
    }

    /// <summary>
    /// Login picks this when credentials are stored but no token is, hence the request goes out
    /// without auth.
    /// </summary>
    public APIRequest UserAccountLogin()
    {
        this.PostNotification(NotificationExtansion.MSGT_LoginBegin, "Login...");
        var r = CreateRequest("user/login", "post").SetUseAuth(false);
        AddUpgradeInfo(r);
        AddCredentials(r);
        AddLoginFields(r);
        r.AddSuccessedHandler(LoginSuccessful);
        return Send(r, Timeout);
    }

    public APIRequest UserAutoLogin()
    {
        this.PostNotification(NotificationExtansion.MSGT_LoginBegin, "Login...");
        // Auth stays on, so the stored token signs this login. Zero retries means the first failed
        // attempt is reported at once.
        var r = CreateRequest("user/auto_login", "post").SetRetryTime(0);
        AddLoginFields(r);
        AddCredentials(r);
        r.AddSuccessedHandler(LoginSuccessful);
        return Send(r, Timeout);
    }

    public APIRequest UserBindEmail(string email, string password) =>
        Send(CreateRequest("merge/bind_email", "post").AddParam("email", email).AddParam("password", password), Timeout);

    /// <summary>
    /// Unlike the logins above, the pass-day requests do not add LoginSuccessful, so they do not
    /// set off the configuration and history requests.
    /// </summary>
    public APIRequest UserGuestPassDayLogin() => Send(AddLoginFields(CreateRequest("merge/user/guest_passday", "post")), Timeout);

    public APIRequest UserAutoPassDayLogin() =>
        Send(AddCredentials(AddLoginFields(CreateRequest("merge/user/login_passday", "post"))), Timeout);

    public APIRequest UserGuideCommit() => Send(CreateRequest("user/guide_commit", "post"), Timeout);

    public APIRequest PostLoginReward() => Send(CreateRequest("merge/login_reward", "post"), Timeout);

    public APIRequest GetEmailVerify() => Send(CreateRequest("user/verify_email", "get"), Timeout);

    /// <summary>
    /// The verb's case does not matter: Build compares it with "get" ignoring case and sends
    /// anything else as a JSON post.
    /// </summary>
    public APIRequest PostEmailVerify() => Send(CreateRequest("user/verify_email", "POST"), Timeout);

    public APIRequest RequestChangeHead(int index) => Send(CreateRequest("user/head", "post").AddParam("index", index), Timeout);

    public APIRequest RequestChangeNick(string newNick) => Send(CreateRequest("user/name", "post").AddParam("name", newNick), Timeout);

    public APIRequest RequestMatchBegin(int id, string jsonRoom)
    {
        // Set before sending, because Send can finish within the call when the host object is
        // inactive; a later assignment would overwrite the state a handler had set.
        match_state = MatchState.WaitMatchBegin;
        var r = CreateRequest("game/match/begin", "post").AddParam("type", 1).AddParam("room_params", jsonRoom);
        r.AddSuccessedHandler(_ =>
        {
            RequestGetMatchResult();
            match_state = MatchState.MatchBegin;
        });
        r.AddFailedHandler((_, _) => match_state = MatchState.Init);
        return Send(r, Timeout);
    }

    public APIRequest RequestGetMatchResult() => Send(CreateRequest("game/match/end", "post"), Timeout);

    public APIRequest PostGiveUPGame(string gameid) => Send(CreateRequest("game/give_up", "post").AddParam("game_id", gameid), Timeout);

    public APIRequest PostGameBegin()
    {
        game_state = GameState.WaitGameBegin;
        var r = CreateRequest("game/begin", "post");
        r.AddSuccessedHandler(_ =>
        {
            // A begun game closes the match phase, so match_state returns to Init.
            match_state = MatchState.Init;
            game_state = GameState.GameBegin;
        });
        return Send(r, Timeout);
    }

    public APIRequest GetGameRecorde() => Send(CreateRequest("game/complete_history", "get"), Timeout);

    public APIRequest GetGameRecorde_Incomplete() => Send(CreateRequest("game/incomplete_history", "get"), Timeout);

    public APIRequest GetConfigs()
    {
        this.PostNotification(NotificationExtansion.MSGT_ConfigDataBegin, "Geting configdata...");
        var r = CreateRequest("configs", "get");
        r.AddSuccessedHandler(data =>
        {
            state = APIState.config;
            // Filled before the end notification, so observers read the new configuration. An
            // exception here is caught by the request's Guard and skips the rest of this handler,
            // including the notification.
            configMgr.Init(data);
            GetMessage();
            // Does nothing when the monitor already runs, so repeated configuration replies do not
            // start a second loop.
            StartMonitor();
            this.PostNotification(NotificationExtansion.MSGT_ConfigDataEnd, data);
        });
        return Send(r, ShortTimeout);
    }

    public APIRequest GetMessage() => Send(CreateRequest("message/list", "get"), ShortTimeout);

    public APIRequest MarkMessage(string offerwallMessageID) =>
        Send(CreateRequest("message/mark", "post").AddParam("message_id", offerwallMessageID), Timeout);

    public APIRequest StartPhoneVerify(string phone) =>
        Send(CreateRequest("cash/bind_phone/start", "post").AddParam("phone", phone).AddParam("type", "sms"), Timeout);

    public APIRequest SubmitCash(string cash_id, string phone, string code, string address) =>
        Send(CreateRequest("cash/apply/commit", "post").AddParam("cash_id", cash_id).AddParam("phone", phone)
            .AddParam("code", code).AddParam("address", address), Timeout);

    public APIRequest VerifyEmail(string email) => Send(CreateRequest("hyper/register", "post").AddParam("email", email), Timeout);

    public APIRequest ResendVerifyEmail() => Send(CreateRequest("hyper/resend", "post"), Timeout);

    /// <summary>
    /// A null argument is sent as empty text rather than left out, and is signed too: a null
    /// address_line2 enters the signature as "address_line2=".
    /// </summary>
    public APIRequest VerifyAccount(string country, string province, string city, string address_line1, string address_line2,
        string postal_code, string first_name, string last_name, string birthday) =>
        Send(CreateRequest("hyper/commit/info", "post")
            .AddParam("country", country).AddParam("province", province).AddParam("city", city)
            .AddParam("address_line1", address_line1).AddParam("address_line2", address_line2).AddParam("postal_code", postal_code)
            .AddParam("first_name", first_name).AddParam("last_name", last_name).AddParam("birthday", birthday), Timeout);

    public APIRequest PostAFOrganic() =>
        Send(CreateRequest("support/set_user_organic", "post")
            .AddParam("is_organic", playerData.IsOrganicLimitRate() ? "1" : "0")
            .AddParam("organic_media_source", playerData.media_source), Timeout);

    public APIRequest GetCashHistory() => Send(CreateRequest("cash/history", "get"), Timeout);

    /// <summary>
    /// Fields must be complete before this call, since the routine it starts builds and signs the
    /// body from them.
    /// </summary>
    private static APIRequest Send(APIRequest r, int timeout)
    {
        r.Send(timeout);
        return r;
    }

    private APIRequest AddLoginFields(APIRequest r) =>
        r.AddParam("timezone", timezone).AddParam("language", language).AddParam("device_info", DeviceInfoText);

    /// <summary>
    /// The order of adding fields does not affect the signature, because they are sorted by key
    /// before signing.
    /// </summary>
    private static APIRequest AddCredentials(APIRequest r) =>
        r.AddParam("email", GameData.PlayerUserName).AddParam("password", GameData.PlayerPassword);

    private void AddUpgradeInfo(APIRequest r)
    {
        // Start fills upgradeInfo only when stored money or chips differ from zero: money 2.5 with
        // chips 0 sends the field, both at 0 leave it out.
        if (bNeedUpgrade && upgradeInfo != null) r.AddParam("upgrade_info", upgradeInfo.ToString(Formatting.None));
    }
}
