using System.Collections;
using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using FarmGame.Ads;
using FarmGame.FarmClient;
using FarmGame.Shell.LuaHost;
using FarmGame.Util;

namespace FarmGame.Farm;

/// <summary>
/// The nine plots: draws them from the land record, grows them every frame, splits each yield into ten
/// increments that appear while the plot grows, and keeps the shown balance equal to the server balance
/// less what has not grown yet. Also hosts the victim's farm of steal mode.
/// </summary>
public class LandController : MonoBehaviour
{
    public static LandController instance;

    public int[] plantCdArray;
    public Sprite seedSprite;
    public Sprite littlePlantSprite;
    public Sprite[] middlePlantsSprite;
    public Sprite[] finalPlantsSprite;
    public Image[] plantImgs;
    public Button[] lockedBtns;
    public Button[] harvestBtns;
    public GameObject[] lockedObjs;
    public float[] plantGrowTimeArray;
    /// <summary>−1 = redraw on the next tick, 0..3 = growth stage drawn, 1000 = harvest request in flight.</summary>
    public int[] plantGrowStage;
    public int[] plantGrowValues;
    public int unlockedPlantNum;
    public Button[] stealBtns;
    public GameObject[] unlockAnimations;
    public GameObject[] goldLandObjs;
    public Animator[] harvestAnimators;
    public Animator[] stealAnimators;
    public GameObject[] upgradeParticleObjs;
    public GameObject[] stealLeftTimeBgArray;
    public Text[] stealLeftTimeTxtArray;
    public int isInStealFarm;
    public int decreasedRedCoinAmount;
    public int[][] singleGrowRedCoinAmountArray;
    public bool isTheFirstLogin;
    public PlantGrowRedCoin[] plantGrowRedCoins;
    public GameObject[] manureParticles;
    public GameObject[] waterParticles;
    public GameObject[] waterSpeedBarAnimations;
    public GameObject[] manureIncreaseAnimation;
    public GameObject manureIncreasePanel;
    public GameObject waterSpeedUpPanel;
    public bool isWatered;
    public bool isManured;

    public const int PlotCount = 9;
    public const int FreeUnlockPlots = 3;
    public const int WaterSeconds = 30;
    public const int VictimGrowSeconds = 10800;
    public const int HarvestPending = 1000;
    public const string HarvestLimitTip = "今日收获作物达到上限";
    public const string StealLimitTip = "今日偷取作物达到上限";

    private const float StageEffectSeconds = 1.5f;
    private const float UnlockAniSeconds = 1.5f;

    /// <summary>
    /// A redraw keeps a plot's own clock while it agrees with the server's to within this: the server time comes in
    /// whole seconds, and moving every plot by a fraction at each reply would show or take back a red coin the
    /// reply did not pay.
    /// </summary>
    public const float ResyncSlackSeconds = 2f;

    private bool created;
    // the whole seconds last written to each time-left label, so the text is only built when it changes
    private int[] shownLeftSeconds;
    // the balance last handed to the screens (balance less what has not grown); int.MinValue before the first
    private int shownCoins = int.MinValue;
    // whether plantGrowTimeArray counts the own plots (false before the first redraw and after a victim's farm)
    private bool timesAreOwn;

