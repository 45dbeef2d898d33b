using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Routines;
using Engine.Settings;
using Engine.UI;
using FarmGame.Ads;
using FarmGame.Audio;
using FarmGame.Farm;
using FarmGame.Invite;
using FarmGame.Login;
using FarmGame.Native;
using FarmGame.RedCoin;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.Steal;

namespace FarmGame.FarmClient;

/// <summary>
/// The one entry point through which the Lua screens ask for gameplay: farm operations (most paid by a rewarded
/// video), read-outs of the current records and a few presentation helpers. Operations that take a Lua callback
/// accept the runtime's function object (or a <see cref="LuaCallback"/>) as object.
/// </summary>
public partial class KLuaFunction : MonoBehaviour
{
    public static KLuaFunction instance;

    /// <summary>False while an order completion is in flight; true once its reply has been handled.</summary>
    public static bool isCompleteOrder;

    public static Coroutine theTxtFlyCoroutine;

    /// <summary>Support mail address of "contact us": the server's, from its configuration; empty before it arrived.</summary>
    public static string ContactMailAddress => Client?.loginConfig?.support?.contact_mail ?? "";

    /// <summary>The game's title in the support mail's subject.</summary>
    public static string ContactGameTitle = "九畦红田";

    public const string NoName = "noName";
    public const float FlyRise = 50f;

    protected override void Start() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The Lua function handed in (or a compiled callback), ready for the farm operations.</summary>
    public static LuaCallback ToCallback(object callback) => callback switch
    {
        LuaCallback cb => cb,
        NLua.LuaFunction f => NLuaCallback.Wrap(f),
        _ => null,
    };

    /// <summary>The revenue of the last completed video as the float the farm operations carry.</summary>
    private static float PaidWorth => FarmAdManager.RevenueAsFloat(FarmAdManager.revenue);

    private static WebTest Client => WebTest.instance;

    // ---- gated farm operations: the triple Lua passes is not used; the watched video's triple is ----

    public static void ManureLandPost(string ad_source, string network_id, float network_worth, object callback)
    {
        var cb = ToCallback(callback);
        FarmAdManager.PlayRewardVideo(AdType.ManureLand,
            () => Client?.ManureLandPost(FarmAdManager.ad_source, FarmAdManager.network_id, PaidWorth, cb), "");
    }

    public static void WaterLandPost(string ad_source, string network_id, float network_worth, object callback)
    {
        var cb = ToCallback(callback);
        FarmAdManager.PlayRewardVideo(AdType.WaterLand,
            () => Client?.WaterLandPost(FarmAdManager.ad_source, FarmAdManager.network_id, PaidWorth, cb), "");
    }

    public static void RedCoinPost_Open(string ad_source, string network_id, float network_worth, object callback)
    {
        var cb = ToCallback(callback);
        FarmAdManager.PlayRewardVideo(AdType.RedCoin_Open,
            () => Client?.RedCoinPost_Open(FarmAdManager.ad_source, FarmAdManager.network_id, PaidWorth, cb), "");
    }

    public static void RedCoinPost_Clear(string ad_source, string network_id, float network_worth, object callback)
    {
        var cb = ToCallback(callback);
        FarmAdManager.PlayRewardVideo(AdType.RedCoin_Clear,
            () => Client?.RedCoinPost_Clear(FarmAdManager.ad_source, FarmAdManager.network_id, PaidWorth, cb), "");
    }

    /// <summary>The day's first harvest ("land_claim_count" 0) is free; later ones need a video.</summary>
    public static void RedCoinPost_Harvest(int index, string ad_source, string network_id, float network_worth, object callback)
    {
        var cb = ToCallback(callback);
        var client = Client;
        if (client == null) return;
        if (client.land != null && client.land.land_claim_count == 0)
        {
            client.HarvestLandPost(index, "", "", 0f, cb);
            return;
        }
        FarmAdManager.PlayRewardVideo(AdType.HarvestLand,
            () => Client?.HarvestLandPost(index, FarmAdManager.ad_source, FarmAdManager.network_id, PaidWorth, cb), "");
    }

    public static void RedCoinPost_Steal(int index, string ad_source, string network_id, float network_worth, object callback)
    {
        var cb = ToCallback(callback);
        FarmAdManager.PlayRewardVideo(AdType.StealPlant,
            () => Client?.StealPlantPost(index, FarmAdManager.ad_source, FarmAdManager.network_id, PaidWorth, cb), "");
    }

