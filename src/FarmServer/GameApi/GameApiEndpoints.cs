/*
 * Serves a table of operations, each entry giving the handler, whether it needs a login token and
 * what password work must come first. HandleAsync goes from cheap refusals to costly steps:
 * maintenance, route, fields, timestamp, signature, password hashing, then the transaction that
 * resolves the token and runs the handler. Password checks reserve their try in a separate,
 * earlier transaction, and the result travels to the handler in the GameApiCall. A handler refuses
 * by throwing GameApiRefused, which HandleAsync turns into a reply. The table is filled in the
 * constructor and only read afterwards.
 */
using System.Data.Common;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.GameApi;

/// <summary>
/// The general API server under /game/api/: checks each request (shape, timestamp window, signature, token)
/// and runs its operation in one transaction. GET fields come from the query, POST fields from a JSON object
/// of texts.
/// </summary>
public sealed class GameApiEndpoints
{
    readonly IFarmStore db;
    readonly GameApiOptions options;
    readonly TimeProvider clock;
    readonly int maxBodyBytes;
    readonly GameApiGuessLimits guesses;
    /// <summary>
    /// Keyed by method, a space and the path after the prefix, compared ordinally, so "POST
    /// User/Guest" is not found.
    /// </summary>
    readonly Dictionary<string, GameApiRoute> routes;

    internal GameApiEndpoints(IFarmStore db, GameApiOptions options, FarmServerOptions.CashSettings review, TimeProvider clock, int maxBodyBytes)
    {
        this.db = db;
        this.options = options;
        this.clock = clock;
        this.maxBodyBytes = maxBodyBytes;
        guesses = new GameApiGuessLimits(options, db.ForUpdate);
        var accounts = new GameApiAccounts(options, db.ForUpdate);
        var play = new GameApiPlay();
        var cash = new GameApiCash(options, review);
        // The first argument says whether a login token is required; a password use is given only
        // where the handler relies on a checked password or a fresh hash.
        routes = new Dictionary<string, GameApiRoute>(StringComparer.Ordinal)
        {
            ["GET upgrade/check"] = new(false, (_, _) => cash.UpgradeCheck()),
            ["POST user/guest"] = new(false, accounts.Guest),
            ["POST user/login"] = new(false, accounts.Login, PasswordUse.Check),
            ["POST user/auto_login"] = new(true, accounts.AutoLogin, PasswordUse.Check),
            ["POST merge/bind_email"] = new(true, accounts.BindEmail, PasswordUse.Hash),
            ["POST merge/user/guest_passday"] = new(true, accounts.PassDay),
            ["POST merge/user/login_passday"] = new(true, accounts.PassDay),
            ["POST user/guide_commit"] = new(true, accounts.GuideCommit),
            ["POST merge/login_reward"] = new(true, accounts.LoginReward),
            ["GET user/verify_email"] = new(true, accounts.EmailVerifyState),
            ["POST user/verify_email"] = new(true, accounts.SendEmailVerify),
            ["POST user/head"] = new(true, accounts.ChangeHead),
            ["POST user/name"] = new(true, accounts.ChangeName),
            ["POST support/set_user_organic"] = new(true, accounts.SetOrganic),
            ["GET message/list"] = new(true, play.Messages),
            ["POST message/mark"] = new(true, play.MarkMessage),
            ["POST game/match/begin"] = new(true, play.MatchBegin),
            ["POST game/match/end"] = new(true, play.MatchEnd),
            ["POST game/begin"] = new(true, play.GameBegin),
            ["POST game/give_up"] = new(true, play.GiveUp),
            ["GET game/complete_history"] = new(true, (c, call) => play.History(c, call, complete: true)),
            ["GET game/incomplete_history"] = new(true, (c, call) => play.History(c, call, complete: false)),
            ["GET configs"] = new(true, cash.Configs),
            ["POST cash/bind_phone/start"] = new(true, cash.StartPhoneVerify),
            ["POST cash/apply/commit"] = new(true, cash.Commit),
            ["GET cash/history"] = new(true, cash.History),
            ["POST hyper/register"] = new(true, cash.HyperRegister),
            ["POST hyper/resend"] = new(true, cash.HyperResend),
            ["POST hyper/commit/info"] = new(true, cash.HyperCommitInfo),
        };
    }

    /// <summary>Adds the general API's paths to the application.</summary>
    public static void Map(WebApplication app, IFarmStore db, FarmServerOptions options, TimeProvider clock)
    {
        var endpoints = new GameApiEndpoints(db, options.GameApi, options.Cash, clock, options.Server.MaxBodyBytes);
        // The catch-all keeps the slashes of the remaining path, so one endpoint serves the whole
        // prefix and an unknown path gets this API's own JSON refusal.
        app.MapMethods("/game/api/{**path}", new[] { "GET", "POST" }, (HttpContext http, string path) => endpoints.HandleAsync(http, path));
    }

