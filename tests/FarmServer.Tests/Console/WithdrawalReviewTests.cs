/*
 * Follows withdrawals from the player's request through the operator's decision and back to what
 * the player's API reports. Three kinds pass through the same decide form, told apart by its
 * source field: farm, invite and game. The tests move the server's clock past the payout delay to
 * tell a held withdrawal from one that is merely waiting, and compare balances from before and
 * after a refusal to see that it gives back exactly what was taken. Console posts carry the token
 * of the last page read, so a console page is fetched before them.
 */
using FarmServer.Tests.GameApi;
using FarmServer.Tests.Storage;
using Xunit;

namespace FarmServer.Tests.Console;

/// <summary>Withdrawals held above cash:reviewAboveYuan, approved or refused in the console, as the player's farm API then tells it.</summary>
public sealed class WithdrawalReviewTests
{
    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task An_approved_withdrawal_is_paid_and_a_refused_one_gives_its_chips_and_tier_back_with_the_reason(string store)
    {
        // The first tier is 0.30 yuan, above the 0.2 set here, so both withdrawals are held.
        await using var server = await TestServer.StartAsync(o => { o.Cash.ReviewAboveYuan = 0.2; o.Rules.CheatAdBurstPerMinute = 0; }, store: store);
        var kept = await Players.WithdrawFirstTierAsync(server);
        var refused = await Players.WithdrawFirstTierAsync(server);
        long refusedBefore = await Players.BalanceAsync(refused);
        ConsoleClient.AddOperator(server, "ops");
        using var console = new ConsoleClient(server);
        await console.SignInAsync("ops");

        // held: not paid however long it waits
        server.Clock.Advance(server.Options.Rules.CashPayoutMinutes * 60 + 60);
        // The payout delay is over by a minute, yet the status is still 0. Without the hold it
        // would be 1 by now, as the test without the setting shows.
        Assert.Equal(0, (await Players.HistoryAsync(kept))[0]["status"].Long());
        var queue = await console.GetAsync("/console/withdrawals");
        Assert.Equal(2, queue.Figures()["pending"]);
        Assert.Contains("id=\"w-farm-1\" class=\"held\"", queue.Body);

        // Ids follow the order of the requests, so farm 1 belongs to kept and farm 2 to refused.
        var approved = await console.PostAsync("/console/withdrawals/decide", new() { ["source"] = "farm", ["id"] = "1", ["decision"] = "approve" });
        Assert.Equal(303, approved.Status);
        Assert.Equal(1, (await Players.HistoryAsync(kept))[0]["status"].Long());

        await console.GetAsync("/console/withdrawals");
        // A refusal without a reason is answered with a redirect whose address carries the message
        // in escaped form, hence the unescaping. The withdrawal must stay pending, because the
        // next post refuses the same id with a reason.
        Assert.Contains("needs a reason", Uri.UnescapeDataString((await console.PostAsync("/console/withdrawals/decide", new() { ["source"] = "farm", ["id"] = "2", ["decision"] = "refuse" })).Location));
        await console.PostAsync("/console/withdrawals/decide", new() { ["source"] = "farm", ["id"] = "2", ["decision"] = "refuse", ["reason"] = "accounts made on one phone" });
        var entry = (await Players.HistoryAsync(refused))[0];
        Assert.Equal(2, entry["status"].Long());
        Assert.Equal("accounts made on one phone", (string)entry["reason"]);
        Assert.Equal(refusedBefore + 3000, await Players.BalanceAsync(refused));
        // the withdrawal did not happen: the once-only tier may be asked for again
        Assert.Equal(1, (await refused.PostAsync("cash/info"))["data"]["cash"]["count"]["tier_left_1"].Long());
        // Each chip in a balance must have its ledger entry: the deltas over all accounts add up
        // to the stored balances. A refund written to only one of the two would break this.
        Assert.Equal(server.Count("SELECT COALESCE(SUM(delta), 0) FROM chips_ledger;"), server.Count("SELECT COALESCE(SUM(chips), 0) FROM accounts;"));
        Assert.Equal(3000, server.Count("SELECT COALESCE(SUM(delta), 0) FROM chips_ledger WHERE reason = 'cash_refused';"));

        // decided once: a second decision of either changes nothing
        await console.GetAsync("/console/withdrawals");
        var again = await console.PostAsync("/console/withdrawals/decide", new() { ["source"] = "farm", ["id"] = "2", ["decision"] = "refuse", ["reason"] = "twice" });
        Assert.Contains("no longer pending", Uri.UnescapeDataString(again.Location));
        // Had the second refusal paid out again, the balance would be 6000 above the one noted at
        // the start.
        Assert.Equal(refusedBefore + 3000, await Players.BalanceAsync(refused));
        // One approval and one refusal. Neither the attempt without a reason nor the repeated one
        // may leave an audit row.
        Assert.Equal(2, server.Count("SELECT COUNT(*) FROM console_audit WHERE action LIKE 'withdrawal %';"));
        var audit = await console.GetAsync("/console/audit");
        Assert.Contains("accounts made on one phone", audit.Body);
    }

