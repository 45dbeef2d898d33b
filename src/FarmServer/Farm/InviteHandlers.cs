/*
 * Works out a player's invitation cash afresh whenever it is needed, from the invited friends'
 * saved states, the task cash, the board rewards and the withdrawal rows, so no stored total has
 * to be kept in step. Snapshot does that sum and builds the reply, and on the way credits newly
 * reached tasks and has finished boards settled. Redeem runs it twice: first for the cash to check
 * the request against, then, with the withdrawal recorded, for the reply. RedeemHistory only reads
 * the withdrawal rows and derives each status from the review value and the clock.
 */
using System.Text.Json.Nodes;
using FarmServer.Console;
using FarmServer.Game;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.Farm;

/// <summary>
/// Invitations: friends who gave this player's code at their first login. A friend counts as
/// a successful invitation after enough harvests; each video a friend watches earns the
/// inviter a small share; task rewards are credited as soon as their target is reached.
/// </summary>
public static class InviteHandlers
{
    /// <summary>
    /// Not a pure read: Snapshot may credit tasks to the player's state, so this needs the same
    /// writable context as Redeem.
    /// </summary>
    public static void Info(FarmContext ctx) => ctx.Data["custom_invite"] = Snapshot(ctx, out _);

    /// <summary>
    /// The checks run before the withdrawal is written: a refusal leaves no row and uses up no
    /// chance.
    /// </summary>
    public static void Redeem(FarmContext ctx)
    {
        int order = ctx.IntField("order", 1, 1000);
        string key = order.ToString();
        // The amount comes from the rules, never from the client, which only names an option. Each
        // key here needs an entry in InviteRedeemChances as well, since that table is indexed
        // without a check below.
        if (!GameRules.InviteRedeem.TryGetValue(key, out double amount))
            throw new Refusal(ResultCodes.InvalidArgument, "no such invitation withdrawal");
        // Run before the cash check so that tasks and board rewards reached just now can already
        // be spent.
        Snapshot(ctx, out double cash);
        var used = ctx.State.Invite.RedeemsUsed;
        used.TryGetValue(key, out int times);
        if (times >= GameRules.InviteRedeemChances[key])
            throw new Refusal(ResultCodes.ConditionNotMet, "no withdrawals of this amount left");
        // The cash is a sum of doubles and can fall a hair short: 0.1 + 0.7 gives
        // 0.7999999999999999, which would refuse a withdrawal of 0.8 without the small allowance.
        if (cash + 1e-9 < amount)
            throw new Refusal(ResultCodes.NotEnoughChips, "not enough invitation cash");
        // This row is what takes the money: Snapshot subtracts the rows' sum, so no balance is
        // lowered here.
        ctx.Db.Run("INSERT INTO invite_redeems(account_id, option, money, created_at, review) VALUES (@a, @o, @m, @t, @r);",
            ("@a", ctx.Account.Id), ("@o", key), ("@m", amount), ("@t", ctx.Now), ("@r", WithdrawalReview.AtApply(ctx.Options.Cash, amount)));
        // Must precede the second Snapshot, which reads RedeemsUsed for the chances left in the
        // reply.
        used[key] = times + 1;
        ctx.Data["custom_invite"] = Snapshot(ctx, out _);
    }

    /// <summary>
    /// Status 1 while in progress (or held for review), 3 once credited (after the payout delay, or at an operator's
    /// approval), 4 when an operator refused it, with the "reason" (the amount is back in the invite cash).
    /// </summary>
    public static void RedeemHistory(FarmContext ctx)
    {
        long payout = ctx.Options.Rules.CashPayoutMinutes * 60L;
        var list = new JsonArray();
        using (var reader = ctx.Db.Command("SELECT id, money, created_at, review, decided_at, reason FROM invite_redeems WHERE account_id = @a ORDER BY id DESC LIMIT 50;", ("@a", ctx.Account.Id)).ExecuteReader())
        {
            while (reader.Read())
            {
                long created = reader.GetInt64(2);
                int review = (int)reader.GetInt64(3);
                // An undecided row has no decision time; its creation time stands in.
                long decided = reader.IsDBNull(4) ? created : reader.GetInt64(4);
                bool credited = WithdrawalReview.IsPaid(review, created, ctx.Now, payout);
                // Refusal is tested ahead of credited for both the status and updated_at, so a
                // refused row shows 4 and its decision time even if the payout delay has passed.
                bool refused = review == WithdrawalReview.Refused;
                var entry = new JsonObject
                {
                    ["cash_id"] = reader.GetInt64(0),
                    ["status"] = refused ? 4 : credited ? 3 : 1,
                    ["money"] = reader.GetDouble(1),
                    ["created_at"] = Records.UtcText(created),
                    ["updated_at"] = Records.UtcText(refused ? decided : credited ? WithdrawalReview.PaidAt(review, created, decided, payout) : created),
                };
                if (refused)
                    entry["reason"] = reader.IsDBNull(5) ? "" : reader.GetString(5);
                list.Add(entry);
            }
        }
        ctx.Data["custom_invite_redeem_history"] = list;
    }

