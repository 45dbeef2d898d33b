/*
 * Receives the administration reports, checks them and stores each accepted one in the database.
 * HandleAsync rejects bad requests in order of cost: path name, declared size and content type
 * before the body is read, then the form itself. Check then verifies app key, signature and
 * timestamp, and StoreAsync runs only when Check returns null. StoreAsync opens a transaction in
 * which the signature is admitted once and Store writes the report and does the work of its name.
 * Refusals by Check and Store travel as result codes in an Envelope.
 */
using System.Buffers;
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.Admin;

/// <summary>
/// The administration reports: URL-encoded form POSTs with the MD5 signature. Each report is
/// stored; the ad worth report is also what confirms an ad impression for the farm (1202).
/// </summary>
public sealed class AdminEndpoints
{
    /// <summary>
    /// Matching is case-sensitive, so "Login" is an unknown path. A new name must be added here
    /// first; it needs a case in Store only if it does more than get recorded.
    /// </summary>
    static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "login", "device", "init_conf", "save_setting", "get_setting", "ad_worth", "ab_test_tag", "ad_click", "ad_bidding",
    };

    readonly IFarmStore db;
    readonly FarmServerOptions options;
    readonly TimeProvider clock;

    public AdminEndpoints(IFarmStore db, FarmServerOptions options, TimeProvider clock)
    {
        this.db = db;
        this.options = options;
        this.clock = clock;
    }

    public async Task HandleAsync(HttpContext http, string name)
    {
        // Read once, so the timestamp check, the stored rows and the reply all use the same
        // moment.
        long now = clock.GetUtcNow().ToUnixTimeSeconds();
        if (!Known.Contains(name))
        {
            await Farm.FarmPipeline.WriteUnreadAsync(http, StatusCodes.Status404NotFound, Envelope.Refused(ResultCodes.UnknownPath, "unknown path"), now);
            return;
        }
        if (http.Request.ContentLength > options.Server.MaxBodyBytes)
        {
            // The body has not been read at this point, so the connection is closed rather than
            // reused with those bytes still on it.
            http.Response.Headers.Connection = "close";
            await Farm.FarmPipeline.WriteAsync(http, StatusCodes.Status413PayloadTooLarge, Envelope.Refused(ResultCodes.BodyTooLarge, "request body too large"), now);
            return;
        }
        if (!http.Request.HasFormContentType)
        {
            await Farm.FarmPipeline.WriteUnreadAsync(http, StatusCodes.Status400BadRequest, Envelope.Refused(ResultCodes.Malformed, "a URL-encoded form is expected"), now);
            return;
        }
        IFormCollection form;
        try
        {
            form = await http.Request.ReadFormAsync();
        }
        catch (InvalidDataException)
        {
            // over the form reader's own limits (too many fields, a key too long)
            await Farm.FarmPipeline.WriteAsync(http, StatusCodes.Status400BadRequest, Envelope.Refused(ResultCodes.Malformed, "the form could not be read"), now);
            return;
        }
        var fields = new Dictionary<string, string>(form.Count, StringComparer.Ordinal);
        bool nul = false;
        foreach (var pair in form)
        {
            // A field sent more than once becomes one comma-joined value: a=1&a=2 is kept, signed
            // and stored as "1,2".
            string value = pair.Value.ToString();
            fields[pair.Key] = value;
            // no report holds one, and PostgreSQL cannot store it
            nul |= pair.Key.Contains('\0') || value.Contains('\0');
        }
        if (nul)
        {
            await Farm.FarmPipeline.WriteAsync(http, StatusCodes.Status400BadRequest, Envelope.Refused(ResultCodes.Malformed, "a field holds a NUL character"), now);
            return;
        }

        // Check gives the signature whenever it refuses nothing
        var reply = Check(fields, now, out long stamp, out string? signature) ?? await StoreAsync(name, fields, now, stamp, signature!);
        // From here on the HTTP status is 200 even for a refusal; a client has to look at the
        // result code in the envelope.
        await Farm.FarmPipeline.WriteAsync(http, StatusCodes.Status200OK, reply, now);
    }

    /// <summary>
    /// Returns null when the request passes, otherwise the refusal to send. The out values are
    /// complete only on null: a wrong app key leaves the signature null, and the stamp stays 0
    /// until it is parsed.
    /// </summary>
    Envelope? Check(Dictionary<string, string> fields, long now, out long stamp, out string? expected)
    {
        stamp = 0;
        expected = null;
        if (fields.GetValueOrDefault("app_key") != options.Admin.AppKey)
            return Envelope.Refused(ResultCodes.BadSignature, "unknown app_key");
        expected = AdminSignature.Compute(fields, options.Admin.AppKey, options.Admin.SecretKey);
        if (!FarmSignature.SameDigest(expected, fields.GetValueOrDefault("signature", "")))
            return Envelope.Refused(ResultCodes.BadSignature, "signature does not match");
        long window = options.Farm.ReplayWindowSeconds;
        // The window reaches both ways: with now = 1000 and a window of 300, stamps 700 to 1300
        // pass. NumberStyles.None takes digits only, so a missing, signed or padded timestamp is
        // refused, and as the stamp cannot be negative the subtraction does not overflow.
        if (!long.TryParse(fields.GetValueOrDefault("timestamp", ""), NumberStyles.None, CultureInfo.InvariantCulture, out stamp)
            || Math.Abs(now - stamp) > window)
            return Envelope.Refused(ResultCodes.StaleTimestamp, "timestamp outside the accepted window");
        return null;
    }

    async Task<Envelope> StoreAsync(string name, Dictionary<string, string> fields, long now, long stamp, string signature)
    {
        // Built before the transaction starts, so the JSON work does not lengthen it.
        string stored = StoredFields(fields);
        long window = options.Farm.ReplayWindowSeconds;
        // the digest is of the lower-cased text, so a report changed only in letter case has the same
        // signature: remembering signatures refuses that as well as a plain repeat, on any admin path
        void Admit(DbConnection connection)
        {
            // The signature remembered is the digest computed by Check, not the text the client
            // sent.
            if (!db.AcceptSignature(connection, "admin", readOnly: false, signature, stamp, now, window))
                throw new Refusal(ResultCodes.Replayed, "this report was already received");
        }
        return await Envelope.OrRefusal(db.InTransactionAsync(connection => Store(connection, name, fields, stored, now), Admit));
    }

    /// <summary>
    /// One buffer per thread, reused between reports without a lock. It is created on first use
    /// because an initializer on a thread-static field runs for one thread only. StoredFields must
    /// stay synchronous: an await could let another request on the same thread overwrite the
    /// buffer.
    /// </summary>
    [ThreadStatic]
    static ArrayBufferWriter<byte>? storedBuffer;

    /// <summary>The report's fields as the JSON object stored with it, without the signature and the app key.</summary>
    static string StoredFields(Dictionary<string, string> fields)
    {
        var output = storedBuffer ??= new ArrayBufferWriter<byte>(512);
        output.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(output))
        {
            json.WriteStartObject();
            foreach (var (key, value) in fields)
                if (key != "signature" && key != "app_key")
                    json.WriteString(key, value);
            json.WriteEndObject();
        }
        // Read only after the using block, because disposing the writer is what flushes its last
        // bytes into the buffer.
        return Encoding.UTF8.GetString(output.WrittenSpan);
    }

    static Envelope Store(DbConnection connection, string name, Dictionary<string, string> fields, string stored, long now)
    {
        // the report and the impression are not read back here: on PostgreSQL they go with the commit
        var writes = new DeferredWrites();
        // The inner Store signals a bad argument by returning a refusal, not by throwing, so the
        // flush still runs and the report row is written for a refused report too.
        var reply = Store(connection, writes, name, fields, stored, now);
        writes.Flush(connection);
        return reply;
    }

    /// <summary>
    /// Queues the writes nobody reads back and runs the settings statements directly on the
    /// connection, since get_setting needs its result at once.
    /// </summary>
    static Envelope Store(DbConnection connection, DeferredWrites writes, string name, Dictionary<string, string> fields, string stored, long now)
    {
        var reply = new Envelope();
        // A report without user_id is stored with null there, while the other fields fall back to
        // empty text.
        writes.Add("INSERT INTO admin_reports(endpoint, user_id, fields, received_at) VALUES (@e, @u, @f, @t);",
            ("@e", name), ("@u", fields.GetValueOrDefault("user_id")), ("@f", stored), ("@t", now));
        switch (name)
        {
            case "ad_worth":
                string extra = fields.GetValueOrDefault("extra_id", "");
                // Length is counted in UTF-16 units: 256 is accepted, 257 is refused with the same
                // message as a missing id.
                if (extra.Length == 0 || extra.Length > 256)
                    return Envelope.Refused(ResultCodes.InvalidArgument, "\"extra_id\" is required");
                // a repeated report of the same impression changes nothing
                writes.Add("INSERT INTO ad_impressions(extra_id, ad_source, network_id, revenue, reported_at) VALUES (@x, @s, @n, @r, @t) ON CONFLICT (extra_id) DO NOTHING;",
                    ("@x", extra), ("@s", fields.GetValueOrDefault("ad_source", "")), ("@n", fields.GetValueOrDefault("network_id", "")),
                    ("@r", fields.GetValueOrDefault("revenue", "")), ("@t", now));
                break;
            case "save_setting":
                string user = fields.GetValueOrDefault("user_id", "");
                if (user.Length == 0)
                    return Envelope.Refused(ResultCodes.InvalidArgument, "\"user_id\" is required");
                // Keeps one row per user: a second save replaces the content and time of the
                // first, and a save without content stores empty text.
                connection.Run("INSERT INTO admin_settings(user_id, content, updated_at) VALUES (@u, @c, @t) " +
                    "ON CONFLICT(user_id) DO UPDATE SET content = excluded.content, updated_at = excluded.updated_at;",
                    ("@u", user), ("@c", fields.GetValueOrDefault("content", "")), ("@t", now));
                break;
            case "get_setting":
                // A user with nothing saved gets empty content instead of a refusal. So does a
                // request without user_id, since save_setting stores no row for an empty one.
                reply.Data["content"] = (string?)connection.Scalar("SELECT content FROM admin_settings WHERE user_id = @u;", ("@u", fields.GetValueOrDefault("user_id", ""))) ?? "";
                break;
            case "init_conf":
                reply.Data["report_worth"] = 1;
                reply.Data["report_click"] = 1;
                break;
        }
        // Names without a case above, such as "login" or "device", are only recorded and get the
        // plain envelope back.
        return reply;
    }
}
