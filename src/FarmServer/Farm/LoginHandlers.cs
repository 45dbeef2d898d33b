using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using FarmServer.Game;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.Farm;

/// <summary>Guest, WeChat and automatic login; configuration; the small stored reports.</summary>
public static class LoginHandlers
{
    /// <summary>A guest is its device: the same udid finds the same account. Without a udid each login is a new guest.</summary>
    public static void Guest(FarmContext ctx)
    {
        // Accounts bound to a WeChat code are skipped, so a device that has only a WeChat account
        // still gets a separate guest account here. The lowest id wins if several match. An empty
        // udid is stored as null.
        string udid = ctx.Field("udid");
        long id = 0;
        if (udid.Length > 0)
            id = (long)(ctx.Db.Scalar("SELECT id FROM accounts WHERE udid = @u AND wechat_code IS NULL ORDER BY id LIMIT 1;", ("@u", udid)) ?? 0L);
        if (id == 0)
            id = CreateAccount(ctx, udid.Length > 0 ? udid : null, null, "游客");
        SignIn(ctx, id, withWeChat: false);
    }

    /// <summary>A WeChat code maps to one account for good, whichever device presents it.</summary>
    public static void WeChat(FarmContext ctx)
    {
        string code = ctx.Field("code");
        if (code.Length == 0 || code.Length > 256)
            throw new Refusal(ResultCodes.InvalidArgument, "\"code\" is required");
        long id = (long)(ctx.Db.Scalar("SELECT id FROM accounts WHERE wechat_code = @c;", ("@c", code)) ?? 0L);
        if (id == 0)
            id = CreateAccount(ctx, ctx.Field("udid"), code, "农场主");
        SignIn(ctx, id, withWeChat: true);
    }

    /// <summary>The stored token keeps working; the reply hands it back unchanged.</summary>
    public static void Auto(FarmContext ctx)
    {
        // Empties the reply first, so it holds just the login record.
        ctx.Data.Clear();
        // The table keeps only the token's hash, so the plain text has to come from the request.
        FillLoginRecord(ctx, ctx.Token, withWeChat: true);
    }

    public static void Configs(FarmContext ctx)
    {
        var configs = GameRules.Configs(GameRules.InviteCashPerFriendAd.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        configs["support"] = InvitePage.SiteLinks.Support(ctx.Options);
        ctx.Data["configs"] = configs;
    }

    public static void Cut(FarmContext ctx) => StoreReport(ctx, "cut:" + Limit(ctx.Field("type"), 32));

    public static void AdvertisingIds(FarmContext ctx) => StoreReport(ctx, "idfa_appsflyer_id");

    static void StoreReport(FarmContext ctx, string kind)
    {
        // The request's signature is left out of the stored JSON.
        var fields = new JsonObject();
        foreach (var (key, value) in ctx.Fields)
            if (key != "signature")
                fields[key] = value;
        ctx.Db.Run("INSERT INTO support_reports(account_id, kind, fields, received_at) VALUES (@a, @k, @f, @t);",
            ("@a", ctx.Account.Id), ("@k", kind), ("@f", fields.ToJsonString()), ("@t", ctx.Now));
    }

    static string Limit(string text, int length) => text.Length <= length ? text : text.Substring(0, length);

    static long CreateAccount(FarmContext ctx, string? udid, string? wechatCode, string namePrefix)
    {
        // an invitation code given at the first login ties the new player to the inviter
        long invitedBy = 0;
        string inviteCode = ctx.Field("invite_code");
        if (inviteCode.Length > 0)
            invitedBy = (long)(ctx.Db.Scalar("SELECT id FROM accounts WHERE invite_code = @c;", ("@c", inviteCode.ToUpperInvariant())) ?? 0L);
        var state = new AccountState();
        FarmContext.RollDay(state, ctx.Now);
        state.Order.Remaining = GameRules.OrderNeed(0);
        long id = Account.Create(ctx.Db, udid, wechatCode, namePrefix, invitedBy, ctx.Now, state);
        ctx.Db.Run("UPDATE accounts SET nickname = @n WHERE id = @id;", ("@n", namePrefix + id.ToString("D4")), ("@id", id));
        return id;
    }

    /// <summary>One live token per account: a new login retires every older token, which then answers 1100.</summary>
    static void SignIn(FarmContext ctx, long accountId, bool withWeChat)
    {
        // first: the account's row lock makes two logins of one account, on any servers, take turns
        ctx.Account = ctx.Accounts.Load(ctx.Db, accountId) ?? throw new Refusal(ResultCodes.NotLoggedIn, "unknown account");
        // the client logs out on 1101 and says the account is blocked: it stays at the login screen
        if (Console.AccountBlocks.IsBlocked(ctx.Db, Console.AccountBlocks.Farm, accountId))
            throw new Refusal(ResultCodes.AccountBlocked, "this account is blocked");
        ctx.Db.Run("UPDATE tokens SET replaced_at = @t WHERE account_id = @a AND replaced_at IS NULL;", ("@t", ctx.Now), ("@a", accountId));
        ctx.Accounts.ForgetToken(accountId);
        string token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        // the address goes with the token: accounts logging in from one address are a signal the console shows
        ctx.Db.Run("INSERT INTO tokens(hash, account_id, created_at, address) VALUES (@h, @a, @t, @ip);",
            ("@h", TokenHash(token)), ("@a", accountId), ("@t", ctx.Now), ("@ip", ctx.Address));
        FarmContext.RollDay(ctx.State, ctx.Now);
        FillLoginRecord(ctx, token, withWeChat);
    }

    /// <summary>
    /// Unsalted on purpose of lookup: the same token gives the same 64 hex characters, so a row can
    /// be found by hash. Changing this leaves stored tokens unmatched.
    /// </summary>
    public static string TokenHash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    static void FillLoginRecord(FarmContext ctx, string token, bool withWeChat)
    {
        var s = ctx.State;
        var d = ctx.Data;
        d["user_id"] = ctx.Account.Id;
        d["authorization"] = token;
        d["balance"] = Records.Balance(s);
        // The calendar date at UTC+8, so from 16:00 UTC onwards it is already the next day's.
        d["date"] = DateTimeOffset.FromUnixTimeSeconds(ctx.Now).ToOffset(TimeSpan.FromHours(8)).ToString("yyyy-MM-dd");
        d["country"] = "China";
        d["country_code"] = 86;
        d["land"] = Records.Land(s);
        d["chips_box"] = Records.ChipsBox(s);
        d["open_rp"] = s.OpenRp;
        d["land_order"] = Records.Order(s);
        d["pieces"] = Records.Pieces(s);
        d["clear_rp"] = s.ClearRp;
        d["bobpop"] = Records.Bobpop(s);
        d["daily_ad_count"] = s.DailyAdCount;
        d["cash"] = Records.Cash(s, ctx.Account, ctx.Now);
        d["abtest_tags"] = new JsonObject { ["ad"] = s.AdGroup };
        d["verification_check"] = s.VerificationSeed;
        if (withWeChat)
            d["weixin"] = new JsonObject { ["nickname"] = ctx.Account.Nickname, ["headimgurl"] = ctx.AvatarOf(ctx.Account.Id, ctx.Account.HeadImgUrl) };
    }
}