    /// <summary>
    /// The cash handed out is unrounded, for comparing with an amount; the reply carries it rounded
    /// to 4 places. Calling this again credits no task twice, because the claim flags are kept in
    /// the player's state.
    /// </summary>
    static JsonObject Snapshot(FarmContext ctx, out double cash)
    {
        var s = ctx.State;
        long today = ChinaClock.DayOf(ctx.Now);
        var invites = new JsonArray();
        double earned = 0, earnedToday = 0;
        int success = 0;
        foreach (var friend in Farm.Account.LoadInvitedBy(ctx.Db, ctx.Account.Id))
        {
            var f = friend.State;
            // Capped for display: with a target of 10, 25 harvests show as 10 of 10, and the
            // friend counts as active.
            int progress = (int)Math.Min(f.TotalHarvests, GameRules.InviteFriendTarget);
            bool active = progress >= GameRules.InviteFriendTarget;
            if (active)
                success++;
            double reward = f.TotalAds * GameRules.InviteCashPerFriendAd;
            // The friend's state is as last saved, so its daily count may belong to an earlier
            // day; unless its day is today it counts as 0.
            double rewardToday = (f.Day == today ? f.DailyAdCount : 0) * GameRules.InviteCashPerFriendAd;
            earned += reward;
            earnedToday += rewardToday;
            invites.Add(new JsonObject
            {
                ["user_id"] = friend.Id.ToString(),
                ["progress"] = progress,
                ["target"] = GameRules.InviteFriendTarget,
                ["nickname"] = friend.Nickname,
                ["headimgurl"] = ctx.AvatarOf(friend.Id, friend.HeadImgUrl),
                ["active"] = active ? 1 : 0,
                ["assist"] = f.TotalAds,
                ["reward_money"] = Math.Round(reward, 4),
                ["daily_reward_money"] = Math.Round(rewardToday, 4),
                ["created_at"] = Records.UtcText(friend.CreatedAt),
            });
        }

        var claims = s.Invite.TaskClaimSmall;
        var small = new JsonObject();
        for (int i = 0; i < GameRules.InviteSmallTasks.Length; i++)
        {
            // Tasks are keyed from "1" while the rules array starts at 0. A missing key leaves
            // claimed at 0, which means not yet credited.
            string key = (i + 1).ToString();
            claims.TryGetValue(key, out int claimed);
            if (claimed == 0 && success >= GameRules.InviteSmallTasks[i].Target)
            {
                // Flag and cash change together, which is what makes the reward a single payment;
                // the flag stays set whatever the success count is later.
                claimed = 1;
                claims[key] = 1;
                s.Invite.TaskCash += GameRules.InviteSmallTasks[i].Reward;
            }
            small[key] = claimed;
        }
        if (s.Invite.TaskClaimLarge == 0 && success >= GameRules.InviteLargeTarget)
        {
            s.Invite.TaskClaimLarge = 1;
            s.Invite.TaskCash += GameRules.InviteLargeReward;
        }

        // Settling comes before the rewards are summed, so that a day settled by this very request
        // is in the cash.
        InviteBoardHandlers.Settle(ctx);
        double boards = InviteBoardHandlers.RankRewards(ctx);
        // a refused withdrawal (review 3) took nothing
        double redeemed = Convert.ToDouble(ctx.Db.Scalar("SELECT COALESCE(SUM(money), 0) FROM invite_redeems WHERE account_id = @a AND review <> 3;", ("@a", ctx.Account.Id)) ?? 0.0);
        // For example, 1.2 from friends' videos, 2 from tasks and 0.5 from boards, less 3
        // withdrawn, leaves 0.7. The floor keeps the cash from going negative.
        cash = Math.Max(0, earned + s.Invite.TaskCash + boards - redeemed);
        var chances = new JsonObject();
        foreach (var (key, total) in GameRules.InviteRedeemChances)
        {
            s.Invite.RedeemsUsed.TryGetValue(key, out int used);
            // Floored at 0 in case more were used than the rules now allow.
            chances[key] = Math.Max(0, total - used);
        }

        return new JsonObject
        {
            ["invites"] = invites,
            ["invites_not_register"] = new JsonArray(),
            ["invite_code"] = ctx.Account.InviteCode,
            ["invite_url"] = InvitePage.SiteLinks.InviteUrl(ctx.Options, ctx.AvatarBase, ctx.Account.InviteCode),
            ["invite_by"] = ctx.Account.InvitedBy,
            ["invite_cash"] = Math.Round(cash, 4),
            ["invite_cash_today"] = Math.Round(earnedToday, 4),
            ["invite_success"] = success,
            ["task_claim_large"] = s.Invite.TaskClaimLarge,
            ["redeem_chance"] = chances,
            ["task_claim_small"] = small,
        };
    }
}
