/*
 * Checks that daily allowances are renewed at midnight China time, which is 16:00 UTC. One test
 * uses up a player's bubbles and free harvest, then moves the server's clock to the last second of
 * the day and one second beyond it. The other checks the ChinaClock calculation behind that
 * boundary on fixed instants.
 */
using FarmServer.Game;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Farm;

public class DailyRolloverTests
{
    [Fact]
    public async Task Daily_counters_turn_over_at_China_midnight_not_before()
    {
        await using var server = await TestServer.StartAsync();
        var p = server.NewClient();
        await p.LoginGuestAsync();
        await p.PostAsync("land/unlock", FarmClient.Index(1));
        server.Clock.Advance(60);
        Assert.Equal("0", (await p.PostAsync("land/claim", FarmClient.Index(1))).Code());
        // Uses up the whole day's allowance, so that the next bubble is refused for the count
        // alone.
        for (int i = 0; i < GameRules.DailyBobpop; i++)
        {
            server.Clock.Advance(1);
            Assert.Equal("0", (await p.PostAsync("bobpop")).Code());
        }
        server.Clock.Advance(1);
        Assert.Equal(ResultCodes.DailyLimit.ToString(), (await p.PostAsync("bobpop")).Code());

        // 23:59:59 China time is still the same day
        server.Clock.Set(ChinaClock.NextMidnight(server.Clock.Now) - 1);
        Assert.Equal(ResultCodes.DailyLimit.ToString(), (await p.PostAsync("bobpop")).Code());
        // The day's free harvest was taken above, so a second one asks for a video. AdRequired
        // rather than NotRipe also shows that the replanted plot has grown again.
        Assert.Equal(ResultCodes.AdRequired.ToString(), (await p.PostAsync("land/claim", FarmClient.Index(1))).Code());

        server.Clock.Advance(1);
        var bubble = await p.PostAsync("bobpop");
        Assert.Equal("0", bubble.Code());
        // One less than the full allowance: the counter went back to the start and this bubble
        // took one from it.
        Assert.Equal(GameRules.DailyBobpop - 1, bubble["data"]["bobpop_rp"].Long());
        var free = await p.PostAsync("land/claim", FarmClient.Index(1));
        Assert.Equal("0", free.Code());
        Assert.Equal(GameRules.DailyHarvests - 1, free["data"]["land"]["land_rp"].Long());
    }

    [Theory]
    [InlineData("2024-03-05T15:59:59Z", "2024-03-05T16:00:00Z")]
    [InlineData("2024-03-05T16:00:00Z", "2024-03-06T16:00:00Z")]
    [InlineData("1970-01-01T00:00:00Z", "1970-01-01T16:00:00Z")]
    public void The_next_China_midnight_is_16_00_UTC(string now, string next)
    {
        // The Z in the text fixes the offset, so the result does not depend on the time zone of
        // the machine.
        long at = DateTimeOffset.Parse(now).ToUnixTimeSeconds();
        Assert.Equal(DateTimeOffset.Parse(next).ToUnixTimeSeconds(), ChinaClock.NextMidnight(at));
        // The next midnight already belongs to the new day. An instant exactly on midnight
        // therefore yields the following one, as in the second case: 16:00 on 5 March gives 16:00
        // on 6 March.
        Assert.Equal(ChinaClock.DayOf(at) + 1, ChinaClock.DayOf(ChinaClock.NextMidnight(at)));
    }
}