    protected override void OnEnable()
    {
        if (created) return;
        created = true;
        instance = this;
        isTheFirstLogin = true;
        isInStealFarm = 0;
        isWatered = isManured = false;

        for (var i = 0; i < Count(lockedBtns); i++)
        {
            var plotNumber = i + 1;
            if (lockedBtns[i] != null) lockedBtns[i].onClick.AddListener(() => OnClickUnlock(plotNumber));
        }
        for (var i = 0; i < Count(harvestBtns); i++)
        {
            var plotNumber = i + 1;
            if (harvestBtns[i] != null) harvestBtns[i].onClick.AddListener(() => OnClickHarvest(plotNumber));
        }
        for (var i = 0; i < Count(stealBtns); i++)
        {
            var plotNumber = i + 1;
            if (stealBtns[i] != null) stealBtns[i].onClick.AddListener(() => OnClickSteal(plotNumber));
        }

        singleGrowRedCoinAmountArray = new int[PlotCount][];
        for (var i = 0; i < PlotCount; i++) singleGrowRedCoinAmountArray[i] = new int[10];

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

    protected override void Update() => TimeGone();

    // ---- buttons ----

    /// <summary>Plots 1–3 open for free; later plots need a watched video first.</summary>
    public void OnClickUnlock(int plotNumber)
    {
        if (plotNumber <= FreeUnlockPlots)
        {
            WebTest.instance?.UnlockLandPost(plotNumber, "", "", 0f);
            return;
        }
        FarmAdManager.PlayRewardVideo(AdType.UnlockLand,
            () => WebTest.instance?.UnlockLandPost(plotNumber, FarmAdManager.ad_source, FarmAdManager.network_id, ParseRevenue(FarmAdManager.revenue)), "");
    }

    public void OnClickHarvest(int plotNumber)
    {
        var land = WebTest.instance?.land;
        if (land == null) return;
        if (land.land_rp <= 0)
        {
            KLuaFunction.ShowTip(HarvestLimitTip);
            return;
        }
        WebTest.ShowRedCoinPanel(2);
        WebTest.SetHarvestBtn(plotNumber);
        if (land.land_claim_count == 0) WebTest.ShowRedCoinDialogWatchAdObj(false);
    }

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

    /// <summary>The ad manager's revenue text as the worth a request reports; unreadable text counts as no worth.</summary>
    public static float ParseRevenue(string revenue) =>
        float.TryParse(revenue, NumberStyles.Float, CultureInfo.InvariantCulture, out var worth) ? worth : 0f;

    // ---- drawing from the land record ----

    /// <summary>Redraws every plot from the current land record; stages and buttons of unlocked plots follow on the next tick.</summary>
    public void SetLandCondition()
    {
        var client = WebTest.instance;
        var land = client?.land;
        if (land?.lands == null) return;
        // the plots' clocks are the own farm's only when they were last set from it, in the own farm
        var ownTimes = isInStealFarm != 1 && timesAreOwn;
        if (isInStealFarm != 1)
        {
            var cd = client.loginConfig?.land?.cd;
            if (cd != null) plantCdArray = cd.ToArray();
            timesAreOwn = true;
        }

        // a redraw may come before the first enable, while the scene is still being loaded
        singleGrowRedCoinAmountArray ??= new int[PlotCount][];
        unlockedPlantNum = 0;
        var someWatered = false;
        var someManured = false;
        var lockedSeen = false;
        var now = TimeUtils.GetServerTimeStamp();
        var plots = Math.Min(land.lands.Count, PlotCount);
        for (var i = 0; i < plots; i++)
        {
            var plot = land.lands[i];
            SetActive(manureParticles, i, false);
            SetActive(waterParticles, i, false);
            SetActive(waterSpeedBarAnimations, i, false);
            if (plot.timestamp != 0)
            {
                unlockedPlantNum++;
                SetActive(plantImgs, i, true);
                SetActive(lockedBtns, i, false);
                SetActive(lockedObjs, i, false);
                if (plantGrowTimeArray != null && i < plantGrowTimeArray.Length)
                {
                    float fromServer = now - plot.timestamp + plot.water * WaterSeconds;
                    if (!ownTimes || Math.Abs(plantGrowTimeArray[i] - fromServer) > ResyncSlackSeconds) plantGrowTimeArray[i] = fromServer;
                }
                if (isWatered && plot.water > 0)
                {
                    SetActive(waterParticles, i, true);
                    ShowWaterBarAnimation(i);
                    someWatered = true;
                }
                if (isManured && plot.manure > 0)
                {
                    SetActive(manureParticles, i, true);
                    ShowManureIncreaseAnimation_Delay(i);
                    someManured = true;
                }
            }
            else
            {
                SetActive(plantImgs, i, false);
                SetActive(harvestBtns, i, false);
                SetActive(goldLandObjs, i, false);
                SetActive(stealAnimators, i, false);
                // nothing grows here: no bar, coin or time left, whatever was drawn before (a victim's farm)
                SetActive(stealBtns, i, false);
                SetActive(plantGrowRedCoins, i, false);
                SetActive(stealLeftTimeBgArray, i, false);
                // only the first locked plot can be opened next
                SetActive(lockedBtns, i, !lockedSeen);
                SetActive(lockedObjs, i, lockedSeen);
                lockedSeen = true;
            }
            singleGrowRedCoinAmountArray[i] = SetSingleRedCoinAmountArray(plot.grow_chips);
        }
        if (someManured) ShowManureIncreasePanel_Delay();
        if (someWatered) ShowWaterSpeedUpPanel_Delay();
        isWatered = false;
        isManured = false;
    }

    /// <summary>Ten increments summing to num, the larger ones last.</summary>
    public int[] SetSingleRedCoinAmountArray(int num)
    {
        var q = num / 10;
        var r = num % 10;
        var parts = new int[10];
        for (var k = 0; k < 10; k++) parts[k] = k < 10 - r ? q : q + 1;
        return parts;
    }

    // ---- the tick ----

    public void TimeGone()
    {
        var client = WebTest.instance;
        if (plantCdArray == null || client == null || !client.isNetSuccess) return;

        var before = decreasedRedCoinAmount;
        var ownFarm = isInStealFarm != 1;
        if (ownFarm) decreasedRedCoinAmount = 0;
        var delta = Time.deltaTime;
        var plots = PlotsToTick();
        for (var i = 0; i < plots; i++)
        {
            plantGrowTimeArray[i] += delta;
            // a planting time ahead of the synchronised clock counts as just planted
            var t = Math.Max(0f, plantGrowTimeArray[i]);
            var cd = (float)plantCdArray[i];
            DrawStage(i, t, cd, ownFarm);
            if (!ownFarm) DrawLeftTime(i, t);
            else decreasedRedCoinAmount += GrowRedCoins(i, t, cd);
        }
        // a balance taken without a push (a planting credit) shows with the next tick, as a grown coin does
        if (ownFarm && (decreasedRedCoinAmount != before || client.balance != null && client.balance.chips - decreasedRedCoinAmount != shownCoins))
            ChangeRedCoinShowedAmount();
        isTheFirstLogin = false;
    }

    private int PlotsToTick()
    {
        var n = Math.Min(unlockedPlantNum, plantCdArray.Length);
        if (plantGrowTimeArray != null) n = Math.Min(n, plantGrowTimeArray.Length);
        if (plantGrowStage != null) n = Math.Min(n, plantGrowStage.Length);
        return Math.Min(n, PlotCount);
    }

    private void DrawStage(int i, float t, float cd, bool ownFarm)
    {
        var stage = plantGrowStage[i];
        if (t < cd / 3f)
        {
            if (stage >= 0) return;
            SetPlantSprite(i, seedSprite);
            plantGrowStage[i] = 0;
            StartGrowing(i, ownFarm);
            if (plantGrowValues != null && i < plantGrowValues.Length) plantGrowValues[i] = 0;
        }
        else if (t < 2f * cd / 3f)
        {
            if (stage >= 1) return;
            SetPlantSprite(i, littlePlantSprite);
            // a full redraw that lands past the seed still owes the plot its growing look
            if (stage < 0) StartGrowing(i, ownFarm);
            plantGrowStage[i] = 1;
            ShowStageUpEffect(i);
        }
        else if (t < cd)
        {
            if (stage >= 2) return;
            SetPlantSprite(i, Entry(middlePlantsSprite, i));
            if (stage < 0) StartGrowing(i, ownFarm);
            plantGrowStage[i] = 2;
            ShowStageUpEffect(i);
        }
        else
        {
            if (stage >= 3) return;
            SetPlantSprite(i, Entry(finalPlantsSprite, i));
            plantGrowStage[i] = 3;
            SetActive(goldLandObjs, i, true);
            ShowStageUpEffect(i);
            if (ownFarm)
            {
                SetActive(harvestBtns, i, true);
                SetActive(stealBtns, i, false);
                Entry(harvestAnimators, i)?.Play("HarvestHongbao");
                SetActive(plantGrowRedCoins, i, false);
            }
            else
            {
                SetActive(harvestBtns, i, false);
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
        }
    }

    /// <summary>A growing plot: no buttons or highlight; its red-coin widget (own farm) or time-left label (victim).</summary>
    private void StartGrowing(int i, bool ownFarm)
    {
        SetActive(harvestBtns, i, false);
        SetActive(stealBtns, i, false);
        SetActive(goldLandObjs, i, false);
        if (ownFarm) SetActive(plantGrowRedCoins, i, true);
        else SetActive(stealLeftTimeBgArray, i, true);
    }

    private void ShowStageUpEffect(int i)
    {
        if (isTheFirstLogin) return;
        var effect = Entry(upgradeParticleObjs, i);
        if (effect == null) return;
        effect.SetActive(true);
        StartCoroutine(DelayAction(StageEffectSeconds, () => effect.SetActive(false)));
    }

    private void DrawLeftTime(int i, float t)
    {
        if (stealLeftTimeTxtArray == null || i >= stealLeftTimeTxtArray.Length) return;
        var left = plantCdArray[i] - (int)t;
        if (left < 0)
        {
            SetActive(stealLeftTimeBgArray, i, false);
            return;
        }
        if (shownLeftSeconds[i] == left) return;
        shownLeftSeconds[i] = left;
        var label = stealLeftTimeTxtArray[i];
        if (label == null) return;
        var text = GetStealLeftTimeStr(left);
        if (label.text != text) label.text = text;
    }

    /// <summary>Progress bar and rising coin of plot i at elapsed time t; returns the red coins it still owes.</summary>
    private int GrowRedCoins(int i, float t, float cd)
    {
        var seg = cd / 10f;
        var d = (int)(t / seg);
        if (d > 10) return 0;
        Entry(plantGrowRedCoins, i)?.SetRedCoinProcess((t - seg * d) / seg);
        var row = singleGrowRedCoinAmountArray[i];
        if (plantGrowValues != null && i < plantGrowValues.Length && plantGrowValues[i] < d)
        {
            plantGrowValues[i] = d;
            if (d >= 1) Entry(plantGrowRedCoins, i)?.ShowRedCoin(row[d - 1]);
        }
        var owed = 0;
        for (var k = d; k <= 9; k++) owed += row[k];
        return owed;
    }

    /// <summary>The outstanding red coins recomputed from the current elapsed times, without advancing them.</summary>
    public void UpgradeDecreasedRedCoinAmount()
    {
        decreasedRedCoinAmount = 0;
        if (plantCdArray == null || plantGrowTimeArray == null) return;
        var plots = PlotsToTick();
        for (var i = 0; i < plots; i++)
            decreasedRedCoinAmount += GrowRedCoins(i, Math.Max(0f, plantGrowTimeArray[i]), plantCdArray[i]);
    }

    public void ChangeRedCoinShowedAmount()
    {
        var balance = WebTest.instance?.balance;
        if (balance == null) return;
        shownCoins = balance.chips - decreasedRedCoinAmount;
        LuaCaller.CallGame("SetCoinNum", shownCoins);
    }

    /// <summary>Plot number theIndex starts a new cycle from the seed.</summary>
    public void HarvestLand(int theIndex)
    {
        var i = theIndex - 1;
        if (i < 0 || i >= PlotCount) return;
        SetPlantSprite(i, seedSprite);
        if (plantGrowStage != null && i < plantGrowStage.Length) plantGrowStage[i] = 0;
        SetActive(harvestBtns, i, false);
        SetActive(stealBtns, i, false);
        SetActive(goldLandObjs, i, false);
        if (plantGrowValues != null && i < plantGrowValues.Length) plantGrowValues[i] = 0;
        SetActive(plantGrowRedCoins, i, true);
    }

    /// <summary>Freezes plot number theIndex while its harvest request is in flight.</summary>
    public void HideHarvestBtn(int theIndex)
    {
        var i = theIndex - 1;
        if (i < 0 || i >= PlotCount) return;
        SetActive(harvestBtns, i, false);
        if (plantGrowStage != null && i < plantGrowStage.Length) plantGrowStage[i] = HarvestPending;
    }

    // ---- delayed banners and markers ----

    public void ShowUnlockAni(int landIndex, Action action)
    {
        SetActive(lockedBtns, landIndex, false);
        var ani = Entry(unlockAnimations, landIndex);
        ani?.SetActive(true);
        StartCoroutine(DelayAction(UnlockAniSeconds, () =>
        {
            ani?.SetActive(false);
            action?.Invoke();
        }));
    }

    public void ShowWaterBarAnimation(int index)
    {
        var bar = Entry(waterSpeedBarAnimations, index);
        StartCoroutine(DelayAction(6f, () =>
        {
            bar?.SetActive(true);
            StartCoroutine(DelayAction(2f, () => bar?.SetActive(false)));
        }));
    }

    public void ShowManureIncreaseAnimation_Delay(int index)
    {
        var marker = Entry(manureIncreaseAnimation, index);
        StartCoroutine(DelayAction(4f, () => marker?.SetActive(true)));
    }

    public void ShowManureIncreaseAnimation_Direct(int index, bool isShow) => SetActive(manureIncreaseAnimation, index, isShow);

    public void ShowManureIncreasePanel_Delay() => ShowBannerDelayed(manureIncreasePanel);

    public void ShowWaterSpeedUpPanel_Delay() => ShowBannerDelayed(waterSpeedUpPanel);

    private void ShowBannerDelayed(GameObject panel)
    {
        StartCoroutine(DelayAction(4f, () =>
        {
            panel?.SetActive(true);
            StartCoroutine(DelayAction(3f, () => panel?.SetActive(false)));
        }));
    }

    public IEnumerator DelayAction(float time, Action action)
    {
        yield return new WaitForSeconds(time);
        action?.Invoke();
    }

    /// <summary>"hh:mm:ss 后成熟"; the hours keep growing past 99.</summary>
    public static string GetStealLeftTimeStr(int leftSeconds)
    {
        var h = leftSeconds / 3600;
        var m = leftSeconds / 60 - 60 * h;
        var s = leftSeconds % 60;
        return (leftSeconds < 36000 ? "0" : "") + h.ToString(CultureInfo.InvariantCulture) + ":" +
               (m <= 9 ? "0" : "") + m.ToString(CultureInfo.InvariantCulture) + ":" +
               (s < 10 ? "0" : "") + s.ToString(CultureInfo.InvariantCulture) + " 后成熟";
    }

    // ---- victim's farm ----

    public void OnClickChangeToVictim(LuaCallback callback)
    {
        WebTest.instance?.StealInfoPost(() =>
        {
            ChangeToVictim();
            isTheFirstLogin = true;
            LuaCallback.Call(callback);
        });
    }

    /// <summary>After a watched video the victim is reset twice, each with the ad triple held at that moment.</summary>
    public void OnChangeAnotherVictim(string ad_source, string network_id, float network_worth, LuaCallback callback)
    {
        FarmAdManager.PlayRewardVideo(AdType.ChangeSteal, () =>
        {
            WebTest.instance?.ChangeStealInfoPost(FarmAdManager.ad_source, FarmAdManager.network_id, ParseRevenue(FarmAdManager.revenue), () =>
            {
                WebTest.instance.ChangeStealInfoPost(FarmAdManager.ad_source, FarmAdManager.network_id, ParseRevenue(FarmAdManager.revenue), () =>
                {
                    // the player may have gone home while the victim was changed
                    if (isInStealFarm == 1) ChangeToVictim();
                    LuaCallback.Call(callback);
                });
            });
        }, "");
    }

    public void OnClickChangeToNormal(LuaCallback callback)
    {
        isInStealFarm = 0;
        isTheFirstLogin = true;
        SetLandCondition();
        var lands = WebTest.instance?.land?.lands;
        if (lands != null)
            for (var i = 0; i < Math.Min(lands.Count, PlotCount); i++)
                if (lands[i].manure > 0) ShowManureIncreaseAnimation_Direct(i, true);
        for (var i = 0; i < PlotCount; i++) SetActive(stealLeftTimeBgArray, i, false);
        ForgetDrawnStages();
        LuaCallback.Call(callback);
    }

    public void ChangeToVictim()
    {
        isInStealFarm = 1;
        SetStealLandCondition();
        ForgetDrawnStages();
        for (var i = 0; i < PlotCount; i++) ShowManureIncreaseAnimation_Direct(i, false);
    }

    /// <summary>Draws the victim's plots: all open, three hours each, grown from the victim's planting times.</summary>
    public void SetStealLandCondition()
    {
        if (isInStealFarm == 1)
        {
            plantCdArray = new int[PlotCount];
            Array.Fill(plantCdArray, VictimGrowSeconds);
            unlockedPlantNum = PlotCount;
        }
        var lands = WebTest.instance?.stealInfo?.lands;
        var now = TimeUtils.GetServerTimeStamp();
        timesAreOwn = false;
        for (var i = 0; i < PlotCount; i++)
        {
            SetActive(plantImgs, i, true);
            SetActive(lockedBtns, i, false);
            SetActive(lockedObjs, i, false);
            SetActive(manureParticles, i, false);
            SetActive(waterParticles, i, false);
            SetActive(waterSpeedBarAnimations, i, false);
            if (lands != null && i < lands.Count && plantGrowTimeArray != null && i < plantGrowTimeArray.Length)
                plantGrowTimeArray[i] = now - lands[i].timestamp;
            SetActive(plantGrowRedCoins, i, false);
            SetActive(stealLeftTimeBgArray, i, true);
            if (shownLeftSeconds != null && i < shownLeftSeconds.Length) shownLeftSeconds[i] = -1;
        }
    }

    /// <summary>
    /// Back to the own farm; every plot is drawn afresh by the next tick. Coming from a victim's farm the own plots are
    /// redrawn first, or the tick would grow the victim's nine three-hour plots as the own, locked ones included.
    /// </summary>
    public void ResetLand()
    {
        var wasVisiting = isInStealFarm == 1;
        isInStealFarm = 0;
        if (wasVisiting) SetLandCondition();
        for (var i = 0; i < PlotCount; i++)
        {
            if (plantGrowStage != null && i < plantGrowStage.Length) plantGrowStage[i] = -1;
            SetActive(harvestBtns, i, false);
            SetActive(stealBtns, i, false);
            SetActive(stealLeftTimeBgArray, i, false);
            SetActive(goldLandObjs, i, false);
        }
    }

    private void ForgetDrawnStages()
    {
        for (var i = 0; i < PlotCount; i++)
        {
            if (plantGrowStage != null && i < plantGrowStage.Length) plantGrowStage[i] = -1;
            SetActive(harvestBtns, i, false);
            SetActive(stealBtns, i, false);
            SetActive(goldLandObjs, i, false);
        }
    }

    // ---- small helpers over the scene's arrays ----

    private static int Count<T>(T[] array) => array?.Length ?? 0;

    private static T Entry<T>(T[] array, int i) where T : class =>
        array != null && i >= 0 && i < array.Length ? array[i] : null;

    private static void SetActive(GameObject[] objects, int i, bool active)
    {
        var go = Entry(objects, i);
        if (go != null && go.activeSelf != active) go.SetActive(active);
    }

    private static void SetActive<T>(T[] components, int i, bool active) where T : Component
    {
        var c = Entry(components, i);
        if (c == null) return;
        var go = c.gameObject;
        if (go != null && go.activeSelf != active) go.SetActive(active);
    }

    private void SetPlantSprite(int i, Sprite sprite)
    {
        var img = Entry(plantImgs, i);
        if (img != null) img.sprite = sprite;
    }
}
