using System.Collections;
using System.Globalization;
using Engine.Animation;
using Engine.Core;
using Engine.Routines;
using Engine.Settings;
using Engine.UI;
using FarmGame.Ads;
using FarmGame.FarmClient;
using FarmGame.Shell.LuaHost;
using FarmGame.Steal;
using FarmGame.Util;
using static FarmGame.Farm.PlotObjects;

namespace FarmGame.Farm;

/// <summary>
/// The own farm's nine plots on screen: draws them from the land record, grows them every frame through
/// <see cref="PlotGrowth"/>, shows each tenth of a yield as it grows, and keeps the shown balance equal to the server
/// balance less what has not grown yet. A victim's farm is drawn on the same plots by <see cref="VictimFarm"/>.
/// </summary>
public class LandController : MonoBehaviour
{
    public static LandController instance;

    /// <summary>Growth of the plots shown: the own ones, or a victim's while one is visited.</summary>
    public readonly PlotGrowth growth = new();

    public Sprite seedSprite;
    public Sprite littlePlantSprite;
    public Sprite[] middlePlantsSprite;
    public Sprite[] finalPlantsSprite;
    public Image[] plantImgs;
    public Button[] lockedBtns;
    public Button[] harvestBtns;
    public GameObject[] lockedObjs;
    public GameObject[] unlockAnimations;
    public GameObject[] goldLandObjs;
    /// <summary>The whole plot under its ripe highlight: a tap there harvests (or steals) as the red packet does.</summary>
    public Button[] ripePlotBtns;
    public Animator[] harvestAnimators;
    public GameObject[] upgradeParticleObjs;
    public int isInStealFarm;
    public int decreasedRedCoinAmount;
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

    public const int PlotCount = PlotGrowth.Plots;
    public const int FreeUnlockPlots = 3;
    public const string HarvestLimitTip = "今日收获作物达到上限";
    /// <summary>What a button whose request is on its way says.</summary>
    public const string WorkingText = "请稍候…";

    private const float StageEffectSeconds = 1.5f;
    private const float UnlockAniSeconds = 1.5f;

    /// <summary>
    /// Why the shown balance changed when no payment announced it ("Game.ShowCoinChange"): a tenth grew, the own
    /// plots grew during a visit, or they grew (or the balance changed) while the game was closed.
    /// </summary>
    public const string ChangeGrow = "grow", ChangeHome = "home", ChangeAway = "away";

    /// <summary>Stored per player: the balance last shown, so the next session announces what changed meanwhile.</summary>
    public const string LastShownKey = "LastShownCoins_";

    private bool created;
    // the balance last handed to the screens (balance less what has not grown); int.MinValue before the first
    private int shownCoins = int.MinValue;
    // payments the replies announced since the last push; the rest of a change is announced with the push
    private int announcedGain;
    private string nextChangeWhy = ChangeGrow;
    // from a login until the cover is lifted the balance the player saw last stays shown, so its change is seen
    private bool holdUntilEntry;
    // whose balance is shown (-1 before the first login), and the stored key of the balance last shown to them
    private long shownUser = -1;
    private string lastShownKey;
    // whether the growth counts the own plots (false before the first redraw and after a victim's farm)
    private bool timesAreOwn;

    private static VictimFarm Victim => VictimFarm.instance;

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
        for (var i = 0; i < Count(ripePlotBtns); i++)
        {
            var plotNumber = i + 1;
            if (ripePlotBtns[i] != null) ripePlotBtns[i].onClick.AddListener(() => OnClickRipePlot(plotNumber));
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        TimeGone();
        if (unlockWaiting >= 0 && !FarmAdManager.IsRewardBusy) EndUnlockWait();
    }

    // ---- buttons ----

