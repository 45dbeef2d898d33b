using System.Text.Json.Nodes;
using FarmServer.Game;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.Farm;

/// <summary>
/// Visiting another farm and taking part of a ripe plot. Victims are real players with a ripe
/// plot when one is found quickly, otherwise a farm made up for the visit.
/// </summary>
public static class StealHandlers
{
    const int VictimTries = 4;

    public static void Info(FarmContext ctx)
    {
        if (ctx.State.Steal.VictimId == StealState.NoVictim)
            PickVictim(ctx);
        ctx.Data["steal_info"] = StealInfo(ctx, LoadVictim(ctx, forChange: false));
    }

    public static void Reset(FarmContext ctx)
    {
        AdGate.Spend(ctx);
        PickVictim(ctx);
        ctx.Data["steal_info"] = StealInfo(ctx, LoadVictim(ctx, forChange: false));
    }

    /// <summary>The bonus plot is free once per victim; every other steal costs a video and one of today's steals.</summary>
    public static void Claim(FarmContext ctx)
    {
        var steal = ctx.State.Steal;
        int index = ctx.IntField("index", 1, GameRules.PlotCount);
        if (steal.VictimId == StealState.NoVictim)
            throw new Refusal(ResultCodes.ConditionNotMet, "visit a farm first");
        if (steal.Taken.Contains(index))
            throw new Refusal(ResultCodes.NothingToDo, "this plot was already stolen");
        var victim = LoadVictim(ctx, forChange: true);
        int yield;
        if (victim != null)
        {
            var plot = victim.State.Plots[index - 1];
            if (plot.Stolen || !Records.IsRipe(plot, index - 1, ctx.Now))
                throw new Refusal(ResultCodes.NotRipe, "nothing ripe to steal on this plot");
            yield = plot.GrowChips;
        }
        else
        {
            long ts = steal.GeneratedTimestamps[index - 1];
            if (ts == 0 || ctx.Now - ts < GameRules.GrowSeconds[index - 1])
                throw new Refusal(ResultCodes.NotRipe, "nothing ripe to steal on this plot");
            yield = GameRules.BaseYield[index - 1];
        }

        bool free = !ctx.HasAd && index == steal.Bonus && !steal.BonusUsed;
        if (free)
            steal.BonusUsed = true;
        else
        {
            if (steal.StealRp <= 0)
                throw new Refusal(ResultCodes.DailyLimit, "no steals left today");
            AdGate.Spend(ctx);
            steal.StealRp--;
        }

        int amount = Math.Max(1, yield * GameRules.StealPercent / 100);
        if (victim != null)
        {
            // the victim's yield was credited at planting, so the theft comes out of the balance
            // now; the lower yield also lowers the victim's harvest bonus and chips-box drop
            var plot = victim.State.Plots[index - 1];
            plot.GrowChips = Math.Max(0, plot.GrowChips - amount);
            plot.Stolen = true;
            long taken = Math.Min(amount, victim.State.Chips);
            if (taken > 0)
            {
                victim.State.Chips -= taken;
                ctx.Writes.Add("INSERT INTO chips_ledger(account_id, delta, reason, at) VALUES (@a, @d, 'stolen', @t);",
                    ("@a", victim.Id), ("@d", -taken), ("@t", ctx.Now));
            }
            victim.Save(ctx.Writes);
        }
        steal.Taken.Add(index);
        ctx.AddChips(amount, "steal");
        ctx.Data["steal_info"] = StealInfo(ctx, victim);
        ctx.Data["land"] = Records.Land(ctx.State);
        ctx.Data["balance"] = Records.Balance(ctx.State);
    }

    /// <param name="forChange">the theft changes the victim's row, so it is locked; a visit only looks</param>
    static Account LoadVictim(FarmContext ctx, bool forChange)
    {
        long id = ctx.State.Steal.VictimId;
        if (id <= 0)
            return null;
        return forChange ? ctx.Accounts.Load(ctx.Db, id) : ctx.Accounts.Peek(ctx.Db, id);
    }

