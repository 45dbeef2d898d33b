/*
 * Sends signed HTTP requests to the general API and checks its reply codes, then looks into the
 * SQLite file for what the replies do not show. Sign builds the signature independently of the
 * server, PostAsync wraps fields, signature and token header into one request, and GuestTokenAsync
 * supplies the token that the account tests need. ReadAsync reads the running server's database
 * through a connection of its own. The schema test stands apart: it builds an old database file by
 * hand and opens it with FarmDatabase, without using the server's API.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using FarmServer.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace FarmServer.Tests;

/// <summary>The general API server's own checks and rules, spoken to over HTTP with the signing rules written again here.</summary>
public sealed class GameApiTests : IAsyncLifetime
{
    static readonly HttpClient Http = new HttpClient();
    TestServer server;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own server, and
    /// queries without a WHERE see only that test's rows.
    /// </summary>
    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    string Base => server.Server.GameApiBaseAddress;

    /// <summary>
    /// The signed text is the token, then the name=value pairs in ordinal order of name joined by
    /// "&amp;", then the key, hashed with SHA-1 into small hex letters. With token T, key K and the
    /// fields udid=a and timestamp=5 it reads "Ttimestamp=5&amp;udid=aK". A signature field is left
    /// out, since it cannot cover itself.
    /// </summary>
    static string Sign(IDictionary<string, string> fields, string key, string token)
    {
        var pairs = fields.Where(p => p.Key != "signature").OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value);
        var text = (token ?? "") + string.Join("&", pairs) + key;
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>
    /// Left alone, the optional arguments give a valid request; each one spoils or replaces a
    /// single part of it. The HTTP status is returned unchecked, so that refusals can be tested
    /// too.
    /// </summary>
    async Task<(HttpStatusCode status, JsonObject reply)> PostAsync(string path, Dictionary<string, string> extra = null, string token = null, long? timestamp = null, string key = null, string headerToken = null)
    {
        var fields = new Dictionary<string, string> { ["timestamp"] = (timestamp ?? server.Clock.Now).ToString(CultureInfo.InvariantCulture) };
        // Extra fields go in before signing so that the signature covers them; one named timestamp
        // would replace the default.
        if (extra != null)
            foreach (var (k, v) in extra)
                fields[k] = v;
        fields["signature"] = Sign(fields, key ?? server.Options.GameApi.AuthKey, token);
        var body = new JsonObject();
        foreach (var (k, v) in fields)
            body[k] = v;
        using var request = new HttpRequestMessage(HttpMethod.Post, Base + path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        // headerToken changes only the header and not the signed text, which lets a test send a
        // token that its signature was not made with.
        if ((headerToken ?? token) != null)
            request.Headers.TryAddWithoutValidation("authorization", headerToken ?? token);
        using var response = await Http.SendAsync(request);
        return (response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync()).AsObject());
    }

    async Task<string> GuestTokenAsync(string udid)
    {
        var (_, reply) = await PostAsync("user/guest", new() { ["udid"] = udid });
        Assert.Equal(0, (int)reply["code"]);
        return (string)reply["data"]["token"];
    }

    [Fact]
    public async Task A_device_keeps_its_guest_account_and_a_new_login_retires_the_old_token()
    {
        // The same udid twice must give one account, while two requests without a udid must give
        // two different ones.
        var (_, first) = await PostAsync("user/guest", new() { ["udid"] = "device-a" });
        var (_, second) = await PostAsync("user/guest", new() { ["udid"] = "device-a" });
        var (_, other) = await PostAsync("user/guest");
        var (_, another) = await PostAsync("user/guest");
        Assert.Equal((long)first["data"]["user_id"], (long)second["data"]["user_id"]);
        Assert.NotEqual((long)other["data"]["user_id"], (long)another["data"]["user_id"]);
        Assert.True((bool)first["data"]["new_user"]);
        Assert.False((bool)second["data"]["new_user"]);

        // The second login on device-a issued a new token, so the first one now answers 1100
        // although its signature is correct.
        var (_, old) = await PostAsync("user/guide_commit", token: (string)first["data"]["token"]);
        Assert.Equal(1100, (int)old["code"]);
        var (_, fresh) = await PostAsync("user/guide_commit", token: (string)second["data"]["token"]);
        Assert.Equal(0, (int)fresh["code"]);
    }

    [Fact]
    public async Task Unsigned_stale_malformed_and_unknown_requests_are_refused()
    {
        Assert.Equal(1004, (int)(await PostAsync("user/guest", key: "wrong")).reply["code"]);
        // The signature is valid here; the timestamp, 301 seconds behind the server's clock, is
        // what gets refused.
        Assert.Equal(1005, (int)(await PostAsync("user/guest", timestamp: server.Clock.Now - 301)).reply["code"]);
        var (status, unknown) = await PostAsync("nothing/here");
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Equal(1003, (int)unknown["code"]);

        // The timestamp is a JSON number where the other requests send strings, and there is no
        // signature. These two requests bypass PostAsync because it cannot build such shapes.
        using var numbers = await Http.PostAsync(Base + "user/guest", new StringContent("{\"timestamp\":1}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, numbers.StatusCode);
        // A field name given twice in the query is refused with 400 as malformed, before its
        // made-up signature could earn a 1004.
        using var twice = await Http.GetAsync(Base + "upgrade/check?timestamp=1&timestamp=2&signature=x");
        Assert.Equal(HttpStatusCode.BadRequest, twice.StatusCode);

        // no token is no login; a token must come with the signature it is part of
        var token = await GuestTokenAsync("device-b");
        var otherToken = await GuestTokenAsync("device-b2");
        Assert.Equal(1100, (int)(await PostAsync("user/guide_commit", token: null)).reply["code"]);
        // Both tokens belong to real logins, but the text was signed with one and the header
        // carries the other, so the signature fails with 1004 and not 1100.
        Assert.Equal(1004, (int)(await PostAsync("user/guide_commit", token: token, headerToken: otherToken)).reply["code"]);
        Assert.Equal(0, (int)(await PostAsync("user/guide_commit", token: token)).reply["code"]);
    }

    [Fact]
    public async Task A_phone_code_is_void_after_five_wrong_tries_and_after_its_minutes()
    {
        var token = await GuestTokenAsync("device-c");
        var (_, start) = await PostAsync("cash/bind_phone/start", new() { ["phone"] = "13800138000", ["type"] = "sms" }, token);
        Assert.Equal(0, (int)start["code"]);
        var attempt = new Dictionary<string, string> { ["cash_id"] = "1", ["phone"] = "13800138000", ["address"] = "x" };
        for (int i = 0; i < 5; i++)
        {
            // The guesses run from 999990 to 999994, and the clock moves on before each, so no two
            // requests carry the same timestamp.
            attempt["code"] = "99999" + i;
            server.Clock.Advance(1);
            Assert.Equal(2009, (int)(await PostAsync("cash/apply/commit", attempt, token)).reply["code"]);
        }
        // SQLite returns integers as boxed Int64 values, so the cast must be to long; a direct
        // cast to int would throw.
        var stored = await ReadAsync(c => (long)c.Scalar("SELECT attempts FROM game_phone_codes"));
        Assert.Equal(5, stored);

        // Asking for a code again sets the count of wrong tries back to 0, so the refusal at the
        // end can come only from the code's age.
        await PostAsync("cash/bind_phone/start", new() { ["phone"] = "13800138000", ["type"] = "sms" }, token);
        Assert.Equal(0, await ReadAsync(c => (long)c.Scalar("SELECT attempts FROM game_phone_codes")));
        // One second past the code's lifetime, which the option gives in minutes.
        server.Clock.Advance(server.Options.GameApi.PhoneCodeMinutes * 60 + 1);
        // The right code is taken from the newest phone_code message, as the first run of six
        // digits in its body.
        var code = await ReadAsync(c =>
        {
            var body = (string)c.Scalar("SELECT body FROM game_messages WHERE kind = 'phone_code' ORDER BY id DESC LIMIT 1");
            return Regex.Match(body, "[0-9]{6}").Value;
        });
        attempt["code"] = code;
        Assert.Equal(2009, (int)(await PostAsync("cash/apply/commit", attempt, token)).reply["code"]);
    }

    [Fact]
    public async Task Passwords_are_stored_hashed_and_checked()
    {
        var token = await GuestTokenAsync("device-d");
        Assert.Equal(0, (int)(await PostAsync("merge/bind_email", new() { ["email"] = "a@example.invalid", ["password"] = "longenough" }, token)).reply["code"]);
        var hash = await ReadAsync(c => (string)c.Scalar("SELECT password_hash FROM game_accounts WHERE email = 'a@example.invalid'"));
        // The prefix names the hashing scheme; the next check makes sure that the password is not
        // stored in readable form beside it.
        Assert.StartsWith("pbkdf2-sha256$", hash);
        Assert.DoesNotContain("longenough", hash);
        Assert.Equal(1109, (int)(await PostAsync("user/login", new() { ["email"] = "a@example.invalid", ["password"] = "wrong-one" })).reply["code"]);
        // An unknown e-mail gives the same 1109 as a wrong password, so the reply does not tell
        // whether an account exists.
        Assert.Equal(1109, (int)(await PostAsync("user/login", new() { ["email"] = "b@example.invalid", ["password"] = "longenough" })).reply["code"]);
        Assert.Equal(0, (int)(await PostAsync("user/login", new() { ["email"] = "A@example.invalid", ["password"] = "longenough" })).reply["code"]);

        var other = await GuestTokenAsync("device-e");
        // The e-mail already belongs to the first account, so a second one gets 1110 even with the
        // matching password.
        Assert.Equal(1110, (int)(await PostAsync("merge/bind_email", new() { ["email"] = "a@example.invalid", ["password"] = "longenough" }, other)).reply["code"]);
    }

    /// <summary>
    /// The callback must return finished values, because the connection closes as soon as it ends.
    /// Pooling is off so that no idle handle keeps the database file open, and Task.Run moves the
    /// blocking SQLite calls off the test's own thread.
    /// </summary>
    Task<T> ReadAsync<T>(Func<SqliteConnection, T> read)
    {
        // a second connection to the same file, for looking only
        return Task.Run(() =>
        {
            using var c = new SqliteConnection("Data Source=" + server.DatabasePath + ";Mode=ReadOnly;Pooling=False");
            c.Open();
            return read(c);
        });
    }

    [Fact]
    public async Task A_database_of_the_first_schema_moves_forward_and_keeps_its_rows()
    {
        string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "farm.db");
        // The file is closed before FarmDatabase opens it, and without pooling the handle really
        // goes away.
        using (var c = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            c.Open();
            using var create = c.CreateCommand();
            // a file as the first schema step left it
            create.CommandText = "CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version VALUES (1);" +
                                 FarmServer.Storage.Schema.Steps[0] +
                                 "INSERT INTO admin_settings VALUES ('u1', 'kept', 0);";
            create.ExecuteNonQuery();
        }
        using (var db = new FarmDatabase(path))
        {
            // MAX reads the newest version whether a schema step adds a row or updates the one
            // that is there.
            var (version, kept, tables) = await db.InTransactionAsync(c => (
                (long)c.Scalar("SELECT MAX(version) FROM schema_version"),
                (string)c.Scalar("SELECT content FROM admin_settings WHERE user_id = 'u1'"),
                (long)c.Scalar("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name LIKE 'game_%'")));
            // A lower bound, so later schema steps do not break the test; the table count below is
            // exact and has to change when a step adds or drops a game_ table.
            Assert.True(version >= 2);
            Assert.Equal("kept", kept);
            Assert.Equal(7, tables);
        }
        // Pooled connections can keep the file open after the database is disposed, and on some
        // systems an open file cannot be deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
