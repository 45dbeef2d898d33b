/*
 * Pays out the farm's rewards: red packets, bubbles, order completion, wheel spins, the chips box
 * and its raffle. Each handler first checks its counter or threshold and throws a Refusal before
 * changing anything, then updates the state, credits chips through the context and puts the
 * changed records in the reply. The handlers feed one another: a completed order gives one wheel
 * key and one raffle key, and emptying the chips box gives another raffle key. Spin and Raffle use
 * up those keys.
 */
using FarmServer.Game;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.Farm;

/// <summary>Red packets, the bubble, the daily order with its wheel, and the chips box with its raffle.</summary>
public static class RewardHandlers
{
    public static void OpenRedPacket(FarmContext ctx)
    {
        var s = ctx.State;
        if (s.OpenRp <= 0)
            throw new Refusal(ResultCodes.DailyLimit, "no red packets left today");
        // Comes before the counter and the chips are touched, so an exception here leaves both as
        // they were.
        AdGate.Spend(ctx);
        s.OpenRp--;
        // The upper bound of Next is exclusive; the + 1 makes OpenRpMax itself possible.
        ctx.AddChips(Random.Shared.Next(GameRules.OpenRpMin, GameRules.OpenRpMax + 1), "open_rp");
        ctx.Data["balance"] = Records.Balance(s);
        ctx.Data["open_rp"] = s.OpenRp;
    }

    public static void ClearRedPacket(FarmContext ctx)
    {
        var s = ctx.State;
        if (s.ClearRp <= 0)
            throw new Refusal(ResultCodes.DailyLimit, "no puzzle red packets left today");
        AdGate.Spend(ctx);
        s.ClearRp--;
        ctx.AddChips(Random.Shared.Next(GameRules.ClearRpMin, GameRules.ClearRpMax + 1), "clear_rp");
        ctx.Data["balance"] = Records.Balance(s);
        ctx.Data["clear_rp"] = s.ClearRp;
    }

    /// <summary>
    /// Unlike the red packets, a bubble spends no ad and pays a fixed amount.
    /// </summary>
    public static void Bubble(FarmContext ctx)
    {
        var s = ctx.State;
        if (s.BobpopCount <= 0)
            throw new Refusal(ResultCodes.DailyLimit, "no bubbles left today");
        s.BobpopCount--;
        ctx.AddChips(GameRules.BobpopChips, "bobpop");
        ctx.Data["balance"] = Records.Balance(s);
        ctx.Data["bobpop_chips"] = new System.Text.Json.Nodes.JsonObject { ["amount"] = GameRules.BobpopChips };
        ctx.Data["bobpop_rp"] = s.BobpopCount;
    }

    /// <summary>An order is a number of harvests; completing it earns a wheel spin and a raffle key.</summary>
    public static void CompleteOrder(FarmContext ctx)
    {
        var s = ctx.State;
        // Remaining has to be brought down to 0 by harvests before this call succeeds.
        if (s.Order.Remaining > 0)
            throw new Refusal(ResultCodes.ConditionNotMet, $"the order needs {s.Order.Remaining} more harvests");
        s.Order.TotalComplete++;
        s.Order.CompletedToday++;
        s.Order.Key++;
        // The size of the next order depends on the total just incremented: a new account starts
        // with OrderNeed(0), and its first completion sets OrderNeed(1).
        s.Order.Remaining = GameRules.OrderNeed(s.Order.TotalComplete);
        // A different key from the one above: Order.Key pays for a wheel spin, ChipsBox.Key for a
        // raffle draw.
        s.ChipsBox.Key++;
        ctx.Notify("chips_box_key", s.ChipsBox.Key);
        ctx.Data["land"] = Records.Land(s);
        ctx.Data["land_order"] = Records.Order(s);
    }

    /// <summary>A spin needs a key from a completed order; the first spin of the day is free, later ones cost a video.</summary>
    public static void Spin(FarmContext ctx)
    {
        var s = ctx.State;
        if (s.Order.Key <= 0)
            throw new Refusal(ResultCodes.NothingToDo, "no spins left: complete an order first");
        // A request that carries an ad spends it even when the spin would have been free.
        if (s.Order.ClaimCount > 0 || ctx.HasAd)
            AdGate.Spend(ctx);
        s.Order.Key--;
        s.Order.ClaimCount++;
        var slot = Draw();
        // The result is kept in the state because the order record in the reply reads it from
        // there; the next spin overwrites it.
        s.Order.RewardOrder = slot.Order;
        s.Order.RewardType = slot.Type;
        s.Order.RewardAmount = slot.Amount;
        switch (slot.Type)
        {
            case "2":
                ctx.AddChips((long)slot.Amount, "wheel");
                break;
            case "200":
                // a cash transfer straight to WeChat: it joins the withdrawal history
                ctx.Db.Run("INSERT INTO cash_history(account_id, tier, chips, cash, source, created_at) VALUES (@a, 0, 0, @c, 'wheel', @t);",
                    ("@a", ctx.Account.Id), ("@c", Records.Yuan(slot.Amount)), ("@t", ctx.Now));
                // Cash raises the total paid out and leaves the chips balance alone.
                s.MoneyPaid += slot.Amount;
                break;
            default:
                // Other slot types name a puzzle piece by their second character, counted from 1:
                // a '3' there adds to Pieces[2]. A new slot type that is not a piece needs its own
                // case above.
                s.Pieces[slot.Type[1] - '1'] += (int)slot.Amount;
                break;
        }
        ctx.Data["land_order"] = Records.Order(s);
        ctx.Data["balance"] = Records.Balance(s);
        ctx.Data["pieces"] = Records.Pieces(s);
    }

