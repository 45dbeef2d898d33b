using Engine.Animation;
using Engine.Core;
using Engine.UI;
using FarmGame.Ads;
using FarmGame.Farm;
using FarmGame.FarmClient;
using FarmGame.Shell.LuaHost;
using FarmGame.Util;
using static FarmGame.Farm.PlotObjects;

namespace FarmGame.Steal;

/// <summary>
/// A victim's farm shown on the own plots: entering, changing victim and going home, the victim's nine three-hour
/// plots, their steal buttons and the time each has left. The land controller grows and draws the plots; this
/// draws what only a visit shows.
/// </summary>
public class VictimFarm : MonoBehaviour
{
    public static VictimFarm instance;

    public Button[] stealBtns;
    public Animator[] stealAnimators;
    public Text[] stealLeftTimeTxtArray;
    /// <summary>The parent of each time-left label, found at creation.</summary>
    public GameObject[] stealLeftTimeBgArray;

    public const string StealLimitTip = "今日偷取作物达到上限";

    private bool created;
    // the whole seconds last written to each time-left label, so the text is only built when it changes
    private int[] shownLeftSeconds;

    protected override void OnEnable()
    {
        if (created) return;
        created = true;
        instance = this;
        for (var i = 0; i < Count(stealBtns); i++)
        {
            var plotNumber = i + 1;
            if (stealBtns[i] != null) stealBtns[i].onClick.AddListener(() => OnClickSteal(plotNumber));
        }
        var labels = Count(stealLeftTimeTxtArray);
        stealLeftTimeBgArray = new GameObject[labels];
        shownLeftSeconds = new int[labels];
        for (var i = 0; i < labels; i++)
        {
            shownLeftSeconds[i] = -1;
            var bg = stealLeftTimeTxtArray[i]?.transform.parent?.gameObject;
            stealLeftTimeBgArray[i] = bg;
            bg?.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static LandController Land => LandController.instance;

    public bool IsVisiting => Land != null && Land.isInStealFarm == 1;

    // ---- the steal buttons ----

    /// <summary>The bonus plot steals without a video; the others open the steal panel while steals are left.</summary>
    public void OnClickSteal(int plotNumber)
    {
        var info = WebTest.instance?.stealInfo;
        if (info == null) return;
        if (plotNumber == info.bonus)
        {
            WebTest.instance.StealPlantPost(plotNumber, "", "", 0f, null);
            return;
        }
        if (info.steal_rp <= 0)
        {
            KLuaFunction.ShowTip(StealLimitTip);
            return;
        }
        WebTest.ShowRedCoinPanel(3);
        WebTest.SetStealBtn(plotNumber);
    }

    // ---- entering, changing, leaving ----

    public void OnClickChangeToVictim(LuaCallback callback)
    {
        WebTest.instance?.StealInfoPost(() =>
        {
            ChangeToVictim();
            if (Land != null) Land.isTheFirstLogin = true;
            LuaCallback.Call(callback);
        });
    }

    /// <summary>After a watched video the victim is reset twice, each with the ad triple held at that moment.</summary>
    public void OnChangeAnotherVictim(string ad_source, string network_id, float network_worth, LuaCallback callback)
    {
        FarmAdManager.PlayRewardVideo(AdType.ChangeSteal, () =>
        {
            WebTest.instance?.ChangeStealInfoPost(FarmAdManager.ad_source, FarmAdManager.network_id, FarmAdManager.RevenueAsFloat(FarmAdManager.revenue), () =>
            {
                WebTest.instance.ChangeStealInfoPost(FarmAdManager.ad_source, FarmAdManager.network_id, FarmAdManager.RevenueAsFloat(FarmAdManager.revenue), () =>
                {
                    // the player may have gone home while the victim was changed
                    if (IsVisiting) ChangeToVictim();
                    LuaCallback.Call(callback);
                });
            });
        }, "");
    }

    public void OnClickChangeToNormal(LuaCallback callback)
    {
        var land = Land;
        if (land != null)
        {
            land.isInStealFarm = 0;
            land.isTheFirstLogin = true;
            land.CameHome();
            land.SetLandCondition();
            land.ShowManuredMarkers();
            HideLeftTimes();
            land.ForgetDrawnStages();
        }
        LuaCallback.Call(callback);
    }

    public void ChangeToVictim()
    {
        var land = Land;
        if (land == null) return;
        land.isInStealFarm = 1;
        SetStealLandCondition();
        land.ForgetDrawnStages();
        for (var i = 0; i < PlotGrowth.Plots; i++) land.ShowManureIncreaseAnimation_Direct(i, false);
    }

    /// <summary>Draws the victim's plots: all open, three hours each, grown from the victim's planting times.</summary>
    public void SetStealLandCondition()
    {
        var land = Land;
        if (land == null) return;
        var growth = land.growth;
        if (IsVisiting)
        {
            growth.cd = new int[PlotGrowth.Plots];
            Array.Fill(growth.cd, PlotGrowth.VictimGrowSeconds);
            growth.unlocked = PlotGrowth.Plots;
        }
        land.ShowVisitedPlots();
        var lands = WebTest.instance?.stealInfo?.lands;
        var now = TimeUtils.GetServerTimeStamp();
        for (var i = 0; i < PlotGrowth.Plots; i++)
        {
            if (lands != null && i < lands.Count) growth.elapsed[i] = now - lands[i].timestamp;
            SetActive(stealLeftTimeBgArray, i, true);
            if (shownLeftSeconds != null && i < shownLeftSeconds.Length) shownLeftSeconds[i] = -1;
        }
    }

    // ---- what the land controller's tick asks of a visited plot ----

    /// <summary>A growing visited plot shows its time left.</summary>
    public void ShowLeftTime(int i) => SetActive(stealLeftTimeBgArray, i, true);

    /// <summary>A ripe visited plot: its steal button, the hand on the free one, the red packet on the others.</summary>
    public void DrawRipe(int i)
    {
        SetActive(stealLeftTimeBgArray, i, false);
        SetActive(stealBtns, i, true);
        var animator = Entry(stealAnimators, i);
        if (animator == null) return;
        animator.gameObject.SetActive(true);
        var free = WebTest.instance?.stealInfo != null && i + 1 == WebTest.instance.stealInfo.bonus;
        animator.Play(free ? "StealPlant" : "StealHongbao");
        // the other child may have been hidden for an earlier victim
        animator.transform.Find(free ? "Grab" : "Hongbao")?.gameObject.SetActive(true);
        animator.transform.Find(free ? "Hongbao" : "Grab")?.gameObject.SetActive(false);
    }

    /// <summary>The time-left label of visited plot i at elapsed time t, rewritten only when its seconds change.</summary>
    public void DrawLeftTime(int i, int left)
    {
        if (stealLeftTimeTxtArray == null || i >= stealLeftTimeTxtArray.Length) return;
        if (left < 0)
        {
            SetActive(stealLeftTimeBgArray, i, false);
            return;
        }
        if (shownLeftSeconds[i] == left) return;
        shownLeftSeconds[i] = left;
        var label = stealLeftTimeTxtArray[i];
        if (label == null) return;
        var text = PlotGrowth.LeftTimeText(left);
        if (label.text != text) label.text = text;
    }

    /// <summary>Plot i shows nothing of a visit: no steal button, no time left.</summary>
    public void ClearPlot(int i)
    {
        SetActive(stealBtns, i, false);
        SetActive(stealLeftTimeBgArray, i, false);
    }

    /// <summary>Only the steal button goes; a growing visited plot keeps its time left.</summary>
    public void HideStealBtn(int i) => SetActive(stealBtns, i, false);

    /// <summary>The victim animation of a locked own plot goes with its steal button.</summary>
    public void HideAnimator(int i) => SetActive(stealAnimators, i, false);

    public void HideLeftTimes()
    {
        for (var i = 0; i < PlotGrowth.Plots; i++) SetActive(stealLeftTimeBgArray, i, false);
    }
}
