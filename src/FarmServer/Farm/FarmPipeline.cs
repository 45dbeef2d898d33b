/*
 * Turns an HTTP request into a farm reply in two stages: checks that need no database, then a unit
 * run through InTransactionAsync with Admission as its first step. A POST passes path, body, field
 * and signature checks, then RunUnit hashes the token and Handle builds the context,
 * authenticates, runs the route's handler and flushes its writes. The upgrade check shares
 * CheckSigned and Admission but reads its fields from the query and has no handler. The account
 * cache and the invitation boards are created once per pipeline and shared by its requests, while
 * each FarmContext belongs to a single unit.
 */
using System.Data.Common;
using System.Globalization;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.Farm;

/// <summary>
/// Reads, checks and answers one farm request: body size and shape, timestamp window,
/// signature, replay, token, then the handler inside one transaction.
/// </summary>
public sealed class FarmPipeline
{
    readonly IFarmStore db;
    readonly FarmServerOptions options;
    readonly TimeProvider clock;

    readonly AccountCache accounts;
    readonly InviteBoards boards;
    readonly ILogger logger;

    public FarmPipeline(IFarmStore db, FarmServerOptions options, TimeProvider clock, ILogger logger)
    {
        this.db = db;
        this.options = options;
        this.clock = clock;
        this.logger = logger;
        accounts = new AccountCache(db);
        boards = new InviteBoards(db);
    }

    /// <summary>
    /// Unix seconds. Each entry point reads it once and passes the value on, so the timestamp
    /// window, the day roll, the handler and the reply all work from one instant even when a
    /// request straddles midnight.
    /// </summary>
    long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    public async Task HandlePostAsync(HttpContext http, string path)
    {
        long now = Now;
        path ??= "";
        if (!FarmRoutes.Post.TryGetValue(path, out var route))
        {
            // Refused before the body is read, hence the variant that may close the connection.
            await WriteUnreadAsync(http, StatusCodes.Status404NotFound, Envelope.Refused(ResultCodes.UnknownPath, "unknown path"), now);
            return;
        }
        var body = await BodyFields.ReadAsync(http, options.Server.MaxBodyBytes);
        if (body == null)
        {
            // the unread rest of the body leaves the connection unusable; tell the client not to reuse it
            http.Response.Headers.Connection = "close";
            await WriteAsync(http, StatusCodes.Status413PayloadTooLarge, Envelope.Refused(ResultCodes.BodyTooLarge, "request body too large"), now);
            return;
        }
        if (!BodyFields.TryParse(body, out var fields, out string? problem, out bool badText))
        {
            if (badText)
                logger.LogWarning("farm {Path}: refused a body that is not valid UTF-8 text", path);
            await WriteAsync(http, StatusCodes.Status400BadRequest, Envelope.Refused(ResultCodes.Malformed, problem), now);
            return;
        }
        // Must pass before the signature is computed: the signed text is unambiguous only for
        // field sets this check accepts.
        problem = route.Fields.Problem(fields);
        if (problem != null)
        {
            await WriteAsync(http, StatusCodes.Status400BadRequest, Envelope.Refused(ResultCodes.Malformed, problem), now);
            return;
        }
        // On paths without login the header is ignored, so such requests are signed with an empty
        // token even if the client sends one.
        string token = route.Authorised ? http.Request.Headers["authorization"].ToString() : "";
        var (status, refusal, signed) = CheckSigned(fields, token, now);
        if (refusal != null)
        {
            await WriteAsync(http, status, refusal, now);
            return;
        }

        // Loaded before the transaction opens; the route names its boards from the fields and the
        // time, and a path that reads none leaves this null.
        if (route.Boards != null)
            await boards.PrepareAsync(route.Boards(fields, now), now);
        // The task is kept in a variable, not awaited directly, because the refusal that ended it
        // is looked up in its exception after the reply has been made.
        var unit = RunUnit(path, route, fields, token, now, signed, Avatars.AvatarEndpoints.BaseOf(http.Request), http.Connection.RemoteIpAddress?.ToString() ?? "");
        var reply = await Envelope.OrRefusal(unit);
        // the refusal rolled the unit back: its hit of a cheat rule is written by a unit of its own
        if (reply.Code == ResultCodes.Cheat && unit.Exception?.InnerException is CheatRefusal hit)
            await hit.RecordAsync(db, now, logger);
        // A refusal from the unit is still sent as 200; the client tells it from success by the
        // code in the envelope.
        await WriteAsync(http, StatusCodes.Status200OK, reply, now);
    }