    /// <summary>
    /// Picks a slot with probability proportional to its weight. With weights 5, 3 and 2 the roll
    /// is 0 to 9; a roll of 6 is not below 5, becomes 1, and 1 is below 3, so the second slot wins.
    /// </summary>
    static GameRules.WheelSlot Draw()
    {
        int total = 0;
        foreach (var slot in GameRules.Wheel)
            total += slot.Weight;
        int roll = Random.Shared.Next(total);
        foreach (var slot in GameRules.Wheel)
        {
            if (roll < slot.Weight)
                return slot;
            roll -= slot.Weight;
        }
        // With positive weights the loop has already returned; this covers a total weight of 0.
        return GameRules.Wheel[0];
    }

    /// <summary>Emptying the box pays its chips and a raffle key, a few times a day once it holds enough.</summary>
    public static void ClaimChipsBox(FarmContext ctx)
    {
        var s = ctx.State;
        if (s.ChipsBox.Chance <= 0)
            throw new Refusal(ResultCodes.DailyLimit, "the chips box was emptied enough times today");
        if (s.ChipsBox.Chips < GameRules.ChipsBoxMinClaim)
            throw new Refusal(ResultCodes.ConditionNotMet, $"the chips box opens at {GameRules.ChipsBoxMinClaim} chips");
        // The chips must be credited before the next line empties the box, since the amount is
        // read from it.
        ctx.AddChips(s.ChipsBox.Chips, "chips_box");
        s.ChipsBox.Chips = 0;
        s.ChipsBox.Chance--;
        s.ChipsBox.ClaimsToday++;
        s.ChipsBox.Key++;
        ctx.Notify("chips_box_key", s.ChipsBox.Key);
        ctx.Data["balance"] = Records.Balance(s);
        ctx.Data["chips_box"] = Records.ChipsBox(s);
    }

    public static void RaffleOnce(FarmContext ctx) => Raffle(ctx, 1);

    public static void Raffle20(FarmContext ctx) => Raffle(ctx, 20);

    /// <summary>Each key pays the head of the reward queue, which the screen shows in advance.</summary>
    static void Raffle(FarmContext ctx, int times)
    {
        var box = ctx.State.ChipsBox;
        // All or nothing: with 19 keys a 20-fold raffle is refused and no key is used.
        if (box.Key < times)
            throw new Refusal(ResultCodes.NothingToDo, $"{times} raffle keys are needed");
        box.Key -= times;
        long total = 0;
        for (int i = 0; i < times; i++)
        {
            // An empty queue pays the first entry of the reward table. Each draw removes the head
            // and appends a random reward, so a filled queue keeps its length: [5, 8] pays 5 and
            // becomes [8, new]. When there are more draws than queued rewards, the later ones pay
            // rewards appended during this same call.
            int reward = box.RewardQueue.Count > 0 ? box.RewardQueue[0] : GameRules.RaffleRewards[0];
            if (box.RewardQueue.Count > 0)
                box.RewardQueue.RemoveAt(0);
            box.RewardQueue.Add(GameRules.RaffleRewards[Random.Shared.Next(GameRules.RaffleRewards.Length)]);
            total += reward;
            box.NumberQueue.Add(new[] { Random.Shared.Next(10), Random.Shared.Next(10), Random.Shared.Next(10), reward });
        }
        // Keeps the newest 20 draws: 15 old and 20 new make 35, so the first 15 go.
        if (box.NumberQueue.Count > 20)
            box.NumberQueue.RemoveRange(0, box.NumberQueue.Count - 20);
        // The draws are credited as one sum, not one by one.
        ctx.AddChips(total, "raffle");
        ctx.Notify("chips_box_key", box.Key);
        ctx.Data["balance"] = Records.Balance(ctx.State);
        ctx.Data["chips_box"] = Records.ChipsBox(ctx.State);
    }
}
