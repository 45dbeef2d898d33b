/*
 * Signs guests and password holders in and keeps the game_accounts row behind each session. Guest
 * and Login settle on an account id, credit any legacy balance, replace the account's token and
 * answer through LoginReply; AutoLogin goes straight to LoginReply with the token it was sent. The
 * other operations work on call.AccountId, so the token must have been resolved to an existing
 * account before they run. Methods run on the connection they are handed and begin or commit no
 * transaction themselves. Most refusals are thrown before the method's own writes, as
 * GameApiRefused with a code for the client.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using FarmServer.Storage;

namespace FarmServer.GameApi;

/// <summary>
/// Accounts of the general API: guests by device (a guest without a device id is a new account each time),
/// accounts by e-mail and password, one live token per account, profile and daily things.
/// </summary>
/// <param name="forUpdate">the store's row lock, taken on the account a login changes</param>
sealed class GameApiAccounts(GameApiOptions options, string forUpdate)
{
    /// <summary>
    /// Both limits are inclusive. PasswordFits and the refusal text in BindEmail read them, so a
    /// change here reaches the check and the message together.
    /// </summary>
    const int MinPassword = 6;
    const int MaxPassword = 64;
    /// <summary>
    /// ChangeHead accepts indexes 0 to Heads - 1, here 0 to 9, and GameApiCash.Configs sends the
    /// count to the client, so the two agree.
    /// </summary>
    public const int Heads = 10;

    public GameApiReply Guest(DbConnection c, GameApiCall call)
    {
        var udid = call.Text("udid");
        // Zero stands for "no account yet" here and in Authenticated, which relies on the table
        // never handing out id 0.
        long id = 0;
        if (udid.Length > 0)
        {
            // If several rows carry the same udid, the one with the lowest id wins, so a device
            // keeps landing on the same account. The lock text is appended straight after the last
            // clause and must bring its own leading space.
            var found = c.Scalar("SELECT id FROM game_accounts WHERE udid = @u ORDER BY id LIMIT 1" + forUpdate, ("@u", udid));
            if (found != null) id = (long)found;
        }
        var created = id == 0;
        if (created) id = Create(c, udid.Length > 0 ? udid : null, call.Now);
        // Credited before LoginReply reads the row, so the chips and money in the reply already
        // include it. A malformed upgrade_info throws here, before a token is made.
        TakeLegacyBalance(c, id, call, forUpdate);
        return LoginReply(c, id, NewToken(c, id, call.Now), created);
    }

    /// <summary>
    /// Authenticated returns 0 both when no password matched and when it changed after the check,
    /// and the client sees one refusal for both.
    /// </summary>
    public GameApiReply Login(DbConnection c, GameApiCall call)
    {
        var id = Authenticated(c, call);
        if (id == 0) throw new GameApiRefused(GameApiCodes.NoSuchAccount, "no account with this e-mail and password");
        TakeLegacyBalance(c, id, call, forUpdate);
        return LoginReply(c, id, NewToken(c, id, call.Now), false);
    }

    /// <summary>The token stays; the credentials sent with it must still be the account's when they are given.</summary>
    public GameApiReply AutoLogin(DbConnection c, GameApiCall call)
    {
        // A missing or blank e-mail skips the credential check and the token alone decides. With
        // an e-mail, the matched account must be the token's own: valid credentials of another
        // account are refused too.
        if (NormalEmail(call.Text("email")).Length > 0 && Authenticated(c, call) != call.AccountId)
            throw new GameApiRefused(GameApiCodes.NoSuchAccount, "no account with this e-mail and password");
        return LoginReply(c, call.AccountId, call.Token, false);
    }

    public GameApiReply BindEmail(DbConnection c, GameApiCall call)
    {
        var email = call.Email("email");
        if (call.NewPasswordHash == null)
            throw new GameApiRefused(GameApiCodes.InvalidArgument, "the password needs " + MinPassword + " to " + MaxPassword + " characters");
        // call.Email has lower-cased the address, and this method stores it that way, so the same
        // address in other letter case finds its owner. An owner equal to the caller is let
        // through, which is how an account sets a new password under its present e-mail.
        var owner = c.Scalar("SELECT id FROM game_accounts WHERE email = @e", ("@e", email));
        if (owner != null && (long)owner != call.AccountId) throw new GameApiRefused(GameApiCodes.EmailTaken, "this e-mail belongs to another account");
        // Must be read before the update; afterwards it would equal the new address and "changed"
        // would always be false.
        var previous = (string?)c.Scalar("SELECT email FROM game_accounts WHERE id = @id", ("@id", call.AccountId));
        // The CASE compares against the address stored before this update, so rebinding the same
        // e-mail keeps its verified flag and a different one resets it to 0.
        c.Run("UPDATE game_accounts SET email = @e, password_hash = @p, email_verified = CASE WHEN email = @e THEN email_verified ELSE 0 END WHERE id = @id",
            ("@e", email), ("@p", call.NewPasswordHash), ("@id", call.AccountId));
        return GameApiReply.Ok(new JsonObject { ["email"] = email, ["changed"] = previous != email });
    }

    /// <summary>Counts a login day once per China-time day.</summary>
    public GameApiReply PassDay(DbConnection c, GameApiCall call)
    {
        var last = c.Int64("SELECT last_passday FROM game_accounts WHERE id = @id", ("@id", call.AccountId));
        // Only a later day counts. With last_passday 20,000, a second call on day 20,000 or one
        // with an earlier clock leaves the counter alone, and day 20,001 adds one however many
        // days were skipped after the last.
        var newDay = call.Day > last;
        if (newDay)
            c.Run("UPDATE game_accounts SET login_days = login_days + 1, last_passday = @d WHERE id = @id", ("@d", call.Day), ("@id", call.AccountId));
        var days = c.Int64("SELECT login_days FROM game_accounts WHERE id = @id", ("@id", call.AccountId));
        return GameApiReply.Ok(new JsonObject { ["new_day"] = newDay, ["login_days"] = days });
    }

    /// <summary>
    /// Sets a flag rather than counting, so repeating the call changes nothing.
    /// </summary>
    public GameApiReply GuideCommit(DbConnection c, GameApiCall call)
    {
        c.Run("UPDATE game_accounts SET guide_done = 1 WHERE id = @id", ("@id", call.AccountId));
        return GameApiReply.Ok(new JsonObject { ["guide"] = 1 });
    }

    public GameApiReply LoginReward(DbConnection c, GameApiCall call)
    {
        // The reward has its own day marker, separate from last_passday, so taking it neither
        // needs nor counts a login day.
        var last = c.Int64("SELECT last_reward_day FROM game_accounts WHERE id = @id", ("@id", call.AccountId));
        if (last == call.Day) throw new GameApiRefused(GameApiCodes.AlreadyToday, "today's login reward has been taken");
        // Chips and day marker change in one statement, so the reward cannot be paid without being
        // marked as taken.
        c.Run("UPDATE game_accounts SET chips = chips + @r, last_reward_day = @d WHERE id = @id",
            ("@r", options.LoginRewardChips), ("@d", call.Day), ("@id", call.AccountId));
        // Read back after the update, so the reply and the UpdateBalance notification carry the
        // same new balance.
        var chips = Chips(c, call.AccountId);
        return GameApiReply.Ok(new JsonObject { ["reward"] = options.LoginRewardChips, ["chips"] = chips })
            .Notify("UpdateBalance", new JsonObject { ["chips"] = chips });
    }

    /// <summary>
    /// An account without an e-mail is not an error: it gets an empty address along with its stored
    /// flag.
    /// </summary>
    public GameApiReply EmailVerifyState(DbConnection c, GameApiCall call)
    {
        using var r = c.Command("SELECT email, email_verified FROM game_accounts WHERE id = @id", ("@id", call.AccountId)).ExecuteReader();
        r.Read();
        return GameApiReply.Ok(new JsonObject { ["email"] = r.IsDBNull(0) ? "" : r.GetString(0), ["verified"] = r.GetInt64(1) });
    }

    /// <summary>Puts a verification message in the inbox; opening it (message/mark) verifies the e-mail.</summary>
    public GameApiReply SendEmailVerify(DbConnection c, GameApiCall call)
    {
        // The cast with "as" turns a database NULL into null, so an unbound account reaches the
        // refusal below and not a cast exception.
        var email = c.Scalar("SELECT email FROM game_accounts WHERE id = @id", ("@id", call.AccountId)) as string;
        if (string.IsNullOrEmpty(email)) throw new GameApiRefused(GameApiCodes.ConditionNotMet, "no e-mail is bound to this account");
        var message = GameApiPlay.AddMessage(c, call.AccountId, GameApiPlay.VerifyEmailKind, "邮箱验证",
            "打开这条消息即完成邮箱 " + email + " 的验证。", call.Now);
        return GameApiReply.Ok(new JsonObject { ["message_id"] = message });
    }

    public GameApiReply ChangeHead(DbConnection c, GameApiCall call)
    {
        var index = call.Integer("index", 0, Heads - 1);
        c.Run("UPDATE game_accounts SET head = @h WHERE id = @id", ("@h", index), ("@id", call.AccountId));
        return GameApiReply.Ok(new JsonObject { ["head"] = index });
    }

    public GameApiReply ChangeName(DbConnection c, GameApiCall call)
    {
        // Trimmed, then 1 to 20 UTF-16 units, so a character outside the basic plane, such as most
        // emoji, counts as two.
        var name = call.Required("name", 20);
        // Trimming has removed tabs and line breaks at the ends; this refuses those left inside,
        // as in "a", tab, "b".
        foreach (var ch in name)
            if (char.IsControl(ch)) throw new GameApiRefused(GameApiCodes.InvalidArgument, "the name holds a control character");
        c.Run("UPDATE game_accounts SET name = @n WHERE id = @id", ("@n", name), ("@id", call.AccountId));
        return GameApiReply.Ok(new JsonObject { ["name"] = name });
    }

    public GameApiReply SetOrganic(DbConnection c, GameApiCall call)
    {
        var organic = call.Text("is_organic");
        if (organic != "0" && organic != "1") throw new GameApiRefused(GameApiCodes.InvalidArgument, "is_organic must be 0 or 1");
        // Optional: a missing source becomes an empty string and overwrites the one stored
        // earlier.
        var source = call.Text("organic_media_source");
        if (source.Length > 100) throw new GameApiRefused(GameApiCodes.InvalidArgument, "organic_media_source is too long");
        c.Run("UPDATE game_accounts SET organic = @o, media_source = @m WHERE id = @id", ("@o", organic), ("@m", source), ("@id", call.AccountId));
        return GameApiReply.Ok(new JsonObject { ["is_organic"] = organic });
    }

    /// <summary>
    /// The default name contains the id, which exists only after the insert, so the row starts with
    /// an empty name and is updated at once: id 42 becomes 玩家42. A null udid makes an account that
    /// no later Guest call can find by device.
    /// </summary>
    static long Create(DbConnection c, string? udid, long now)
    {
        var id = c.Int64("INSERT INTO game_accounts (udid, name, created_at) VALUES (@u, '', @t) RETURNING id", ("@u", udid), ("@t", now));
        c.Run("UPDATE game_accounts SET name = @n WHERE id = @id", ("@n", "玩家" + id.ToString(CultureInfo.InvariantCulture)), ("@id", id));
        GameApiPlay.AddMessage(c, id, "welcome", "欢迎", "欢迎来到农场！每天登录可以领取奖励。", now);
        return id;
    }

    /// <summary>The account the request's e-mail and password were checked against, if its password is still the one checked.</summary>
    long Authenticated(DbConnection c, GameApiCall call)
    {
        if (call.PasswordAccount == 0) return 0;
        // The password was checked earlier against call.PasswordHash. Reading the stored hash
        // again, with the row lock, catches a password changed in between: the strings then differ
        // and the result is 0.
        var current = c.Scalar("SELECT password_hash FROM game_accounts WHERE id = @id" + forUpdate, ("@id", call.PasswordAccount)) as string;
        return current == call.PasswordHash ? call.PasswordAccount : 0;
    }

    /// <summary>
    /// Null becomes an empty string, so callers can test Length without a null check.
    /// </summary>
    public static string NormalEmail(string? email) => (email ?? "").Trim().ToLowerInvariant();

    /// <summary>
    /// Counts UTF-16 units of the text as given; spaces are not trimmed and count.
    /// </summary>
    public static bool PasswordFits(string password) => password.Length >= MinPassword && password.Length <= MaxPassword;

    /// <summary>
    /// A legacy balance sent at a login ("upgrade_info") is a claim the client makes up as it likes, so it is only
    /// a cap: what is credited is what a server recorded for the login's device (game_legacy_balances, put in by
    /// the operator from the old server's records), at most what the client claims, once per record and once per
    /// account. A device without a record (every new device) gets nothing.
    /// </summary>
    static void TakeLegacyBalance(DbConnection c, long id, GameApiCall call, string forUpdate)
    {
        var text = call.Text("upgrade_info");
        if (text.Length == 0) return;
        long chips;
        long cents;
        try
        {
            // Parse throws JsonException on malformed text, and InvalidOperationException follows
            // when the root is not an object or a value is not a number; both become the refusal
            // below. A missing property counts as 0. Money arrives in yuan and is held in cents:
            // 12.34 becomes 1234.
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            chips = root.TryGetProperty("chips", out var ch) ? Whole(ch.GetDouble()) : 0;
            cents = root.TryGetProperty("money", out var m) ? Whole(m.GetDouble() * 100) : 0;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            throw new GameApiRefused(GameApiCodes.InvalidArgument, "upgrade_info is not a balance");
        }
        var udid = call.Text("udid");
        // Whole never returns a negative, so this means both claims are zero. Leaving here keeps
        // the device's record untaken for a later login with a real claim.
        if (udid.Length == 0 || chips <= 0 && cents <= 0) return;
        if (c.Int64("SELECT legacy_taken FROM game_accounts WHERE id = @id", ("@id", id)) != 0) return;
        long recordedChips, recordedCents;
        // The block closes the reader before the updates below use the same connection. A record
        // that is already taken looks the same as no record.
        using (var r = c.Command("SELECT chips, money_cents FROM game_legacy_balances WHERE udid = @u AND taken_by IS NULL" + forUpdate, ("@u", udid)).ExecuteReader())
        {
            if (!r.Read()) return;
            recordedChips = r.GetInt64(0);
            recordedCents = r.GetInt64(1);
        }
        // The record is used up whole, even when the claim is smaller than what it holds; the
        // difference cannot be collected later.
        c.Run("UPDATE game_legacy_balances SET taken_by = @id, taken_at = @t WHERE udid = @u", ("@id", id), ("@t", call.Now), ("@u", udid));
        // Each amount is the smaller of claim and record: claiming 5,000 chips against a recorded
        // 3,000 credits 3,000, claiming 1,000 credits 1,000. Recorded amounts must not be
        // negative, since Math.Clamp throws when its maximum is below its minimum.
        c.Run("UPDATE game_accounts SET chips = chips + @c, money_cents = money_cents + @m, legacy_taken = 1 WHERE id = @id",
            ("@c", Math.Clamp(chips, 0, recordedChips)), ("@m", Math.Clamp(cents, 0, recordedCents)), ("@id", id));
    }

    // a claim past what any record holds caps nothing more
    static long Whole(double value) => double.IsNaN(value) ? 0 : (long)Math.Clamp(Math.Round(value), 0, 1e15);

    /// <summary>A new token for the account; its older tokens stop working.</summary>
    static string NewToken(DbConnection c, long id, long now)
    {
        // 1100 is the manager's "logged out": a blocked account gets no token
        if (Console.AccountBlocks.IsBlocked(c, Console.AccountBlocks.Game, id))
            throw new GameApiRefused(GameApiCodes.TokenExpired, "this account is blocked");
        // 24 random bytes give 48 hex characters. The table receives only the hash, so this return
        // value is the one chance to hand the token out.
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        // Deleting before inserting is what keeps one live token per account: a login on a second
        // device ends the first one's session.
        c.Run("DELETE FROM game_tokens WHERE account_id = @id", ("@id", id));
        c.Run("INSERT INTO game_tokens (hash, account_id, created_at) VALUES (@h, @id, @t)",
            ("@h", GameApiEndpoints.TokenHash(token)), ("@id", id), ("@t", now));
        return token;
    }

    /// <summary>
    /// GameApiCash uses this too, to test the balance before spending and to report it afterwards.
    /// </summary>
    internal static long Chips(DbConnection c, long id) => c.Int64("SELECT chips FROM game_accounts WHERE id = @id", ("@id", id));

    /// <summary>
    /// Runs last in a login, so it shows the row after all changes. The account must exist, and
    /// columns are read by position: reordering the SELECT means renumbering the getters below.
    /// </summary>
    static GameApiReply LoginReply(DbConnection c, long id, string token, bool created)
    {
        using var r = c.Command(
            "SELECT name, head, email, email_verified, guide_done, chips, money_cents, login_days, created_at FROM game_accounts WHERE id = @id",
            ("@id", id)).ExecuteReader();
        r.Read();
        return GameApiReply.Ok(new JsonObject
        {
            ["user_id"] = id,
            ["token"] = token,
            ["new_user"] = created,
            ["name"] = r.GetString(0),
            ["head"] = r.GetInt64(1),
            ["email"] = r.IsDBNull(2) ? "" : r.GetString(2),
            ["email_verified"] = r.GetInt64(3),
            ["guide"] = r.GetInt64(4),
            ["chips"] = r.GetInt64(5),
            ["money"] = GameApiCash.Yuan(r.GetInt64(6)),
            ["login_days"] = r.GetInt64(7),
            ["created_at"] = r.GetInt64(8),
        });
    }
}