    /// <summary>Plots 1–3 open for free; later plots need a watched video first.</summary>
    public void OnClickUnlock(int plotNumber)
    {
        if (plotNumber <= FreeUnlockPlots)
        {
            WebTest.instance?.UnlockLandPost(plotNumber, "", "", 0f);
            return;
        }
        if (FarmAdManager.IsRewardBusy)
        {
            KLuaFunction.ShowTip(FarmAdManager.RewardBusyTip);
            return;
        }
        FarmAdManager.PlayRewardVideo(AdType.UnlockLand,
            () => WebTest.instance?.UnlockLandPost(plotNumber, FarmAdManager.ad_source, FarmAdManager.network_id, FarmAdManager.RevenueAsFloat(FarmAdManager.revenue)), "");
        if (FarmAdManager.IsRewardBusy) StartUnlockWait(plotNumber - 1);
    }

    // the unlock button whose video is on its way: it says so and takes no tap until the reward was answered
    private int unlockWaiting = -1;
    private string unlockText;

    private void StartUnlockWait(int i)
    {
        var btn = Entry(lockedBtns, i);
        if (btn == null) return;
        unlockWaiting = i;
        btn.interactable = false;
        var label = btn.transform.Find("Text")?.gameObject.GetComponent<Text>();
        if (label == null) return;
        unlockText = label.text;
        label.text = WorkingText;
    }

    private void EndUnlockWait()
    {
        var btn = Entry(lockedBtns, unlockWaiting);
        unlockWaiting = -1;
        if (btn == null) return;
        btn.interactable = true;
        var label = btn.transform.Find("Text")?.gameObject.GetComponent<Text>();
        if (label != null && unlockText != null) label.text = unlockText;
    }

    /// <summary>A tap anywhere on a ripe plot: the harvest in the own farm, the steal on a visit.</summary>
    public void OnClickRipePlot(int plotNumber)
    {
        var i = plotNumber - 1;
        if (i < 0 || i >= PlotCount) return;
        if (isInStealFarm == 1)
        {
            var steal = Entry(Victim?.stealBtns, i);
            if (steal != null && steal.gameObject.activeSelf) Victim.OnClickSteal(plotNumber);
        }
        // only a ripe plot drawn as such: not one whose harvest is already on its way
        else if (growth.stage[i] == 3) OnClickHarvest(plotNumber);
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
            if (cd != null) growth.cd = cd.ToArray();
            timesAreOwn = true;
        }