    /// <summary>The day's first spin ("claim_count" 0) is free; later ones need a video.</summary>
    public static void SpinOrder(object callback)
    {
        var cb = ToCallback(callback);
        var client = Client;
        if (client == null) return;
        if (client.landOrder != null && client.landOrder.claim_count == 0)
        {
            client.SpinOrder("", "", 0f, cb);
            return;
        }
        FarmAdManager.PlayRewardVideo(AdType.LandOrderSpin,
            () => Client?.SpinOrder(FarmAdManager.ad_source, FarmAdManager.network_id, PaidWorth, cb), "");
    }

    /// <summary>The victim's farm plays the change-of-victim video itself.</summary>
    public static void OnChangeAnotherVictim(string ad_source, string network_id, float network_worth, object callback) =>
        VictimFarm.instance?.OnChangeAnotherVictim(ad_source, network_id, network_worth, ToCallback(callback));

    // ---- plain forwards ----

    public static void RedCoinPost_Bubble(object callback) => Client?.RedCoinPost_Bubble(ToCallback(callback));
    public static void ClaimSavedMoney(object callback) => Client?.ClaimSavedMoney(ToCallback(callback));
    public static void RaffleOnce(object callback) => Client?.RaffleOnce(ToCallback(callback));
    public static void Raffle20Times(object callback) => Client?.Raffle20Times(ToCallback(callback));

    public static void RedeemPost(int order, object callback) => Client?.RedeemPost(order, ToCallback(callback));
    public static void RedeemHistory(object callback) => Client?.RedeemHistory(ToCallback(callback));
    public static void RedeemInfoPost() => Client?.RedeemInfoPost();

    public static void RefreshInviteInfo() => Client?.InviteInfoPost();
    public static void RefreshInviteHistory() => Client?.InviteRedeemHistoryPost();

    public static void InviteRedeemPost(int order, object callback)
    {
        var cb = ToCallback(callback);
        Client?.InviteRedeemPost(order, () => LuaCallback.Call(cb));
    }

    public static void IdfaPost() => Client?.IdfaPost();

    public static void OnClickChangeToVictim(object callback) => VictimFarm.instance?.OnClickChangeToVictim(ToCallback(callback));
    public static void OnClickChangeToNormal(object callback) => VictimFarm.instance?.OnClickChangeToNormal(ToCallback(callback));

    public static void ShowSearchingVictimPanel() => SearchingVictim.instance?.ShowStartSearchingAni();
    public static void HideSearchingVictimPanel() => SearchingVictim.instance?.ShowEndSearchingAni();

    public static void RedCoinFly_N(object callback) => RedCoinFly.instance?.StartRedCoinFly_N(ToCallback(callback));
    public static void RedCoinFly_G(object callback) => RedCoinFly.instance?.StartRedCoinFly_G(ToCallback(callback));

    public static void OpenInviteSharePanel() => InviteSharePanel.instance?.OpenPanel();

    public static void PlayAudio(int audioIndex) => AudioController.instance?.PlayTheAudio(audioIndex, 1f, false);
    public static void SetAudioOn(bool isOn) => AudioController.SetAudioOn(isOn);
    public static void SetVibrationOn(bool isOn) => AudioController.SetVibrationOn(isOn);
    public static bool IsAudioOn() => AudioController.isAudioOn;
    public static bool IsVibrationOn() => AudioController.isVibrationOn;

    public static void OpenWeb(string url)
    {
        if (!string.IsNullOrEmpty(url)) Application.OpenURL(url);
    }

    /// <summary>Logout: forgets the stored token, stops the game clock and returns to the loading cover.</summary>
    public static void OutLogin()
    {
        var key = nameof(SaveParameter.LoginAuthorization);
        if (SaveSystem.HasParameter(key)) PlayerPrefs.DeleteKey(key);
        Time.timeScale = 0f;
        var loading = Loading.instance;
        if (loading != null)
        {
            if (loading.loadPanelObj != null) loading.loadPanelObj.SetActive(true);
            loading.ShowLoginButton();
        }
        if (WebTest.instance != null) WebTest.instance.isGameEnter = 0;
        WebTest.RevertAllDisabledBtns();
        if (LandController.instance != null) LandController.instance.ResetLand();
        WebTest.ReloginChangeToNormal();
    }

