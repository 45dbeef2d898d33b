/*
 * Exercises the general API over HTTP: signing, tokens, guest accounts, phone codes, passwords,
 * the games and the wallet, and finally the move of an old database to the present schema.
 * Requests go through PostAsync and GetAsync, which sign them here and not with GameApiClient, and
 * allow a wrong key, an old timestamp or a foreign token. What no reply reveals is read by
 * ReadAsync from the store itself. Most tests run on both stores, and each starts its own server
 * before it sends anything.
 */
using System.Data.Common;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using FarmServer.Storage;
using FarmServer.Tests.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;
using Xunit;

namespace FarmServer.Tests.GameApi;

/// <summary>The general API server's own checks and rules, spoken to over HTTP with the signing rules written again here.</summary>
public sealed class GameApiTests : IAsyncLifetime
{
    static readonly HttpClient Http = new HttpClient();
    TestServer server;

    /// <summary>
    /// Must be the first call of a test that talks to the server: the helpers take the address,
    /// clock and key from this field.
    /// </summary>
    async Task StartAsync(string store) => server = await TestServer.StartAsync(store: store);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (server != null)
            await server.DisposeAsync();
    }

    string Base => server.Server.GameApiBaseAddress;

    /// <summary>
    /// The token stands before the sorted pairs and the key after them, so the same fields get
    /// another signature under another token. For token T, key K, timestamp=5 and udid=d the hashed
    /// text is "Ttimestamp=5&amp;udid=dK". A null token counts as empty text.
    /// </summary>
    static string Sign(IDictionary<string, string> fields, string key, string token)
    {
        var pairs = fields.Where(p => p.Key != "signature").OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value);
        var text = (token ?? "") + string.Join("&", pairs) + key;
        return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));
    }

    /// <param name="on">the instance asked (the test server when null)</param>
    async Task<(HttpStatusCode status, JsonObject reply)> PostAsync(string path, Dictionary<string, string> extra = null, string token = null, long? timestamp = null, string key = null, string headerToken = null, EmbeddedFarmServer on = null)
    {
        // Formatted with the invariant culture, so that the machine's settings cannot change the
        // signed text.
        var fields = new Dictionary<string, string> { ["timestamp"] = (timestamp ?? server.Clock.Now).ToString(CultureInfo.InvariantCulture) };
        if (extra != null)
            foreach (var (k, v) in extra)
                fields[k] = v;
        // Signed after the extra fields are in, since it covers them. A wrong key given here leads
        // to a well-formed request that fails only on its signature.
        fields["signature"] = Sign(fields, key ?? server.Options.GameApi.AuthKey, token);
        var body = new JsonObject();
        foreach (var (k, v) in fields)
            body[k] = v;
        using var request = new HttpRequestMessage(HttpMethod.Post, (on ?? server.Server).GameApiBaseAddress + path) { Content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json") };
        // The header normally carries the token that was signed. With headerToken the two differ,
        // which is how a mismatch is tested.
        if ((headerToken ?? token) != null)
            request.Headers.TryAddWithoutValidation("authorization", headerToken ?? token);
        using var response = await Http.SendAsync(request);
        return (response.StatusCode, JsonNode.Parse(await response.Content.ReadAsStringAsync()).AsObject());
    }

    [PostgresFact]
    public async Task On_two_instances_a_device_is_one_guest_the_daily_reward_pays_once_and_a_login_retires_the_other_token()
    {
        await StartAsync("postgres");
        await using var b = await server.StartAnotherAsync();
        // Even numbers go to the first instance and odd ones to the second, so ten requests split
        // five and five.
        EmbeddedFarmServer Either(int i) => i % 2 == 0 ? server.Server : b;

        // Ten logins of a device that has no account yet: the instances race to create it and must
        // end up with one user.
        var firsts = await Task.WhenAll(Enumerable.Range(0, 10).Select(i => PostAsync("user/guest", new() { ["udid"] = "device-both" }, on: Either(i))));
        Assert.All(firsts, f => Assert.Equal(0, (int)f.reply["code"]));
        Assert.Single(firsts.Select(f => (long)f.reply["data"]["user_id"]).Distinct());
        // every login retired the tokens before it: the one still live is the last committed
        var live = await ReadAsync(c => (long)c.Scalar("SELECT COUNT(*) FROM game_tokens"));
        // Counted over the whole table, which works because this device is the only one that has
        // logged in so far.
        Assert.Equal(1, live);

        // Which of the ten logins committed last is unknown, so one more login gives a token that
        // is surely live.
        var token = await GuestTokenAsync("device-both");
        var rewards = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => PostAsync("merge/login_reward", token: token, on: Either(i))));
        Assert.Single(rewards, r => (int)r.reply["code"] == 0);
        // The other nineteen must be told that the reward is taken; a server error or a token
        // error would fail here.
        Assert.All(rewards.Where(r => (int)r.reply["code"] != 0), r => Assert.Equal(2005, (int)r.reply["code"]));
        // The stored balance is checked as well, because two payments could both be made while
        // only one reply reports success.
        Assert.Equal(server.Options.GameApi.LoginRewardChips, await ReadAsync(c => (long)c.Scalar("SELECT chips FROM game_accounts WHERE udid = 'device-both'")));

        // The login goes to the second instance, while the two checks after it ask the first: the
        // retired token must fail there and the new one must work there, so neither instance may
        // rely on a token list of its own.
        var (_, again) = await PostAsync("user/guest", new() { ["udid"] = "device-both" }, on: b);
        Assert.Equal(1100, (int)(await PostAsync("user/guide_commit", token: token)).reply["code"]);
        Assert.Equal(0, (int)(await PostAsync("user/guide_commit", token: (string)again["data"]["token"])).reply["code"]);
    }

    async Task<JsonObject> GetAsync(string path, string token)
    {
        var fields = new Dictionary<string, string> { ["timestamp"] = server.Clock.Now.ToString(CultureInfo.InvariantCulture) };
        // The signature is computed over the plain values; the query below escapes them only
        // afterwards.
        fields["signature"] = Sign(fields, server.Options.GameApi.AuthKey, token);
        using var request = new HttpRequestMessage(HttpMethod.Get, Base + path + "?" + string.Join("&", fields.Select(p => p.Key + "=" + Uri.EscapeDataString(p.Value))));
        request.Headers.TryAddWithoutValidation("authorization", token);
        using var response = await Http.SendAsync(request);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync()).AsObject();
    }

    /// <summary>Each operation's statements on the store: a player's road through all of them, in order.</summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Every_operation_answers_on_the_store(string store)
    {
        // The order matters from here on: later steps use the email, the verified wallet, the game
        // and the balance that earlier ones left behind.
        await StartAsync(store);
        var token = await GuestTokenAsync("device-road");
        // Awaits a reply, fails with its full text unless the code is 0, and hands on the data
        // part.
        async Task<JsonNode> Ok(Task<(HttpStatusCode, JsonObject reply)> sent)
        {
            var reply = (await sent).reply;
            Assert.True((int)reply["code"] == 0, reply.ToJsonString());
            return reply["data"];
        }
        async Task<JsonNode> OkGet(string path)
        {
            var reply = await GetAsync(path, token);
            Assert.True((int)reply["code"] == 0, reply.ToJsonString());
            return reply["data"];
        }
        // Takes the first message of the kind in the list and throws when there is none, so a
        // missing message also fails the test.
        long MessageOf(JsonNode inbox, string kind) => (long)inbox["messages"].AsArray().First(m => (string)m["kind"] == kind)["id"];

        await Ok(PostAsync("merge/bind_email", new() { ["email"] = "road@example.invalid", ["password"] = "longenough" }, token));
        // The POST only sends a message. The address counts as verified once that message is
        // marked, as the two GETs around the marking show.
        var sent = await Ok(PostAsync("user/verify_email", token: token));
        Assert.Equal(0, (long)(await OkGet("user/verify_email"))["verified"]);
        await Ok(PostAsync("message/mark", new() { ["message_id"] = ((long)sent["message_id"]).ToString() }, token));
        Assert.Equal(1, (long)(await OkGet("user/verify_email"))["verified"]);
        // Both passday operations count the same login day: the first call of the day reports a
        // new one, the second does not, although it uses the other path.
        Assert.True((bool)(await Ok(PostAsync("merge/user/guest_passday", token: token)))["new_day"]);
        Assert.False((bool)(await Ok(PostAsync("merge/user/login_passday", token: token)))["new_day"]);
        await Ok(PostAsync("user/head", new() { ["index"] = "3" }, token));
        // A name outside ASCII shows that both sides sign the UTF-8 bytes of the text, whatever
        // escapes the JSON body uses for it.
        await Ok(PostAsync("user/name", new() { ["name"] = "路人" }, token));
        await Ok(PostAsync("support/set_user_organic", new() { ["is_organic"] = "1", ["organic_media_source"] = "x" }, token));

        // The reply's game_id is kept, because giving up needs it once the game has begun.
        var match = await Ok(PostAsync("game/match/begin", new() { ["type"] = "1", ["room_params"] = "{}" }, token));
        Assert.Equal("matched", (string)(await Ok(PostAsync("game/match/end", token: token)))["state"]);
        Assert.Equal("playing", (string)(await Ok(PostAsync("game/begin", token: token)))["state"]);
        // A game being played is listed as incomplete; after the next step the same game appears
        // as given up in the complete history.
        Assert.Single((await OkGet("game/incomplete_history"))["games"].AsArray());
        await Ok(PostAsync("game/give_up", new() { ["game_id"] = ((long)match["game_id"]).ToString() }, token));
        Assert.Equal("given_up", (string)(await OkGet("game/complete_history"))["games"][0]["state"]);

        Assert.Equal(0, (long)(await Ok(PostAsync("hyper/register", new() { ["email"] = "wallet@example.invalid" }, token)))["verified"]);
        await Ok(PostAsync("hyper/resend", token: token));
        // Registering and resending can both leave a hyper_verify message; the first one listed is
        // marked.
        await Ok(PostAsync("message/mark", new() { ["message_id"] = MessageOf(await OkGet("message/list"), "hyper_verify").ToString() }, token));
        // the same wallet again stays verified, another one is not
        Assert.Equal(1, (long)(await Ok(PostAsync("hyper/register", new() { ["email"] = "wallet@example.invalid" }, token)))["verified"]);
        var identity = new Dictionary<string, string>
        {
            ["country"] = "CN", ["province"] = "GD", ["city"] = "SZ", ["address_line1"] = "Road 1", ["postal_code"] = "518000",
            ["first_name"] = "A", ["last_name"] = "B", ["birthday"] = "2000-01-01",
        };
        // Sent while the wallet is verified, before the next step switches to an address that is
        // not.
        Assert.Equal("submitted", (string)(await Ok(PostAsync("hyper/commit/info", identity, token)))["state"]);
        Assert.Equal(0, (long)(await Ok(PostAsync("hyper/register", new() { ["email"] = "other@example.invalid" }, token)))["verified"]);

        // The guest started with nothing, so the reward is the whole balance, and configs must
        // report the same 100.
        Assert.Equal(100, (long)(await Ok(PostAsync("merge/login_reward", token: token)))["chips"]);
        Assert.Equal(100, (long)(await OkGet("configs"))["chips"]);
        Assert.Empty((await OkGet("cash/history"))["history"].AsArray());
        // The email and password are those bound in the first step, sent along with the guest's
        // token.
        await Ok(PostAsync("user/auto_login", new() { ["email"] = "road@example.invalid", ["password"] = "longenough" }, token));
    }

    /// <summary>
    /// Each call is a new login and retires the device's earlier token, so a test must go on with
    /// the newest one.
    /// </summary>
    async Task<string> GuestTokenAsync(string udid)
    {
        var (_, reply) = await PostAsync("user/guest", new() { ["udid"] = udid });
        Assert.Equal(0, (int)reply["code"]);
        return (string)reply["data"]["token"];
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_device_keeps_its_guest_account_and_a_new_login_retires_the_old_token(string store)
    {
        await StartAsync(store);
        // Two logins with a udid and two without: the first pair shares an account, and the second
        // pair gets one account each.
        var (_, first) = await PostAsync("user/guest", new() { ["udid"] = "device-a" });
        var (_, second) = await PostAsync("user/guest", new() { ["udid"] = "device-a" });
        var (_, other) = await PostAsync("user/guest");
        var (_, another) = await PostAsync("user/guest");
        Assert.Equal((long)first["data"]["user_id"], (long)second["data"]["user_id"]);
        Assert.NotEqual((long)other["data"]["user_id"], (long)another["data"]["user_id"]);
        Assert.True((bool)first["data"]["new_user"]);
        Assert.False((bool)second["data"]["new_user"]);

        // The old token is still correctly signed, so 1100 means that it is no longer a login, not
        // that the signature is wrong.
        var (_, old) = await PostAsync("user/guide_commit", token: (string)first["data"]["token"]);
        Assert.Equal(1100, (int)old["code"]);
        var (_, fresh) = await PostAsync("user/guide_commit", token: (string)second["data"]["token"]);
        Assert.Equal(0, (int)fresh["code"]);
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Unsigned_stale_malformed_and_unknown_requests_are_refused(string store)
    {
        await StartAsync(store);
        // The codes tell the reasons apart: 1004 for a signature that does not match, 1005 for a
        // timestamp that is too old. The second request is signed correctly, so only its age of
        // 301 seconds is at fault.
        Assert.Equal(1004, (int)(await PostAsync("user/guest", key: "wrong")).reply["code"]);
        Assert.Equal(1005, (int)(await PostAsync("user/guest", timestamp: server.Clock.Now - 301)).reply["code"]);
        // An unknown path is refused by both the HTTP status and the code in the body.
        var (status, unknown) = await PostAsync("nothing/here");
        Assert.Equal(HttpStatusCode.NotFound, status);
        Assert.Equal(1003, (int)unknown["code"]);

        // The timestamp is a JSON number here, while the signed requests send their fields as
        // strings.
        using var numbers = await Http.PostAsync(Base + "user/guest", new StringContent("{\"timestamp\":1}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, numbers.StatusCode);
        // With a name given twice it would be unclear which value the signature covers, so the
        // query is refused as malformed.
        using var twice = await Http.GetAsync(Base + "upgrade/check?timestamp=1&timestamp=2&signature=x");
        Assert.Equal(HttpStatusCode.BadRequest, twice.StatusCode);

        // no token is no login; a token must come with the signature it is part of
        var token = await GuestTokenAsync("device-b");
        var otherToken = await GuestTokenAsync("device-b2");
        Assert.Equal(1100, (int)(await PostAsync("user/guide_commit", token: null)).reply["code"]);
        // Both tokens are live, but the signature was made with one and the header names the
        // other. Accepting this would let a signature serve for a login it was not made for.
        Assert.Equal(1004, (int)(await PostAsync("user/guide_commit", token: token, headerToken: otherToken)).reply["code"]);
        // The refusals above did not use up or retire the token.
        Assert.Equal(0, (int)(await PostAsync("user/guide_commit", token: token)).reply["code"]);
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_phone_code_is_void_after_five_wrong_tries_and_after_its_minutes(string store)
    {
        await StartAsync(store);
        var token = await GuestTokenAsync("device-c");
        var (_, start) = await PostAsync("cash/bind_phone/start", new() { ["phone"] = "13800138000", ["type"] = "sms" }, token);
        Assert.Equal(0, (int)start["code"]);
        // The code is left out here because the loop and the last step each fill in their own.
        var attempt = new Dictionary<string, string> { ["cash_id"] = "1", ["phone"] = "13800138000", ["address"] = "x" };
        for (int i = 0; i < 5; i++)
        {
            // Gives 999990 to 999994, five different guesses.
            attempt["code"] = "99999" + i;
            server.Clock.Advance(1);
            Assert.Equal(2009, (int)(await PostAsync("cash/apply/commit", attempt, token)).reply["code"]);
        }
        // Read from the store because the replies show only 2009 and not how many tries were
        // counted.
        var stored = await ReadAsync(c => (long)c.Scalar("SELECT attempts FROM game_phone_codes"));
        Assert.Equal(5, stored);

        // a new code gives no tries back: none is given until the next day
        server.Clock.Advance(60);
        // The minute between codes has passed, so the five wrong tries are what blocks this one.
        Assert.Equal(2010, (int)(await PostAsync("cash/bind_phone/start", new() { ["phone"] = "13800138000", ["type"] = "sms" }, token)).reply["code"]);
        server.Clock.Advance(86_400);
        Assert.Equal(0, (int)(await PostAsync("cash/bind_phone/start", new() { ["phone"] = "13800138000", ["type"] = "sms" }, token)).reply["code"]);
        // The new day's code starts with its count of tries at zero.
        Assert.Equal(0, await ReadAsync(c => (long)c.Scalar("SELECT attempts FROM game_phone_codes")));
        // One second past the code's life; with ten minutes, for example, that is 601 seconds.
        server.Clock.Advance(server.Options.GameApi.PhoneCodeMinutes * 60 + 1);
        // Fetches the real code, from the newest phone_code message by id, since the earlier
        // code's message may still be stored.
        var code = await ReadAsync(c =>
        {
            var body = (string)c.Scalar("SELECT body FROM game_messages WHERE kind = 'phone_code' ORDER BY id DESC LIMIT 1");
            return Regex.Match(body, "[0-9]{6}").Value;
        });
        attempt["code"] = code;
        // The code is right and no try has been used on it, so only its age can explain the
        // refusal.
        Assert.Equal(2009, (int)(await PostAsync("cash/apply/commit", attempt, token)).reply["code"]);
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Passwords_are_stored_hashed_and_checked(string store)
    {
        await StartAsync(store);
        var token = await GuestTokenAsync("device-d");
        Assert.Equal(0, (int)(await PostAsync("merge/bind_email", new() { ["email"] = "a@example.invalid", ["password"] = "longenough" }, token)).reply["code"]);
        var hash = await ReadAsync(c => (string)c.Scalar("SELECT password_hash FROM game_accounts WHERE email = 'a@example.invalid'"));
        // The prefix names the scheme, and the next check makes sure that the password does not
        // appear in what is stored.
        Assert.StartsWith("pbkdf2-sha256$", hash);
        Assert.DoesNotContain("longenough", hash);
        // A wrong password and an unknown email get the same code, so a reply does not tell
        // whether an address has an account. The capital A in the third login shows that case is
        // ignored when the address is looked up.
        Assert.Equal(1109, (int)(await PostAsync("user/login", new() { ["email"] = "a@example.invalid", ["password"] = "wrong-one" })).reply["code"]);
        Assert.Equal(1109, (int)(await PostAsync("user/login", new() { ["email"] = "b@example.invalid", ["password"] = "longenough" })).reply["code"]);
        Assert.Equal(0, (int)(await PostAsync("user/login", new() { ["email"] = "A@example.invalid", ["password"] = "longenough" })).reply["code"]);

        var other = await GuestTokenAsync("device-e");
        // An address belongs to one account: a second device cannot bind it, even with the right
        // password.
        Assert.Equal(1110, (int)(await PostAsync("merge/bind_email", new() { ["email"] = "a@example.invalid", ["password"] = "longenough" }, other)).reply["code"]);
    }

    /// <summary>
    /// Opens and closes a connection for each read, so it sees only what the server has committed.
    /// Task.Run moves the blocking database call off the test's own thread.
    /// </summary>
    Task<T> ReadAsync<T>(Func<DbConnection, T> read)
    {
        // a second connection to the same store, for looking only
        return Task.Run(() =>
        {
            using var c = server.OpenDatabase();
            return read(c);
        });
    }

    /// <summary>A store as the first schema step left it, with a row of its own; the store opened on it moves it forward.</summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_database_of_the_first_schema_moves_forward_and_keeps_its_rows(string store)
    {
        string folder = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"));
        // SQLite creates a missing database file but not a missing folder.
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "farm.db");
        // Null means SQLite from here on; the branches below test this string and not the store's
        // name.
        string postgres = store == "postgres" ? PostgresCluster.NewDatabase() : null;
        // Pooling is off so that disposing the connection really closes the file before the store
        // opens it.
        using (DbConnection c = postgres != null ? new NpgsqlConnection(postgres) : new SqliteConnection("Data Source=" + path + ";Pooling=False"))
        {
            c.Open();
            using var create = c.CreateCommand();
            // Builds the old state by hand: version 1 recorded, the first step's tables, and one
            // settings row that has to survive the later steps.
            create.CommandText = "CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version VALUES (1);" +
                                 (postgres != null ? PostgresSchema.Steps[0] : SqliteSchema.Steps[0]) +
                                 "INSERT INTO admin_settings VALUES ('u1', 'kept', 0);";
            create.ExecuteNonQuery();
        }
        // In LIKE an underscore matches any one character. PostgreSQL takes the backslash as its
        // escape by default, which makes the underscore literal; SQLite has no default escape, so
        // its pattern goes without.
        string tables = postgres != null
            ? "SELECT COUNT(*) FROM information_schema.tables WHERE table_schema = 'public' AND table_name LIKE 'game\\_%'"
            : "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name LIKE 'game_%'";
        var options = FarmServerOptions.LoadDefaults();
        if (postgres != null)
            TestServer.UsePostgres(options, postgres);
        // Opening the store is what runs the missing steps; the block only reads the result.
        using (var db = FarmStores.Open(options, path, TimeProvider.System))
        {
            // The values are converted and not cast, because the providers may return an int or a
            // long, and unboxing an int as a long throws.
            var (version, kept, gameTables) = await db.InTransactionAsync(c => (
                Convert.ToInt64(c.Scalar("SELECT MAX(version) FROM schema_version")),
                (string)c.Scalar("SELECT content FROM admin_settings WHERE user_id = 'u1'"),
                Convert.ToInt64(c.Scalar(tables))));
            // Both stores must have the same number of steps, as the last version is the number of
            // steps; a step added to only one of them fails here.
            Assert.Equal(SqliteSchema.Steps.Length, PostgresSchema.Steps.Length);
            Assert.Equal(SqliteSchema.Steps.Length, version);
            Assert.Equal("kept", kept);
            // step 2's seven tables, step 5's legacy balances and login limits
            Assert.Equal(9, gameTables);
        }
        // Runs after the store is disposed; connections left in the pool would still hold the file
        // and could stop the folder from being deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
