using FarmServer.Tests.Storage;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Console;

/// <summary>The cheat signals as the page shows them: a refused burst counted, a ring of friends made on one phone.</summary>
public sealed class CheatSignalTests
{
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_refused_burst_is_counted_and_friends_made_on_the_inviters_phone_are_a_ring(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 2, store: store);
        var cheat = server.NewClient(udid: "phone-1");
        var login = await cheat.LoginGuestAsync();
        string code = (string)(await cheat.PostAsync("custom_invite/info"))["data"]["custom_invite"]["invite_code"];
        // three friends on the inviter's own phone (WeChat accounts beside its guest), one elsewhere
        for (int i = 0; i < 4; i++)
        {
            var friend = server.NewClient(udid: i < 3 ? "phone-1" : "phone-2");
            var extras = FarmClient.DeviceFields();
            extras.Add(new("code", "wx-friend-" + i));
            extras.Add(new("invite_code", code));
            Assert.Equal("0", (await friend.PostAsync("user/weixin", extras)).Code());
        }
        await cheat.PostAsync("land/unlock", FarmClient.Index(1));
        Assert.Equal("0", (await cheat.PostAsync("land/water", await cheat.AdFieldsAsync())).Code());
        Assert.Equal("0", (await cheat.PostAsync("land/water", await cheat.AdFieldsAsync())).Code());
        Assert.Equal(ResultCodes.Cheat.ToString(), (await cheat.PostAsync("land/water", await cheat.AdFieldsAsync())).Code());

        ConsoleClient.AddOperator(server, "ops");
        using var console = new ConsoleClient(server);
        await console.SignInAsync("ops");
        var page = await console.GetAsync("/console/cheats");
        var shown = page.Figures();
        Assert.Equal(1, shown["hits:" + CheatRefusalRule]);
        // the udid the game sends is "Vireo19_" + the device
        Assert.Equal(3, shown["ring:Vireo19_phone-1"]);
        Assert.Contains("Vireo19_phone-1", page.Body[page.Body.IndexOf("Accounts sharing a device", StringComparison.Ordinal)..]);
        Assert.Equal(1, server.Count("SELECT COUNT(*) FROM cheat_hits;"));
        Assert.Equal(1L, (long)login["data"]["user_id"]);
        Assert.Contains("ad_burst", (await console.GetAsync("/console/players/farm/1")).Body);
    }

    const string CheatRefusalRule = FarmServer.Farm.CheatRefusal.AdBurst;
}
