using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Storage;

/// <summary>A request captured and sent again after the server restarted, within its window: refused, as before the restart.</summary>
public sealed class ReplayAfterRestartTests
{
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_request_accepted_before_a_restart_is_refused_after_it(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var client = server.NewClient();
        await client.LoginGuestAsync();
        var cut = new List<KeyValuePair<string, string>> { new("type", "1"), new("token", "t") };
        string bubble = client.SignedBody(), report = client.SignedBody(cut);
        var paid = await client.SendRawAsync("bobpop", bubble, client.Token);
        Assert.True(paid.Code() == "0", paid.ToJsonString());
        Assert.Equal("0", (await client.SendRawAsync("cut", report, client.Token)).Code());
        // many at once, so that a batch holds several
        var burst = Enumerable.Range(0, 20).Select(i => client.SignedBody(new() { new("type", "2"), new("token", "burst-" + i) })).ToList();
        Assert.All(await Task.WhenAll(burst.Select(b => client.SendRawAsync("cut", b, client.Token))), r => Assert.Equal("0", r.Code()));
        // a read-only path may see its own signature again, also after the restart
        string info = client.SignedBody();
        Assert.Equal("0", (await client.SendRawAsync("land/info", info, client.Token)).Code());

        await server.Server.StopAsync();
        server.Clock.Advance(server.Options.Farm.ReplayWindowSeconds - 10);
        await using var restarted = await EmbeddedFarmServer.StartAsync(server.DatabasePath, server.Options, server.Clock);
        client.Target = restarted;
        Assert.Equal(ResultCodes.Replayed.ToString(), (await client.SendRawAsync("bobpop", bubble, client.Token)).Code());
        Assert.Equal(ResultCodes.Replayed.ToString(), (await client.SendRawAsync("cut", report, client.Token)).Code());
        Assert.Equal(ResultCodes.Replayed.ToString(), (await client.SendRawAsync("configs", bubble, client.Token)).Code());
        Assert.Equal("0", (await client.SendRawAsync("land/info", info, client.Token)).Code());
        Assert.All(await Task.WhenAll(burst.Select(b => client.SendRawAsync("cut", b, client.Token))), r => Assert.Equal(ResultCodes.Replayed.ToString(), r.Code()));
        Assert.Equal(21, server.Count("SELECT COUNT(*) FROM support_reports"));
        var now = await client.PostAsync("bobpop");
        Assert.True(now.Code() == "0", now.ToJsonString());
        Assert.Equal(2, server.Count("SELECT COUNT(*) FROM chips_ledger WHERE reason = 'bobpop'"));
    }

    /// <summary>The kept signatures do not grow without end: those past their window are swept.</summary>
    [Fact]
    public async Task Signatures_past_their_window_leave_the_file()
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        for (int i = 0; i < 5; i++)
            Assert.Equal("0", (await client.PostAsync("land/info")).Code());
        // one request at a time: a batch, and a row of its signatures, each
        Assert.True(server.Count("SELECT COUNT(*) FROM accepted_signature_batches") >= 6, "each batch's signatures are kept");
        server.Clock.Advance(server.Options.Farm.ReplayWindowSeconds + 20);
        Assert.Equal("0", (await client.PostAsync("land/info")).Code());
        Assert.Equal(1, server.Count("SELECT COUNT(*) FROM accepted_signature_batches"));
    }
}
