/*
 * Pays out chips as money and answers the configuration and upgrade queries around that. A player
 * registers a wallet e-mail, has it verified, hands in identity details, asks for a phone code and
 * then calls Commit, which checks every condition again before it takes chips and records the
 * cash-out. The steps share only database rows keyed by account: game_hyper for the wallet,
 * game_phone_codes for the current code and the day's counts, game_cash for the cash-outs. The
 * wallet's verified flag is read and reset here but never set to 1. Left, LoginDays and
 * WalletReady serve both Configs and Commit, so what the client is shown follows the rules that
 * are enforced.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using FarmServer.Console;
using FarmServer.Storage;

namespace FarmServer.GameApi;

/// <summary>
/// Configuration, the upgrade check and cash-out. A cash-out spends chips for a fixed amount, like the farm's
/// withdrawal tiers: option 1 once per account, the others once a day each, each after a number of login days,
/// and only to a wallet whose e-mail is verified and whose identity details are in (the cash-out provider,
/// "hyper"). It also needs the code sent to the player's phone; this server has no SMS gateway and puts the code
/// in the player's own inbox, so that step proves nothing about a phone and is never the only guard. A cash-out
/// above cash:reviewAboveYuan waits for an operator.
/// </summary>
sealed class GameApiCash(GameApiOptions options, FarmServerOptions.CashSettings review)
{
    /// <summary>A cash-out option: chips spent, amount in fen, whether once per account (else once a day), login days needed.</summary>
    public sealed record CashOption(string Id, long Chips, long Cents, bool Once, int LoginDays);

    /// <summary>
    /// All three options cost 100 chips per fen: 3,000 chips for 30 fen, which is 0.30 yuan. The Id
    /// is stored in game_cash and counted by Left, so renaming one would make earlier cash-outs
    /// under it stop counting.
    /// </summary>
    public static readonly CashOption[] Options =
    {
        new("1", 3_000, 30, Once: true, LoginDays: 1),
        new("2", 20_000, 200, Once: false, LoginDays: 3),
        new("3", 60_000, 600, Once: false, LoginDays: 7),
    };

    /// <summary>
    /// An optional plus sign and ASCII digits only. The minimum of six also keeps the star counts
    /// in Masked from going negative.
    /// </summary>
    static readonly Regex PhoneShape = new Regex(@"^\+?[0-9]{6,20}$", RegexOptions.CultureInvariant);
    /// <summary>
    /// These are both the request's field names and the keys of the stored JSON. HyperCommitInfo
    /// requires each of them except address_line2.
    /// </summary>
    static readonly string[] IdentityFields = { "country", "province", "city", "address_line1", "address_line2", "postal_code", "first_name", "last_name", "birthday" };

    /// <summary>
    /// Decimal division keeps the fen exact, and the invariant culture keeps the point: 30 gives
    /// "0.30".
    /// </summary>
    public static string Yuan(long cents) => (cents / 100m).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The "upgrade" value runs opposite to the setting: 0 when ForceUpgrade is on, 1 when it is
    /// off.
    /// </summary>
    public GameApiReply UpgradeCheck() => GameApiReply.Ok(new JsonObject
    {
        ["upgrade"] = options.ForceUpgrade ? 0 : 1,
        ["version"] = options.LatestVersion,
        ["url"] = options.UpgradeUrl,
    });

    /// <summary>
    /// "left" is worked out per account and option with one query each, so the reply is personal
    /// and goes stale after a cash-out or at China midnight.
    /// </summary>
    public GameApiReply Configs(DbConnection c, GameApiCall call)
    {
        var cash = new JsonArray();
        foreach (var option in Options)
            cash.Add(new JsonObject
            {
                ["cash_id"] = option.Id, ["chips"] = option.Chips, ["money"] = Yuan(option.Cents),
                ["once"] = option.Once, ["login_days"] = option.LoginDays, ["left"] = Left(c, call, option),
            });
        return GameApiReply.Ok(new JsonObject
        {
            ["cash"] = cash,
            ["login_days"] = LoginDays(c, call.AccountId),
            ["wallet_ready"] = WalletReady(c, call.AccountId),
            ["login_reward"] = options.LoginRewardChips,
            ["heads"] = GameApiAccounts.Heads,
            ["version"] = options.LatestVersion,
            ["phone_code_minutes"] = options.PhoneCodeMinutes,
            ["chips"] = GameApiAccounts.Chips(c, call.AccountId),
        });
    }

    /// <summary>
    /// A new six-digit code for the phone, valid for a few minutes, delivered to the inbox: one a minute and a few
    /// a day, and none once the day's wrong tries are used up (a new code does not give them back).
    /// </summary>
    public GameApiReply StartPhoneVerify(DbConnection c, GameApiCall call)
    {
        var phone = Phone(call);
        if (call.Text("type") != "sms") throw new GameApiRefused(GameApiCodes.InvalidArgument, "type must be sms");
        // These stay zero when there is no row or the row is from another day, which is how the
        // daily counts start again without a cleanup job.
        long issuedToday = 0, attempts = 0;
        using (var r = c.Command("SELECT issued_at, issue_day, issued_today, attempts FROM game_phone_codes WHERE account_id = @a", ("@a", call.AccountId)).ExecuteReader())
        {
            if (r.Read())
            {
                // Seconds still to wait: issued at 1,000 with 60 seconds apart, a call at 1,030 is
                // refused with 30. This is tested before the day is compared, so the gap also
                // holds across midnight.
                long wait = r.GetInt64(0) + options.PhoneCodeSecondsApart - call.Now;
                if (wait > 0) throw new GameApiRefused(GameApiCodes.TooManyTries, "wait before asking for another code", wait);
                if (r.GetInt64(1) == call.Day)
                {
                    issuedToday = r.GetInt64(2);
                    attempts = r.GetInt64(3);
                }
            }
        }
        // Wrong tries block new codes as well as new codes themselves; otherwise asking again
        // would be a way round the limit on guesses.
        if (issuedToday >= options.PhoneCodesPerDay || attempts >= options.PhoneCodeAttempts)
            throw new GameApiRefused(GameApiCodes.TooManyTries, "no more codes today", NextDay(call));
        // The upper bound is exclusive, so codes run from 0 to 999,999, and D6 pads them: 42
        // becomes "000042".
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);
        var expires = call.Now + options.PhoneCodeMinutes * 60L;
        // One row per account, so a new code replaces the old one and the phone it was for. The
        // attempts are written back as read, not reset, and code_hash never holds the plain code.
        c.Run("INSERT INTO game_phone_codes (account_id, phone, code_hash, expires_at, attempts, issued_at, issue_day, issued_today) " +
              "VALUES (@a, @p, @h, @e, @n, @t, @d, @i) " +
              "ON CONFLICT(account_id) DO UPDATE SET phone = @p, code_hash = @h, expires_at = @e, attempts = @n, issued_at = @t, issue_day = @d, issued_today = @i",
            ("@a", call.AccountId), ("@p", phone), ("@h", CodeHash(call.AccountId, code)), ("@e", expires), ("@n", attempts),
            ("@t", call.Now), ("@d", call.Day), ("@i", issuedToday + 1));
        GameApiPlay.AddMessage(c, call.AccountId, "phone_code", "验证码",
            "你的验证码是 " + code + "，" + options.PhoneCodeMinutes.ToString(CultureInfo.InvariantCulture) + " 分钟内有效。", call.Now);
        // The lifetime goes out in seconds, though the setting is in minutes, and the phone is
        // masked.
        return GameApiReply.Ok(new JsonObject { ["phone"] = Masked(phone), ["expires_in"] = options.PhoneCodeMinutes * 60 });
    }

    /// <summary>
    /// Spends the option's chips once the phone's code is right (a wrong code counts toward the day's tries), the
    /// option is not used up and its conditions are met.
    /// </summary>
    public GameApiReply Commit(DbConnection c, GameApiCall call)
    {
        // An exact text match: a missing cash_id is an empty string, matches nothing and is
        // refused.
        var option = Array.Find(Options, o => o.Id == call.Text("cash_id"));
        if (option == null) throw new GameApiRefused(GameApiCodes.InvalidArgument, "no such cash_id");
        var phone = Phone(call);
        var code = call.Required("code", 6);
        var address = call.Required("address", 200);
        using (var r = c.Command("SELECT phone, code_hash, expires_at, attempts FROM game_phone_codes WHERE account_id = @a", ("@a", call.AccountId)).ExecuteReader())
        {
            // The tests run left to right, so columns are read only when a row exists. A code
            // still works in the very second it expires. Phones are compared as text, so the same
            // digits with and without a leading plus do not match.
            if (!r.Read() || r.GetInt64(2) < call.Now || r.GetInt64(3) >= options.PhoneCodeAttempts || r.GetString(0) != phone)
                throw new GameApiRefused(GameApiCodes.WrongCode, "no valid code for this phone; ask for a new one");
            // Compares the hashes in time that does not depend on where they differ. Both are 64
            // hex characters, as FixedTimeEquals returns false at once for unequal lengths.
            if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(r.GetString(1)), Encoding.ASCII.GetBytes(CodeHash(call.AccountId, code))))
            {
                // The reader has to be closed before another command runs on this connection.
                r.Close();
                // the attempt counts: this refusal commits
                c.Run("UPDATE game_phone_codes SET attempts = attempts + 1 WHERE account_id = @a", ("@a", call.AccountId));
                return GameApiReply.Refused(GameApiCodes.WrongCode, "the code is wrong");
            }
        }
        // From here on the code was right. A refusal below throws before the code is spent, so the
        // player can meet the condition and use the same code until it expires.
        if (Left(c, call, option) == 0)
            throw new GameApiRefused(GameApiCodes.AlreadyToday, option.Once ? "this cash-out is once per account" : "this cash-out is used up today");
        if (LoginDays(c, call.AccountId) < option.LoginDays)
            throw new GameApiRefused(GameApiCodes.ConditionNotMet, "this cash-out needs " + option.LoginDays + " login days");
        if (!WalletReady(c, call.AccountId))
            throw new GameApiRefused(GameApiCodes.ConditionNotMet, "verify the wallet e-mail and give the identity details first");
        // The subtraction below has no floor of its own; this test is what keeps the balance from
        // going negative.
        if (GameApiAccounts.Chips(c, call.AccountId) < option.Chips) throw new GameApiRefused(GameApiCodes.NotEnoughChips, "not enough chips for this cash-out");
        // Chips leave the account when the cash-out is requested, not when it is paid.
        c.Run("UPDATE game_accounts SET chips = chips - @c WHERE id = @a", ("@c", option.Chips), ("@a", call.AccountId));
        // Chips and amount are copied into the row, so later changes to Options do not alter
        // recorded cash-outs. AtApply takes yuan, hence the division: 200 fen is passed as 2.0.
        c.Run("INSERT INTO game_cash (account_id, cash_id, chips, money_cents, phone, address, created_at, review) VALUES (@a, @i, @c, @m, @p, @ad, @n, @r)",
            ("@a", call.AccountId), ("@i", option.Id), ("@c", option.Chips), ("@m", option.Cents), ("@p", phone), ("@ad", address), ("@n", call.Now),
            ("@r", WithdrawalReview.AtApply(review, option.Cents / 100.0)));
        // the code is spent; the day's counts stay
        c.Run("UPDATE game_phone_codes SET expires_at = 0 WHERE account_id = @a", ("@a", call.AccountId));
        // Read after the spending, so the reply and both notifications report the same remaining
        // chips.
        var balance = GameApiAccounts.Chips(c, call.AccountId);
        return GameApiReply.Ok(new JsonObject { ["cash_id"] = option.Id, ["money"] = Yuan(option.Cents), ["status"] = 0, ["chips"] = balance })
            .Notify("CashDataUpdate", new JsonObject { ["chips"] = balance })
            .Notify("UpdateBalance", new JsonObject { ["chips"] = balance });
    }

    /// <summary>Cash-outs the option has left: for good when it is once per account, else today's. One an operator refused did not happen.</summary>
    static long Left(DbConnection c, GameApiCall call, CashOption option)
    {
        // The start of the China day in UTC seconds: day 1 gives 86,400 - 28,800 = 57,600, which
        // is 16:00 UTC. For a once-only option the lowest long lets every earlier row count.
        long since = option.Once ? long.MinValue : call.Day * 86_400 - GameApiCall.ChinaOffsetSeconds;
        // Convert.ToInt64 accepts whichever integer type the database driver returns for COUNT.
        var used = Convert.ToInt64(c.Scalar("SELECT COUNT(*) FROM game_cash WHERE account_id = @a AND cash_id = @i AND created_at >= @s AND review <> @r",
            ("@a", call.AccountId), ("@i", option.Id), ("@s", since), ("@r", WithdrawalReview.Refused)));
        return used > 0 ? 0 : 1;
    }

    /// <summary>
    /// The counter that GameApiAccounts.PassDay raises; it counts days with a login, not days in a
    /// row.
    /// </summary>
    static long LoginDays(DbConnection c, long account) => c.Int64("SELECT login_days FROM game_accounts WHERE id = @a", ("@a", account));

    /// <summary>
    /// Needs both the verified flag and stored details. Registering another e-mail clears the flag
    /// but leaves the details, so verifying the new address is then enough to be ready again.
    /// </summary>
    static bool WalletReady(DbConnection c, long account) =>
        c.Scalar("SELECT 1 FROM game_hyper WHERE account_id = @a AND verified = 1 AND info IS NOT NULL", ("@a", account)) != null;

    /// <summary>
    /// Seconds until the next China midnight, from 1 to 86,400: at 57,599 the day is 0 and the
    /// result is 1; at 57,600 the day is 1 and a full 86,400 remain.
    /// </summary>
    static long NextDay(GameApiCall call) => (call.Day + 1) * 86_400 - GameApiCall.ChinaOffsetSeconds - call.Now;

    /// <summary>Status 0 pending (or held for review), 1 paid, 2 refused by an operator with the "reason" (its chips are back).</summary>
    public GameApiReply History(DbConnection c, GameApiCall call)
    {
        var list = new JsonArray();
        using (var r = c.Command("SELECT id, cash_id, money_cents, created_at, review, reason FROM game_cash WHERE account_id = @a ORDER BY id DESC LIMIT 50", ("@a", call.AccountId)).ExecuteReader())
            while (r.Read())
            {
                // This local hides the constructor's review settings inside the loop; here it is
                // the row's stored state.
                var review = (int)r.GetInt64(4);
                // Paid or pending is worked out on each read from the review state, the creation
                // time and the payout delay in seconds, so an entry can turn paid without any
                // write to its row.
                var entry = new JsonObject
                {
                    ["id"] = r.GetInt64(0),
                    ["cash_id"] = r.GetString(1),
                    ["money"] = Yuan(r.GetInt64(2)),
                    ["status"] = review == WithdrawalReview.Refused ? 2 : WithdrawalReview.IsPaid(review, r.GetInt64(3), call.Now, options.CashPayoutMinutes * 60L) ? 1 : 0,
                    ["created_at"] = r.GetInt64(3),
                };
                if (review == WithdrawalReview.Refused) entry["reason"] = r.IsDBNull(5) ? "" : r.GetString(5);
                list.Add(entry);
            }
        return GameApiReply.Ok(new JsonObject { ["history"] = list });
    }

    public GameApiReply HyperRegister(DbConnection c, GameApiCall call)
    {
        var email = call.Email("email");
        // The address is already lower-cased, so registering it again in other letter case keeps
        // the verified flag, while a different one resets it to 0. The info column is left
        // untouched.
        c.Run("INSERT INTO game_hyper (account_id, email, verified, updated_at) VALUES (@a, @e, 0, @n) " +
              "ON CONFLICT(account_id) DO UPDATE SET email = @e, verified = CASE WHEN game_hyper.email = @e THEN game_hyper.verified ELSE 0 END, updated_at = @n",
            ("@a", call.AccountId), ("@e", email), ("@n", call.Now));
        // Read back because the CASE above decides the value; only an unverified address gets a
        // message.
        var verified = c.Int64("SELECT verified FROM game_hyper WHERE account_id = @a", ("@a", call.AccountId));
        if (verified == 0) SendHyperMessage(c, call, email);
        return GameApiReply.Ok(new JsonObject { ["email"] = email, ["verified"] = verified });
    }

    public GameApiReply HyperResend(DbConnection c, GameApiCall call)
    {
        using var r = c.Command("SELECT email, verified FROM game_hyper WHERE account_id = @a", ("@a", call.AccountId)).ExecuteReader();
        if (!r.Read()) throw new GameApiRefused(GameApiCodes.ConditionNotMet, "no wallet e-mail is registered");
        var email = r.GetString(0);
        var verified = r.GetInt64(1);
        // Both values are copied out first, so the reader can be closed before SendHyperMessage
        // uses the connection.
        r.Close();
        if (verified != 0) throw new GameApiRefused(GameApiCodes.ConditionNotMet, "the wallet e-mail is verified already");
        SendHyperMessage(c, call, email);
        return GameApiReply.Ok(new JsonObject { ["email"] = email, ["verified"] = 0 });
    }

    public GameApiReply HyperCommitInfo(DbConnection c, GameApiCall call)
    {
        var verified = c.Scalar("SELECT verified FROM game_hyper WHERE account_id = @a", ("@a", call.AccountId));
        // Null means no wallet was registered and 0 that its e-mail is unverified; both get the
        // same refusal.
        if (verified == null || (long)verified == 0) throw new GameApiRefused(GameApiCodes.ConditionNotMet, "verify the wallet e-mail first");
        var info = new JsonObject();
        // Required fields must be 1 to 100 characters after trimming. A missing address_line2 is
        // stored as an empty string, so the JSON has the same keys each time.
        foreach (var name in IdentityFields)
            info[name] = name == "address_line2" ? Optional(call, name, 100) : call.Required(name, 100);
        // The exact format also rejects days that do not exist, such as 2001-02-30. The text is
        // stored as sent; the parsed date is dropped.
        if (!DateTime.TryParseExact((string?)info["birthday"], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            throw new GameApiRefused(GameApiCodes.InvalidArgument, "birthday must be written yyyy-MM-dd");
        // Replaces earlier details as a whole. The row is known to exist from the verified check
        // above, so a plain UPDATE is enough.
        c.Run("UPDATE game_hyper SET info = @i, updated_at = @n WHERE account_id = @a", ("@i", info.ToJsonString()), ("@n", call.Now), ("@a", call.AccountId));
        return GameApiReply.Ok(new JsonObject { ["state"] = "submitted" });
    }

    /// <summary>
    /// The counterpart of GameApiCall.Required for a field that may be left out: same trimming and
    /// limit, but empty is allowed.
    /// </summary>
    static string Optional(GameApiCall call, string name, int max)
    {
        var v = call.Text(name).Trim();
        if (v.Length > max) throw new GameApiRefused(GameApiCodes.InvalidArgument, name + " is too long");
        return v;
    }

    /// <summary>
    /// The kind passed here tells this message apart from the account's own e-mail verification,
    /// which uses VerifyEmailKind.
    /// </summary>
    static void SendHyperMessage(DbConnection c, GameApiCall call, string email) =>
        GameApiPlay.AddMessage(c, call.AccountId, GameApiPlay.HyperVerifyKind, "提现邮箱验证", "打开这条消息即完成提现邮箱 " + email + " 的验证。", call.Now);

    /// <summary>
    /// StartPhoneVerify and Commit both read the phone through here, so surrounding spaces cannot
    /// make the stored and the sent number differ.
    /// </summary>
    static string Phone(GameApiCall call)
    {
        var phone = call.Text("phone").Trim();
        if (!PhoneShape.IsMatch(phone)) throw new GameApiRefused(GameApiCodes.InvalidArgument, "phone must be 6 to 20 digits");
        return phone;
    }

    /// <summary>
    /// Up to seven characters only the last two show: 123456 becomes ****56. Longer ones keep the
    /// first three and last four: 12345678 becomes 123*5678. A leading plus counts as a character.
    /// </summary>
    static string Masked(string phone) => phone.Length <= 7 ? new string('*', phone.Length - 2) + phone[^2..] : phone[..3] + new string('*', phone.Length - 7) + phone[^4..];

    /// <summary>
    /// The account id is part of the hashed text, as in "42:000042", so the same code gives
    /// different hashes for different accounts. StartPhoneVerify stores this and Commit recomputes
    /// it; changing the format invalidates codes already sent.
    /// </summary>
    static string CodeHash(long account, string code) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(account.ToString(CultureInfo.InvariantCulture) + ":" + code)));
}
