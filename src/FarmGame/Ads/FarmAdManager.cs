using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using FarmGame.FarmClient;
using FarmGame.Native;
using FarmGame.Reporting;
using FarmGame.Util;
using FarmGame.Verification;

namespace FarmGame.Ads;

/// <summary>
/// Decides whether a rewarded video may play, starts it through the bridge, follows the library's start,
/// reward, click and close callbacks, reports each impression and, after a video watched to its reward, runs
/// the caller's reward action with the ad report triple in place. Also plays interstitials.
/// </summary>
public class FarmAdManager : MonoBehaviour
{
    public const int DailyAdLimit = 150;
    public const string DailyLimitTip = "今天观看的广告太多啦，请明天再来哦";
    public const string NotReadyTip = "广告还没准备好哦";
    public const string RewardBusyTip = "上一个视频的奖励正在发放，请稍候";
    public const string InterstitialType = "20001";

    /// <summary>The callback tag the library gives interstitial events.</summary>
    public const int InterstitialTag = 3;

    /// <summary>Revenue text reported when an impression's information carries none that parses.</summary>
    public const string NoRevenue = "0";

    // the watchdog spends 0.05 of its budget per frame, about 100 frames in all
    private const float WatchdogBudget = 5.0f;
    private const float WatchdogStep = 0.05f;

    /// <summary>
    /// Real seconds a watched video's reward waits for the reply to its worth report. The farm server takes an
    /// impression only once that report is stored (1202 before), so the reward goes when the report is answered;
    /// a report that is not answered in time does not hold the reward back longer.
    /// </summary>
    public const float WorthReplyWaitSeconds = 2f;

    public static FarmAdManager instance;

    public static AdType theADType;
    public static bool isCompleted;
    public static Action rewardVideoCloseAction;
    public static string ad_source = "";
    public static string network_id = "";
    public static string reward_custom_data = "";
    public static string revenue = "";
    public static bool isInterShowing;
    public static int adClickNum;

    /// <summary>-1 at creation, 0 from a rewarded-video request until its close callback, then 1.</summary>
    public int watchAdJudge = -1;

    /// <summary>
    /// From a rewarded-video request until what it paid for was answered: its video showing, its reward waiting for
    /// the worth report, its farm request in flight. No other video starts meanwhile, as the farm request carries
    /// the tag of the video that paid for it. A close without a reward, a library that never answers, and every
    /// release of the held buttons end it.
    /// </summary>
    public static bool IsRewardBusy { get; private set; }

    /// <summary>True while the reward action runs: the ad-paid request it sends settles <see cref="IsRewardBusy"/>.</summary>
    public static bool IsPaying { get; private set; }

    // the library answered the request: the video shows, and its close will come
    private static bool videoStarted;
    private static bool requestSent;

    public Button interstitialAdBtn;
    public Button testAdBtn_kuaishou;
    public Button testAdBtn_NoKuaishou;

    // test placements of the two developer buttons: rewarded and interstitial, in that order
    [SerializeField] public string testRewardPlacement_kuaishou = "b61a8f0c2d4e7a";
    [SerializeField] public string testInterPlacement_kuaishou = "b61a8f0c2d4e7b";
    [SerializeField] public string testRewardPlacement_NoKuaishou = "b61a8f0c9e1d3c";
    [SerializeField] public string testInterPlacement_NoKuaishou = "b61a8f0c9e1d3d";

    private Coroutine watchdog;

    private static readonly Dictionary<AdType, (string play, string completed, string failed)> Events = new()
    {
        [AdType.UnlockLand] = ("Land_unlock_watch", null, "Land_unlock_faild"),
        [AdType.StealPlant] = ("Redbag_steal_watch", "Redbag_steal_close", "Redbag_steal_faild"),
        [AdType.HarvestLand] = ("Redbag_harvest_watch", "Redbag_harvest_close", "Redbag_harvest_faild"),
        [AdType.ManureLand] = ("Jinkela_ad_watch", null, "Jinkela_ad_faild"),
        [AdType.WaterLand] = ("Water_ad_watch", null, "Water_ad_faild"),
        [AdType.RedCoin_Open] = ("Redbag_login_watch", "Redbag_login_close", "Redbag_login_faild"),
        [AdType.RedCoin_Clear] = ("Redbag_clean_watch", "Redbag_clean_close", "Redbag_clean_faild"),
        [AdType.ChangeSteal] = ("Steal_change_watch", null, "Steal_change_faild"),
        [AdType.LandOrderSpin] = ("Order_lottery_watch", null, "Order_lottery_faild"),
    };

