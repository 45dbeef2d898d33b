using System.Security.Cryptography;
using System.Text;
using FarmServer.Console;
using FarmServer.Tests.Storage;
using Xunit;

namespace FarmServer.Tests.Console;

/// <summary>Who gets in: sessions, the sign-in limit, the anti-forgery token, and what the pages never show.</summary>
public sealed class ConsoleAccessTests
{
    static readonly string[] Pages = { "/console/economy", "/console/withdrawals", "/console/players?q=1", "/console/players/farm/1", "/console/players/game/1", "/console/cheats", "/console/audit", "/console/nothing-here" };
    static readonly string[] Actions = { "/console/withdrawals/decide", "/console/players/block", "/console/players/unblock", "/console/sign-out" };

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Without_a_session_every_page_and_action_leads_to_the_sign_in_and_changes_nothing(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.Cash.ReviewAboveYuan = 0, store: store);
        var player = await Players.WithdrawFirstTierAsync(server);
        using var stranger = new ConsoleClient(server);
        foreach (var page in Pages)
        {
            var reply = await stranger.GetAsync(page);
            Assert.True(reply.Status == 303 && reply.Location == "/console/sign-in", $"{page} answered {reply.Status} {reply.Location} without a session");
            Assert.Equal("", reply.Body);
        }
        foreach (var action in Actions)
        {
            var reply = await stranger.PostAsync(action, new() { ["source"] = "farm", ["id"] = "1", ["decision"] = "refuse", ["reason"] = "x", ["kind"] = "farm" }, withToken: false);
            Assert.True(reply.Status == 303 && reply.Location == "/console/sign-in", $"{action} answered {reply.Status} without a session");
        }
        // a made-up session token is no session either
        stranger.Cookies.Add(new System.Net.Cookie(ConsoleSessions.Cookie, new string('a', 64), "/console/", "127.0.0.1"));
        Assert.Equal(303, (await stranger.GetAsync("/console/economy")).Status);
        Assert.Equal(0, (await Players.HistoryAsync(player))[0]["status"].Long());
        Assert.Equal(1, server.Count("SELECT COUNT(*) FROM cash_history WHERE review = 1;"));
    }

    [Fact]
    public async Task A_wrong_password_is_refused_and_five_failures_lock_the_name_even_for_the_right_one()
    {
        await using var server = await TestServer.StartAsync();
        ConsoleClient.AddOperator(server, "ops");
        using var console = new ConsoleClient(server);
        for (int i = 0; i < server.Options.Console.FailuresPerName; i++)
            Assert.Equal(401, (await console.SignInAsync("ops", "not the password at all")).Status);
        var locked = await console.SignInAsync("ops");
        Assert.True(locked.Status == 429, "the sixth try within the window must be refused whatever the password, got " + locked.Status);
        Assert.Null(console.SessionToken);
        server.Clock.Advance(server.Options.Console.FailureWindowMinutes * 60 + 1);
        var signed = await console.SignInAsync("OPS");
        Assert.True(signed.Status == 303 && signed.Location == "/console/economy", "after the window the right password signs in, got " + signed.Status);
        Assert.Equal(200, (await console.GetAsync("/console/economy")).Status);
        Assert.Equal(1, server.Count("SELECT COUNT(*) FROM console_audit WHERE action = 'sign-in' AND operator = 'ops';"));
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Signing_out_ends_the_session_and_a_session_runs_out(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        ConsoleClient.AddOperator(server, "ops");
        using var console = new ConsoleClient(server);
        await console.SignInAsync("ops");
        string token = console.SessionToken;
        Assert.Equal(200, (await console.GetAsync("/console/audit")).Status);
        Assert.Equal(303, (await console.PostAsync("/console/sign-out", new())).Status);
        using var replayed = new ConsoleClient(server);
        replayed.Cookies.Add(new System.Net.Cookie(ConsoleSessions.Cookie, token, "/console/", "127.0.0.1"));
        Assert.Equal(303, (await replayed.GetAsync("/console/audit")).Status);

        await console.SignInAsync("ops");
        server.Clock.Advance(server.Options.Console.SessionMinutes * 60 - 1);
        Assert.Equal(200, (await console.GetAsync("/console/audit")).Status);
        server.Clock.Advance(1);
        Assert.Equal(303, (await console.GetAsync("/console/audit")).Status);
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_form_without_its_anti_forgery_token_or_with_another_sessions_is_refused_and_changes_nothing(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.Cash.ReviewAboveYuan = 0, store: store);
        var player = await Players.WithdrawFirstTierAsync(server);
        ConsoleClient.AddOperator(server, "ops");
        using var console = new ConsoleClient(server);
        using var other = new ConsoleClient(server);
        await console.SignInAsync("ops");
        await other.SignInAsync("ops");
        await console.GetAsync("/console/withdrawals");
        await other.GetAsync("/console/withdrawals");
        var refuse = new Dictionary<string, string> { ["source"] = "farm", ["id"] = "1", ["decision"] = "refuse", ["reason"] = "forged" };

        Assert.Equal(400, (await console.PostAsync("/console/withdrawals/decide", refuse, withToken: false)).Status);
        Assert.Equal(400, (await console.PostAsync("/console/withdrawals/decide", new(refuse) { ["_form"] = other.FormToken }, withToken: false)).Status);
        Assert.Equal(400, (await console.PostAsync("/console/players/block", new() { ["kind"] = "farm", ["id"] = "1", ["reason"] = "forged" }, withToken: false)).Status);
        Assert.Equal(1, server.Count("SELECT COUNT(*) FROM cash_history WHERE review = 1;"));
        Assert.Equal(0, server.Count("SELECT COUNT(*) FROM account_blocks;"));
        Assert.Equal("0", (await player.PostAsync("land/info")).Code());

        // the sign-in form has its own token too
        using var fresh = new ConsoleClient(server);
        await fresh.GetAsync("/console/sign-in");
        Assert.Equal(400, (await fresh.PostAsync("/console/sign-in", new() { ["name"] = "ops", ["password"] = ConsoleClient.Password }, withToken: false)).Status);
        Assert.Null(fresh.SessionToken);
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task No_page_shows_a_token_a_hash_or_a_key(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.Cash.ReviewAboveYuan = 0, store: store);
        var player = await Players.WithdrawFirstTierAsync(server);
        ConsoleClient.AddOperator(server, "ops");
        using var console = new ConsoleClient(server);
        await console.SignInAsync("ops");
        string operatorHash;
        using (var db = server.OpenDatabase())
        using (var command = db.CreateCommand())
        {
            command.CommandText = "SELECT password_hash FROM console_operators;";
            operatorHash = (string)command.ExecuteScalar();
        }
        string Sha(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
        var secrets = new Dictionary<string, string>
        {
            ["the player's login token"] = player.Token,
            ["its hash"] = Sha(player.Token),
            ["the session token"] = console.SessionToken,
            ["its hash"] = Sha(console.SessionToken),
            ["the operator's password hash"] = operatorHash.Split('$')[3],
            ["the farm signing key"] = server.Options.Farm.AuthKey,
            ["the admin secret key"] = server.Options.Admin.SecretKey,
            ["the general API key"] = server.Options.GameApi.AuthKey,
        };
        foreach (var page in new[] { "/console/economy", "/console/withdrawals", "/console/players?q=" + player.Udid[..8], "/console/players/farm/1", "/console/cheats", "/console/audit" })
        {
            var reply = await console.GetAsync(page);
            Assert.True(reply.Status == 200, page + " answered " + reply.Status);
            foreach (var (what, secret) in secrets)
                Assert.False(reply.Body.Contains(secret, StringComparison.OrdinalIgnoreCase), $"{page} shows {what}");
        }
    }
}