        growth.unlocked = 0;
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
                growth.unlocked++;
                SetActive(plantImgs, i, true);
                SetActive(lockedBtns, i, false);
                SetActive(lockedObjs, i, false);
                growth.SetElapsed(i, PlotGrowth.ElapsedAt(now, plot.timestamp, plot.water), ownTimes);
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
                // nothing grows here: no bar, coin or time left, whatever was drawn before (a victim's farm)
                Victim?.HideAnimator(i);
                Victim?.ClearPlot(i);
                SetActive(plantGrowRedCoins, i, false);
                // only the first locked plot can be opened next
                SetActive(lockedBtns, i, !lockedSeen);
                SetActive(lockedObjs, i, lockedSeen);
                lockedSeen = true;
            }
            growth.increments[i] = PlotGrowth.SplitYield(plot.grow_chips);
        }
        if (someManured) ShowManureIncreasePanel_Delay();
        if (someWatered) ShowWaterSpeedUpPanel_Delay();
        isWatered = false;
        isManured = false;
    }

    /// <summary>A visited farm: every plot open and growing, nothing of the own farm's effects or red coins on it.</summary>
    public void ShowVisitedPlots()
    {
        timesAreOwn = false;
        for (var i = 0; i < PlotCount; i++)
        {
            SetActive(plantImgs, i, true);
            SetActive(lockedBtns, i, false);
            SetActive(lockedObjs, i, false);
            SetActive(manureParticles, i, false);
            SetActive(waterParticles, i, false);
            SetActive(waterSpeedBarAnimations, i, false);
            SetActive(plantGrowRedCoins, i, false);
        }
    }

    /// <summary>The yield-increased marker on every own plot manured this cycle.</summary>
    public void ShowManuredMarkers()
    {
        var lands = WebTest.instance?.land?.lands;
        if (lands == null) return;
        for (var i = 0; i < Math.Min(lands.Count, PlotCount); i++)
            if (lands[i].manure > 0) ShowManureIncreaseAnimation_Direct(i, true);
    }

    // ---- the tick ----

    public void TimeGone()
    {
        var client = WebTest.instance;
        if (growth.cd == null || client == null || !client.isNetSuccess) return;

        var before = decreasedRedCoinAmount;
        var ownFarm = isInStealFarm != 1;
        if (ownFarm) decreasedRedCoinAmount = 0;
        var delta = Time.deltaTime;
        var plots = growth.Growing;
        for (var i = 0; i < plots; i++)
        {
            var t = growth.Advance(i, delta);
            DrawStage(i, t, ownFarm);
            if (!ownFarm) Victim?.DrawLeftTime(i, growth.SecondsLeft(i, t));
            else decreasedRedCoinAmount += GrowRedCoins(i, t);
        }
        // a balance taken without a push (a planting credit) shows with the next tick, as a grown coin does
        if (ownFarm && (decreasedRedCoinAmount != before || client.balance != null && client.balance.chips - decreasedRedCoinAmount != shownCoins))
            ChangeRedCoinShowedAmount();
        isTheFirstLogin = false;
    }

    private void DrawStage(int i, float t, bool ownFarm)
    {
        if (!growth.TryRaiseStage(i, t, out var stage, out var before)) return;
        switch (stage)
        {
            case 0:
                SetPlantSprite(i, seedSprite);
                StartGrowing(i, ownFarm);
                return;
            case 1:
            case 2:
                SetPlantSprite(i, stage == 1 ? littlePlantSprite : Entry(middlePlantsSprite, i));
                // a full redraw that lands past the seed still owes the plot its growing look
                if (before < 0) StartGrowing(i, ownFarm);
                ShowStageUpEffect(i);
                return;
        }
        SetPlantSprite(i, Entry(finalPlantsSprite, i));
        SetActive(goldLandObjs, i, true);
        ShowStageUpEffect(i);
        if (ownFarm)
        {
            SetActive(harvestBtns, i, true);
            Victim?.HideStealBtn(i);
            Entry(harvestAnimators, i)?.Play("HarvestHongbao");
            SetActive(plantGrowRedCoins, i, false);
        }
        else
        {
            SetActive(harvestBtns, i, false);
            Victim?.DrawRipe(i);
        }
    }

    /// <summary>A growing plot: no buttons or highlight; its red-coin widget (own farm) or time-left label (victim).</summary>
    private void StartGrowing(int i, bool ownFarm)
    {
        SetActive(harvestBtns, i, false);
        Victim?.HideStealBtn(i);
        SetActive(goldLandObjs, i, false);
        if (ownFarm) SetActive(plantGrowRedCoins, i, true);
        else Victim?.ShowLeftTime(i);
    }

    private void ShowStageUpEffect(int i)
    {
        if (isTheFirstLogin) return;
        var effect = Entry(upgradeParticleObjs, i);
        if (effect == null) return;
        effect.SetActive(true);
        StartCoroutine(DelayAction(StageEffectSeconds, () => effect.SetActive(false)));
    }

    /// <summary>Progress bar and rising coin of plot i at elapsed time t; returns the red coins it still owes.</summary>
    private int GrowRedCoins(int i, float t)
    {
        if (!growth.GrowTenths(i, t, out var progress, out var announced, out var owed)) return 0;
        var widget = Entry(plantGrowRedCoins, i);
        widget?.SetRedCoinProcess(progress);
        if (announced >= 0) widget?.ShowRedCoin(announced);
        return owed;
    }

    /// <summary>The outstanding red coins recomputed from the current elapsed times, without advancing them.</summary>
    public void UpgradeDecreasedRedCoinAmount()
    {
        decreasedRedCoinAmount = 0;
        if (growth.cd == null) return;
        var plots = growth.Growing;
        for (var i = 0; i < plots; i++) decreasedRedCoinAmount += GrowRedCoins(i, growth.ElapsedOf(i));
    }

    /// <summary>
    /// Shows the balance less what has not grown. A change that no payment announced (a tenth grown, the plots grown
    /// during a visit or while the game was closed, a credit taken without a push) is announced here, just before.
    /// </summary>
    public void ChangeRedCoinShowedAmount()
    {
        var balance = WebTest.instance?.balance;
        if (balance == null || holdUntilEntry) return;
        var shown = balance.chips - decreasedRedCoinAmount;
        if (shownCoins != int.MinValue)
        {
            var unannounced = shown - shownCoins - announcedGain;
            if (unannounced != 0) LuaCaller.CallGame("ShowCoinChange", unannounced, nextChangeWhy);
        }
        announcedGain = 0;
        nextChangeWhy = ChangeGrow;
        shownCoins = shown;
        if (lastShownKey != null) PlayerPrefs.SetInt(lastShownKey, shown);
        LuaCaller.CallGame("SetCoinNum", shown);
    }

    /// <summary>A reply announced a payment that its next balance push shows.</summary>
    public void GainAnnounced(int gain) => announcedGain += gain;

    /// <summary>
    /// A login's records are in. The balance this player saw last (in this run, or stored from the last) is shown;
    /// before the game is entered the change stays held, so it is announced where the player sees it.
    /// </summary>
    public void StartSession(long userId, bool untilEntry)
    {
        if (userId != shownUser)
        {
            shownUser = userId;
            lastShownKey = LastShownKey + userId.ToString(CultureInfo.InvariantCulture);
            shownCoins = PlayerPrefs.HasKey(lastShownKey) ? PlayerPrefs.GetInt(lastShownKey) : int.MinValue;
            announcedGain = 0;
        }
        if (shownCoins == int.MinValue) return;
        nextChangeWhy = ChangeAway;
        holdUntilEntry = untilEntry;
        LuaCaller.CallGame("SetCoinNum", shownCoins);
    }

    /// <summary>The cover is lifted: the balance held since the login shows, its change announced.</summary>
    public void GameEntered()
    {
        if (!holdUntilEntry) return;
        holdUntilEntry = false;
        ChangeRedCoinShowedAmount();
    }

    /// <summary>Back from a visit: what the own plots grew meanwhile shows with the next push.</summary>
    public void CameHome() => nextChangeWhy = ChangeHome;

    /// <summary>Plot number theIndex starts a new cycle from the seed.</summary>
    public void HarvestLand(int theIndex)
    {
        var i = theIndex - 1;
        if (i < 0 || i >= PlotCount) return;
        SetPlantSprite(i, seedSprite);
        growth.stage[i] = 0;
        growth.tenthsShown[i] = 0;
        SetActive(harvestBtns, i, false);
        Victim?.HideStealBtn(i);
        SetActive(goldLandObjs, i, false);
        SetActive(plantGrowRedCoins, i, true);
    }

    /// <summary>Freezes plot number theIndex while its harvest request is in flight.</summary>
    public void HideHarvestBtn(int theIndex)
    {
        var i = theIndex - 1;
        if (i < 0 || i >= PlotCount) return;
        SetActive(harvestBtns, i, false);
        growth.stage[i] = PlotGrowth.HarvestPending;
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

    // ---- back to the own farm ----

    /// <summary>
    /// Back to the own farm; every plot is drawn afresh by the next tick. Coming from a victim's farm the own plots are
    /// redrawn first, or the tick would grow the victim's nine three-hour plots as the own, locked ones included.
    /// </summary>
    public void ResetLand()
    {
        var wasVisiting = isInStealFarm == 1;
        isInStealFarm = 0;
        if (wasVisiting)
        {
            CameHome();
            SetLandCondition();
        }
        growth.ForgetStages();
        for (var i = 0; i < PlotCount; i++)
        {
            SetActive(harvestBtns, i, false);
            Victim?.ClearPlot(i);
            SetActive(goldLandObjs, i, false);
        }
    }

    /// <summary>Every plot drawn afresh by the next tick, with no button or highlight until then.</summary>
    public void ForgetDrawnStages()
    {
        growth.ForgetStages();
        for (var i = 0; i < PlotCount; i++)
        {
            SetActive(harvestBtns, i, false);
            Victim?.HideStealBtn(i);
            SetActive(goldLandObjs, i, false);
        }
    }

    private void SetPlantSprite(int i, Sprite sprite)
    {
        var img = Entry(plantImgs, i);
        if (img != null) img.sprite = sprite;
    }
}
