/*
 * Starts a second server beside the first with StartAnotherAsync and moves a client between them
 * by setting its Target. What one instance has written, be it a login, a balance, a used
 * signature, a harvest or a worth report, must then bind the other. Where coins are involved,
 * queries on the database confirm what the replies say.
 */
using FarmServer.Wire;

namespace FarmServer.Tests.Storage;

/// <summary>Two servers on one PostgreSQL database, as two instances behind a load balancer: they serve one game.</summary>
public class CrossInstanceTests
{
    [PostgresFact]
    public async Task A_login_on_one_instance_retires_the_token_in_use_on_the_other()
    {
        await using var server = await TestServer.StartAsync(store: "postgres");
        await using var b = await server.StartAnotherAsync();
        var phone = server.NewClient();
        // Both clients log in with the same WeChat name and so reach one account, which is why the
        // second login can retire the token of the first.
        var tablet = server.NewClient();
        await phone.LoginWeChatAsync("wx-two-instances");
        phone.Target = b;
        // This success matters: b has now seen the token as valid, so the refusal further down
        // shows that it does not go on relying on what it saw.
        Assert.Equal("0", (await phone.PostAsync("land/info")).Code());
        server.Clock.Advance(1);
        // the new login is served by a; the phone's token goes on being used on b
        await tablet.LoginWeChatAsync("wx-two-instances");
        Assert.Equal(ResultCodes.TokenReplaced.ToString(), (await phone.PostAsync("land/info")).Code());
        tablet.Target = b;
        Assert.Equal("0", (await tablet.PostAsync("land/info")).Code());
        // The old token must be refused on a too, where the new login was made.
        phone.Target = server.Server;
        Assert.Equal(ResultCodes.TokenReplaced.ToString(), (await phone.PostAsync("land/info")).Code());
    }

    [PostgresFact]
    public async Task An_account_changed_through_the_other_instance_is_taken_as_changed_here()
    {
        await using var server = await TestServer.StartAsync(store: "postgres");
        await using var b = await server.StartAnotherAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        // each instance keeps the account as its own last unit committed it; the other's bubble must not be lost
        long[] expected = { 20, 40, 60, 80 };
        for (int i = 0; i < expected.Length; i++)
        {
            // Even turns go to a, odd ones to b, so from the second on each finds a balance last
            // written by the other. The third goes to a, whose own last commit left 20: it must
            // answer 60, and 40 would mean that b's bubble was lost.
            client.Target = i % 2 == 0 ? server.Server : b;
            server.Clock.Advance(1);
            var reply = await client.PostAsync("bobpop");
            Assert.True(reply.Code() == "0", $"bubble {i + 1} expected to succeed, got {reply.Code()}");
            Assert.Equal(expected[i], reply.Chips());
        }
        Assert.Equal(80, server.Count("SELECT chips FROM accounts;"));
        // The ledger must hold all four bubbles of 20 as well, whichever instance wrote them.
        Assert.Equal(80, server.Count("SELECT COALESCE(SUM(delta), 0) FROM chips_ledger;"));
    }

    [PostgresFact]
    public async Task A_signature_accepted_on_one_instance_is_refused_on_the_other()
    {
        await using var server = await TestServer.StartAsync(store: "postgres");
        await using var b = await server.StartAnotherAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        // Signed once and sent several times as it stands, so the signature stays the same.
        string body = client.SignedBody();
        Assert.Equal("0", (await client.SendRawAsync("bobpop", body, client.Token)).Code());
        client.Target = b;
        Assert.Equal(ResultCodes.Replayed.ToString(), (await client.SendRawAsync("bobpop", body, client.Token)).Code());
        // Another path does not make the signature new: used on bobpop, it is spent for
        // chips_box/claim too.
        Assert.Equal(ResultCodes.Replayed.ToString(), (await client.SendRawAsync("chips_box/claim", body, client.Token)).Code());
        // a read-only path may repeat its own on either
        string read = client.SignedBody();
        Assert.Equal("0", (await client.SendRawAsync("configs", read, client.Token)).Code());
        client.Target = server.Server;
        Assert.Equal("0", (await client.SendRawAsync("configs", read, client.Token)).Code());
    }