    /// <summary>One analytics event by name, through the native bridge.</summary>
    public static void SentEvent(string eventName) => KxUtils.SendEvent(eventName);

    // ---- read-outs ----

    public static List<int> GetLandStorage() => Client?.land?.storage;
    public static List<int> GetBoxChipsRewardList() => Client?.chipBoxRewardList;
    public static int GetSavedMoneyIncreasedAmount() => Client != null ? Client.savedMoneyIncreasedAmount : 0;
    public static int GetDailyAdCount() => Client != null ? Client.dailyAdAmount : 0;
    public static bool GetIsCompleteOrder() => isCompleteOrder;
    public static int GetMultiplePackageNum() => MultiplePackageVireo.packageNum;

    // what the screens check before they ask the server, so a request it would refuse is never sent

    /// <summary>
    /// Whole seconds until plot plotNumber (1-based) is ripe by the server's clock: 0 when ripe, -1 when locked or
    /// unknown. The one ripeness rule of the screens' checks; the plants' own clock keeps to it within a second or two.
    /// </summary>
    public static int SecondsUntilRipe(int plotNumber)
    {
        var lands = Client?.land?.lands;
        var cd = Client?.loginConfig?.land?.cd;
        var i = plotNumber - 1;
        if (lands == null || cd == null || i < 0 || i >= lands.Count || i >= cd.Count || lands[i].timestamp == 0) return -1;
        var plot = lands[i];
        var grown = Util.TimeUtils.GetServerTimeStamp() - plot.timestamp + plot.water * PlotGrowth.WaterSeconds;
        return (int)Math.Max(0, cd[i] - grown);
    }

    /// <summary>Seconds until the next growing plot is ripe, -1 when none is growing.</summary>
    public static int SecondsUntilNextRipe()
    {
        var next = -1;
        var count = Client?.land?.lands?.Count ?? 0;
        for (var n = 1; n <= count; n++)
        {
            var left = SecondsUntilRipe(n);
            if (left > 0 && (next < 0 || left < next)) next = left;
        }
        return next;
    }

    /// <summary>Whether watering would speed something: an unlocked plot not ripe yet by the server's clock.</summary>
    public static bool HasGrowingPlot() => SecondsUntilNextRipe() > 0;

    /// <summary>Whether some plot is ripe by the server's clock.</summary>
    public static bool HasRipePlot()
    {
        var count = Client?.land?.lands?.Count ?? 0;
        for (var n = 1; n <= count; n++)
            if (SecondsUntilRipe(n) == 0) return true;
        return false;
    }

    /// <summary>Whether manure would raise a yield: an unlocked plot not manured this cycle.</summary>
    public static bool HasUnmanuredPlot() => Client?.land?.lands?.Exists(p => p.timestamp != 0 && p.manure == 0) == true;

    /// <summary>Whether any plot is unlocked.</summary>
    public static bool HasUnlockedPlot() => Client?.land?.lands?.Exists(p => p.timestamp != 0) == true;

    /// <summary>The plot of the visited farm that can be stolen free, 0 when none is left.</summary>
    public static int GetStealBonus() => Client?.stealInfo?.bonus ?? 0;

    /// <summary>Harvests made today; the first is free.</summary>
    public static int GetLandClaimCount() => Client?.land?.land_claim_count ?? 0;

    /// <summary>What harvesting plot number plotNumber pays, as the server says; 0 when it does not say.</summary>
    public static int GetHarvestGain(int plotNumber)
    {
        var lands = Client?.land?.lands;
        return lands != null && plotNumber >= 1 && plotNumber <= lands.Count ? lands[plotNumber - 1].claim_chips : 0;
    }

    /// <summary>A video's reward is still on its way: no other video may start before it is answered.</summary>
    public static bool IsRewardVideoBusy() => FarmAdManager.IsRewardBusy;

    // ---- order ----

    /// <summary>Lua polls <see cref="GetIsCompleteOrder"/> until the reply has been handled.</summary>
    public static void CompleteOrder()
    {
        isCompleteOrder = false;
        Client?.CompleteOrder(() => isCompleteOrder = true);
    }

