/*
 * Checks how login tokens live and die: a newer login retires the older token, auto login keeps
 * the current one, an unknown one is refused, and the store holds only a hash. The client keeps
 * the token from its last login and both signs with it and sends it as a header, so two clients on
 * one account show which token still counts.
 */
using FarmServer.Tests.Storage;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Farm;

public class TokenTests
{
    /// <summary>
    /// Both clients log in with the same code and so reach one account. The old token must answer
    /// that it was replaced, which differs from the not-logged-in answer to an unknown token.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_newer_WeChat_login_on_another_device_makes_the_old_token_answer_1100(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var phone = server.NewClient();
        var tablet = server.NewClient();
        var first = await phone.LoginWeChatAsync("wx-code-1");
        // a token in use is remembered by the server; the newer login must still retire it
        Assert.Equal("0", (await phone.PostAsync("land/info")).Code());
        server.Clock.Advance(1);
        var second = await tablet.LoginWeChatAsync("wx-code-1");
        Assert.Equal(first["data"]["user_id"].Long(), second["data"]["user_id"].Long());
        Assert.NotEqual(phone.Token, tablet.Token);

        Assert.Equal(ResultCodes.TokenReplaced.ToString(), (await phone.PostAsync("land/info")).Code());
        Assert.Equal("0", (await tablet.PostAsync("land/info")).Code());
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_guest_is_found_again_by_its_device_and_auto_login_keeps_the_token(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var client = server.NewClient();
        long id = (await client.LoginGuestAsync())["data"]["user_id"].Long();
        // A new client has its own record of sent signatures, so it can't avoid repeating a
        // request of the first one; hence the clock step before its login.
        var again = server.NewClient(udid: client.Udid);
        // the same device in the same second would send a byte-identical, replayed request
        server.Clock.Advance(1);
        Assert.Equal(id, (await again.LoginGuestAsync())["data"]["user_id"].Long());

        var auto = await again.PostAsync("user/auto_login", FarmClient.DeviceFields());
        Assert.Equal("0", auto.Code());
        Assert.Equal(again.Token, (string)auto["data"]["authorization"]);
        Assert.NotNull(auto["data"]["weixin"]["nickname"]);
        // The second guest login retired the first client's token, although both use the same
        // device id.
        Assert.Equal(ResultCodes.TokenReplaced.ToString(), (await client.PostAsync("user/auto_login", FarmClient.DeviceFields())).Code());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not-a-token")]
    public async Task An_unknown_token_is_refused(string token)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        client.Token = token;
        Assert.Equal(ResultCodes.NotLoggedIn.ToString(), (await client.PostAsync("configs")).Code());
    }

    /// <summary>
    /// Looking for the hash as well as the token proves that the search reads the place where
    /// logins are stored; otherwise a missing token would prove nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_token_is_stored_only_as_its_hash(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var client = server.NewClient();
        await client.LoginGuestAsync();
        // Uses the server's own hash function, so the test follows the stored form without
        // repeating the algorithm.
        string hash = FarmServer.Farm.LoginHandlers.TokenHash(client.Token);
        if (store == "postgres")
        {
            // every row of every table, as text
            Assert.Equal(0, server.Count($"SELECT COUNT(*) FROM (SELECT t::text AS row FROM tokens t UNION ALL SELECT a::text FROM accounts a UNION ALL SELECT r::text FROM support_reports r) rows WHERE row LIKE '%{client.Token}%';"));
            Assert.Equal(1, server.Count($"SELECT COUNT(*) FROM tokens WHERE hash = '{hash}';"));
            return;
        }
        byte[] file = await File.ReadAllBytesAsync(server.DatabasePath);
        // SQLite may keep recent writes in the write-ahead log beside the database, so both are
        // searched.
        string wal = server.DatabasePath + "-wal";
        byte[] log = File.Exists(wal) ? await ReadShared(wal) : Array.Empty<byte>();
        // Bytes outside ASCII decode to question marks, which leaves token and hash text
        // searchable.
        string all = System.Text.Encoding.ASCII.GetString(file) + System.Text.Encoding.ASCII.GetString(log);
        Assert.DoesNotContain(client.Token, all);
        Assert.Contains(hash, all);
    }

    /// <summary>
    /// Opens with write sharing because the running server may still hold the log open for writing.
    /// </summary>
    static async Task<byte[]> ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var copy = new MemoryStream();
        await stream.CopyToAsync(copy);
        return copy.ToArray();
    }
}