    /// <summary>
    /// The upgrade check arrives as "upgrade/check?..&amp;timestamp=..?..&amp;signature=..": the client
    /// appends its signed pairs after a second "?", so the pairs after the last "?" are the signed ones.
    /// The signature always starts with the header token, which may be empty.
    /// </summary>
    public async Task HandleUpgradeAsync(HttpContext http)
    {
        long now = Now;
        string query = http.Request.QueryString.HasValue ? http.Request.QueryString.Value : "";
        // For "?a=1?b=2&signature=x" this gives "b=2&signature=x". With no "?" at all LastIndexOf
        // returns -1 and the whole, empty, query is taken.
        string signedPairs = query.Substring(query.LastIndexOf('?') + 1);
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        string? problem = null;
        foreach (string pair in signedPairs.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            // The pair is cut at its first "=" before unescaping, so "a=1%262%3D3" gives the value
            // "1&2=3". A pair without "=" becomes a key with an empty value.
            int eq = pair.IndexOf('=');
            string key = Uri.UnescapeDataString(eq < 0 ? pair : pair.Substring(0, eq));
            string value = eq < 0 ? "" : Uri.UnescapeDataString(pair.Substring(eq + 1));
            if (!fields.TryAdd(key, value))
                problem = $"field \"{key}\" appears twice";
        }
        problem ??= FarmRoutes.UpgradeFields.Problem(fields);
        if (problem != null)
        {
            await WriteAsync(http, StatusCodes.Status400BadRequest, Envelope.Refused(ResultCodes.Malformed, problem), now);
            return;
        }
        string token = http.Request.Headers["authorization"].ToString();
        var (status, refusal, signed) = CheckSigned(fields, token, now);
        // Runs only when the signature held. The unit's own work is a dummy 0; it exists for the
        // admission step, and a replay found there is answered with the 200 that CheckSigned
        // returned.
        refusal ??= await Envelope.RefusalOf(db.InTransactionAsync(static _ => 0, Admission(FarmRoutes.UpgradePath, readOnly: true, signed, now)));
        if (refusal != null)
        {
            await WriteAsync(http, status, refusal, now);
            return;
        }
        // A failed parse leaves 0. With a threshold of 12, "11" and "abc" force the upgrade while
        // "12" does not; a request without a version is never forced.
        int.TryParse(fields.GetValueOrDefault("version", ""), NumberStyles.None, CultureInfo.InvariantCulture, out int version);
        bool force = fields.ContainsKey("version") && version < options.Rules.ForceUpgradeBelowVersion;
        var reply = new Envelope();
        reply.Data["upgrade"] = force ? "2" : "1";
        reply.Data["url"] = options.Rules.UpgradeUrl;
        await WriteAsync(http, StatusCodes.Status200OK, reply, now);
    }

    /// <summary>A request's verified signature and its timestamp.</summary>
    readonly record struct Signed(string Signature, long Stamp);