    /// <summary>The Lua wheel stopped: finish the last spin (again, if called twice).</summary>
    public static void SpinOverAction() => wheelOrderOverAction?.Invoke();

    // ---- presentation ----

    /// <summary>
    /// Time to the farm server's next day as hh:mm:ss: its daily counters and orders turn at midnight China time,
    /// whatever the device's zone, by the server's clock.
    /// </summary>
    public static string ToNextDayTimeStr()
    {
        var s = Util.TimeUtils.SecondsToServerNextDay();
        var h = s / 3600;
        var m = s % 3600 / 60;
        var sec = s % 60;
        return (s < 36000 ? "0" : "") + h.ToString(CultureInfo.InvariantCulture) + ":" +
               (s % 3600 < 600 ? "0" : "") + m.ToString(CultureInfo.InvariantCulture) + ":" +
               (sec < 10 ? "0" : "") + sec.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A uniform integer from a to b, both included.</summary>
    public static int GetRandomNum(int num_1, int num_2) => Engine.Core.Random.Range(num_1, num_2 + 1);

    /// <summary>Raises the label 50 units from startPos and hides it; a new call cuts the previous one short.</summary>
    public static void StartFlyTxt(Text theTxt, Vector2 startPos)
    {
        var host = instance;
        if (host == null || theTxt == null) return;
        if (theTxtFlyCoroutine != null) host.StopCoroutine(theTxtFlyCoroutine);
        theTxtFlyCoroutine = host.StartCoroutine(FlyTxt(theTxt, startPos));
    }

    private static IEnumerator FlyTxt(Text theTxt, Vector2 startPos)
    {
        var rect = theTxt.rectTransform;
        rect.anchoredPosition = startPos;
        theTxt.color = theTxt.color.WithAlpha(1f);
        theTxt.gameObject.SetActive(true);
        var risen = 0f;
        while (risen < FlyRise)
        {
            yield return null;
            risen += FlyRise * Time.deltaTime;
            if (theTxt == null) yield break;
            rect.anchoredPosition = startPos + new Vector2(0f, Math.Min(risen, FlyRise));
        }
        rect.anchoredPosition = startPos + new Vector2(0f, FlyRise);
        theTxt.gameObject.SetActive(false);
        theTxtFlyCoroutine = null;
    }

    public static void ChangeWeChatIconImg(List<Image> images)
    {
        var wx = Client?.wxInfoBean;
        if (wx == null) return;
        WeChatThings.ChangeSprite(wx.headimgurl, true, images);
    }

    public static void ChangeIconImg(string path, List<Image> images) => WeChatThings.ChangeSprite(path ?? "", false, images);

    public static void GetWeChatNameStr(Text theText)
    {
        var wx = Client?.wxInfoBean;
        if (wx == null) return;
        GetNameStr(wx.nickname, theText);
    }

    public static void GetNameStr(string str, Text theText)
    {
        if (theText == null) return;
        theText.text = string.IsNullOrEmpty(str) || string.Equals(str, "null", StringComparison.OrdinalIgnoreCase) ? NoName : str;
    }

    public static void CopySomething(string str) => GUIUtility.systemCopyBuffer = str ?? "";

    /// <summary>Opens a support mail with the region, device and version filled in.</summary>
    public static void ContactUsClick() => Application.OpenURL(ContactMailUri());

    public static string ContactMailTitle() =>
        Application.platform == RuntimePlatform.Android ? ContactGameTitle + "(android)" : ContactGameTitle + Application.version;

    public static string ContactMailUri()
    {
        var region = RegionName();
        var subject = ContactMailTitle() + "(" + region + ")";
        var body = region + "\r\nDevice:" + SystemInfo.deviceName + "\r\nSystem:" + Application.version + "\r\n";
        var link = string.Format(CultureInfo.InvariantCulture, "mailto:{0}?subject={1}&body={2}", ContactMailAddress, subject, body);
        // an absolute URI percent-encodes what a mail link cannot carry as written
        return new Uri(link).AbsoluteUri;
    }

    private static string RegionName() => SystemInfo.regionName ?? "";

    /// <summary>A copy of trsm1's object under trsm2.</summary>
    public static GameObject Generate(RectTransform trsm1, RectTransform trsm2)
    {
        if (trsm1 == null) return null;
        return Instantiate(trsm1.gameObject, trsm2);
    }
}
