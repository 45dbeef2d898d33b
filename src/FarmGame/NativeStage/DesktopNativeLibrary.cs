using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Platform;
using FarmGame.Util;
using Newtonsoft.Json.Linq;

namespace FarmGame.NativeStage;

/// <summary>
/// The maker's library as a desktop device answers it: WeChat counts as installed and authorises through a
/// small in-window dialog; queries answer with this machine's facts. Ads come later.
/// </summary>
public sealed class DesktopNativeLibrary : INativeLibrary
{
    // codes as the bridge numbers them; the stand-in keeps its own copy so it depends on nothing but the contract
    private const int GetPackageName = 1, CheckNetwork = 2, Vibrate = 3, IsGaidGot = 6, GetAppsFlyerId = 9, GetUuid = 10,
        GetDeviceInfo = 11, GetVersionCode = 12, GetVersionName = 13, GetTimeZone = 16, GetLanguage = 17,
        SetClipText = 19, GetSystemVersion = 21, NotificationIsOpen = 94, HasRewarded = 101, IsInterReady = 106,
        IsBannerReady = 115, IsNativeReady = 125, AdRandomStr = 126, WxInstalled = 131, LoginWx = 132,
        WxSuccess = 133, WxFail = 137, SecuritySession = 139, PlayReward = 102, PlayInter = 107;

    public readonly List<(int action, string param)> Calls = new();

    public void CallVoid(int action, string param)
    {
        Calls.Add((action, param));
        switch (action)
        {
            case LoginWx:
                WxAuthDialog.Open(() => KxLibraryStage.SendCallback(0, WeChatCodeOfThisPlayer(), WxSuccess),
                    () => KxLibraryStage.SendCallback(0, "cancel", WxFail));
                break;
            case Vibrate:
                if (long.TryParse(param, NumberStyles.Integer, CultureInfo.InvariantCulture, out var ms)) PlatformServices.Current.Vibrate((int)Math.Min(ms, int.MaxValue));
                break;
            case SetClipText:
                GUIUtility.systemCopyBuffer = param;
                break;
            case PlayReward: AdStage.PlayRewardVideo(param); break;
            case PlayInter: AdStage.PlayInterAd(); break;
        }
    }

    public void CallVoidCallback(int action, int callbackTag, string param) => CallVoid(action, param);

    public string CallRetString(int action, string param)
    {
        switch (action)
        {
            case CheckNetwork:
            case WxInstalled:
            case HasRewarded:
            case IsInterReady:
            case NotificationIsOpen:
                return "Y";
            case IsGaidGot:
            case IsBannerReady:
            case IsNativeReady:
                return "N";
            case GetPackageName: return GameTools.GetBundleId() is { Length: > 0 } id ? id : Application.identifier;
            case GetAppsFlyerId: return "af-" + Hash("appsflyer")[..16];
            case GetUuid: return SystemInfo.deviceUniqueIdentifier;
            case GetDeviceInfo:
                return new JObject { ["name"] = SystemInfo.deviceName, ["model"] = SystemInfo.deviceModel, ["os"] = SystemInfo.operatingSystem }
                    .ToString(Newtonsoft.Json.Formatting.None);
            case GetVersionCode: return "1";
            case GetVersionName: return Application.version;
            case GetTimeZone: return TimeZoneInfo.Local.Id;
            case GetLanguage: return CultureInfo.CurrentUICulture.Name;
            case GetSystemVersion: return Environment.OSVersion.VersionString;
            case AdRandomStr: return AdStage.NextRandomStr();
            case SecuritySession: return "desktop-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            default: return "";
        }
    }

    /// <summary>The same code every time for this machine's player, so WeChat login finds the same account.</summary>
    public static string WeChatCodeOfThisPlayer() => "wx_" + Hash("wechat")[..24];

    private static string Hash(string purpose) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(purpose + ":" + SystemInfo.deviceUniqueIdentifier)));
}