    (int Status, Envelope? Refusal, Signed Signed) CheckSigned(Dictionary<string, string> fields, string token, long now)
    {
        // NumberStyles.None admits digits only, so the stamp is never negative and the subtraction
        // in the window check below cannot overflow.
        if (!fields.TryGetValue("timestamp", out string? stampText) || !long.TryParse(stampText, NumberStyles.None, CultureInfo.InvariantCulture, out long stamp))
            return (StatusCodes.Status400BadRequest, Envelope.Refused(ResultCodes.Malformed, "\"timestamp\" is required, in whole seconds"), default);
        if (!fields.TryGetValue("signature", out string? signature) || signature.Length == 0)
            return (StatusCodes.Status200OK, Envelope.Refused(ResultCodes.BadSignature, "\"signature\" is required"), default);
        // The window reaches equally into past and future and includes its edges: with 300
        // seconds, a stamp 300 off passes and 301 is refused.
        if (Math.Abs(now - stamp) > options.Farm.ReplayWindowSeconds)
            return (StatusCodes.Status200OK, Envelope.Refused(ResultCodes.StaleTimestamp, "timestamp outside the accepted window"), default);
        string expected = FarmSignature.Compute(fields, options.Farm.AuthKey, token);
        if (!FarmSignature.SameDigest(expected, signature.ToLowerInvariant()))
            return (StatusCodes.Status200OK, Envelope.Refused(ResultCodes.BadSignature, "signature does not match"), default);
        if (fields.TryGetValue("bundle_id", out string? bundle) && !IsKnownBundle(bundle))
            return (StatusCodes.Status200OK, Envelope.Refused(ResultCodes.UnknownBundle, "unknown bundle id"), default);
        // Hands on the computed digest, not the client's text, so the same signature sent in upper
        // and lower case is one entry to the replay check.
        return (StatusCodes.Status200OK, null, new Signed(expected, stamp));
    }

    /// <summary>The first step of the request's unit: its signature must be new (see ReplayGuard), and is recorded even when the unit refuses.</summary>
    Action<DbConnection> Admission(string path, bool readOnly, Signed signed, long now) => connection =>
    {
        if (!db.AcceptSignature(connection, path, readOnly, signed.Signature, signed.Stamp, now, options.Farm.ReplayWindowSeconds))
            throw new Refusal(ResultCodes.Replayed, "this request was already received");
    };

    bool IsKnownBundle(string bundle)
    {
        // Accepts the prefix followed by digits worth 1 to 19: prefix plus "7" or "07" passes,
        // plus "0", "20" or nothing fails.
        string prefix = options.BundleIdPrefix;
        return bundle.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(bundle.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int package)
            && package >= 1 && package <= 19;
    }

    Task<Envelope> RunUnit(string path, FarmRoutes.Route route, Dictionary<string, string> fields, string token, long now, Signed signed, string avatarBase, string address)
    {
        // hashed here, off the database threads
        string? tokenHash = route.Authorised && !string.IsNullOrEmpty(token) ? LoginHandlers.TokenHash(token) : null;
        // Admission is passed separately from the work because its record has to outlast a refusal
        // thrown by the handler.
        return db.InTransactionAsync(connection => accounts.InUnit(() => Handle(connection, route, fields, path, token, tokenHash, now, avatarBase, address)), Admission(path, route.ReadOnly, signed, now));
    }

    /// <summary>The accounts and tokens the farm's units remember; the console's units change accounts through it too.</summary>
    internal AccountCache Accounts => accounts;

