using System.Globalization;
using System.Text;
using System.Text.Json;
using FarmServer.Storage;
using FarmServer.Wire;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace FarmServer.Farm;

/// <summary>
/// Reads, checks and answers one farm request: body size and shape, timestamp window,
/// signature, replay, token, then the handler inside one transaction.
/// </summary>
public sealed class FarmPipeline
{
    const int MaxFieldLength = 4096;

    readonly FarmDatabase db;
    readonly FarmServerOptions options;
    readonly TimeProvider clock;
    readonly ReplayGuard replays = new ReplayGuard();

    // Asking again changes nothing, and the client may honestly send one of these twice in a second
    // (a relogin right after a login; a change of victim sends "steal/reset" twice with one video,
    // and the repeat keeps the victim the first picked), so they are not held to the replay guard.
    static readonly HashSet<string> Repeatable = new(StringComparer.Ordinal)
    {
        "configs", "land/info", "cash/info", "cash/history", "custom_invite/info", "custom_invite/redeem_history",
        "user/auto_login", "upgrade/check", "steal/reset",
    };
    readonly AccountCache accounts = new AccountCache();
    readonly ILogger logger;

    public FarmPipeline(FarmDatabase db, FarmServerOptions options, TimeProvider clock, ILogger logger)
    {
        this.db = db;
        this.options = options;
        this.clock = clock;
        this.logger = logger;
        db.BatchLost += accounts.Clear;
    }

    long Now => clock.GetUtcNow().ToUnixTimeSeconds();

