
namespace FarmServer.Tests.Console;

/// <summary>Played sessions the console's tests look at: a guest who harvests until the first withdrawal tier is paid for.</summary>
public static class Players
{
    /// <summary>Logs a new guest in and plays until tier 1 (3000 chips, 0.30 yuan) is withdrawn; the player.</summary>
    public static async Task<FarmClient> WithdrawFirstTierAsync(TestServer server)
    {
        var p = server.NewClient();
        await p.LoginGuestAsync();
        Assert.Equal("0", (await p.PostAsync("land/unlock", FarmClient.Index(1))).Code());
        // 120 at planting, then 12 + 120 a harvest: 3024 after 22 harvests
        for (int i = 0; i < 22; i++)
        {
            server.Clock.Advance(60);
            var reply = await p.PostAsync("land/claim", await p.AdFieldsAsync(before: FarmClient.Index(1)));
            Assert.True(reply.Code() == "0", reply.ToJsonString());
        }
        server.Clock.Advance(1);
        Assert.Equal("0", (await p.PostAsync("land_order/complete")).Code());
        // from 48 s of the fresh cycle only 24 chips are still growing: 3024 - 24 = 3000
        server.Clock.Advance(47);
        var applied = await p.PostAsync("cash/apply", new() { new("order", "1") });
        Assert.True(applied.Code() == "0", applied.ToJsonString());
        return p;
    }

    /// <summary>The balance the farm reports at an automatic login, which changes nothing.</summary>
    public static async Task<long> BalanceAsync(FarmClient p)
    {
        var reply = await p.PostAsync("user/auto_login", FarmClient.DeviceFields());
        Assert.True(reply.Code() == "0", reply.ToJsonString());
        return reply.Chips();
    }

    /// <summary>The player's withdrawal history, newest first.</summary>
    public static async Task<System.Text.Json.Nodes.JsonArray> HistoryAsync(FarmClient p) => (await p.PostAsync("cash/history"))["data"]["cash_history"].AsArray();
}
