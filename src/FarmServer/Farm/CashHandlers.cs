using System.Text.Json.Nodes;
using FarmServer.Console;
using FarmServer.Game;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.Farm;

/// <summary>Withdrawals in tiers, their conditions and history, and the verification seed refresh.</summary>
public static class CashHandlers
{
    public static void Info(FarmContext ctx) => ctx.Data["cash"] = CashRecord(ctx);

    /// <summary>
    /// The withdrawal counters with, for each tier, the withdrawals it has left ("tier_left_N": today's for the
    /// daily tiers, for good for the once-only one), so the screen can say "used up" before the player asks.
    /// </summary>
    public static JsonObject CashRecord(FarmContext ctx)
    {
        var record = Records.Cash(ctx.State, ctx.Account, ctx.Now);
        // Records.Cash always writes it
        var count = (JsonObject)record["count"]!;
        foreach (var tier in GameRules.CashTiers)
            count["tier_left_" + tier.Order] = TierUsedUp(ctx.State, tier) ? 0 : 1;
        return record;
    }

    static bool TierUsedUp(AccountState s, GameRules.CashTier tier) =>
        (tier.OncePerAccount && s.Cash.TiersEver.Contains(tier.Order)) || s.Cash.TiersToday.Contains(tier.Order);

    /// <summary>
    /// A tier pays once a day (the smallest once per account) when its condition is met today
    /// and the grown part of the balance covers its chips (yields are credited at planting, so
    /// what has not grown yet is held back); the chips leave the balance at once.
    /// </summary>
    public static void Apply(FarmContext ctx)
    {
        var s = ctx.State;
        int order = ctx.IntField("order", 1, 1000);
        var tier = Array.Find(GameRules.CashTiers, t => t.Order == order)
            ?? throw new Refusal(ResultCodes.InvalidArgument, "no such withdrawal tier");
        // a tier used up, for good or for today, is one refusal: the player is told "used up" either way
        if (tier.OncePerAccount && s.Cash.TiersEver.Contains(order))
            throw new Refusal(ResultCodes.DailyLimit, "this tier can be withdrawn only once");
        if (s.Cash.TiersToday.Contains(order))
            throw new Refusal(ResultCodes.DailyLimit, "this tier was already withdrawn today");

        string key = order.ToString();
        GameRules.Condition? condition = null;
        if (Records.IsFirstDay(ctx.Account, ctx.Now))
            GameRules.FirstDayConditions.TryGetValue(key, out condition);
        if (condition == null)
            GameRules.LaterConditions.TryGetValue(key, out condition);
        if (condition != null)
        {
            int have = condition.Type switch
            {
                "land_order_complete" => s.Order.CompletedToday,
                "ad" => s.DailyAdCount,
                "chips_box" => s.ChipsBox.ClaimsToday,
                _ => 0,
            };
            if (have < condition.Amount)
                throw new Refusal(ResultCodes.ConditionNotMet, $"condition not met: {condition.Type} {have}/{condition.Amount} today");
        }
        if (s.Chips - Records.NotYetGrown(s, ctx.Now) < tier.Chips)
            throw new Refusal(ResultCodes.NotEnoughChips, $"this tier needs {tier.Chips} chips");

        ctx.AddChips(-tier.Chips, "cash");
        ctx.Db.Run("INSERT INTO cash_history(account_id, tier, chips, cash, source, created_at, review) VALUES (@a, @o, @c, @y, 'cash', @t, @r);",
            ("@a", ctx.Account.Id), ("@o", order), ("@c", tier.Chips), ("@y", Records.Yuan(tier.Cash)), ("@t", ctx.Now),
            ("@r", WithdrawalReview.AtApply(ctx.Options.Cash, tier.Cash)));
        s.MoneyPaid += tier.Cash;
        s.Cash.TiersToday.Add(order);
        if (!s.Cash.TiersEver.Contains(order))
            s.Cash.TiersEver.Add(order);
        ctx.Data["cash"] = CashRecord(ctx);
        ctx.Data["balance"] = Records.Balance(s);
    }

    /// <summary>
    /// Status 0 while the transfer is pending (or held for review), 1 once paid (after the payout delay, or at an
    /// operator's approval), 2 when an operator refused it, with the "reason" (its chips are back in the balance).
    /// </summary>
    public static void History(FarmContext ctx)
    {
        long payout = ctx.Options.Rules.CashPayoutMinutes * 60L;
        var list = new JsonArray();
        using (var reader = ctx.Db.Command("SELECT id, chips, cash, created_at, review, reason FROM cash_history WHERE account_id = @a ORDER BY id DESC LIMIT 50;", ("@a", ctx.Account.Id)).ExecuteReader())
        {
            while (reader.Read())
            {
                long created = reader.GetInt64(3);
                int review = (int)reader.GetInt64(4);
                var entry = new JsonObject
                {
                    ["cash_id"] = reader.GetInt64(0),
                    ["status"] = review == WithdrawalReview.Refused ? 2 : WithdrawalReview.IsPaid(review, created, ctx.Now, payout) ? 1 : 0,
                    ["cash"] = reader.GetString(2),
                    ["chips"] = reader.GetInt64(1),
                    ["timestamp"] = created,
                };
                if (review == WithdrawalReview.Refused)
                    entry["reason"] = reader.IsDBNull(5) ? "" : reader.GetString(5);
                list.Add(entry);
            }
        }
        ctx.Data["cash_history"] = list;
    }

    /// <summary>A new puzzle while one is asked for; 0 when none is pending.</summary>
    public static void ResetVerification(FarmContext ctx)
    {
        var s = ctx.State;
        if (s.VerificationSeed > 0)
            s.VerificationSeed = AdGate.NewSeed(ctx.Options.Verification);
        ctx.Notify("verification_check", s.VerificationSeed);
        ctx.Data["verification_check"] = s.VerificationSeed;
    }
}
