using System.Text.Json.Nodes;
using FarmServer.Game;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.Farm;

/// <summary>
/// Visiting another farm and taking part of a ripe plot. Victims are real players with a plot
/// ripe for the visit when one is found quickly, otherwise a farm made up for the visit.
/// The client draws a visited farm as nine plots of three hours each, from the planting times
/// the visit shows; those times are kept, so what the thief sees ripe is what can be stolen.
/// </summary>
public static class StealHandlers
{
    const int VictimTries = 4;

    public static void Info(FarmContext ctx)
    {
        if (ctx.State.Steal.VictimId == StealState.NoVictim)
            PickVictim(ctx);
        ctx.Data["steal_info"] = StealInfo(ctx, ctx.State.Steal);
    }

    /// <summary>
    /// A new victim for a video. The client sends the reset twice after one video, the second
    /// time with the same impression: that one keeps the victim its first reset picked.
    /// </summary>
    public static void Reset(FarmContext ctx)
    {
        var steal = ctx.State.Steal;
        string extraId = ctx.Field("network_extra_id");
        bool repeat = ctx.HasAd && extraId.Length > 0 && extraId == steal.PickedWith;
        if (!repeat)
            AdGate.Spend(ctx);
        // a day that turned between the two resets forgot the victim: pick one, the video paid for it
        if (!repeat || steal.VictimId == StealState.NoVictim)
            PickVictim(ctx);
        steal.PickedWith = extraId;
        ctx.Data["steal_info"] = StealInfo(ctx, steal);
    }

    /// <summary>The bonus plot is free once per victim; every other steal costs a video and one of today's steals.</summary>
    public static void Claim(FarmContext ctx)
    {
        var steal = ctx.State.Steal;
        int index = ctx.IntField("index", 1, GameRules.PlotCount);
        if (steal.VictimId == StealState.NoVictim)
            throw new Refusal(ResultCodes.ConditionNotMet, "visit a farm first");
        long shown = steal.ShownTimestamps[index - 1];
        if (!IsRipeForVisit(shown, ctx.Now + GameRules.ClientClockSlackSeconds))
            throw new Refusal(ResultCodes.NotRipe, "nothing ripe to steal on this plot");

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

        // a real victim's crop is the one shown while it has not been harvested or robbed since;
        // otherwise the thief takes what a plot of the made-up kind would give; the victim's row is locked
        var victim = steal.VictimId > 0 ? ctx.Accounts.Load(ctx.Db, steal.VictimId) : null;
        var crop = victim?.State.Plots[index - 1];
        if (crop != null && (crop.Timestamp == 0 || crop.Stolen || ShownTimestamp(crop) > shown))
            crop = null;
        int yield = crop?.GrowChips ?? GameRules.BaseYield[index - 1];
        int amount = Math.Max(1, yield * GameRules.StealPercent / 100);
        if (crop != null && victim != null)
        {
            // the victim's yield was credited at planting, so the theft comes out of the balance
            // now; the lower yield also lowers the victim's harvest bonus and chips-box drop
            crop.GrowChips = Math.Max(0, crop.GrowChips - amount);
            crop.Stolen = true;
            long taken = Math.Min(amount, victim.State.Chips);
            if (taken > 0)
            {
                victim.State.Chips -= taken;
                ctx.Writes.Add("INSERT INTO chips_ledger(account_id, delta, reason, at) VALUES (@a, @d, 'stolen', @t);",
                    ("@a", victim.Id), ("@d", -taken), ("@t", ctx.Now));
            }
            victim.Save(ctx.Writes);
        }
        // the robbed plot shows as freshly planted
        steal.ShownTimestamps[index - 1] = ctx.Now;
        ctx.AddChips(amount, "steal");
        ctx.Data["steal_info"] = StealInfo(ctx, steal);
        ctx.Data["land"] = Records.Land(ctx.State);
        ctx.Data["balance"] = Records.Balance(ctx.State);
    }

    static bool IsRipeForVisit(long shownTimestamp, long now) => shownTimestamp > 0 && now - shownTimestamp >= GameRules.VictimGrowSeconds;

    /// <summary>The client draws growth from the planting time alone, so watered time is folded into it.</summary>
    static long ShownTimestamp(Plot plot) => plot.Timestamp - (long)plot.Water * GameRules.WaterSeconds;

    static void PickVictim(FarmContext ctx)
    {
        var steal = ctx.State.Steal;
        steal.BonusUsed = false;
        steal.Bonus = 0;
        steal.PickedWith = "";
        long maxId = (long)(ctx.Db.Scalar("SELECT COALESCE(MAX(id), 0) FROM accounts;") ?? 0L);
        for (int attempt = 0; attempt < VictimTries && maxId > 1; attempt++)
        {
            long from = Random.Shared.NextInt64(1, maxId + 1);
            object? id = ctx.Db.Scalar("SELECT id FROM accounts WHERE id >= @f AND id <> @me ORDER BY id LIMIT 1;", ("@f", from), ("@me", ctx.Account.Id));
            if (id == null)
                continue;
            var candidate = ctx.Accounts.Peek(ctx.Db, (long)id);
            if (candidate == null)
                continue;
            var ripe = new List<int>();
            for (int i = 0; i < GameRules.PlotCount; i++)
            {
                var plot = candidate.State.Plots[i];
                // a locked or already robbed plot shows as just planted: nothing to take on this visit
                steal.ShownTimestamps[i] = plot.Timestamp == 0 || plot.Stolen ? ctx.Now : ShownTimestamp(plot);
                if (IsRipeForVisit(steal.ShownTimestamps[i], ctx.Now))
                    ripe.Add(i + 1);
            }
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
        var ripeGenerated = new List<int>();
        for (int i = 0; i < GameRules.PlotCount; i++)
        {
            if (Random.Shared.Next(10) < 6)
            {
                steal.ShownTimestamps[i] = ctx.Now - GameRules.VictimGrowSeconds - Random.Shared.Next(3600);
                ripeGenerated.Add(i + 1);
            }
            else
                steal.ShownTimestamps[i] = ctx.Now - Random.Shared.Next(GameRules.VictimGrowSeconds - 60);
        }
        if (ripeGenerated.Count == 0)
        {
            steal.ShownTimestamps[0] = ctx.Now - GameRules.VictimGrowSeconds;
            ripeGenerated.Add(1);
        }
        steal.Bonus = ripeGenerated[Random.Shared.Next(ripeGenerated.Count)];
    }

    static JsonObject StealInfo(FarmContext ctx, StealState steal)
    {
        var lands = new JsonArray();
        foreach (long ts in steal.ShownTimestamps)
            lands.Add(new JsonObject { ["timestamp"] = ts });
        return new JsonObject
        {
            ["lands"] = lands,
            ["bonus"] = steal.BonusUsed ? 0 : steal.Bonus,
            ["steal_rp"] = steal.StealRp,
            ["steal_user"] = new JsonObject { ["nickname"] = steal.VictimName, ["headimgurl"] = VictimAvatar(ctx, steal) },
        };
    }

    static string VictimAvatar(FarmContext ctx, StealState steal)
    {
        if (steal.VictimId == StealState.NoVictim)
            return "";
        if (steal.VictimId != StealState.GeneratedVictim)
            return ctx.AvatarOf(steal.VictimId, steal.VictimImage);
        // a made-up farm shows a scarecrow, never a face that could pass for a player's
        return Avatars.AvatarEndpoints.ForMadeUpFarm(ctx.AvatarBase, Math.Max(0, Array.IndexOf(GameRules.VictimNames, steal.VictimName)));
    }
}
