using System.Collections;
using Engine.Core;
using Engine.Settings;
using FarmGame.FarmClient;
using FarmGame.Native;
using FarmGame.Shell;

namespace FarmGame.Ads;

/// <summary>Subscribes the ad orchestration and WeChat login to the bridge, fetches the advertising id, starts crash reporting.</summary>
public class SDKManager : MonoBehaviour
{
    public const string IdfaKey = "User_Idfa";

    protected override void Awake() => StartCoroutine(RequestAdvertisingId());

    /// <summary>A frame later: the id's digest brings up the cryptography, which the first frame need not wait for.</summary>
    private static IEnumerator RequestAdvertisingId()
    {
        yield return null;
        PlatformAdvertisingId.Request(id =>
        {
            if (string.IsNullOrEmpty(id)) return;
            PlayerPrefs.SetString(IdfaKey, id);
        });
    }

    protected override void Start()
    {
        BindEvent();
        BuglySdk.InitBugly();
    }

    public void BindEvent()
    {
        KxUtils.OnGetFreeRewardVideoClose += FarmAdManager.OnAndroidRewardVideoClose;
        KxUtils.OnGetFreeRewardVideoCallback += FarmAdManager.OnAndroidRewardVideoComplete;
        KxUtils.OnGetFreeRewardVideoStart += FarmAdManager.OnAndroidRewardVideoStart;
        KxUtils.OnInterstitialVideoShow += FarmAdManager.OnInterVideoShow;
        KxUtils.OnInterstitialVideoClose += FarmAdManager.OnInterVideoClose;
        KxUtils.OnNativeVideoShow += FarmAdManager.OnNativeVideoShow;
        KxUtils.OnAdClick += FarmAdManager.OnAdClick;
        KxUtils.OnBindWxSuccessCallback += WxLoginSuccessCallBack;
        KxUtils.OnBindWxFailCallback += WxLoginFailCallBack;
    }

    public static void WxLoginSuccessCallBack(string value)
    {
        if (WebTest.instance != null) WebTest.instance.LoginWeChatPost(value);
    }

    /// <summary>A refused or failed WeChat login leaves the login button, now with the reason the game asks for WeChat.</summary>
    public static void WxLoginFailCallBack(string value) => Loading.instance?.ShowWeChatRefused();
}
