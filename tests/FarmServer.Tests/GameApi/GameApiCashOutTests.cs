/*
 * Checks how legacy balances are credited and when a cash-out is paid, over HTTP and on both
 * stores. Players are prepared by GameApiClient, which inserts a balance record, counts login days
 * and verifies a wallet; the tests then read codes, balances and history from the replies. Time
 * moves through the server's clock, which the players of one test share, so preparing one player
 * also moves the day for the others. Daily limits and code spacing are tested by advancing that
 * clock.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using FarmServer.Tests.Storage;
using Xunit;

namespace FarmServer.Tests.GameApi;

/// <summary>
/// The general API's money: a legacy balance is what a server recorded, not what the client claims, and a
/// cash-out has the farm tiers' kind of limits and conditions besides the phone code (which lands in the
/// player's own inbox and so proves nothing).
/// </summary>
public sealed class GameApiCashOutTests : IAsyncLifetime
{
    /// <summary>
    /// Larger than the records inserted below (5000 chips, 250 cents), so crediting the claim
    /// instead of the record would show at once.
    /// </summary>
    const string Claim = "{\"chips\":10000000,\"money\":1000}";
    TestServer server;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (server != null)
            await server.DisposeAsync();
    }

    static int Code(JsonObject reply) => (int)reply["code"];

    /// <summary>
    /// Reads the balance as the player sees it, through a login with the present token. Money comes
    /// as text with two decimals: 250 cents read "2.50".
    /// </summary>
    async Task<(long Chips, string Money)> BalanceAsync(GameApiClient client)
    {
        var reply = await client.PostAsync("user/auto_login");
        Assert.True(Code(reply) == 0, reply.ToJsonString());
        return ((long)reply["data"]["chips"], (string)reply["data"]["money"]);
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_legacy_balance_is_credited_only_from_a_record_of_the_device_once_and_at_most_as_claimed(string store)
    {
        server = await TestServer.StartAsync(store: store);
        // no device, and a device no server recorded: nothing, whatever the claim
        var free = new GameApiClient(server);
        Assert.Equal(0, Code(await free.GuestAsync(extra: new() { ["upgrade_info"] = Claim })));
        Assert.Equal((0L, "0.00"), await BalanceAsync(free));
        var unknown = new GameApiClient(server);
        Assert.Equal(0, Code(await unknown.GuestAsync("new-device", new() { ["upgrade_info"] = Claim })));
        Assert.Equal((0L, "0.00"), await BalanceAsync(unknown));

        // The records are written straight into the database, standing for what an earlier server
        // knew about the devices.
        server.Execute("INSERT INTO game_legacy_balances (udid, chips, money_cents) VALUES ('old-device', 5000, 250), ('old-device-2', 5000, 250)");
        var old = new GameApiClient(server);
        // The smaller of record and claim is credited: 5000 of 10000000 chips, and 2.50 of 1000.
        Assert.Equal(0, Code(await old.GuestAsync("old-device", new() { ["upgrade_info"] = Claim })));
        Assert.Equal((5000L, "2.50"), await BalanceAsync(old));
        // the record is taken: the next login of the device (or another account on it) gets nothing more
        Assert.Equal(0, Code(await old.GuestAsync("old-device", new() { ["upgrade_info"] = Claim })));
        Assert.Equal((5000L, "2.50"), await BalanceAsync(old));

        // a claim below the record is what is credited
        var modest = new GameApiClient(server);
        // Here the claim is the smaller one: 1200 of 5000 chips, and 0.30 of 2.50.
        Assert.Equal(0, Code(await modest.GuestAsync("old-device-2", new() { ["upgrade_info"] = "{\"chips\":1200,\"money\":0.3}" })));
        Assert.Equal((1200L, "0.30"), await BalanceAsync(modest));
        // An upgrade_info that is not JSON is an error of its own, not a claim of zero.
        Assert.Equal(2001, Code(await new GameApiClient(server).GuestAsync("x", new() { ["upgrade_info"] = "chips" })));
    }

    async Task<GameApiClient> EligibleAsync(string udid, long chips, int loginDays)
    {
        var client = new GameApiClient(server);
        await client.EligibleAsync(udid, chips, loginDays);
        return client;
    }

    static Task<JsonObject> CashOutAsync(GameApiClient client, string cashId) => client.CashOutAsync(cashId);

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_free_account_takes_no_cash_and_an_eligible_one_only_within_the_options_limits(string store)
    {
        server = await TestServer.StartAsync(store: store);
        // the attack: a new account claiming a balance, its phone code read from its own inbox
        var free = new GameApiClient(server);
        await free.GuestAsync(extra: new() { ["upgrade_info"] = Claim });
        foreach (string id in new[] { "3", "2", "1" })
        {
            // A real code is fetched for each try, so the refusal comes from the account's
            // conditions and not from a wrong code (2009).
            var reply = await CashOutAsync(free, id);
            Assert.True(Code(reply) == 2007, $"option {id} needs login days and a wallet: {reply.ToJsonString()}");
        }
        // A refused cash-out must leave no entry behind.
        Assert.Empty((await free.GetAsync("cash/history"))["data"]["history"].AsArray());

        var player = await EligibleAsync("eligible", 200_000, loginDays: 7);
        var configs = (await player.GetAsync("configs"))["data"];
        Assert.True((bool)configs["wallet_ready"], configs.ToJsonString());
        Assert.Equal(7, (long)configs["login_days"]);
        // Each option starts with one cash-out left, which the next steps use up.
        Assert.All(configs["cash"].AsArray(), o => Assert.Equal(1, (long)o["left"]));

        Assert.Equal(0, Code(await CashOutAsync(player, "3")));
        // Same option, same day: the limit answers 2005 although the chips would still cover
        // another 60000.
        Assert.Equal(2005, Code(await CashOutAsync(player, "3")));
        Assert.Equal(0, Code(await CashOutAsync(player, "2")));
        Assert.Equal(0, Code(await CashOutAsync(player, "1")));
        Assert.Equal(0, (long)(await player.GetAsync("configs"))["data"]["cash"][0]["left"]);
        // A full day on, so the date changes whatever the hour was.
        server.Clock.Advance(86_400);
        // a new day: the daily options again, the one-time option never
        Assert.Equal(0, Code(await CashOutAsync(player, "3")));
        Assert.Equal(2005, Code(await CashOutAsync(player, "1")));
        // Option 3 was paid twice at 60000, option 2 once at 20000 and option 1 once at 3000,
        // which leaves 57000. The refused tries cost nothing.
        Assert.Equal(200_000 - 60_000 * 2 - 20_000 - 3_000, (long)(await player.GetAsync("configs"))["data"]["chips"]);

        // login days and chips are conditions of their own
        var young = await EligibleAsync("young", 200_000, loginDays: 2);
        // Chips and wallet are in order, so the two login days alone cause the refusal; the race
        // test below gets option 2 with three.
        Assert.Equal(2007, Code(await CashOutAsync(young, "2")));
        Assert.Equal(0, Code(await CashOutAsync(young, "1")));
        var poor = await EligibleAsync("poor", 2_000, loginDays: 1);
        // The reverse case: wallet and login day suffice for option 1, but 2000 chips are below
        // its 3000.
        Assert.Equal(2006, Code(await CashOutAsync(poor, "1")));
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Twenty_commits_of_one_code_at_once_pay_once(string store)
    {
        server = await TestServer.StartAsync(store: store);
        var player = await EligibleAsync("racer", 200_000, loginDays: 3);
        await using var other = await server.StartAnotherAsync();
        server.Clock.Advance(60);
        // The code is requested once and by hand, because CashOutAsync would fetch a new code for
        // each commit and there would be no race over one.
        Assert.Equal(0, Code(await player.PostAsync("cash/bind_phone/start", new() { ["phone"] = "13800138000", ["type"] = "sms" })));
        var inbox = await player.GetAsync("message/list");
        string code = Regex.Match((string)inbox["data"]["messages"].AsArray().First(m => (string)m["kind"] == "phone_code")["body"], "[0-9]{6}").Value;
        // The senders share this dictionary; signing copies it into a new one per request, so none
        // of them writes to it.
        var fields = new Dictionary<string, string> { ["cash_id"] = "2", ["phone"] = "13800138000", ["code"] = code, ["address"] = "Road 1" };
        // The requests are started together and awaited afterwards, so that they overlap. Each has
        // its own client with the same token.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
        {
            // on PostgreSQL half of them go to a second instance
            var sender = new GameApiClient(server) { Token = player.Token, Target = store == "postgres" && i % 2 == 1 ? other : null };
            return sender.PostAsync("cash/apply/commit", fields);
        }));
        // Reply, history and balance are checked separately: a double payment could hide behind a
        // single success reply. 200000 less one payment of 20000 is 180000.
        Assert.Single(replies, r => Code(r) == 0);
        Assert.Single((await player.GetAsync("cash/history"))["data"]["history"].AsArray());
        Assert.Equal(180_000, (long)(await player.GetAsync("configs"))["data"]["chips"]);
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Phone_codes_come_one_a_minute_a_few_a_day_and_a_new_one_gives_no_tries_back(string store)
    {
        server = await TestServer.StartAsync(store: store);
        var player = new GameApiClient(server);
        await player.GuestAsync("codes");
        var ask = new Dictionary<string, string> { ["phone"] = "13800138000", ["type"] = "sms" };
        Assert.Equal(0, Code(await player.PostAsync("cash/bind_phone/start", ask)));
        var soon = await player.PostAsync("cash/bind_phone/start", ask);
        Assert.Equal(2010, Code(soon));
        // The clock has not moved since the first code, so the whole interval is still to wait.
        Assert.Equal(server.Options.GameApi.PhoneCodeSecondsApart, (long)soon["data"]["retry_after"]);

        var wrong = new Dictionary<string, string> { ["cash_id"] = "1", ["phone"] = "13800138000", ["code"] = "000000", ["address"] = "x" };
        // Stops one short of the limit, e.g. four wrong tries of five, to leave a single try for
        // the second code.
        for (int i = 0; i < server.Options.GameApi.PhoneCodeAttempts - 1; i++)
            Assert.Equal(2009, Code(await player.PostAsync("cash/apply/commit", wrong)));
        server.Clock.Advance(60);
        Assert.Equal(0, Code(await player.PostAsync("cash/bind_phone/start", ask)));
        // the last try of the day, on the new code; then no code is valid and none is given today
        Assert.Equal(2009, Code(await player.PostAsync("cash/apply/commit", wrong)));
        server.Clock.Advance(60);
        // The minute has passed, so this 2010 comes from the used-up tries and not from the
        // spacing.
        Assert.Equal(2010, Code(await player.PostAsync("cash/bind_phone/start", ask)));

        var other = new GameApiClient(server);
        await other.GuestAsync("many-codes");
        // A second account, with no wrong tries, reaches the other limit: the number of codes per
        // day. The minute between requests keeps the spacing rule out of it.
        for (int i = 0; i < server.Options.GameApi.PhoneCodesPerDay; i++)
        {
            Assert.Equal(0, Code(await other.PostAsync("cash/bind_phone/start", ask)));
            server.Clock.Advance(60);
        }
        Assert.Equal(2010, Code(await other.PostAsync("cash/bind_phone/start", ask)));
        // The next day clears both limits: the count of codes for one account and the used-up
        // tries for the other.
        server.Clock.Advance(86_400);
        Assert.Equal(0, Code(await other.PostAsync("cash/bind_phone/start", ask)));
        Assert.Equal(0, Code(await player.PostAsync("cash/bind_phone/start", ask)));
    }
}
