/*
 * Turns typed calls into an action code plus one text for KxLibraryStage, and the library's text
 * messages back into events. A query returns its text at once; other answers arrive later at
 * Native_Callback, which KxApplication forwards. The rewarded-video key, unlock map, callback
 * delegate, click times and file list are static, so callers share them. PlayGetFreeRewardVideo
 * has to store the key before a video's messages arrive, because the messages do not carry it.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Settings;
using FarmGame.NativeStage;

namespace FarmGame.Native;

/// <summary>
/// Value and tag come from the message; getFreeLockKey does not, it is the key
/// PlayGetFreeRewardVideo stored last.
/// </summary>
public delegate void RewardVideoCallbackDelegate(string value, string getFreeLockKey, int tag);
public delegate void InterstitialVideoCallbackDelegate(string value, int tag);
public delegate void NativeVideoCallbackDelegate(string value);
public delegate void BindWxCallBackDelegate(string value);
/// <summary>
/// The tag comes first here, unlike in the event delegates above.
/// </summary>
public delegate void OnActionCallbackDelegate(int callbackTag, string callbackValue);
public delegate void EventCallbackDelegate(string value, int tag);

/// <summary>
/// The one gateway to the maker's native library: typed operations become an action code and one text,
/// and the library's callback messages are routed to the events below.
/// </summary>
public partial class KxUtils
{
    private static KxUtils sharedInstance;

    /// <summary>Carries nothing; kept for callers that want an instance.</summary>
    public static KxUtils SharedInstance => sharedInstance ??= new KxUtils();

    /// <summary>
    /// The three characters separate only as a whole, so a lone # stays part of a value.
    /// </summary>
    public static readonly string[] ACTION_MESSAGE_SEPARATOR = { "#$#" };

    /// <summary>
    /// A single slot: the next CallAction_Void_Callback replaces it, and a message does not clear
    /// it, so one delegate can run several times.
    /// </summary>
    public static OnActionCallbackDelegate last_callback_delegate;
    public static Dictionary<string, bool> s_getFreeUnlockedMap = new();
    public static string s_lastWatchGetFreeLockKey = "";
    /// <summary>
    /// QueryAllFilePaths hands out this very list, so a later query changes what an earlier caller
    /// still holds.
    /// </summary>
    public static List<string> s_filePaths = new();
    /// <summary>
    /// For each key, the time in seconds since start-up of the last click that was accepted.
    /// </summary>
    public static Dictionary<string, float> s_canClickLastTimeMap = new();

    public static event RewardVideoCallbackDelegate OnGetFreeRewardVideoStart;
    public static event RewardVideoCallbackDelegate OnGetFreeRewardVideoClose;
    public static event RewardVideoCallbackDelegate OnGetFreeRewardVideoCallback;
    public static event InterstitialVideoCallbackDelegate OnInterstitialVideoShow;
    public static event InterstitialVideoCallbackDelegate OnInterstitialVideoClose;
    public static event InterstitialVideoCallbackDelegate OnAdClick;
    public static event NativeVideoCallbackDelegate OnNativeVideoShow;
    public static event NativeVideoCallbackDelegate OnSplshVideoShow;
    public static event BindWxCallBackDelegate OnBindWxSuccessCallback;
    public static event BindWxCallBackDelegate OnBindWxFailCallback;

    private const string OffAndroidAnswer = "Editor";
    private const string Yes = "Y";

    private static bool IsAndroid => Application.platform == RuntimePlatform.Android;

    /// <summary>Forgets every subscriber and the click, lock and callback state (a fresh process; tests).</summary>
    public static void ResetState()
    {
        // C# lets only the declaring class assign null to an event, so this reset has to live
        // here.
        OnGetFreeRewardVideoStart = OnGetFreeRewardVideoClose = OnGetFreeRewardVideoCallback = null;
        OnInterstitialVideoShow = OnInterstitialVideoClose = OnAdClick = null;
        OnNativeVideoShow = OnSplshVideoShow = null;
        OnBindWxSuccessCallback = OnBindWxFailCallback = null;
        last_callback_delegate = null;
        s_getFreeUnlockedMap.Clear();
        s_lastWatchGetFreeLockKey = "";
        s_canClickLastTimeMap.Clear();
        s_filePaths.Clear();
    }

    // ---- transport ----

    public static void CallAction_Void(int actiontype, string param) =>
        KxLibraryStage.android_callaction_void(actiontype, param ?? "");

    public static void CallAction_Void_Callback(int actiontype, int callbackTag, string param, OnActionCallbackDelegate callbackDelegate)
    {
        // Stored before the library is called, so a message that arrives during the call already
        // finds its delegate.
        last_callback_delegate = callbackDelegate;
        KxLibraryStage.android_callaction_void_callback(actiontype, callbackTag, param ?? "");
    }

    public static string CallAction_Retstr(int actiontype, string param) =>
        KxLibraryStage.android_callaction_retstring(actiontype, param ?? "");

    /// <summary>
    /// The match is exact: "N", "y" or an empty answer counts as no.
    /// </summary>
    private static bool AskYes(int action) => CallAction_Retstr(action, "") == Yes;

    /// <summary>Entry of the library's callback message "tag#$#value#$#action".</summary>
    public static void Native_Callback(string param)
    {
        if (param == null) return;
        var fields = param.Split(ACTION_MESSAGE_SEPARATOR, StringSplitOptions.None);
        // Exactly three fields are accepted: "7#$#ok#$#12" gives tag 7, value "ok" and action 12.
        // A value that contains the separator itself makes four fields, and the message is
        // dropped.
        if (fields.Length != 3) return;
        // Only digits with an optional leading sign pass, so "-1" is read while " 1" or "1,000"
        // drops the message without an error.
        if (!int.TryParse(fields[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var tag)) return;
        if (!int.TryParse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var action)) return;
        var value = fields[1];
        var key = s_lastWatchGetFreeLockKey;
        switch (action)
        {
            case ACTION_VOID_CALLBACK_VIDEO_START: OnGetFreeRewardVideoStart?.Invoke(value, key, tag); return;
            case ACTION_VOID_CALLBACK_VIDEO_CLOSE: OnGetFreeRewardVideoClose?.Invoke(value, key, tag); return;
            case ACTION_VOID_CALLBACK_VIDEO_REWARD:
                // Unlocked before the event is raised, so a subscriber that asks IsGetFreeUnlocked
                // for this key already gets true. Start and close messages leave the lock as it
                // is.
                s_getFreeUnlockedMap[key ?? ""] = true;
                OnGetFreeRewardVideoCallback?.Invoke(value, key, tag);
                return;
            case ACTION_VOID_CALLBACK_INTER_START: OnInterstitialVideoShow?.Invoke(value, tag); return;
            case ACTION_VOID_CALLBACK_INTER_END: OnInterstitialVideoClose?.Invoke(value, tag); return;
            case ACTION_VOID_CALLBACK_SPLASH_END: OnSplshVideoShow?.Invoke(value); return;
            case ACTION_VOID_CALLBACK_NATIVE_DISPLAY: OnNativeVideoShow?.Invoke(value); return;
            case ACTION_VOID_CALLBACK_WX_SUCCESS_LOGIN: OnBindWxSuccessCallback?.Invoke(value); return;
            case ACTION_VOID_CALLBACK_WX_FAIL_LOGIN: OnBindWxFailCallback?.Invoke(value); return;
            case ACTION_VOID_CALLBACK_AD_CLICK: OnAdClick?.Invoke(value, tag); return;
        }
        // Reached only by action codes without a case above, since each case returns. The delegate
        // gets the tag but not the action code, so the tag is what tells requests apart.
        last_callback_delegate?.Invoke(tag, value);
    }

    // ---- text marshalling for native code ----

    public static IntPtr CreateAnsi(string str) => Marshal.StringToHGlobalAnsi(str ?? "");

    /// <summary>
    /// Counterpart of CreateAnsi: its memory is unmanaged, so the caller owns it and must release
    /// it once. Pointers from another allocator do not belong here.
    /// </summary>
    public static void ReleaseAnsi(IntPtr ptr)
    {
        if (ptr != IntPtr.Zero) Marshal.FreeHGlobal(ptr);
    }

    public static string AnsiToStr(IntPtr ptr) => ptr == IntPtr.Zero ? "" : Marshal.PtrToStringAnsi(ptr) ?? "";

    // ---- yes/no queries ----

    public static bool IsNetworkAvailable() => AskYes(ACTION_RETSTR_CHECK_NETWORK_AVAILABLE);
    public static bool IsGAIDGot() => AskYes(ACTION_RETSTR_IS_GAID_GOT);
    /// <summary>
    /// The platform is tested first, so off Android the answer is false and the library is not
    /// asked.
    /// </summary>
    public static bool HasNotchInScreen() => IsAndroid && AskYes(ACTION_RETSTR_HAS_NOTCH_IN_SCREEN);
    public static bool IsOpenNotication() => AskYes(ACTION_RETSTR_NOTIFICATION_IS_OPEN);
    public static bool IsRewardVideoReady() => AskYes(ACTION_RETSTR_HAS_REWARDED);
    public static bool IsInterADReady() => AskYes(ACTION_RETSTR_IS_INTER_READY);
    public static bool IsBannerADReady() => AskYes(ACTION_RETSTR_IS_BANNER_READY);
    public static bool IsNativeReady() => AskYes(ACTION_RETSTR_IS_NATIVE_READY);
    public static bool IsWxInstalled() => AskYes(ACTION_RETSTR_WX_INSTALLED);

    // ---- text queries ----

    public static string GetPackageName() => CallAction_Retstr(ACTION_RETSTR_GET_PACKAGENAME, "");
    /// <summary>
    /// Off Android the fixed text "Editor" comes back without a library call; the other identifiers
    /// that test IsAndroid do the same, so callers must not take it for a real id.
    /// </summary>
    public static string GetGAID() => IsAndroid ? CallAction_Retstr(ACTION_RETSTR_GET_GAID, "") : OffAndroidAnswer;
    public static string GetAppsFlyerId() => CallAction_Retstr(ACTION_RETSTR_GET_APPFLYER_ID, "");
    public static string GetUUID() => CallAction_Retstr(ACTION_RETSTR_GET_UUID, "");
    public static string GetDeviceInfo() => CallAction_Retstr(ACTION_RETSTR_GET_DEVICE_INFO, "");
    public static string GetVersionCode() => CallAction_Retstr(ACTION_RETSTR_GET_VERSION_CODE, "");
    public static string GetVersionName() => CallAction_Retstr(ACTION_RETSTR_GET_VERSION_NAME, "");
    public static string GetTimeZone() => CallAction_Retstr(ACTION_RETSTR_GET_TIME_ZONE, "");
    public static string GetLanguage() => CallAction_Retstr(ACTION_RETSTR_GET_LANGUAGE, "");
    public static string GetSystemVersion() => CallAction_Retstr(ACTION_RETSTR_GET_SYSTEM_VERSION, "");
    public static string GetAndroidID() => IsAndroid ? CallAction_Retstr(ACTION_RETSTR_GET_AID, "") : OffAndroidAnswer;
    public static string GetIemi() => IsAndroid ? CallAction_Retstr(ACTION_RETSTR_GET_IEMI, "") : OffAndroidAnswer;
    public static string GetMac() => IsAndroid ? CallAction_Retstr(ACTION_RETSTR_GET_MAC, "") : OffAndroidAnswer;
    public static string GetOAID() => IsAndroid ? CallAction_Retstr(ACTION_RETSTR_GET_OAID, "") : OffAndroidAnswer;
    public static string GetAdRandomStr() => CallAction_Retstr(ACTION_RETSTR_AD_RANDOM_STR, "");
    public static string GetAliSecurity() => CallAction_Retstr(ACTION_RETSTR_SECURITY_SESSION, "");

    // ---- commands ----

    public static void Vibrate(long time) => CallAction_Void(ACTION_VOID_CALLBACK_VIBRATE, time.ToString(CultureInfo.InvariantCulture));
    public static void SendMail(string param) => CallAction_Void(ACTION_VOID_SENDMAIL, param);
    /// <summary>
    /// The library takes a single text, so the parts travel as "address|title|content", unescaped
    /// and in this order.
    /// </summary>
    public static void SendMail(string toAddress, string title, string content) =>
        CallAction_Void(ACTION_VOID_SENDMAIL, toAddress + "|" + title + "|" + content);
    public static void TryGetGAID() => CallAction_Void(ACTION_VOID_TRY_GET_GAID, "");

    public static void GotoMarketDetail(string appPkg)
    {
        // Without a package name the application's own is used, which costs one extra query to the
        // library.
        if (string.IsNullOrEmpty(appPkg)) appPkg = GetPackageName();
        CallAction_Void(ACTION_VOID_GOTO_MARKET_DETAIL, appPkg);
    }

    public static void SetClipText(string textStr) => CallAction_Void(ACTION_VOID_SET_CLIP_TEXT, textStr);
    public static void NativeRate() => CallAction_Void(ACTION_Rate, "");
    public static void OpenNoticationPermission() => CallAction_Void(ACTION_VOID_OPEN_NOTIFICATION, "");
    public static void SetUserID(string userid) => CallAction_Void(ACTION_VOID_SET_USER_ID, userid);

    /// <summary>
    /// The position identifies each id, so the order must stay. A null id becomes an empty place
    /// and the rest keep theirs: "a", null, "c", "d", "e" gives "a;;c;d;e".
    /// </summary>
    public static void InitADSDK(string reward, string inter, string banner, string native, string splash) =>
        CallAction_Void(ACTION_VOID_INIT_AD_SDK, string.Join(";", reward, inter, banner, native, splash));

    public static void PlayRewardVideo(string tips) => CallAction_Void(ACTION_VOID_PLAY_REWARD, tips);
    public static void PlayInterAD() => CallAction_Void(ACTION_VOID_PLAY_INTER_AD, "");
    public static void LoadBannerAD() => CallAction_Void(ACTION_VOID_LOAD_BANNER_AD, "");
    public static void SetBannerAD(bool state) => CallAction_Void(ACTION_VOID_SET_BANNER_AD, state ? "Y" : "N");
    public static void DestroyBannerAD() => CallAction_Void(ACTION_VOID_DES_BANNER_AD, "");
    public static void LoadNativeAD() => CallAction_Void(ACTION_VOID_LOAD_NATIVE_AD, "");
    /// <summary>
    /// The invariant culture writes one half as "0.5" even where the system uses a decimal comma.
    /// </summary>
    public static void PlayNativeAD(float screenPos) => CallAction_Void(ACTION_VOID_SHOW_NATIVE_AD, screenPos.ToString(CultureInfo.InvariantCulture));
    public static void DestroyNativeAD() => CallAction_Void(ACTION_VOID_DES_NATIVE_AD, "");
    public static void WxLogin() => CallAction_Void(ACTION_VOID_LOGIN_WX, "");
    public static void SendEvent(string name) => CallAction_Void(ACTION_RANGERS_SEND_EVENT, name);
    public static void OpenStaticNotication() => CallAction_Void(ACTION_VOID_OPEN_STATIC_NOTIFICATION, "");

    // ---- operations without a library call ----

    public static void PlayGetFreeRewardVideo(string getFreeLockKey)
    {
        // Only prepares the lock: the key is remembered for the coming messages and set to locked,
        // so an earlier reward no longer counts. Playing the video is PlayRewardVideo's work.
        s_lastWatchGetFreeLockKey = getFreeLockKey ?? "";
        s_getFreeUnlockedMap[s_lastWatchGetFreeLockKey] = false;
    }

    /// <summary>
    /// A null key, or one that was not stored, counts as locked.
    /// </summary>
    public static bool IsGetFreeUnlocked(string key) => key != null && s_getFreeUnlockedMap.TryGetValue(key, out var v) && v;
    public static void SetGetFreeUnlocked(string key, bool value) => s_getFreeUnlockedMap[key ?? ""] = value;
    public static void ClearGetFreeUnlocked() => s_getFreeUnlockedMap.Clear();
    public static string GetLastRewardVideoLockKey() => s_lastWatchGetFreeLockKey;

    /// <summary>
    /// Callers without a key of their own share one waiting time, so a click in one place also
    /// holds back the others.
    /// </summary>
    public static bool CanClick(float t) => CanClick("_default_", t);

    public static bool CanClick(string key, float t)
    {
        var now = Time.realtimeSinceStartup;
        key ??= "";
        // The first click on a key passes; later ones need strictly more than t seconds since the
        // last accepted click. With t 0.5 and a click accepted at 10.0, 10.5 is refused and 10.75
        // passes. A refused click stores nothing, so rapid tapping does not lengthen the wait.
        if (!s_canClickLastTimeMap.TryGetValue(key, out var last) || now - last > t)
        {
            s_canClickLastTimeMap[key] = now;
            return true;
        }
        return false;
    }

    public static bool IsFirstInto
    {
        // A missing preference reads as 1, so the answer is true until the setter stores false.
        get => PlayerPrefs.GetInt("IsFirstInto", 1) == 1;
        set
        {
            PlayerPrefs.SetInt("IsFirstInto", value ? 1 : 0);
            PlayerPrefs.Save();
        }
    }

    public static List<string> QueryAllFilePaths(string rootDir, bool needMeta, string[] excludeDir)
    {
        // Cleared here and not in Walk, which calls itself for subfolders and would lose what it
        // had gathered.
        s_filePaths.Clear();
        Walk(rootDir, needMeta, excludeDir);
        return s_filePaths;
    }

    /// <summary>
    /// Adds a folder's own files before those of its subfolders. A missing or empty path adds
    /// nothing and raises no error.
    /// </summary>
    private static void Walk(string dir, bool needMeta, string[] excludeDir)
    {
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        // Compares the end of the path, case-sensitively: "bin" shuts out "src/bin" but also
        // "src/cabin". Returning here skips the folder's whole subtree.
        if (excludeDir != null)
            foreach (var ex in excludeDir)
                if (!string.IsNullOrEmpty(ex) && dir.EndsWith(ex, StringComparison.Ordinal)) return;
        foreach (var file in Directory.GetFiles(dir))
        {
            // Without needMeta, files ending in ".meta" are left out. With it they are kept,
            // except those that describe a folder: "art.meta" beside a folder "art" is skipped,
            // while "art.png.meta" stays.
            if (!needMeta)
            {
                if (file.EndsWith(".meta", StringComparison.Ordinal)) continue;
            }
            else if (Directory.Exists(file.Replace(".meta", ""))) continue;
            s_filePaths.Add(file);
        }
        foreach (var sub in Directory.GetDirectories(dir)) Walk(sub, needMeta, excludeDir);
    }
}
