/*
 * Runs logins against a live test server to check how password guessing is slowed down, with each
 * test repeated for the stores that Stores.Both yields. A test starts its server, binds an e-mail
 * to the password "right-one" and reads the outcome of later logins from the reply code: 0 is a
 * login, 1109 a password that was checked and refused, 2010 a try turned away before any check.
 * Waits pass through server.Clock.Advance rather than by sleeping, so the order of tries and
 * advances decides which code is expected.
 */
using System.Text.Json.Nodes;
using FarmServer.Tests.Storage;
using Xunit;

namespace FarmServer.Tests.GameApi;

/// <summary>Password guessing on the general API's logins: a few tries are free, then each waits longer, per e-mail and per address.</summary>
public sealed class PasswordGuessingTests : IAsyncLifetime
{
    TestServer server;

    /// <summary>
    /// Nothing starts here, because each test chooses its own store and options and so fills in
    /// server itself.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // server is still null when a test fails before StartAsync has returned.
        if (server != null)
            await server.DisposeAsync();
    }

    static int Code(JsonObject reply) => (int)reply["code"];

    Task<JsonObject> LoginAsync(string email, string password) =>
        new GameApiClient(server).PostAsync("user/login", new() { ["email"] = email, ["password"] = password }, auth: false);

    /// <summary>
    /// The guest login has to come first, since the e-mail is bound to the account that this client
    /// is logged in to.
    /// </summary>
    async Task BindAsync(string udid, string email)
    {
        var player = new GameApiClient(server);
        await player.GuestAsync(udid);
        Assert.Equal(0, Code(await player.PostAsync("merge/bind_email", new() { ["email"] = email, ["password"] = "right-one" })));
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task After_the_free_tries_each_guess_at_an_e_mail_waits_twice_as_long_known_or_not(string store)
    {
        server = await TestServer.StartAsync(store: store);
        await BindAsync("guessed", "victim@example.invalid");
        int free = server.Options.GameApi.PasswordFreeTries;
        foreach (string email in new[] { "victim@example.invalid", "nobody@example.invalid" })
        {
            for (int i = 0; i < free; i++)
                Assert.Equal(1109, Code(await LoginAsync(email, "wrong-" + i)));
            // the right password too: the wait comes before the check
            var waiting = await LoginAsync(email, "right-one");
            Assert.True(Code(waiting) == 2010, waiting.ToJsonString());
            Assert.Equal(1, (long)waiting["data"]["retry_after"]);
            // Being turned away does not lengthen the wait: one second later the next guess is
            // checked, and that failure is what doubles the wait from 1 to 2.
            server.Clock.Advance(1);
            Assert.Equal(1109, Code(await LoginAsync(email, "wrong-again")));
            Assert.Equal(2, (long)(await LoginAsync(email, "wrong-again"))["data"]["retry_after"]);
            server.Clock.Advance(2);
        }
        // a right password after the wait logs in and gives the e-mail its free tries back
        Assert.Equal(0, Code(await LoginAsync("VICTIM@example.invalid", "right-one")));
        // The login above was typed in capitals yet cleared the count of the small-letter address,
        // so the full set of free tries is open again.
        for (int i = 0; i < free; i++)
            Assert.Equal(1109, Code(await LoginAsync("victim@example.invalid", "wrong-" + i)));
        Assert.Equal(2010, Code(await LoginAsync("victim@example.invalid", "wrong")));
        // the other e-mail's waits go on growing; after a quiet day it starts again
        Assert.Equal(1109, Code(await LoginAsync("nobody@example.invalid", "wrong")));
        // This e-mail had reached a wait of 2 seconds, which the loop let pass; the guess just
        // above was checked and failed, so the wait doubles to 4.
        Assert.Equal(4, (long)(await LoginAsync("nobody@example.invalid", "wrong"))["data"]["retry_after"]);
        // One second more than a day of 86,400 seconds.
        server.Clock.Advance(86_401);
        for (int i = 0; i < free; i++)
            Assert.Equal(1109, Code(await LoginAsync("nobody@example.invalid", "wrong-" + i)));
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task One_address_guessing_at_many_e_mails_waits_too(string store)
    {
        server = await TestServer.StartAsync(o => o.GameApi.AddressFreeTries = 8, store: store);
        await BindAsync("mine", "mine@example.invalid");
        // Seven guesses here and the login below make exactly 8 tries; setting up the account in
        // BindAsync uses none of them.
        for (int i = 0; i < 7; i++)
            Assert.Equal(1109, Code(await LoginAsync("user" + i + "@example.invalid", "guess")));
        // the player's own right password counts as a try of the address, and clears nothing there
        Assert.Equal(0, Code(await LoginAsync("mine@example.invalid", "right-one")));
        var waiting = await LoginAsync("user9@example.invalid", "guess");
        Assert.True(Code(waiting) == 2010, waiting.ToJsonString());
        Assert.Equal(2010, Code(await LoginAsync("mine@example.invalid", "right-one")));
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Guesses_sent_at_once_are_counted_before_any_is_checked(string store)
    {
        server = await TestServer.StartAsync(store: store);
        await BindAsync("burst", "burst@example.invalid");
        await using var other = await server.StartAnotherAsync();
        // On postgres the odd-numbered tries go through the second server, so the count has to
        // hold across both servers and not just within one.
        var replies = await Task.WhenAll(Enumerable.Range(0, 30).Select(i =>
            new GameApiClient(server) { Target = store == "postgres" && i % 2 == 1 ? other : null }
                .PostAsync("user/login", new() { ["email"] = "burst@example.invalid", ["password"] = "wrong-" + i }, auth: false)));
        int checkedTries = replies.Count(r => Code(r) == 1109);
        // The number must match exactly: more would mean that simultaneous tries slipped past the
        // count, fewer that a free try was lost.
        Assert.True(checkedTries == server.Options.GameApi.PasswordFreeTries, $"{checkedTries} of 30 tries were checked");
        Assert.All(replies.Where(r => Code(r) != 1109), r => Assert.Equal(2010, Code(r)));
    }
}