    /// <summary>The method and path pairs answered, e.g. "POST user/guest".</summary>
    internal IEnumerable<string> Operations => routes.Keys;

    async Task HandleAsync(HttpContext http, string path)
    {
        // Read once, so that the timestamp check, the guess counts, the handler and the reply
        // agree on the same second.
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        // Tested before the lookup, so even an unknown path is answered with the maintenance code
        // and the store is not touched.
        if (options.Maintenance)
        {
            await WriteAsync(http, StatusCodes.Status200OK, GameApiReply.Refused(GameApiCodes.Maintenance, "the server is under maintenance"), now);
            return;
        }
        // With nothing after the prefix the key is just "GET " or "POST ", which no route has.
        if (!routes.TryGetValue(http.Request.Method + " " + (path ?? ""), out var route))
        {
            await WriteAsync(http, StatusCodes.Status404NotFound, GameApiReply.Refused(GameApiCodes.UnknownPath, "unknown path"), now);
            return;
        }
        var (fields, problem) = http.Request.Method == "GET" ? QueryFields(http.Request.Query) : await BodyFieldsAsync(http, maxBodyBytes);
        if (fields == null)
        {
            // both readers give the problem whenever they give no fields
            await WriteAsync(http, StatusCodes.Status400BadRequest, GameApiReply.Refused(GameApiCodes.Malformed, problem!), now);
            return;
        }
        var refusal = Check(fields, now);
        // Null on routes without login, so a header sent to them plays no part in the signature.
        // Elsewhere a missing header becomes "", for which AccountOfToken finds no account.
        string? token = route.Authorised ? http.Request.Headers["authorization"].ToString() : null;
        if (refusal == null && !GameApiSignature.Matches(fields, options.AuthKey, token))
            refusal = GameApiReply.Refused(GameApiCodes.BadSignature, "signature missing or wrong");
        if (refusal != null)
        {
            await WriteAsync(http, StatusCodes.Status200OK, refusal, now);
            return;
        }

        // Stays 0 when the password is wrong, and the request still goes on: the handler has to
        // judge by PasswordAccount.
        long passwordAccount = 0;
        // The new hash stays null when PasswordFits rejects the field, so a handler using it must
        // expect null.
        string? passwordHash = null, newPasswordHash = null;
        string[]? guessKeys = null;
        // PBKDF2 is slow on purpose; it runs before the main transaction opens, so that no row
        // lock is held meanwhile.
        if (route.Password == PasswordUse.Check)
        {
            long wait;
            (passwordAccount, passwordHash, guessKeys, wait) = await CheckPasswordAsync(fields, http.Connection.RemoteIpAddress?.ToString() ?? "", now);
            if (wait > 0)
            {
                await WriteAsync(http, StatusCodes.Status200OK, GameApiReply.Refused(GameApiCodes.TooManyTries, GameApiGuessLimits.Describe(wait), wait), now);
                return;
            }
        }
        else if (route.Password == PasswordUse.Hash && GameApiAccounts.PasswordFits(Field(fields, "password")))
            newPasswordHash = await Task.Run(() => GameApiPasswords.Hash(Field(fields, "password")));

        GameApiReply reply;
        try
        {
            reply = await db.InTransactionAsync(connection =>
            {
                long account = 0;
                if (route.Authorised)
                {
                    // Resolved in the handler's own transaction, so the account lock covers the
                    // handler's reads and writes too.
                    account = AccountOfToken(connection, token, db.ForUpdate);
                    if (account == 0) throw new GameApiRefused(GameApiCodes.TokenExpired, "the login token is unknown or has expired");
                }
                // Cleared only after the token has passed as well: a right password sent with an
                // expired token leaves its try counted.
                if (passwordAccount != 0 && guessKeys != null)
                    GameApiGuessLimits.Succeeded(connection, guessKeys);
                // AccountId is 0 on routes without login, so their handlers cannot select rows by
                // it.
                return route.Handler(connection, new GameApiCall
                {
                    Fields = fields, AccountId = account, Token = token ?? "", Now = now,
                    PasswordAccount = passwordAccount, PasswordHash = passwordHash, NewPasswordHash = newPasswordHash,
                });
            });
        }
        catch (GameApiRefused refused)
        {
            // Handled outside the transaction call, so InTransactionAsync sees a refusal as an
            // exception and not as a normal result. Other exceptions are not turned into replies
            // here.
            reply = GameApiReply.Refused(refused.Code, refused.Message, refused.RetryAfter);
        }
        await WriteAsync(http, StatusCodes.Status200OK, reply, now);
    }

