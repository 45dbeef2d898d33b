using Xunit;

namespace FarmServer.Tests;

public class StealTests
{
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Manure_after_a_theft_raises_what_is_left_and_does_not_give_the_stolen_chips_back(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 0, store: store);
        var thief = server.NewClient();
        await thief.LoginGuestAsync();
        // the victim is the only other account, so every pick of the thief's visit finds it
        var victim = server.NewClient();
        await victim.LoginGuestAsync();
        for (int i = 1; i <= 3; i++)
            Assert.Equal("0", (await victim.PostAsync("land/unlock", FarmClient.Index(i))).Code());
        server.Clock.Advance(300);
        // harvested and replanted, plots 1 and 2 grow again: plot 3 (yield 180) is the only ripe one
        Assert.Equal("0", (await victim.PostAsync("land/claim", FarmClient.Index(1))).Code());
        var harvested = await victim.PostAsync("land/claim", await victim.AdFieldsAsync(before: FarmClient.Index(2)));
        Assert.Equal("0", harvested.Code());

        var visit = await thief.PostAsync("steal/info");
        Assert.Equal(3, visit["data"]["steal_info"]["bonus"].Long());
        Assert.Equal("0", (await thief.PostAsync("steal/claim", FarmClient.Index(3))).Code());
        Assert.Equal(144, (await victim.PostAsync("land/info"))["data"]["land"]["lands"][2]["grow_chips"].Long());

        var manured = await victim.PostAsync("land/manure", await victim.AdFieldsAsync());
        Assert.Equal("0", manured.Code());
        // half of each base yield: 90 on what the thief left of plot 3, 60 and 75 on the replanted plots
        Assert.Equal(144 + 90, manured["data"]["land"]["lands"][2]["grow_chips"].Long());
        Assert.Equal(harvested.Chips() - 36 + 90 + 60 + 75, manured.Chips());
    }
}
