/*
 * Plays the farm over HTTP with a signing client against a test server whose clock the tests move
 * by hand, once per store. One test walks a new player through a first day: planting, speeding up,
 * harvesting, side rewards, stealing and a refused withdrawal. The other earns enough chips for
 * the smallest withdrawal and follows it to paid. Steps depend on those before them, because
 * balances are carried forward and growth depends on the seconds advanced so far.
 */
using FarmServer.Tests.Storage;
using FarmServer.Wire;
using Xunit;

namespace FarmServer.Tests.Farm;

public class PlayerDayTests
{
    /// <summary>
    /// Each balance is checked against the reply before it, so a step moved or dropped shifts the
    /// expected numbers of the later ones.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_day_of_one_player_from_first_login(string store)
    {
        // Several videos are watched within a few clock seconds, so the per-minute ad burst rule
        // is set to zero here.
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 0, store: store);
        var clock = server.Clock;
        var p = server.NewClient();
        var login = await p.LoginWeChatAsync("wx-player-day");
        Assert.Equal(0, login.Chips());
        Assert.Equal("0", (await p.PostAsync("configs")).Code());
        var invite = await p.PostAsync("custom_invite/info");
        Assert.False(string.IsNullOrEmpty((string)invite["data"]["custom_invite"]["invite_code"]));
        Assert.Equal("0", (await p.PostAsync("custom_invite/redeem_history")).Code());
        Assert.Equal("0", (await p.PostAsync("cut", new() { new("type", "ali"), new("token", "t") })).Code());
        Assert.Equal("0", (await p.PostAsync("support/idfa_appsflyer_id", new() { new("idfa", ""), new("appsflyer_id", "VireoTest_x") })).Code());

        // The clock moves after each unlock, so the plots are planted one second apart, and plot 3
        // is two seconds younger than plot 1.
        for (int i = 1; i <= 3; i++)
        {
            var unlocked = await p.PostAsync("land/unlock", FarmClient.Index(i));
            Assert.Equal("0", unlocked.Code());
            Assert.Equal(clock.Now, unlocked["data"]["land"]["lands"][i - 1]["timestamp"].Long());
            clock.Advance(1);
        }

        // Manure adds half of the base yield: plot 1 goes from 120 to 180, and plots 2 and 3 from
        // 150 and 180 to 225 and 270.
        var manured = await p.PostAsync("land/manure", await p.AdFieldsAsync());
        Assert.Equal(180, manured["data"]["land"]["lands"][0]["grow_chips"].Long());
        var watered = await p.PostAsync("land/water", await p.AdFieldsAsync());
        Assert.Equal(1, watered["data"]["land"]["lands"][2]["water"].Long());
        clock.Advance(1);
        Assert.Equal("0", (await p.PostAsync("land/rain")).Code());

        // plots 1-3 ripen at 60/120/300 s less 60 s of water
        clock.Advance(240);
        // yields are credited at planting (120 + 150 + 180) and manure credits its rise
        long chips = 180 + 225 + 270;
        // Yields of the manured first cycle, and below them the base yields of the cycle each
        // harvest plants. Only the first cycle has the manure in it.
        int[] yields = { 180, 225, 270 };
        int[] replanted = { 120, 150, 180 };
        for (int i = 1; i <= 3; i++)
        {
            // The first harvest goes without a video; the two after it each carry a new one beside
            // the plot index.
            var fields = i == 1 ? FarmClient.Index(i) : await p.AdFieldsAsync(before: FarmClient.Index(i));
            // the land record says what the harvest pays before it is made
            var before = (await p.PostAsync("land/info"))["data"]["land"]["lands"][i - 1]["claim_chips"].Long();
            // A harvest pays a tenth of the yield in whole chips: 18, 22 (from 225) and 27.
            Assert.Equal(yields[i - 1] / 10, before);
            var harvest = await p.PostAsync("land/claim", fields);
            Assert.True(harvest.Code() == "0", harvest.ToJsonString());
            // a bonus on the harvested cycle plus the new cycle's yield
            chips += yields[i - 1] / 10 + replanted[i - 1];
            // The balance starts at 675 and runs 675 + 18 + 120 = 813, then 985, then 1192.
            Assert.Equal(chips, harvest.Chips());
            Assert.Equal(yields[i - 1] / 10, harvest.Notice("chips_box")["add"].Long());
            // Replanting starts the plot's watering count again from zero.
            Assert.Equal(0, harvest["data"]["land"]["lands"][i - 1]["water"].Long());
        }