    /// <summary>
    /// The account the "email" and "password" fields name, and its stored hash ((0, null) when they name none),
    /// with the keys the try counted against; or the seconds to wait when the try is refused for guessing. An
    /// e-mail no account has is checked against a hash all the same, so that it answers as slowly.
    /// </summary>
    async Task<(long Account, string? Hash, string[]? Keys, long Wait)> CheckPasswordAsync(IReadOnlyDictionary<string, string> fields, string address, long now)
    {
        var email = GameApiAccounts.NormalEmail(Field(fields, "email"));
        var password = Field(fields, "password");
        // An empty field costs neither a counted try nor a hash; the null keys tell the caller
        // there is no count to clear.
        if (email.Length == 0 || password.Length == 0) return (0, null, null, 0);
        var keys = GameApiGuessLimits.Keys(email, address);
        // This transaction ends before the hash starts, so the try stays counted even if the
        // request is dropped during hashing.
        var (wait, id, hash) = await db.InTransactionAsync(c =>
        {
            long waiting = guesses.Reserve(c, keys, now);
            if (waiting > 0) return (waiting, 0L, (string?)null);
            using var r = c.Command("SELECT id, password_hash FROM game_accounts WHERE email = @e", ("@e", email)).ExecuteReader();
            // An account without a stored hash is treated like an unknown e-mail: id 0 and no
            // hash. The tuple order is wait, id, hash.
            return r.Read() && !r.IsDBNull(1) ? (0L, r.GetInt64(0), r.GetString(1)) : (0L, 0L, (string?)null);
        });
        if (wait > 0) return (0, null, keys, wait);
        bool right = await Task.Run(() => GameApiPasswords.Verify(password, hash ?? GameApiGuessLimits.Unmatched));
        return right && id != 0 ? (id, hash, keys, 0) : (0, null, keys, 0);
    }

    /// <summary>
    /// Missing and null fields both read as "", so callers need only test the length.
    /// </summary>
    static string Field(IReadOnlyDictionary<string, string> fields, string name) => fields.TryGetValue(name, out var v) ? v ?? "" : "";

    GameApiReply? Check(IReadOnlyDictionary<string, string> fields, long now)
    {
        // A missing stamp and one that is not a whole number get the same refusal, which the
        // caller sends with status 200, not 400.
        if (!fields.TryGetValue("timestamp", out var stamp) || !long.TryParse(stamp, NumberStyles.Integer, CultureInfo.InvariantCulture, out var t))
            return GameApiReply.Refused(GameApiCodes.Malformed, "timestamp missing");
        // The distance counts both ways and the limit itself passes: with a window of 300 and now
        // at 10000, stamps 9700 and 10300 are accepted, 9699 and 10301 refused.
        if (Math.Abs(now - t) > options.TimestampWindowSeconds)
            return GameApiReply.Refused(GameApiCodes.StaleTimestamp, "timestamp outside the accepted window");
        return null;
    }

    /// <param name="forUpdate">the store's row lock: the account's operations on several servers run one after the other</param>
    internal static long AccountOfToken(DbConnection connection, string? token, string forUpdate)
    {
        // 0 means no account, which HandleAsync answers with TokenExpired; an empty token costs no
        // query.
        if (string.IsNullOrEmpty(token)) return 0;
        // The join makes a token whose account row is gone count as unknown.
        var id = connection.Scalar("SELECT a.id FROM game_tokens t JOIN game_accounts a ON a.id = t.account_id WHERE t.hash = @h" + forUpdate, ("@h", TokenHash(token)));
        return id == null ? 0 : (long)id;
    }

    /// <summary>
    /// Unsalted, so that equal tokens give equal text and the lookup can compare for equality.
    /// Stored rows must use this same lower-case hex form, or no token would be found.
    /// </summary>
    internal static string TokenHash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    static (Dictionary<string, string>? Fields, string? Problem) QueryFields(IQueryCollection query)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, values) in query)
        {
            // "a=1&a=2" has a count of 2 and is refused, so that the signature check and the
            // handler work on one unambiguous value.
            if (values.Count != 1) return (null, "field " + key + " given more than once");
            var problem = BodyFields.TextProblem(key, values[0] ?? "");
            if (problem != null) return (null, problem);
            fields[key] = values[0] ?? "";
        }
        return (fields, null);
    }

    static async Task<(Dictionary<string, string>? Fields, string? Problem)> BodyFieldsAsync(HttpContext http, int cap)
    {
        var body = await BodyFields.ReadAsync(http, cap);
        if (body == null)
        {
            // the unread rest of the body leaves the connection unusable
            http.Response.Headers.Connection = "close";
            return (null, "body too large");
        }
        // The returned bool is not needed, since the caller recognises failure by null fields.
        BodyFields.TryParse(body, out var fields, out var problem, out _);
        return (fields, problem);
    }

    static Task WriteAsync(HttpContext http, int status, GameApiReply reply, long now)
    {
        // Status and content type must be set before the body is written; once the response has
        // started they can no longer change.
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        return http.Response.WriteAsync(reply.ToJson(now));
    }
}