    [Theory]
    [MemberData(nameof(Stores.Both), MemberType = typeof(Stores))]
    public async Task A_refused_invitation_withdrawal_gives_its_cash_and_chance_back_and_never_shows_as_paid(string store)
    {
        await using var server = await TestServer.StartAsync(o => { o.Cash.ReviewAboveYuan = 0; o.Rules.CheatAdBurstPerMinute = 0; }, store: store);
        var inviter = server.NewClient();
        await inviter.LoginGuestAsync();
        string code = (string)(await inviter.PostAsync("custom_invite/info"))["data"]["custom_invite"]["invite_code"];
        // a friend with 10 harvests makes the first small task's 0.5 yuan (and 9 of its videos 0.01 each)
        var friend = server.NewClient();
        var login = FarmClient.DeviceFields();
        login.Add(new("invite_code", code));
        var joined = await friend.PostAsync("user/guest", login);
        Assert.Equal("0", joined.Code());
        // The login is posted by hand to carry the invite code, so the token for the friend's
        // later requests has to be set by hand too.
        friend.Token = (string)joined["data"]["authorization"];
        await friend.PostAsync("land/unlock", FarmClient.Index(1));
        for (int i = 0; i < 10; i++)
        {
            server.Clock.Advance(60);
            Assert.Equal("0", (await friend.PostAsync("land/claim", await friend.AdFieldsAsync(before: FarmClient.Index(1)))).Code());
        }
        // Read before the redemption, as the amount the refusal must restore.
        double cash = (double)(await inviter.PostAsync("custom_invite/info"))["data"]["custom_invite"]["invite_cash"];
        Assert.True(cash >= 0.5, "the small task pays 0.5 yuan, the invite cash is " + cash);
        var redeemed = await inviter.PostAsync("custom_invite/redeem", new() { new("order", "1") });
        Assert.Equal("0", redeemed.Code());
        // Order 1 can be redeemed once: its chance is 0 after the request and must be 1 again
        // after the refusal.
        Assert.Equal(0, redeemed["data"]["custom_invite"]["redeem_chance"]["1"].Long());

        ConsoleClient.AddOperator(server, "ops");
        using var console = new ConsoleClient(server);
        await console.SignInAsync("ops");
        await console.GetAsync("/console/withdrawals");
        await console.PostAsync("/console/withdrawals/decide", new() { ["source"] = "invite", ["id"] = "1", ["decision"] = "refuse", ["reason"] = "friends of one phone" });
        // The payout delay passes after the decision, to show that time does not turn a refused
        // redemption into a paid one.
        server.Clock.Advance(server.Options.Rules.CashPayoutMinutes * 60);
        var history = (await inviter.PostAsync("custom_invite/redeem_history"))["data"]["custom_invite_redeem_history"][0];
        // The invitation history reports a refusal as 4, where the farm's cash history uses 2.
        Assert.Equal(4, history["status"].Long());
        Assert.Equal("friends of one phone", (string)history["reason"]);
        var info = (await inviter.PostAsync("custom_invite/info"))["data"]["custom_invite"];
        Assert.Equal(cash, (double)info["invite_cash"], 4);
        Assert.Equal(1, info["redeem_chance"]["1"].Long());
        // The list of recent redemptions must stay empty, since the only one made was refused.
        Assert.Empty((await inviter.PostAsync("custom_invite/recent_redeems"))["data"]["list"].AsArray());
    }

    [Fact]
    public async Task Without_the_setting_nothing_is_held_and_a_withdrawal_is_paid_after_its_delay()
    {
        // ReviewAboveYuan is left as the server has it by default. The same withdrawal then moves
        // from status 0 to 1 by the clock alone, with no operator involved.
        await using var server = await TestServer.StartAsync(o => o.Rules.CheatAdBurstPerMinute = 0);
        var p = await Players.WithdrawFirstTierAsync(server);
        Assert.Equal(0, server.Count("SELECT COUNT(*) FROM cash_history WHERE review <> 0;"));
        server.Clock.Advance(server.Options.Rules.CashPayoutMinutes * 60);
        Assert.Equal(1, (await Players.HistoryAsync(p))[0]["status"].Long());
    }

    /// <summary>
    /// The rows mark the edge of the rule. With no setting nothing is held; cash-out 1 passes at
    /// 0.3 but is held at 0.29, so an amount equal to the setting goes through. Cash-out 2 is held
    /// at 1.99.
    /// </summary>
    [Theory]
    [InlineData(null, "1", 0)]
    [InlineData(0.3, "1", 0)]
    [InlineData(0.29, "1", 1)]
    [InlineData(1.99, "2", 1)]
    public async Task A_general_API_cash_out_is_held_only_above_the_setting_and_a_refusal_gives_its_chips_back(double? above, string cashId, int held)
    {
        await using var server = await TestServer.StartAsync(o => o.Cash.ReviewAboveYuan = above);
        var api = new GameApiClient(server);
        await api.EligibleAsync("review-device", 30_000, loginDays: 3);
        var commit = await api.CashOutAsync(cashId);
        Assert.True((int)commit["code"] == 0, commit.ToJsonString());
        long chips = (long)commit["data"]["chips"];
        Assert.Equal(held, server.Count("SELECT COUNT(*) FROM game_cash WHERE review = 1;"));
        // The rows that hold nothing end here, as there is no pending entry to refuse.
        if (held == 0)
            return;
        ConsoleClient.AddOperator(server, "ops");
        using var console = new ConsoleClient(server);
        await console.SignInAsync("ops");
        await console.GetAsync("/console/withdrawals");
        await console.PostAsync("/console/withdrawals/decide", new() { ["source"] = "game", ["id"] = "1", ["decision"] = "refuse", ["reason"] = "no" });
        var history = await api.GetAsync("cash/history");
        Assert.Equal(2, (int)history["data"]["history"][0]["status"]);
        Assert.Equal("no", (string)history["data"]["history"][0]["reason"]);
        // Checks the balance the cash-out itself returned: 27,000 left after 3,000 for cash-out 1,
        // or 10,000 left after 20,000 for cash-out 2.
        Assert.Equal(30_000, chips + (cashId == "1" ? 3_000 : 20_000));
        // The refusal has put the chips back, so the player reads the full 30,000 again.
        Assert.Equal(30_000, (long)(await api.GetAsync("configs"))["data"]["chips"]);
    }
}
