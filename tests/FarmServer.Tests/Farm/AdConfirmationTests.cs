/*
 * Checks how requests paid for with a watched video are accepted, through a running test server
 * with a clock the tests move by hand. A request names its ad impression in its fields and
 * succeeds only once that impression has been reported, and only one time. Two further rules limit
 * the pace: too many videos in a minute count as cheating, and many within ten minutes call for a
 * puzzle answer. The answer is derived from a seed the server sends, and the last test compares
 * the server's calculation with a second one written here.
 */
using FarmServer.Game;
using FarmServer.Tests.Storage;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Farm;

public class AdConfirmationTests
{
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task An_ad_paid_request_waits_for_its_worth_report_and_the_impression_pays_once(string store)
    {
        await using var server = await TestServer.StartAsync(store: store);
        var client = server.NewClient();
        await client.LoginGuestAsync();
        await client.PostAsync("land/unlock", FarmClient.Index(1));

        // These fields are kept and sent three times: before the report, after it, and once more
        // when the impression is spent.
        var fields = await client.AdFieldsAsync(report: false, extraId: "imp-late");
        Assert.Equal(ResultCodes.AdNotConfirmed.ToString(), (await client.PostAsync("land/water", fields)).Code());

        // Only the report matters here, so the returned fields are dropped; the shared extraId
        // ties it to the request refused above. That refusal did not use the impression up.
        await client.AdFieldsAsync(report: true, extraId: "imp-late");
        server.Clock.Advance(3);
        var watered = await client.PostAsync("land/water", fields);
        Assert.Equal("0", watered.Code());
        Assert.Equal(1, watered["data"]["land"]["lands"][0]["water"].Long());
        Assert.Equal(1, watered.Notice("daily_ad_count").Long());

        server.Clock.Advance(3);
        // The same impression again: it is spent now, so the reply is Cheat and no longer
        // AdNotConfirmed.
        Assert.Equal(ResultCodes.Cheat.ToString(), (await client.PostAsync("land/water", fields)).Code());
    }

    [Fact]
    public async Task A_burst_of_videos_no_player_can_watch_is_refused_as_cheating()
    {
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 3);
        var client = server.NewClient();
        await client.LoginGuestAsync();
        await client.PostAsync("land/unlock", FarmClient.Index(1));
        // The clock stands still during the loop, so the four videos fall in the same minute: with
        // a limit of 3 the first three pass and the fourth is refused.
        string[] codes = new string[4];
        for (int i = 0; i < codes.Length; i++)
            codes[i] = (await client.PostAsync("open_rp", await client.AdFieldsAsync())).Code();
        Assert.Equal(new[] { "0", "0", "0", ResultCodes.Cheat.ToString() }, codes);
        // 61 seconds puts the burst more than a minute back, so the player can go on without any
        // other step.
        server.Clock.Advance(61);
        Assert.Equal("0", (await client.PostAsync("open_rp", await client.AdFieldsAsync())).Code());
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task After_many_videos_the_next_one_needs_the_puzzle_answer(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.Rules.VerificationAdsPer10Minutes = 2, store: store);
        var client = server.NewClient();
        await client.LoginGuestAsync();
        Assert.Equal("0", (await client.PostAsync("open_rp", await client.AdFieldsAsync())).Code());
        server.Clock.Advance(20);
        // The second video reaches the limit of 2 and still succeeds, but its reply already
        // carries the seed of the puzzle that the next one must answer.
        var second = await client.PostAsync("open_rp", await client.AdFieldsAsync());
        long seed = second.Notice("verification_check").Long();
        Assert.True(seed > 0);

        server.Clock.Advance(20);
        Assert.Equal(ResultCodes.VerificationFailed.ToString(), (await client.PostAsync("open_rp", await client.AdFieldsAsync())).Code());

        // A reset hands out a seed in both the data and the notice. The answer has to be worked
        // out from this one, not from the seed received earlier.
        var reset = await client.PostAsync("verification/reset");
        long fresh = reset["data"]["verification_check"].Long();
        Assert.Equal(fresh, reset.Notice("verification_check").Long());
        var (x, y) = Answer(fresh, server.Options.Verification);
        var wrong = await client.AdFieldsAsync();
        // An x that is 8 off is refused, while 3 off is accepted below, so the tolerance for x
        // lies from 3 up to 7.
        wrong.Add(new("verification_x", (x + 8).ToString()));
        wrong.Add(new("verification_y", y.ToString()));
        Assert.Equal(ResultCodes.VerificationFailed.ToString(), (await client.PostAsync("open_rp", wrong)).Code());

        var right = await client.AdFieldsAsync();
        right.Insert(4, new("verification_x", (x - 3).ToString()));
        right.Insert(5, new("verification_y", y.ToString()));
        Assert.Equal("0", (await client.PostAsync("open_rp", right)).Code());
        server.Clock.Advance(1);
        // After a right answer no puzzle is pending, which the server reports as seed 0.
        Assert.Equal(0, (await client.PostAsync("verification/reset"))["data"]["verification_check"].Long());
    }

    // written out again rather than calling the server's code
    static (long, long) Answer(long seed, FarmServerOptions.VerificationConstants c)
    {
        // Two steps of a linear congruential generator: the first value gives x, the second, made
        // from the first, gives y. The remainders keep x from BandStartX to BandStartX +
        // BandWidthX - 1 and y from -BandOffsetY to BandHeightY - BandOffsetY - 1. This needs a
        // seed of zero or more, because % in C# keeps the sign of its left side.
        long a = (seed * c.Multiplier + c.Addend) % c.Modulus;
        long b = (a * c.Multiplier + c.Addend) % c.Modulus;
        return (a % c.BandWidthX + c.BandStartX, b % c.BandHeightY - c.BandOffsetY);
    }

    [Fact]
    public void The_puzzle_answer_lies_in_the_band_of_the_right_half()
    {
        var c = FarmServerOptions.LoadDefaults().Verification;
        // The seeds include both ends of the non-negative int range; the product is calculated as
        // a long, since the seed is one.
        foreach (long seed in new long[] { 0, 1, 12345, 16777212, int.MaxValue })
        {
            var (x, y) = VerificationPuzzle.Answer(seed, c);
            Assert.Equal(Answer(seed, c), (x, y));
            Assert.InRange(x, c.BandStartX, c.BandStartX + c.BandWidthX - 1);
            Assert.InRange(y, -c.BandOffsetY, c.BandHeightY - c.BandOffsetY - 1);
        }
    }
}
