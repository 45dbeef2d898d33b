/*
 * Checks unlocking, ripening and harvesting of plots and the chips they pay. Most tests log a
 * guest in to a test server, unlock plots, move the clock and compare reply codes and chip totals;
 * the last one calls the yield calculation directly. Unlocking a plot credits its first yield at
 * once, and a harvest pays a tenth of the yield as bonus plus the yield of the replanted cycle,
 * which is why the expected sums have that form.
 */
using FarmServer.Tests.Storage;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Farm;

public class HarvestTests
{
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task The_same_ripe_plot_harvested_by_many_requests_at_once_pays_once(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var client = server.NewClient();
        await client.LoginGuestAsync();
        Assert.Equal("0", (await client.PostAsync("land/unlock", FarmClient.Index(1))).Code());
        server.Clock.Advance(60);

        // each carries a different ad impression, so none is a replay of another
        var requests = new List<Task<System.Text.Json.Nodes.JsonObject>>();
        // The ad fields are awaited one at a time, but the claims are only started, so that they
        // can overlap at the server.
        for (int i = 0; i < 8; i++)
            requests.Add(client.PostAsync("land/claim", await client.AdFieldsAsync(before: FarmClient.Index(1))));
        var replies = await Task.WhenAll(requests);

        Assert.Single(replies, r => r.Code() == "0");
        // The losers find the plot already replanted, hence NotRipe rather than a complaint about
        // their ad.
        Assert.All(replies.Where(r => r.Code() != "0"), r => Assert.Equal(ResultCodes.NotRipe.ToString(), r.Code()));
        var info = await client.PostAsync("land/info");
        Assert.Equal(1, info["data"]["land"]["land_claim_count"].Long());
        var after = await client.PostAsync("bobpop");
        Assert.True(after.Code() == "0", after.ToJsonString());
        // 120 at planting, then once: the bonus (12) and the replanted cycle (120); then the bubble
        Assert.Equal(120 + (12 + 120) + 20, after.Chips());
    }

    // the client's clock may be up to 3 s ahead: a harvest it sends then is still taken
    [Theory]
    [InlineData(56, 0, ResultCodes.NotRipe)]
    [InlineData(57, 0, ResultCodes.Success)]
    [InlineData(27, 1, ResultCodes.Success)]
    [InlineData(26, 1, ResultCodes.NotRipe)]
    public async Task A_plot_is_ripe_when_time_plus_water_reaches_its_growth_time(long wait, int waterings, int expected)
    {
        // A burst limit of 0 switches the check off, so it cannot interfere with the waterings.
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 0);
        var client = server.NewClient();
        await client.LoginGuestAsync();
        await client.PostAsync("land/unlock", FarmClient.Index(1));
        for (int i = 0; i < waterings; i++)
            Assert.Equal("0", (await client.PostAsync("land/water", await client.AdFieldsAsync())).Code());
        // Plot 1 grows for 60 seconds and the server allows 3 more. Without water, 56 + 3 = 59 is
        // too early and 57 + 3 = 60 is ripe. One watering counts for 30 seconds: 26 + 3 + 30 = 59
        // is too early, 27 + 3 + 30 = 60 is ripe.
        server.Clock.Advance(wait);
        Assert.Equal(expected.ToString(), (await client.PostAsync("land/claim", FarmClient.Index(1))).Code());
    }

    [Theory]
    [InlineData(2, ResultCodes.PlotLocked)]
    [InlineData(0, ResultCodes.InvalidArgument)]
    [InlineData(10, ResultCodes.InvalidArgument)]
    public async Task Only_the_first_locked_plot_can_be_unlocked(int index, int expected)
    {
        await using var server = await TestServer.StartAsync();
        var client = server.NewClient();
        await client.LoginGuestAsync();
        // On a new account plot 1 is the first locked one, so 2 is a real plot out of turn, while
        // 0 and 10 lie outside the range 1 to 9 and are refused as arguments.
        Assert.Equal(expected.ToString(), (await client.PostAsync("land/unlock", FarmClient.Index(index))).Code());
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task Plot_4_needs_a_video_and_a_second_harvest_the_same_day_too(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var client = server.NewClient();
        await client.LoginGuestAsync();
        for (int i = 1; i <= 3; i++)
        {
            Assert.Equal("0", (await client.PostAsync("land/unlock", FarmClient.Index(i))).Code());
            server.Clock.Advance(1);
        }
        // Plots 1 to 3 opened without a video. This refusal leaves plot 4 locked, so the same
        // request succeeds once it carries one.
        Assert.Equal(ResultCodes.AdRequired.ToString(), (await client.PostAsync("land/unlock", FarmClient.Index(4))).Code());
        Assert.Equal("0", (await client.PostAsync("land/unlock", await client.AdFieldsAsync(before: FarmClient.Index(4)))).Code());

        // Long enough for plots 1 and 2 to ripen, so the refusal below is about the video and not
        // about growth.
        server.Clock.Advance(120);
        Assert.Equal("0", (await client.PostAsync("land/claim", FarmClient.Index(1))).Code());
        Assert.Equal(ResultCodes.AdRequired.ToString(), (await client.PostAsync("land/claim", FarmClient.Index(2))).Code());
        var paid = await client.PostAsync("land/claim", await client.AdFieldsAsync(before: FarmClient.Index(2)));
        Assert.Equal("0", paid.Code());
        // plots 1-4 credited at unlock, then each harvest: a tenth of the yield and the replanted yield
        Assert.Equal(120 + 150 + 180 + 220 + (12 + 120) + (15 + 150), paid.Chips());
        Assert.Equal(paid.Chips(), paid["data"]["chips"].Long());
    }

    [Theory]
    [InlineData(120, 0, 60, 120)]
    [InlineData(120, 47, 60, 36)]
    [InlineData(120, 48, 60, 24)]
    [InlineData(225, 0, 60, 225)]
    [InlineData(225, 30, 60, 115)] // parts 22 x5 then 23 x5: the last five remain
    [InlineData(225, 54, 60, 23)]
    [InlineData(225, 60, 60, 0)]
    [InlineData(7, 0, 60, 7)]      // under ten chips: the last seven parts are 1, the rest 0
    [InlineData(7, 18, 60, 7)]
    [InlineData(7, 54, 60, 1)]
    public void The_ungrown_part_of_a_yield_is_its_tenths_still_to_grow(int yield, long elapsed, int growSeconds, int expected)
    {
        // The yield is cut into ten whole parts, with the remainder spread over the last ones, and
        // the parts whose tenth of the time has passed are left out. For 120 chips after 47 of 60
        // seconds, seven tenths are complete and 3 x 12 = 36 remain; one second later it is eight,
        // leaving 24.
        Assert.Equal(expected, FarmServer.Game.GameRules.NotYetGrown(yield, elapsed, growSeconds));
    }
}
