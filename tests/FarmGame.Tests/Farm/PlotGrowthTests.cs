/*
 * Checks the arithmetic of plot growth: stages by thirds of the growth time, yield increments by
 * tenths, and the clock that drives both. Grown prepares a state object with equal growth times,
 * and the tests call its methods with explicit times, so no frame loop is involved. Several calls
 * leave a trace in the per-plot arrays, such as the stage drawn or the tenths shown, and the order
 * of calls within a test therefore matters.
 */
using FarmGame.Farm;

namespace FarmGame.Tests.Farm;

/// <summary>The plots' growth rules on a plain <see cref="PlotGrowth"/>, no scene.</summary>
public sealed class PlotGrowthTests
{
    /// <summary>
    /// All plots get the growth time cd, but only the first ones, as many as plots says, are
    /// unlocked and given a split yield.
    /// </summary>
    private static PlotGrowth Grown(int cd, int yield, int plots = 1)
    {
        var g = new PlotGrowth { cd = Enumerable.Repeat(cd, PlotGrowth.Plots).ToArray(), unlocked = plots };
        for (var i = 0; i < plots; i++) g.increments[i] = PlotGrowth.SplitYield(yield);
        return g;
    }

    /// <summary>
    /// 23 is ten times 2 with 3 left over, and the remainder is spread one by one over the last
    /// three increments. A yield below ten leaves leading zeros, so early tenths may bring nothing.
    /// </summary>
    [Theory]
    [InlineData(23, new[] { 2, 2, 2, 2, 2, 2, 2, 3, 3, 3 })]
    [InlineData(7, new[] { 0, 0, 0, 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(0, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_yield_splits_into_ten_increments_with_the_larger_ones_last(int yield, int[] expected)
    {
        var parts = PlotGrowth.SplitYield(yield);
        Assert.Equal(expected, parts);
        Assert.Equal(yield, parts.Sum());
    }

    /// <summary>
    /// With a growth time of 300 the stages change at 100, 200 and 300, and times far beyond the
    /// end stay at stage 3.
    /// </summary>
    [Theory]
    [InlineData(99.9f, 0)]
    [InlineData(100f, 1)]
    [InlineData(199.9f, 1)]
    [InlineData(200f, 2)]
    [InlineData(299.9f, 2)]
    [InlineData(300f, 3)]
    [InlineData(5000f, 3)]
    public void Stage_boundaries_belong_to_the_higher_stage(float t, int stage) =>
        Assert.Equal(stage, PlotGrowth.StageAt(t, 300f));

    [Fact]
    public void A_stage_is_raised_only_past_the_one_drawn_and_a_pending_harvest_stays_frozen()
    {
        var g = Grown(300, 23);
        Assert.True(g.TryRaiseStage(0, 250f, out var reached, out var before), "an undrawn plot is drawn");
        Assert.Equal((2, PlotGrowth.Undrawn), (reached, before));
        // The successful call above stored stage 2, which is why 260 s, also stage 2, gives false.
        Assert.False(g.TryRaiseStage(0, 260f, out _, out _), "the same stage is not drawn again");
        Assert.False(g.TryRaiseStage(0, 10f, out _, out _), "a stage never falls between redraws");
        // Without this mark 400 s would count as stage 3 and be drawn over the harvest.
        g.stage[0] = PlotGrowth.HarvestPending;
        Assert.False(g.TryRaiseStage(0, 400f, out _, out _), "a plot whose harvest is in flight stays as it is");
    }

    [Fact]
    public void At_95_of_300_three_tenths_have_grown_the_bar_is_at_5_of_30_and_seven_increments_are_owed()
    {
        var g = Grown(300, 23);
        // A tenth lasts 30 s, so 95 s is three full tenths plus 5 s of the fourth. Owed is the sum
        // of increments 3 to 9: 4 * 2 + 3 * 3 = 17.
        Assert.True(g.GrowTenths(0, 95f, out var progress, out var announced, out var owed));
        Assert.Equal(5f / 30f, progress, 4);
        // the third increment of 2,2,2,2,2,2,2,3,3,3 is the one just grown; 3..9 are still to grow
        Assert.Equal(2, announced);
        Assert.Equal(17, owed);
        Assert.Equal(3, g.tenthsShown[0]);
        // 99 s lies in the same tenth as 95 s, and tenthsShown already holds 3, so no increment is
        // announced twice.
        Assert.True(g.GrowTenths(0, 99f, out _, out announced, out _));
        Assert.Equal(-1, announced);
    }

    /// <summary>
    /// Eleven tenths of 300 s is 330 s. Between 300 and 330 the method still returns true although
    /// nothing is owed any more; at time zero the whole yield of 23 is owed.
    /// </summary>
    [Theory]
    [InlineData(329f, true, 0)]
    [InlineData(330f, false, 0)]
    [InlineData(0f, true, 23)]
    public void From_eleven_tenths_on_a_plot_is_left_alone_and_owes_nothing(float t, bool grows, int owedExpected)
    {
        var g = Grown(300, 23);
        Assert.Equal(grows, g.GrowTenths(0, t, out _, out _, out var owed));
        Assert.Equal(owedExpected, owed);
    }

    [Fact]
    public void Water_units_add_half_a_minute_each_to_the_servers_elapsed_time() =>
        Assert.Equal(160f, PlotGrowth.ElapsedAt(1000, 900, 2));

    /// <summary>
    /// A difference of 1.5 s in either direction is tolerated and 3 s is not. With keepOwn false
    /// the server's time wins even when the difference is small.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true, true)]
    [InlineData(-1.5f, true, true)]
    [InlineData(3f, true, false)]
    [InlineData(1.5f, false, false)]
    public void A_redraw_keeps_a_plots_own_clock_while_it_agrees_with_the_servers(float ahead, bool keepOwn, bool kept)
    {
        var g = Grown(300, 23);
        g.elapsed[0] = 95f + ahead;
        g.SetElapsed(0, 95f, keepOwn);
        Assert.Equal(kept ? 95f + ahead : 95f, g.elapsed[0]);
    }

    [Fact]
    public void A_planting_time_ahead_of_the_clock_grows_from_zero()
    {
        var g = Grown(300, 23);
        g.elapsed[0] = -100f;
        // The returned time is clamped to zero while the stored one keeps its sign and runs on
        // from -100 to -99, so growth starts only once the clock has caught up.
        Assert.Equal(0f, g.Advance(0, 1f));
        Assert.Equal(-99f, g.elapsed[0]);
    }

    [Fact]
    public void Only_the_unlocked_plots_with_a_growth_time_grow()
    {
        var g = Grown(300, 23, plots: 4);
        Assert.Equal(4, g.Growing);
        // Four plots are unlocked but only two have a growth time, so the shorter count decides; a
        // null array counts as no plots.
        g.cd = new[] { 60, 120 };
        Assert.Equal(2, g.Growing);
        g.cd = null;
        Assert.Equal(0, g.Growing);
    }

    /// <summary>
    /// Hours are not wrapped into days: 360000 s is 100 hours and is printed with three digits.
    /// </summary>
    [Theory]
    [InlineData(36000, "10:00:00 后成熟")]
    [InlineData(59, "00:00:59 后成熟")]
    [InlineData(3725, "01:02:05 后成熟")]
    [InlineData(0, "00:00:00 后成熟")]
    [InlineData(360000, "100:00:00 后成熟")]
    public void Time_left_texts(int seconds, string text) => Assert.Equal(text, PlotGrowth.LeftTimeText(seconds));

    [Fact]
    public void A_visited_plot_planted_7300_s_ago_has_58_min_20_s_left()
    {
        var g = Grown(PlotGrowth.VictimGrowSeconds, 0);
        // The growth time is 10800 s, and 10800 - 7300 = 3500 s, or 58 min 20 s. Past the end the
        // result goes negative instead of stopping at zero.
        Assert.Equal(3500, g.SecondsLeft(0, 7300f));
        Assert.True(g.SecondsLeft(0, 10801f) < 0, "a plot past three hours is ripe");
    }
}