        var order = await p.PostAsync("land_order/complete");
        Assert.Equal("0", order.Code());
        Assert.Equal(1, order["data"]["land_order"]["total_complete"].Long());
        var spin = await p.PostAsync("land_order/key");
        Assert.Equal("0", spin.Code());
        // The reward is drawn, so the test accepts each listed type and takes the balance from the
        // reply instead of working it out.
        Assert.Contains((string)spin["data"]["land_order"]["reward"]["type"], new[] { "2", "200", "71", "72", "73" });
        Assert.Equal(3, spin["data"]["pieces"].AsArray().Count);
        chips = spin.Chips();

        var box = await p.PostAsync("chips_box/claim");
        Assert.Equal("0", box.Code());
        // The box holds the sum of the three harvest bonuses, 18 + 22 + 27 = 67, and is empty once
        // claimed.
        Assert.Equal(chips + 67, box.Chips());
        Assert.Equal(0, box["data"]["chips_box"]["chips"].Long());
        long keys = box["data"]["chips_box"]["key"].Long();
        var raffle = await p.PostAsync("chips_box/key");
        // One raffle costs one key. Its prize varies, so only a rise in the balance is checked.
        Assert.Equal(keys - 1, raffle["data"]["chips_box"]["key"].Long());
        Assert.True(raffle.Chips() > box.Chips());
        Assert.Equal(ResultCodes.NothingToDo.ToString(), (await p.PostAsync("chips_box/key20")).Code());

        var bubble = await p.PostAsync("bobpop");
        Assert.Equal(raffle.Chips() + 20, bubble.Chips());
        Assert.Equal(20, bubble["data"]["bobpop_chips"]["amount"].Long());
        var opened = await p.PostAsync("open_rp", await p.AdFieldsAsync());
        Assert.InRange(opened.Chips() - bubble.Chips(), 50, 150);
        Assert.Equal(4, opened["data"]["open_rp"].Long());
        var cleared = await p.PostAsync("clear_rp", await p.AdFieldsAsync());
        Assert.InRange(cleared.Chips() - opened.Chips(), 30, 80);

        var steal = await p.PostAsync("steal/info");
        // The bonus is the 1-based number of a plot that can be robbed without a video; it reads 0
        // once used.
        int bonus = (int)steal["data"]["steal_info"]["bonus"].Long();
        Assert.InRange(bonus, 1, 9);
        Assert.Equal(9, steal["data"]["steal_info"]["lands"].AsArray().Count);
        var stolen = await p.PostAsync("steal/claim", FarmClient.Index(bonus));
        Assert.True(stolen.Code() == "0", stolen.ToJsonString());
        Assert.True(stolen.Chips() > cleared.Chips());
        Assert.Equal(0, stolen["data"]["steal_info"]["bonus"].Long());
        Assert.Equal("0", (await p.PostAsync("steal/reset", await p.AdFieldsAsync())).Code());

