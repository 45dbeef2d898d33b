using System.Globalization;

namespace FarmGame.Guide;

/// <summary>
/// Which page of the farm's first loop fits what the farm shows: the unlock while the first plot is locked, once the
/// growing page (what the wait is and what to do meanwhile), the harvest when it is ripe; and when the loop is done.
/// </summary>
public static class FarmGuideRules
{
    /// <summary>What the guide sees of the game and of the first plot.</summary>
    public readonly record struct Seen(bool Ready, bool Locked, bool Planted, bool Ripe, bool GrowingRead);

    /// <summary>The farm step to show, 0 for none.</summary>
    public static int StepFor(Seen s) =>
        !s.Ready ? 0
        : s.Ripe ? NoobGuide.FarmHarvest
        : s.Locked ? NoobGuide.FarmUnlock
        : s.Planted && !s.GrowingRead ? NoobGuide.FarmGrowing
        : 0;

    /// <summary>The loop went round: the harvest page was shown, and the plot grows again (harvested and replanted).</summary>
    public static bool Done(bool harvestShown, Seen s) => harvestShown && s.Planted && !s.Ripe && !s.Locked;

    /// <summary>The growing page: how long, and what to do meanwhile; "种下了" only straight after the unlock.</summary>
    public static string GrowingCaption(int secondsLeft, bool justPlanted) => secondsLeft > 0
        ? (justPlanted ? "种下了！" : "") + "红包树" + Duration(secondsLeft) + "后成熟\n等的时候玩下面的消除，攒分数换免费浇水\n点一下继续"
        : "红包树马上就成熟了\n点一下继续";

    /// <summary>"60秒", "1分45秒", "1小时02分", as the tip line says it: whole seconds below a hundred.</summary>
    public static string Duration(int seconds)
    {
        var c = CultureInfo.InvariantCulture;
        if (seconds >= 3600) return (seconds / 3600).ToString(c) + "小时" + (seconds % 3600 / 60).ToString("00", c) + "分";
        if (seconds >= 100) return (seconds / 60).ToString(c) + "分" + (seconds % 60).ToString("00", c) + "秒";
        return seconds.ToString(c) + "秒";
    }
}