    Envelope Handle(DbConnection connection, FarmRoutes.Route route, Dictionary<string, string> fields, string path, string token, string? tokenHash, long now, string avatarBase, string address)
    {
        var ctx = new FarmContext { Db = connection, Options = options, Fields = fields, Path = path, Token = token, Now = now, Accounts = accounts, Boards = boards, AvatarBase = avatarBase, Address = address };
        if (route.Authorised)
        {
            // The day is rolled before the handler runs, so handlers on these paths see today's
            // counters. Login paths skip both steps and their handler sets the account itself.
            ctx.Account = Authenticate(connection, tokenHash);
            FarmContext.RollDay(ctx.State, now);
        }
        route.Handle(ctx);
        // False when a login path's handler set no account; then there is nothing to save.
        if (ctx.HasAccount)
        {
            string group = options.Rules.AbTestChangeTo;
            if (!string.IsNullOrEmpty(group) && ctx.State.AdGroup != group)
            {
                ctx.State.AdGroup = group;
                ctx.Notify("abtest_change", new System.Text.Json.Nodes.JsonObject { ["new_value"] = group });
            }
            // Save comes after the handler and the group change so it sees the final state, and
            // before Flush, which sends the queued writes while the transaction is still open.
            ctx.Account.Save(ctx.Writes);
        }
        ctx.Writes.Flush(connection);
        return new Envelope { Data = ctx.Data, Notifications = ctx.Notifications };
    }

    Account Authenticate(DbConnection connection, string? tokenHash)
    {
        // An authorised request without a header can pass the signature check with an empty token;
        // it is stopped here.
        if (tokenHash == null)
            throw new Refusal(ResultCodes.NotLoggedIn, "not logged in");
        // Without remembered tokens, the account is looked up by hash in the cache, then loaded by
        // token from the database and handed to the cache. Otherwise the token is first resolved
        // to an account id, and the account is loaded by that id.
        if (!accounts.RemembersTokens)
        {
            var remembered = accounts.Remembered(connection, tokenHash);
            if (remembered != null)
                return remembered;
            var account = Account.LoadByTokenLocked(connection, tokenHash, out bool retired) ?? throw new Refusal(ResultCodes.NotLoggedIn, "unknown login token");
            if (retired)
                throw RetiredToken(connection, account.Id);
            accounts.KeepCommitted(connection, tokenHash, account);
            return accounts.Adopt(account);
        }
        long id = accounts.AccountOfToken(tokenHash);
        if (id == 0)
        {
            bool retired;
            // The reader is closed at the end of this block, before RetiredToken or Load uses the
            // same connection.
            using (var reader = connection.Command("SELECT account_id, replaced_at IS NOT NULL FROM tokens WHERE hash = @h;", ("@h", tokenHash)).ExecuteReader())
            {
                if (!reader.Read())
                    throw new Refusal(ResultCodes.NotLoggedIn, "unknown login token");
                retired = reader.GetBoolean(1);
                id = reader.GetInt64(0);
            }
            if (retired)
                throw RetiredToken(connection, id);
            // Reached only by tokens not yet replaced, so a retired one is never remembered here.
            accounts.RememberToken(tokenHash, id);
        }
        return accounts.Load(connection, id) ?? throw new Refusal(ResultCodes.NotLoggedIn, "unknown account");
    }

    /// <summary>A retired token's account logged in elsewhere, unless an operator blocked it: the player is told which.</summary>
    static Refusal RetiredToken(DbConnection connection, long accountId) =>
        Console.AccountBlocks.IsBlocked(connection, Console.AccountBlocks.Farm, accountId)
            ? new Refusal(ResultCodes.AccountBlocked, "this account is blocked")
            : new Refusal(ResultCodes.TokenReplaced, "the account logged in on another device");

    /// <summary>
    /// A refusal sent before the body was read: the unread body would be taken for the next
    /// request on the connection (or, past the size cap, end it unannounced), so the connection
    /// is closed after the reply.
    /// </summary>
    internal static Task WriteUnreadAsync(HttpContext http, int status, Envelope reply, long now)
    {
        // A missing Content-Length compares as false, so a chunked body is recognised by its
        // Transfer-Encoding header instead.
        if (http.Request.ContentLength > 0 || http.Request.Headers.TransferEncoding.Count > 0)
            http.Response.Headers.Connection = "close";
        return WriteAsync(http, status, reply, now);
    }

    internal static async Task WriteAsync(HttpContext http, int status, Envelope reply, long now)
    {
        http.Response.StatusCode = status;
        await reply.WriteAsync(http.Response, now);
    }
}