    /// <summary>The analytics events of an ad purpose: on play, on a completed close, on a failed close (null: none).</summary>
    public static (string play, string completed, string failed) EventsOf(AdType type) =>
        Events.TryGetValue(type, out var e) ? e : (null, null, null);

    protected override void Start()
    {
        instance = this;
        if (interstitialAdBtn != null) interstitialAdBtn.onClick.AddListener(PlayInterAd);
        if (testAdBtn_kuaishou != null)
            testAdBtn_kuaishou.onClick.AddListener(() => KxUtils.InitADSDK(testRewardPlacement_kuaishou, testInterPlacement_kuaishou, "-1", "-1", "-1"));
        if (testAdBtn_NoKuaishou != null)
            testAdBtn_NoKuaishou.onClick.AddListener(() => KxUtils.InitADSDK(testRewardPlacement_NoKuaishou, testInterPlacement_NoKuaishou, "-1", "-1", "-1"));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Forgets the current video, the last triple and the interstitial flag (a fresh process; tests).</summary>
    public static void ResetState()
    {
        theADType = default;
        isCompleted = false;
        rewardVideoCloseAction = null;
        ad_source = network_id = reward_custom_data = revenue = "";
        isInterShowing = false;
        adClickNum = 0;
        IsRewardBusy = IsPaying = videoStarted = requestSent = false;
    }

    /// <summary>What the reward paid for was answered, or the buttons were given back: another video may start.</summary>
    public static void RewardSettled() => IsRewardBusy = false;

    /// <summary>The reward action sent its ad-paid request; its answer settles the reward.</summary>
    public static void RewardRequestSent() => requestSent = true;

    // ---- rewarded video ----

    /// <summary>Plays a rewarded video for theType; action runs once it has been watched to its reward and closed.</summary>
    public static void PlayRewardVideo(AdType theType, Action action, string tips)
    {
        // the screens check this first; a request that comes anyway would put its tag on the other video's request
        if (IsRewardBusy)
        {
            MyDebug.HLogError("a rewarded video was asked for while the last one's reward was on its way");
            return;
        }
        var verify = VerifySystem.instance;
        if (verify != null && verify.randomSeedNum > 0 && verify.endPosService_x < -500)
        {
            verify.ShowVerifyPanel();
            return;
        }
        if (WebTest.instance != null && WebTest.instance.dailyAdAmount >= DailyAdLimit)
        {
            KLuaFunction.ShowTip(DailyLimitTip);
            return;
        }
        if (!KxUtils.IsRewardVideoReady())
        {
            KLuaFunction.ShowTip(NotReadyTip);
            WebTest.RevertAllDisabledBtns();
            KLuaFunction.SentEvent("AD_notready");
            return;
        }

        theADType = theType;
        SendIfAny(EventsOf(theType).play);
        var tag = KxUtils.GetAdRandomStr() ?? "";
        if (WebTest.instance != null) WebTest.instance.adRandomStr = tag;
        KxUtils.PlayRewardVideo(tips ?? "");
        rewardVideoCloseAction = action;
        isCompleted = false;
        adClickNum = 0;
        IsRewardBusy = true;
        videoStarted = false;
        if (instance != null)
        {
            instance.watchAdJudge = 0;
            instance.StartWatchdog();
        }
    }

    private void StartWatchdog()
    {
        if (watchdog != null) StopCoroutine(watchdog);
        watchdog = StartCoroutine(ButtonWatchdog());
    }

    /// <summary>Re-enables the buttons when the library never answers a request; a video that started will close.</summary>
    private IEnumerator ButtonWatchdog()
    {
        var budget = WatchdogBudget;
        while (budget > 0f && watchAdJudge == 0 && !videoStarted)
        {
            budget -= WatchdogStep;
            yield return null;
        }
        watchdog = null;
        if (watchAdJudge == 0 && !videoStarted) WebTest.RevertAllDisabledBtns();
    }

    public static void OnAndroidRewardVideoStart(string value, string getFreeLockKey, int tag)
    {
        videoStarted = true;
        var info = TopOnAdInfo.Parse(value);
        if (info == null) return;
        AdminService.ReportAdBidding(info.NetworkName, info.network_placement_id, info.id, info.publisher_revenue);
    }

    public static void OnAndroidRewardVideoComplete(string value, string getFreeLockKey, int tag) => isCompleted = true;

    public static void OnAndroidRewardVideoClose(string value, string getFreeLockKey, int tag)
    {
        if (instance != null) instance.watchAdJudge = 1;
        if (!isCompleted)
        {
            WebTest.RevertAllDisabledBtns();
            SendIfAny(EventsOf(theADType).failed);
            return;
        }

        // Information that is not JSON or lacks a field still pays the video the player watched: the network
        // is then "NONE", the revenue "0", and the tag made at the request stays the impression's tag.
        var info = TopOnAdInfo.Parse(value) ?? new TopOnAdInfo();
        ad_source = info.NetworkName;
        network_id = info.network_placement_id ?? "";
        var tagNow = WebTest.instance != null ? WebTest.instance.adRandomStr ?? "" : "";
        reward_custom_data = string.IsNullOrEmpty(info.reward_custom_data) ? tagNow : info.reward_custom_data;
        if (WebTest.instance != null) WebTest.instance.adRandomStr = reward_custom_data;
        revenue = RevenueText(info.publisher_revenue);

        // the action stays set until the next request; this close pays it once, when the worth report is answered
        var action = rewardVideoCloseAction;
        var completedEvent = EventsOf(theADType).completed;
        var paid = false;
        void Pay()
        {
            if (paid) return;
            paid = true;
            requestSent = false;
            IsPaying = true;
            // a failing operation must not keep the close event back
            try { action?.Invoke(); }
            catch (Exception e) { Debug.LogException(e); }
            finally { IsPaying = false; }
            if (!requestSent) RewardSettled();
            SendIfAny(completedEvent);
        }
        AdminService.ReportAdWorth(ad_source, network_id, revenue, TypeText(theADType), Pay);
        if (instance != null) instance.StartCoroutine(PayAfter(WorthReplyWaitSeconds, Pay));
    }

    private static IEnumerator PayAfter(float seconds, Action pay)
    {
        yield return new WaitForSecondsRealtime(seconds);
        pay();
    }

    // ---- interstitials ----

    /// <summary>Plays an interstitial when none is showing and one is ready.</summary>
    public static void PlayInterAd()
    {
        if (isInterShowing || !KxUtils.IsInterADReady()) return;
        isInterShowing = true;
        KxUtils.PlayInterAD();
    }

    public static void OnInterVideoShow(string value, int tag)
    {
        var info = TopOnAdInfo.Parse(value) ?? new TopOnAdInfo();
        AdminService.ReportAdWorth(info.NetworkName, info.network_placement_id, RevenueText(info.publisher_revenue), InterstitialType);
    }

    public static void OnInterVideoClose(string value, int tag) => isInterShowing = false;

    // ---- clicks and native ads ----

    public static int GetAdClickNum() => adClickNum;

    public static void OnAdClick(string value, int tag)
    {
        adClickNum += 1;
        var info = TopOnAdInfo.Parse(value) ?? new TopOnAdInfo();
        var type = tag == InterstitialTag ? InterstitialType : TypeText(theADType);
        AdminService.ReportAdClick(info.NetworkName, info.network_placement_id, RevenueText(info.publisher_revenue), type);
    }

    /// <summary>Native ads are shown by the library; nothing is reported.</summary>
    public static void OnNativeVideoShow(string value) => TopOnAdInfo.Parse(value);

    // ---- revenue ----

    /// <summary>
    /// The revenue text as an exact decimal: exponent form ("2.5E-05") only when the text has an "E", plain
    /// decimal otherwise. Throws FormatException for anything else.
    /// </summary>
    public static decimal ChangeDataToD(string strData)
    {
        if (strData == null) throw new FormatException("No revenue");
        var text = strData.Trim();
        var styles = text.Contains('E') || text.Contains('e')
            ? NumberStyles.Float
            : NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint;
        return decimal.Parse(text, styles, CultureInfo.InvariantCulture);
    }

    /// <summary>The decimal text of a revenue ("." and no exponent), "0" when there is none that parses.</summary>
    public static string RevenueText(string strData)
    {
        try { return ChangeDataToD(strData).ToString(CultureInfo.InvariantCulture); }
        catch (FormatException) { return NoRevenue; }
        catch (OverflowException) { return NoRevenue; }
    }

    /// <summary>The float the farm operations carry as "network_worth"; 0 for a text that does not parse.</summary>
    public static float RevenueAsFloat(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0f;

    private static string TypeText(AdType type) => ((int)type).ToString(CultureInfo.InvariantCulture);

    private static void SendIfAny(string eventName)
    {
        if (eventName != null) KLuaFunction.SentEvent(eventName);
    }
}
