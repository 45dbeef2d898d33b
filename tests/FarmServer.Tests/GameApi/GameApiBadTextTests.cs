/*
 * Drives malformed text into the general API over real HTTP and checks that it is refused as a bad
 * body. The first test crosses the operations listed by the endpoints with the samples in
 * BadJsonText, gathers the mismatches and fails once at the end. The second sends correctly signed
 * requests that contain a NUL, on both stores. Each test starts its own server, because the store
 * is a test parameter, and DisposeAsync stops it.
 */
using System.Net;
using System.Text.Json.Nodes;
using System.Text;
using FarmServer.GameApi;
using FarmServer.Storage;
using FarmServer.Tests.Storage;
using Xunit;

namespace FarmServer.Tests.GameApi;

/// <summary>Text a client cannot mean, on every general API path: a refusal of the body (400, 1001), never a server error.</summary>
public sealed class GameApiBadTextTests : IAsyncLifetime
{
    static readonly HttpClient Http = new HttpClient();
    TestServer server;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The field is still null when a start failed, and then there is nothing to stop.
        if (server != null)
            await server.DisposeAsync();
    }

    /// <summary>Every operation the general API answers, e.g. "POST user/guest".</summary>
    static List<string> Operations()
    {
        string file = Path.Combine(Path.GetTempPath(), "farmserver-tests", Guid.NewGuid().ToString("N"), "farm.db");
        using var store = new SqliteFarmStore(file);
        // The endpoints are built only to be asked for their names; no request reaches this store.
        // ToList copies the names before the store is disposed.
        var operations = new GameApiEndpoints(store, new GameApiOptions { AuthKey = "k" }, new FarmServerOptions.CashSettings(), TimeProvider.System, 65536).Operations.ToList();
        // Pooled connections keep the database file open, and Windows will not delete an open
        // file, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(Path.GetDirectoryName(file), recursive: true);
        return operations;
    }

    // JSON text spliced into a body, as a value and as a name
    static readonly (string Why, byte[] Bytes)[] BadJsonText =
    {
        ("a byte that is never UTF-8", new byte[] { 0xFF }),
        ("an overlong encoding", new byte[] { 0xC0, 0xAF }),
        ("a character cut short", new byte[] { 0xE4, 0xB8 }),
        ("an escaped lone high surrogate", Encoding.ASCII.GetBytes("\\ud800")),
        ("an escaped lone low surrogate", Encoding.ASCII.GetBytes("x\\udc00y")),
        ("an escaped NUL", Encoding.ASCII.GetBytes("a\\u0000b")),
    };

    [Fact]
    public async Task Bad_text_in_any_field_or_name_on_any_path_is_a_malformed_body()
    {
        server = await TestServer.StartAsync();
        var operations = Operations();
        // Without this floor an empty list would skip the loops and let the test pass having
        // checked nothing.
        Assert.True(operations.Count > 25, "the general API's operations are listed: " + operations.Count);
        long now = server.Clock.Now;
        var problems = new List<string>();
        foreach (string operation in operations)
        {
            // Split at the first space: "POST user/guest" gives the method "POST" and the path
            // "user/guest".
            string method = operation[..operation.IndexOf(' ')], path = operation[(operation.IndexOf(' ') + 1)..];
            foreach (var (why, bad) in BadJsonText)
            {
                if (method == "GET")
                {
                    // the query carries the same bytes percent-encoded; a NUL in it is refused, the others read as other text
                    string escaped = string.Concat(Encoding.UTF8.GetString(bad).Select(c => c < 0x80 ? c.ToString() : "%" + ((int)c).ToString("X2")));
                    // The signature is a dummy, so a refusal is expected here; only a status of
                    // 500 or more counts as a problem.
                    using var got = await Http.GetAsync(server.Server.GameApiBaseAddress + path + "?timestamp=" + now + "&x=" + Uri.EscapeDataString(why) + escaped + "&signature=s");
                    if ((int)got.StatusCode >= 500)
                        problems.Add($"{operation} with {why} in the query: {(int)got.StatusCode}");
                    continue;
                }
                // Names and values are tried separately, since a check on values alone would miss
                // a bad field name.
                foreach (bool asName in new[] { false, true })
                {
                    // The bytes are spliced in by hand because a JSON writer would escape or
                    // replace them. The signature "s" is wrong too, so a reply of 1001 instead of
                    // 1004 shows that the text is judged before the signature.
                    byte[] body = asName
                        ? [.. Encoding.ASCII.GetBytes("{\"timestamp\":\"" + now + "\",\""), .. bad, .. Encoding.ASCII.GetBytes("\":\"1\",\"signature\":\"s\"}")]
                        : [.. Encoding.ASCII.GetBytes("{\"timestamp\":\"" + now + "\",\"udid\":\""), .. bad, .. Encoding.ASCII.GetBytes("\",\"signature\":\"s\"}")];
                    using var content = new ByteArrayContent(body);
                    content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
                    using var got = await Http.PostAsync(server.Server.GameApiBaseAddress + path, content);
                    string text = await got.Content.ReadAsStringAsync();
                    if (got.StatusCode != HttpStatusCode.BadRequest || (int)JsonNode.Parse(text)["code"] != 1001)
                        problems.Add($"{operation} with {why} as a {(asName ? "name" : "value")}: {(int)got.StatusCode} {text}");
                }
            }
        }
        // One failure lists the whole set of operations and samples that misbehaved.
        Assert.True(problems.Count == 0, "every bad text is refused as malformed:\n" + string.Join("\n", problems));
    }

    /// <summary>PostgreSQL cannot store a NUL: signed requests that would store one are refused before the store, on both.</summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_NUL_in_a_stored_field_is_refused_at_the_edge(string store)
    {
        server = await TestServer.StartAsync(store: store);
        var client = new GameApiClient(server);
        Assert.Equal(0, (int)(await client.GuestAsync("device-nul"))["code"]);
        var sent = new (string Path, Dictionary<string, string> Fields, bool Auth)[]
        {
            ("user/guest", new() { ["udid"] = "dev\0ice" }, false),
            ("support/set_user_organic", new() { ["is_organic"] = "1", ["organic_media_source"] = "a\0b" }, true),
            ("merge/bind_email", new() { ["email"] = "a\0@example.invalid", ["password"] = "longenough" }, true),
            ("user/login", new() { ["email"] = "a@example.invalid\0", ["password"] = "longenough" }, false),
            ("cash/apply/commit", new() { ["cash_id"] = "1", ["phone"] = "13800138000", ["code"] = "123456", ["address"] = "\0" }, true),
        };
        foreach (var (path, fields, auth) in sent)
        {
            // The client signs the fields with the NUL in them, so the signature matches and 1001
            // can only come from the text itself.
            var reply = await client.PostAsync(path, fields, auth);
            Assert.True((int)reply["code"] == 1001, $"{path} with a NUL is malformed: {reply.ToJsonString()}");
        }
        // The token still works after the refusals, so none of them retired the login or broke the
        // server.
        Assert.Equal(0, (int)(await client.PostAsync("user/guide_commit"))["code"]);
    }
}