        var cashInfo = await p.PostAsync("cash/info");
        Assert.Equal(1, cashInfo["data"]["cash"]["first_day"].Long());
        // Counts the land order completed earlier in this test.
        Assert.Equal(1, cashInfo["data"]["cash"]["count"]["land_order_complete"].Long());
        // Order 1 costs 3000 chips, more than this day has brought in.
        Assert.Equal(ResultCodes.NotEnoughChips.ToString(), (await p.PostAsync("cash/apply", new() { new("order", "1") })).Code());
    }

    /// <summary>
    /// Covers the refusals in the order a player meets them: condition not met, too few grown
    /// chips, then the limit of the tier once it has been used.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_withdrawal_takes_its_chips_and_its_history_entry_moves_on_to_paid(string store)
    {
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 0, store: store);
        var p = server.NewClient();
        await p.LoginGuestAsync();
        // twenty bubbles and red packets are not enough for 3000 chips, so use steady harvests over days
        await p.PostAsync("land/unlock", FarmClient.Index(1));
        long chips = 0;
        int harvests = 0;
        // After 21 harvests the balance is 120 + 21 * 132 = 2892, so one more is needed. Each
        // round waits the full 60 s that plot 1 takes to ripen.
        while (chips < 3000)
        {
            // 120 at planting, then 12 + 120 a harvest: 3024 after 22 harvests
            server.Clock.Advance(60);
            var fields = await p.AdFieldsAsync(before: FarmClient.Index(1));
            var reply = await p.PostAsync("land/claim", fields);
            Assert.True(reply.Code() == "0", reply.ToJsonString());
            chips = reply.Chips();
            harvests++;
        }
        // The balance of 3024 would cover the price, but no land order has been completed yet.
        // Once one is, the same request fails on chips instead.
        Assert.Equal(ResultCodes.ConditionNotMet.ToString(), (await p.PostAsync("cash/apply", new() { new("order", "1") })).Code());
        server.Clock.Advance(1);
        Assert.Equal("0", (await p.PostAsync("land_order/complete")).Code());
        // the fresh cycle's 120 chips have not grown yet: 3024 - 120 is short of 3000
        Assert.Equal(ResultCodes.NotEnoughChips.ToString(), (await p.PostAsync("cash/apply", new() { new("order", "1") })).Code());
        // at 47 s of 60 three parts of 12 are still growing, from 48 s two: 3024 - 24 = 3000
        server.Clock.Advance(46);
        // Now 47 s after the last harvest: 3024 - 36 = 2988 chips can be spent. The yield ripens
        // in ten parts of 12, one every 6 s, so the next second frees the missing 12.
        Assert.Equal(ResultCodes.NotEnoughChips.ToString(), (await p.PostAsync("cash/apply", new() { new("order", "1") })).Code());
        server.Clock.Advance(1);
        var applied = await p.PostAsync("cash/apply", new() { new("order", "1") });
        Assert.Equal("0", applied.Code());
        // The full price leaves the balance at once, 3024 - 3000 = 24, while the payout is still
        // pending.
        Assert.Equal(chips - 3000, applied.Chips());
        // the once-only tier is used up, the daily ones are not
        Assert.Equal(0, applied["data"]["cash"]["count"]["tier_left_1"].Long());
        Assert.Equal(1, applied["data"]["cash"]["count"]["tier_left_2"].Long());
        server.Clock.Advance(1);
        // Only 24 chips are left, yet the answer is the limit and not the balance, so the used-up
        // tier is what gets reported.
        Assert.Equal(ResultCodes.DailyLimit.ToString(), (await p.PostAsync("cash/apply", new() { new("order", "1") })).Code());
        Assert.Equal(0, (await p.PostAsync("cash/info"))["data"]["cash"]["count"]["tier_left_1"].Long());

        var pending = await p.PostAsync("cash/history");
        var entry = pending["data"]["cash_history"][0];
        Assert.Equal(0, entry["status"].Long());
        Assert.Equal("0.30", (string)entry["cash"]);
        Assert.Equal(3000, entry["chips"].Long());
        // No request is needed to move the entry on: once the payout minutes have passed, the next
        // history reply shows status 1.
        server.Clock.Advance(server.Options.Rules.CashPayoutMinutes * 60);
        Assert.Equal(1, (await p.PostAsync("cash/history"))["data"]["cash_history"][0]["status"].Long());
    }
}
