using FarmServer.Tests.GameApi;
using FarmServer.Tests.Storage;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Console;

/// <summary>A blocked account is logged out at its next request and kept out until unblocked, on both APIs.</summary>
public sealed class AccountBlockTests
{
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_blocked_farm_player_is_logged_out_at_the_next_request_and_logs_in_again_once_unblocked(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var p = server.NewClient();
        await p.LoginGuestAsync();
        // the token is remembered by now (SQLite): the block must still reach it
        Assert.Equal("0", (await p.PostAsync("land/info")).Code());
        ConsoleClient.AddOperator(server, "ops");
        using var console = new ConsoleClient(server);
        await console.SignInAsync("ops");
        var page = await console.GetAsync("/console/players/farm/1");
        Assert.Contains("Block account", page.Body);
        var noReason = await console.PostAsync("/console/players/block", new() { ["kind"] = "farm", ["id"] = "1", ["reason"] = " " });
        Assert.Contains("needs a reason", Uri.UnescapeDataString(noReason.Location));
        Assert.Equal("0", (await p.PostAsync("land/info")).Code());

        await console.PostAsync("/console/players/block", new() { ["kind"] = "farm", ["id"] = "1", ["reason"] = "twelve accounts on one phone" });
        Assert.Equal(ResultCodes.AccountBlocked.ToString(), (await p.PostAsync("land/info")).Code());
        server.Clock.Advance(1);
        Assert.Equal(ResultCodes.AccountBlocked.ToString(), (await p.PostAsync("user/guest", FarmClient.DeviceFields())).Code());
        var blocked = await console.GetAsync("/console/players/farm/1");
        Assert.Contains("twelve accounts on one phone", blocked.Body);
        Assert.Contains("None: the player is logged out.", blocked.Body);

        await console.PostAsync("/console/players/unblock", new() { ["kind"] = "farm", ["id"] = "1" });
        server.Clock.Advance(1);
        await p.LoginGuestAsync();
        Assert.Equal("0", (await p.PostAsync("land/info")).Code());
        Assert.Equal(2, server.Count("SELECT COUNT(*) FROM console_audit WHERE action IN ('account blocked', 'account unblocked');"));
    }

    [Fact]
    public async Task A_blocked_general_API_account_loses_its_token_and_gets_no_new_one()
    {
        await using var server = await TestServer.StartAsync();
        var api = new GameApiClient(server);
        Assert.Equal(0, (int)(await api.GuestAsync("blocked-device"))["code"]);
        ConsoleClient.AddOperator(server, "ops");
        using var console = new ConsoleClient(server);
        await console.SignInAsync("ops");
        var found = await console.GetAsync("/console/players?q=blocked-device");
        Assert.Contains("/console/players/game/1", found.Body);
        await console.GetAsync("/console/players/game/1");
        await console.PostAsync("/console/players/block", new() { ["kind"] = "game", ["id"] = "1", ["reason"] = "test" });
        Assert.Equal(1100, (int)(await api.GetAsync("configs"))["code"]);
        var again = await api.PostAsync("user/guest", new() { ["udid"] = "blocked-device" }, auth: false);
        Assert.Equal(1100, (int)again["code"]);
    }
}