    public async Task HandlePostAsync(HttpContext http, string path)
    {
        long now = Now;
        if (!FarmRoutes.Post.TryGetValue(path ?? "", out var route))
        {
            await WriteAsync(http, StatusCodes.Status404NotFound, Envelope.Refused(ResultCodes.UnknownPath, "unknown path"), now);
            return;
        }
        var (body, tooLarge) = await ReadBodyAsync(http);
        if (tooLarge)
        {
            // the unread rest of the body leaves the connection unusable; tell the client not to reuse it
            http.Response.Headers.Connection = "close";
            await WriteAsync(http, StatusCodes.Status413PayloadTooLarge, Envelope.Refused(ResultCodes.BodyTooLarge, "request body too large"), now);
            return;
        }
        var fields = ParseFields(body, out string problem);
        if (fields == null)
        {
            await WriteAsync(http, StatusCodes.Status400BadRequest, Envelope.Refused(ResultCodes.Malformed, problem), now);
            return;
        }
        string token = route.Authorised ? http.Request.Headers["authorization"].ToString() : "";
        var refusal = CheckSigned(path, fields, token, now);
        if (refusal != null)
        {
            await WriteAsync(http, StatusCodes.Status200OK, refusal, now);
            return;
        }

        var reply = await RunAsync(path, route, fields, token, now);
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
        string signed = query.Substring(query.LastIndexOf('?') + 1);
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string pair in signed.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            string key = Uri.UnescapeDataString(eq < 0 ? pair : pair.Substring(0, eq));
            string value = eq < 0 ? "" : Uri.UnescapeDataString(pair.Substring(eq + 1));
            fields[key] = value;
        }
        string token = http.Request.Headers["authorization"].ToString();
        var refusal = CheckSigned("upgrade/check", fields, token, now);
        if (refusal != null)
        {
            await WriteAsync(http, StatusCodes.Status200OK, refusal, now);
            return;
        }
        int.TryParse(fields.GetValueOrDefault("version", ""), NumberStyles.None, CultureInfo.InvariantCulture, out int version);
        bool force = fields.ContainsKey("version") && version < options.Rules.ForceUpgradeBelowVersion;
        var reply = new Envelope();
        reply.Data["upgrade"] = force ? "2" : "1";
        reply.Data["url"] = options.Rules.UpgradeUrl;
        await WriteAsync(http, StatusCodes.Status200OK, reply, now);
    }

    Envelope CheckSigned(string path, Dictionary<string, string> fields, string token, long now)
    {
        if (!fields.TryGetValue("timestamp", out string stampText) || !long.TryParse(stampText, NumberStyles.None, CultureInfo.InvariantCulture, out long stamp))
            return Envelope.Refused(ResultCodes.Malformed, "\"timestamp\" is required");
        if (!fields.TryGetValue("signature", out string signature) || signature.Length == 0)
            return Envelope.Refused(ResultCodes.BadSignature, "\"signature\" is required");
        long window = options.Farm.ReplayWindowSeconds;
        if (Math.Abs(now - stamp) > window)
            return Envelope.Refused(ResultCodes.StaleTimestamp, "timestamp outside the accepted window");
        string expected = FarmSignature.Compute(fields, options.Farm.AuthKey, token);
        if (!FarmSignature.SameDigest(expected, signature.ToLowerInvariant()))
            return Envelope.Refused(ResultCodes.BadSignature, "signature does not match");
        if (fields.TryGetValue("bundle_id", out string bundle) && !IsKnownBundle(bundle))
            return Envelope.Refused(ResultCodes.UnknownBundle, "unknown bundle id");
        // the path is not signed, so two paths with the same fields in one second differ only by it
        if (!Repeatable.Contains(path) && !replays.FirstUse(path, expected, stamp, now, window))
            return Envelope.Refused(ResultCodes.Replayed, "this request was already received");
        return null;
    }

    bool IsKnownBundle(string bundle)
    {
        string prefix = options.BundleIdPrefix;
        return bundle.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(bundle.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int package)
            && package >= 1 && package <= 19;
    }

    async Task<Envelope> RunAsync(string path, FarmRoutes.Route route, Dictionary<string, string> fields, string token, long now)
    {
        // hashed here, off the database writer
        string tokenHash = route.Authorised && !string.IsNullOrEmpty(token) ? LoginHandlers.TokenHash(token) : null;
        try
        {
            return await db.InTransactionAsync(connection => accounts.InUnit(() => Handle(connection, route, fields, path, token, tokenHash, now)));
        }
        catch (Refusal refusal)
        {
            return Envelope.Refused(refusal.Code, refusal.Message);
        }
    }

    Envelope Handle(SqliteConnection connection, FarmRoutes.Route route, Dictionary<string, string> fields, string path, string token, string tokenHash, long now)
    {
        var ctx = new FarmContext { Db = connection, Options = options, Fields = fields, Path = path, Token = token, Now = now, Accounts = accounts };
        if (route.Authorised)
        {
            ctx.Account = Authenticate(connection, tokenHash);
            FarmContext.RollDay(ctx.State, now);
        }
        route.Handle(ctx);
        if (ctx.Account != null)
        {
            string group = options.Rules.AbTestChangeTo;
            if (!string.IsNullOrEmpty(group) && ctx.State.AdGroup != group)
            {
                ctx.State.AdGroup = group;
                ctx.Notify("abtest_change", new System.Text.Json.Nodes.JsonObject { ["new_value"] = group });
            }
            ctx.Account.Save(connection);
        }
        return new Envelope { Data = ctx.Data, Notifications = ctx.Notifications };
    }

    Account Authenticate(SqliteConnection connection, string tokenHash)
    {
        if (tokenHash == null)
            throw new Refusal(ResultCodes.NotLoggedIn, "not logged in");
        long id = accounts.AccountOfToken(tokenHash);
        if (id == 0)
        {
            using (var reader = connection.Command("SELECT account_id, replaced_at IS NOT NULL FROM tokens WHERE hash = $h;", ("$h", tokenHash)).ExecuteReader())
            {
                if (!reader.Read())
                    throw new Refusal(ResultCodes.NotLoggedIn, "unknown login token");
                if (reader.GetBoolean(1))
                    throw new Refusal(ResultCodes.TokenReplaced, "the account logged in on another device");
                id = reader.GetInt64(0);
            }
            accounts.RememberToken(tokenHash, id);
        }
        return accounts.Load(connection, id) ?? throw new Refusal(ResultCodes.NotLoggedIn, "unknown account");
    }

    async Task<(byte[] Body, bool TooLarge)> ReadBodyAsync(HttpContext http)
    {
        int cap = options.Server.MaxBodyBytes;
        if (http.Request.ContentLength > cap)
            return (null, true);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        while (true)
        {
            int read = await http.Request.Body.ReadAsync(chunk);
            if (read == 0)
                break;
            if (buffer.Length + read > cap)
                return (null, true);
            buffer.Write(chunk, 0, read);
        }
        return (buffer.ToArray(), false);
    }

    /// <summary>The body must be one JSON object whose values are all texts; key order is kept.</summary>
    internal static Dictionary<string, string> ParseFields(byte[] body, out string problem)
    {
        problem = null;
        try
        {
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 4 });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the body must be a JSON object";
                return null;
            }
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.String)
                {
                    problem = $"field \"{property.Name}\" must be a JSON text";
                    return null;
                }
                string value = property.Value.GetString();
                if (value.Length > MaxFieldLength || property.Name.Length > 64)
                {
                    problem = $"field \"{property.Name}\" is too long";
                    return null;
                }
                if (!fields.TryAdd(property.Name, value))
                {
                    problem = $"field \"{property.Name}\" appears twice";
                    return null;
                }
            }
            return fields;
        }
        catch (JsonException)
        {
            problem = "the body is not valid JSON";
            return null;
        }
    }

    internal static async Task WriteAsync(HttpContext http, int status, Envelope reply, long now)
    {
        http.Response.StatusCode = status;
        http.Response.ContentType = "application/json; charset=utf-8";
        await http.Response.WriteAsync(reply.ToJson(now), Encoding.UTF8);
    }
}