    [PostgresFact]
    public async Task Fifty_harvests_of_one_plot_spread_over_both_instances_pay_once()
    {
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 0, store: "postgres");
        await using var b = await server.StartAnotherAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        Assert.Equal("0", (await client.PostAsync("land/unlock", FarmClient.Index(1))).Code());
        // Lets plot 1 ripen. A harvest sets it growing again, so with the clock standing still the
        // other 49 must find it not ripe.
        server.Clock.Advance(60);

        // the first harvest of the day is free; each of the others carries its own impression, so none is a replay
        var bodies = new List<(string Body, bool OnB)>();
        // All bodies are ready before the first is sent, so that the harvests overlap. Even ones
        // go to a and odd ones to b, 25 each, and an impression is reported to the instance that
        // will get its harvest.
        for (int i = 0; i < 50; i++)
            bodies.Add((client.SignedBody(i == 0 ? FarmClient.Index(1) : await client.AdFieldsAsync(before: FarmClient.Index(1), reportTo: i % 2 == 0 ? server.Server : b)), i % 2 == 1));
        var sends = bodies.Select(x =>
        {
            // A client of its own for each send, with the same udid and token, because Target is
            // set on the client and the sends run at the same time. ToList starts them all before
            // the first is awaited.
            var sender = server.NewClient(udid: client.Udid);
            sender.Token = client.Token;
            sender.Target = x.OnB ? b : server.Server;
            return sender.SendRawAsync("land/claim", x.Body, client.Token);
        }).ToList();
        var replies = await Task.WhenAll(sends);

        // Any of the fifty may win, but only one.
        Assert.Single(replies, r => r.Code() == "0");
        Assert.All(replies.Where(r => r.Code() != "0"), r => Assert.Equal(ResultCodes.NotRipe.ToString(), r.Code()));
        // Asked for the balance in its reply. It pays 20 itself, the last term of the sum below,
        // which comes to 272.
        var after = await client.PostAsync("bobpop");
        Assert.Equal(120 + (12 + 120) + 20, after.Chips());
        Assert.Equal(1, server.Count("SELECT COUNT(*) FROM chips_ledger WHERE reason = 'harvest';"));
        Assert.Equal(server.Count("SELECT COALESCE(SUM(delta), 0) FROM chips_ledger;"), server.Count("SELECT COALESCE(SUM(chips), 0) FROM accounts;"));
    }

    [PostgresFact]
    public async Task A_worth_report_stored_through_one_instance_confirms_the_video_on_the_other()
    {
        await using var server = await TestServer.StartAsync(store: "postgres");
        await using var b = await server.StartAnotherAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        await client.PostAsync("land/unlock", FarmClient.Index(1));
        // Builds the fields without reporting the worth. The id is fixed so that the later call
        // can report this very impression.
        var fields = await client.AdFieldsAsync(report: false, extraId: "imp-elsewhere");
        client.Target = b;
        // The refusal must not use the impression up, since the same fields are to succeed once
        // the report is in.
        Assert.Equal(ResultCodes.AdNotConfirmed.ToString(), (await client.PostAsync("land/water", fields)).Code());
        // reported to a, spent through b, and then spent only once whichever instance is asked
        await client.AdFieldsAsync(extraId: "imp-elsewhere", reportTo: server.Server);
        server.Clock.Advance(3);
        Assert.Equal("0", (await client.PostAsync("land/water", fields)).Code());
        client.Target = server.Server;
        server.Clock.Advance(3);
        // The answer is Cheat and not Replayed: it is the spent impression that is refused, not a
        // repeated signature.
        Assert.Equal(ResultCodes.Cheat.ToString(), (await client.PostAsync("land/water", fields)).Code());
    }
}
