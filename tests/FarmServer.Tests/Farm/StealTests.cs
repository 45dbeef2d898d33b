using System.Text.Json.Nodes;
using FarmServer.Game;
using FarmServer.Tests.Storage;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Farm;

/// <summary>Visiting farms: what the visit shows ripe can be stolen, and nothing else.</summary>
public class StealTests
{
    static long[] Shown(JsonObject reply) =>
        reply["data"]["steal_info"]["lands"].AsArray().Select(l => l["timestamp"].Long()).ToArray();

    /// <summary>The balance, read through the login that asks for nothing else.</summary>
    static async Task<long> ChipsOf(FarmClient player) => (await player.PostAsync("user/auto_login", FarmClient.DeviceFields())).Chips();

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_made_up_farm_shows_nine_planted_plots_and_only_those_three_hours_old_can_be_stolen(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 0, store: store);
        var thief = server.NewClient();
        await thief.LoginGuestAsync();
        var visit = await thief.PostAsync("steal/info");
        var shown = Shown(visit);
        long now = server.Clock.Now;
        Assert.Equal(9, shown.Length);
        Assert.All(shown, ts => Assert.InRange(ts, 1, now));
        var ripe = Enumerable.Range(1, 9).Where(n => now - shown[n - 1] >= GameRules.VictimGrowSeconds).ToList();
        int bonus = (int)visit["data"]["steal_info"]["bonus"].Long();
        Assert.Contains(bonus, ripe);

        foreach (int growing in Enumerable.Range(1, 9).Except(ripe))
            Assert.Equal(ResultCodes.NotRipe.ToString(), (await thief.PostAsync("steal/claim", await thief.AdFieldsAsync(before: FarmClient.Index(growing)))).Code());

        var free = await thief.PostAsync("steal/claim", FarmClient.Index(bonus));
        Assert.Equal("0", free.Code());
        Assert.Equal(Math.Max(1, GameRules.BaseYield[bonus - 1] / 5), free.Chips());
        Assert.Equal(0, free["data"]["steal_info"]["bonus"].Long());
        // the robbed plot shows as just planted and is not ripe again on this visit
        Assert.Equal(now, Shown(free)[bonus - 1]);
        server.Clock.Advance(1);
        Assert.Equal(ResultCodes.NotRipe.ToString(), (await thief.PostAsync("steal/claim", await thief.AdFieldsAsync(before: FarmClient.Index(bonus)))).Code());
        Assert.Equal(Shown(free), Shown(await thief.PostAsync("steal/info")));
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_real_victim_loses_what_the_thief_takes_from_the_crop_it_was_shown_and_nothing_once_it_was_harvested(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 0, store: store);
        // the thief is the first account, so the only other one is the victim every pick finds
        var thief = server.NewClient();
        await thief.LoginGuestAsync();
        var victim = server.NewClient();
        await victim.LoginGuestAsync();
        long planted = server.Clock.Now;
        await victim.PostAsync("land/unlock", FarmClient.Index(1));
        server.Clock.Advance(1);
        await victim.PostAsync("land/unlock", FarmClient.Index(2));
        server.Clock.Advance(GameRules.VictimGrowSeconds);

        var visit = await thief.PostAsync("steal/info");
        var shown = Shown(visit);
        Assert.Equal(planted, shown[0]);
        // locked plots show as just planted: nothing to take there
        Assert.All(shown.Skip(2), ts => Assert.Equal(server.Clock.Now, ts));
        int bonus = (int)visit["data"]["steal_info"]["bonus"].Long();
        Assert.InRange(bonus, 1, 2);
        int other = 3 - bonus;

        long victimChips = await ChipsOf(victim);
        var stolen = await thief.PostAsync("steal/claim", FarmClient.Index(bonus));
        Assert.Equal("0", stolen.Code());
        int taken = GameRules.BaseYield[bonus - 1] / 5;
        Assert.Equal(taken, stolen.Chips());
        Assert.Equal(victimChips - taken, await ChipsOf(victim));

        // the owner harvests the other plot before the thief comes to it: the thief still gets a share, the victim loses nothing more
        var harvest = await victim.PostAsync("land/claim", FarmClient.Index(other));
        Assert.Equal("0", harvest.Code());
        long victimAfterHarvest = harvest.Chips();
        var late = await thief.PostAsync("steal/claim", await thief.AdFieldsAsync(before: FarmClient.Index(other)));
        Assert.Equal("0", late.Code());
        Assert.Equal(taken + GameRules.BaseYield[other - 1] / 5, late.Chips());
        Assert.Equal(victimAfterHarvest, await ChipsOf(victim));
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_second_reset_of_a_change_carries_the_same_video_and_keeps_the_victim_it_picked(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 0, store: store);
        var thief = server.NewClient();
        await thief.LoginGuestAsync();
        await thief.PostAsync("steal/info");
        var video = await thief.AdFieldsAsync();
        var first = await thief.PostAsync("steal/reset", video);
        Assert.Equal("0", first.Code());
        Assert.Equal(1, first.Notice("daily_ad_count").Long());
        // the client sends it again at once: in the same second the request is the same, byte for byte
        var second = await thief.PostAsync("steal/reset", video);
        Assert.True(second.Code() == "0", second.ToJsonString());
        Assert.Null(second["notification"]?.AsArray().FirstOrDefault(n => (string)n["name"] == "daily_ad_count"));
        Assert.Equal(first["data"]["steal_info"].ToJsonString(), second["data"]["steal_info"].ToJsonString());

        // another change needs another video
        server.Clock.Advance(1);
        Assert.Equal(ResultCodes.AdRequired.ToString(), (await thief.PostAsync("steal/reset")).Code());
        var third = await thief.PostAsync("steal/reset", await thief.AdFieldsAsync());
        Assert.Equal(2, third.Notice("daily_ad_count").Long());
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Watering_after_the_crop_ripened_during_the_video_counts_the_video_and_rain_is_never_refused(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 0, store: store);
        var p = server.NewClient();
        await p.LoginGuestAsync();
        Assert.Equal(ResultCodes.NothingToDo.ToString(), (await p.PostAsync("land/water", await p.AdFieldsAsync())).Code());
        Assert.Equal("0", (await p.PostAsync("land/rain")).Code());
        await p.PostAsync("land/unlock", FarmClient.Index(1));
        server.Clock.Advance(GameRules.GrowSeconds[0]);

        var late = await p.PostAsync("land/water", await p.AdFieldsAsync());
        Assert.Equal("0", late.Code());
        Assert.Equal(0, late["data"]["land"]["lands"][0]["water"].Long());
        Assert.Equal(1, late.Notice("daily_ad_count").Long());

        // plot 3 grows five minutes: ten rains water it, the eleventh of the day leaves it as it is
        await p.PostAsync("land/unlock", FarmClient.Index(2));
        await p.PostAsync("land/unlock", FarmClient.Index(3));
        for (int i = 1; i <= GameRules.DailyRain + 1; i++)
        {
            server.Clock.Advance(1);
            var rain = await p.PostAsync("land/rain");
            Assert.Equal("0", rain.Code());
            Assert.Equal(Math.Min(i, GameRules.DailyRain), rain["data"]["land"]["lands"][2]["water"].Long());
        }
    }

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
        server.Clock.Advance(GameRules.VictimGrowSeconds);
        // harvested and replanted, plots 1 and 2 show as just planted: plot 3 (yield 180) is the only one a visit shows ripe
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
