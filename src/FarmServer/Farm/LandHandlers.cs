using FarmServer.Game;
using FarmServer.Storage;
using FarmServer.Wire;

namespace FarmServer.Farm;

/// <summary>The nine plots: unlock, water, manure, harvest.</summary>
public static class LandHandlers
{
    public static void Info(FarmContext ctx) => ctx.Data["land"] = Records.Land(ctx.State);

    /// <summary>Plots open in order; the first three are free, the rest cost a video.</summary>
    public static void Unlock(FarmContext ctx)
    {
        int index = ctx.IntField("index", 1, GameRules.PlotCount);
        var plots = ctx.State.Plots;
        int firstLocked = Array.FindIndex(plots, p => p.Timestamp == 0) + 1;
        if (firstLocked == 0)
            throw new Refusal(ResultCodes.NothingToDo, "every plot is already unlocked");
        if (index != firstLocked)
            throw new Refusal(ResultCodes.PlotLocked, $"plot {firstLocked} must be unlocked first");
        if (index > GameRules.FreePlots || ctx.HasAd)
            AdGate.Spend(ctx);
        Plant(ctx, plots[index - 1], index - 1);
        ctx.Data["land"] = Records.Land(ctx.State);
        // the planting credit, so the client can show balance minus what has not grown yet
        ctx.Data["balance"] = Records.Balance(ctx.State);
    }

    /// <summary>
    /// The first harvest of the day is free, later ones cost a video. The plot must be ripe by
    /// the server's clock, allowing for a client clock a little ahead; watering counts 30 s per
    /// unit. The harvested cycle was paid when it was planted, so the harvest pays a bonus and
    /// the replanted cycle's yield.
    /// </summary>
    public static void Claim(FarmContext ctx)
    {
        var s = ctx.State;
        int index = ctx.IntField("index", 1, GameRules.PlotCount);
        var plot = s.Plots[index - 1];
        if (plot.Timestamp == 0)
            throw new Refusal(ResultCodes.PlotLocked, "the plot is locked");
        if (!Records.IsRipe(plot, index - 1, ctx.Now + GameRules.ClientClockSlackSeconds))
            throw new Refusal(ResultCodes.NotRipe, "the plot is not ripe yet");
        if (s.LandRp <= 0)
            throw new Refusal(ResultCodes.DailyLimit, "no harvests left today");
        if (s.LandClaimCount > 0 || ctx.HasAd)
            AdGate.Spend(ctx);

        int yield = plot.GrowChips;
        ctx.AddChips(GameRules.HarvestBonus(yield), "harvest");
        int add = Math.Min(yield * GameRules.ChipsBoxPercent / 100, GameRules.ChipsBoxCapacity - s.ChipsBox.Chips);
        if (add > 0)
        {
            s.ChipsBox.Chips += add;
            ctx.Notify("chips_box", Records.ChipsBoxNotice(s, add));
        }
        s.Order.Remaining = Math.Max(0, s.Order.Remaining - 1);
        s.LandRp--;
        s.LandClaimCount++;
        s.TotalHarvests++;
        Plant(ctx, plot, index - 1);

        ctx.Data["land"] = Records.Land(s);
        ctx.Data["balance"] = Records.Balance(s);
        ctx.Data["chips"] = s.Chips;
        // the harvest counted toward the order: the client shows the order as the server has it
        ctx.Data["land_order"] = Records.Order(s);
    }

    /// <summary>
    /// Manure raises this cycle's yield of every unlocked plot not yet manured by half its base
    /// yield, on top of what is left of it (a thief may have taken part: the victim does not get
    /// that back). The yield was credited at planting, so the rise is credited now.
    /// </summary>
    public static void Manure(FarmContext ctx)
    {
        var plots = ctx.State.Plots;
        if (!Array.Exists(plots, p => p.Timestamp > 0 && p.Manure == 0))
            throw new Refusal(ResultCodes.NothingToDo, "every plot is already manured");
        AdGate.Spend(ctx);
        for (int i = 0; i < plots.Length; i++)
        {
            if (plots[i].Timestamp > 0 && plots[i].Manure == 0)
            {
                int rise = GameRules.BaseYield[i] * (GameRules.ManurePercent - 100) / 100;
                ctx.AddChips(rise, "manure");
                plots[i].Manure = 1;
                plots[i].GrowChips += rise;
            }
        }
        ctx.Data["land"] = Records.Land(ctx.State);
        // the planting credit, so the client can show balance minus what has not grown yet
        ctx.Data["balance"] = Records.Balance(ctx.State);
    }

    /// <summary>
    /// Waters every growing plot. The client offers it while a plot grows, but a plot may ripen
    /// during the video: then the watched video still counts and nothing is watered.
    /// </summary>
    public static void Water(FarmContext ctx)
    {
        if (!Array.Exists(ctx.State.Plots, p => p.Timestamp > 0))
            throw new Refusal(ResultCodes.NothingToDo, "no plot is unlocked");
        AdGate.Spend(ctx);
        AddWater(ctx);
    }

    /// <summary>
    /// The free water the puzzle game pays when its bar fills. The client cannot know how much of
    /// today's rain is left or whether a plot grows, so this never refuses: past the day's rain, or
    /// with nothing growing, the reply carries the land unchanged.
    /// </summary>
    public static void Rain(FarmContext ctx)
    {
        if (ctx.State.RainLeft > 0 && AddWater(ctx))
            ctx.State.RainLeft--;
        ctx.Data["land"] = Records.Land(ctx.State);
    }

    /// <summary>One water unit on every growing plot; false when none grows.</summary>
    static bool AddWater(FarmContext ctx)
    {
        var plots = ctx.State.Plots;
        bool any = false;
        for (int i = 0; i < plots.Length; i++)
            if (plots[i].Timestamp > 0 && !Records.IsRipe(plots[i], i, ctx.Now))
            {
                plots[i].Water++;
                any = true;
            }
        ctx.Data["land"] = Records.Land(ctx.State);
        return any;
    }

    /// <summary>
    /// A new cycle's yield goes to the balance at planting: the client shows the balance less
    /// what has not grown yet, and withdrawals may spend only what has grown.
    /// </summary>
    static void Plant(FarmContext ctx, Plot plot, int index)
    {
        plot.Timestamp = ctx.Now;
        plot.Water = 0;
        plot.Manure = 0;
        plot.GrowChips = GameRules.BaseYield[index];
        plot.Stolen = false;
        ctx.AddChips(plot.GrowChips, "plant");
    }
}