    static void PickVictim(FarmContext ctx)
    {
        var steal = ctx.State.Steal;
        steal.Taken.Clear();
        steal.BonusUsed = false;
        steal.Bonus = 0;
        long maxId = (long)(ctx.Db.Scalar("SELECT COALESCE(MAX(id), 0) FROM accounts;") ?? 0L);
        for (int attempt = 0; attempt < VictimTries && maxId > 1; attempt++)
        {
            long from = Random.Shared.NextInt64(1, maxId + 1);
            object id = ctx.Db.Scalar("SELECT id FROM accounts WHERE id >= @f AND id <> @me ORDER BY id LIMIT 1;", ("@f", from), ("@me", ctx.Account.Id));
            if (id == null)
                continue;
            var candidate = ctx.Accounts.Peek(ctx.Db, (long)id);
            var ripe = new List<int>();
            for (int i = 0; i < GameRules.PlotCount; i++)
                if (!candidate.State.Plots[i].Stolen && Records.IsRipe(candidate.State.Plots[i], i, ctx.Now))
                    ripe.Add(i + 1);
            if (ripe.Count == 0)
                continue;
            steal.VictimId = candidate.Id;
            steal.VictimName = candidate.Nickname;
            steal.VictimImage = candidate.HeadImgUrl;
            steal.Bonus = ripe[Random.Shared.Next(ripe.Count)];
            return;
        }

        steal.VictimId = StealState.GeneratedVictim;
        steal.VictimName = GameRules.VictimNames[Random.Shared.Next(GameRules.VictimNames.Length)];
        steal.VictimImage = "";
        int unlocked = Random.Shared.Next(6, GameRules.PlotCount + 1);
        var ripeGenerated = new List<int>();
        for (int i = 0; i < GameRules.PlotCount; i++)
        {
            int cd = GameRules.GrowSeconds[i];
            if (i >= unlocked)
                steal.GeneratedTimestamps[i] = 0;
            else if (Random.Shared.Next(10) < 7)
            {
                steal.GeneratedTimestamps[i] = ctx.Now - cd - Random.Shared.Next(3600);
                ripeGenerated.Add(i + 1);
            }
            else
                steal.GeneratedTimestamps[i] = ctx.Now - Random.Shared.Next(cd);
        }
        if (ripeGenerated.Count == 0)
        {
            steal.GeneratedTimestamps[0] = ctx.Now - GameRules.GrowSeconds[0];
            ripeGenerated.Add(1);
        }
        steal.Bonus = ripeGenerated[Random.Shared.Next(ripeGenerated.Count)];
    }

    /// <summary>
    /// The client draws growth from the planting time alone, so watered time is folded into it;
    /// a plot already robbed shows as freshly planted.
    /// </summary>
    static JsonObject StealInfo(FarmContext ctx, Account victim)
    {
        var steal = ctx.State.Steal;
        var lands = new JsonArray();
        for (int i = 0; i < GameRules.PlotCount; i++)
        {
            long ts;
            if (victim != null)
            {
                var plot = victim.State.Plots[i];
                ts = plot.Timestamp == 0 ? 0 : plot.Stolen || steal.Taken.Contains(i + 1) ? ctx.Now : plot.Timestamp - (long)plot.Water * GameRules.WaterSeconds;
            }
            else
            {
                ts = steal.GeneratedTimestamps[i];
                if (ts != 0 && steal.Taken.Contains(i + 1))
                    ts = ctx.Now;
            }
            lands.Add(new JsonObject { ["timestamp"] = ts });
        }
        return new JsonObject
        {
            ["lands"] = lands,
            ["bonus"] = steal.BonusUsed ? 0 : steal.Bonus,
            ["steal_rp"] = steal.StealRp,
            ["steal_user"] = new JsonObject { ["nickname"] = steal.VictimName, ["headimgurl"] = steal.VictimImage },
        };
    }
}
