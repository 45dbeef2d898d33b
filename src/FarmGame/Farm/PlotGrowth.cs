using System.Globalization;

namespace FarmGame.Farm;

/// <summary>
/// The growth of the nine plots without scene objects: each plot's growth time and elapsed time, the stage and the
/// tenths last drawn, and its yield split into ten increments. The land controller advances it every frame and draws
/// what it says has changed; the victim's farm grows on the same plots with its own times.
/// </summary>
public sealed class PlotGrowth
{
    public const int Plots = 9;
    public const int Tenths = 10;
    public const int WaterSeconds = 30;
    public const int VictimGrowSeconds = 10800;

    /// <summary>The stage a plot is held at while its harvest request is in flight.</summary>
    public const int HarvestPending = 1000;

    /// <summary>The stage that makes the next tick draw a plot afresh.</summary>
    public const int Undrawn = -1;

    /// <summary>
    /// A redraw keeps a plot's own clock while it agrees with the server's to within this: the server time comes in
    /// whole seconds, and moving every plot by a fraction at each reply would show or take back a red coin the
    /// reply did not pay.
    /// </summary>
    public const float ResyncSlackSeconds = 2f;

    /// <summary>Growth time of each plot in seconds; null until the configuration (or a victim's farm) gives them.</summary>
    public int[] cd;

    /// <summary>Elapsed growth time of each plot in seconds.</summary>
    public readonly float[] elapsed = new float[Plots];

    /// <summary><see cref="Undrawn"/>, 0..3 = growth stage drawn, <see cref="HarvestPending"/>.</summary>
    public readonly int[] stage = new int[Plots];

    /// <summary>Tenths of each plot's yield already announced (0..10).</summary>
    public readonly int[] tenthsShown = new int[Plots];

    /// <summary>Each plot's yield as ten increments.</summary>
    public readonly int[][] increments = new int[Plots][];

    /// <summary>The plots that grow: the first this many.</summary>
    public int unlocked;

    public PlotGrowth()
    {
        Array.Fill(stage, Undrawn);
        for (var i = 0; i < Plots; i++) increments[i] = new int[Tenths];
    }

    /// <summary>How many plots a tick grows.</summary>
    public int Growing => cd == null ? 0 : Math.Min(Math.Min(unlocked, cd.Length), Plots);

    /// <summary>Ten increments summing to yield, the larger ones last.</summary>
    public static int[] SplitYield(int yield)
    {
        var q = yield / Tenths;
        var r = yield % Tenths;
        var parts = new int[Tenths];
        for (var k = 0; k < Tenths; k++) parts[k] = k < Tenths - r ? q : q + 1;
        return parts;
    }

    /// <summary>The stage at elapsed time t of a plot growing for cd seconds; a boundary belongs to the higher stage.</summary>
    public static int StageAt(float t, float cd) => t < cd / 3f ? 0 : t < 2f * cd / 3f ? 1 : t < cd ? 2 : 3;

    /// <summary>A plot's elapsed time by the server's clock: since planting, each water unit half a minute more.</summary>
    public static float ElapsedAt(int now, int timestamp, int water) => now - timestamp + water * WaterSeconds;

    /// <summary>Sets plot i's elapsed time from the server's; with keepOwn its own clock stays while the two agree.</summary>
    public void SetElapsed(int i, float fromServer, bool keepOwn)
    {
        if (!keepOwn || Math.Abs(elapsed[i] - fromServer) > ResyncSlackSeconds) elapsed[i] = fromServer;
    }

    /// <summary>Advances plot i by dt and returns its elapsed time; a planting time ahead of the clock counts as just planted.</summary>
    public float Advance(int i, float dt)
    {
        elapsed[i] += dt;
        return Math.Max(0f, elapsed[i]);
    }

    /// <summary>Elapsed time of plot i as a tick reads it, without advancing it.</summary>
    public float ElapsedOf(int i) => Math.Max(0f, elapsed[i]);

    /// <summary>
    /// When plot i has reached a stage above the one drawn, records it and says which, and which was drawn before;
    /// stages only ever rise between full redraws.
    /// </summary>
    public bool TryRaiseStage(int i, float t, out int reached, out int before)
    {
        before = stage[i];
        reached = StageAt(t, cd[i]);
        if (before >= reached) return false;
        stage[i] = reached;
        if (reached == 0) tenthsShown[i] = 0;
        return true;
    }

    /// <summary>
    /// The red-coin growth of plot i at elapsed time t: the share of the current tenth grown, an increment to announce
    /// when a new tenth has grown, and the coins still owed. False from eleven tenths on: the plot is then left alone
    /// and owes nothing.
    /// </summary>
    public bool GrowTenths(int i, float t, out float progress, out int announced, out int owed)
    {
        var seg = cd[i] / (float)Tenths;
        var d = (int)(t / seg);
        progress = 0f;
        announced = -1;
        owed = 0;
        if (d > Tenths) return false;
        progress = (t - seg * d) / seg;
        var row = increments[i];
        if (tenthsShown[i] < d)
        {
            tenthsShown[i] = d;
            if (d >= 1) announced = row[d - 1];
        }
        for (var k = d; k < Tenths; k++) owed += row[k];
        return true;
    }

    /// <summary>Whole seconds until plot i is ripe at elapsed time t; below 0 once it is.</summary>
    public int SecondsLeft(int i, float t) => cd[i] - (int)t;

    /// <summary>Every plot drawn afresh by the next tick.</summary>
    public void ForgetStages() => Array.Fill(stage, Undrawn);

    /// <summary>"hh:mm:ss 后成熟"; the hours keep growing past 99.</summary>
    public static string LeftTimeText(int leftSeconds)
    {
        var h = leftSeconds / 3600;
        var m = leftSeconds / 60 - 60 * h;
        var s = leftSeconds % 60;
        return (leftSeconds < 36000 ? "0" : "") + h.ToString(CultureInfo.InvariantCulture) + ":" +
               (m <= 9 ? "0" : "") + m.ToString(CultureInfo.InvariantCulture) + ":" +
               (s < 10 ? "0" : "") + s.ToString(CultureInfo.InvariantCulture) + " 后成熟";
    }
}
