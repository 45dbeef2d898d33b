using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine.Core;
using Engine.Platform;
using Engine.Routines;
using Engine.Web;
using FarmGame.Ads;
using FarmGame.Farm;
using FarmGame.Native;
using FarmGame.Shell.LuaHost;
using FarmGame.UI;
using FarmGame.Util;
using FarmGame.Verification;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace FarmGame.FarmClient;

/// <summary>
/// The farm server client: builds, signs and sends every farm request as a routine on this object and applies
/// each reply (result codes, server time, notifications) before the operation's completion action reads it.
/// The record holders and their setters are in WebTest.Records.cs.
/// </summary>
public partial class WebTest : MonoBehaviour
{
    public static WebTest instance;

    protected override void OnDestroy()
    {
        // a torn-down scene must not keep steering through its old instance
        if (instance == this) instance = null;
    }

    /// <summary>Login token: the "authorization" header and the front of authorised signatures.</summary>
    public static string authorization = "";

    /// <summary>Signing key appended to every signature input; a build setting shared with the server.</summary>
    public string authKey = "";

    /// <summary>Farm server base URL ending in "api/"; request URLs are this followed by the path.</summary>
    public string baseAdress = "";

    /// <summary>baseAdress, taken from the build settings at the first request when it was not known at start
    /// (the game's own server is still starting then; this waits for it).</summary>
    private string BaseAddress
    {
        get
        {
            if (string.IsNullOrEmpty(baseAdress))
            {
                BuildSettings.AwaitServers();
                baseAdress = BuildSettings.Current.FarmServerUrl;
            }
            return baseAdress;
        }
    }

    /// <summary>The most recent parsed reply; handlers read their "data" from here.</summary>
    public JObject jsonData_realTime;

    /// <summary>Last "add" of a "chips_box" notification; 0 again at each reply.</summary>
    public int savedMoneyIncreasedAmount;

    /// <summary>Ads watched today, as the server last said.</summary>
    public int dailyAdAmount;

    /// <summary>Random text of the last rewarded ad, sent as "network_extra_id".</summary>
    public string adRandomStr = "";

    private const string JsonContentType = "application/json;charset=utf-8";
    /// <summary>Times an ad-paid request answered "1202" is sent again, 3 s apart.</summary>
    public const int RetryAttempts = 4;
    private const float RetryDelaySeconds = 3f;
    public const string UnconfirmedVideoTip = "视频奖励还没有确认，请稍后再试";
    private const int LogPieceLength = 700;

    protected override void Awake()
    {
        instance = this;
        var settings = BuildSettings.Current;
        if (string.IsNullOrEmpty(authKey)) authKey = settings.FarmAuthKey;
        if (string.IsNullOrEmpty(baseAdress)) baseAdress = settings.FarmServerUrl;
        // The record decoder (FarmJson) carries the number/text widenings from the start, so no reply can be
        // decoded without them.
    }

    // ---- common fields and signature ----

    /// <summary>
    /// The "udid" and "version" of a package number; false for package 2 and numbers outside 1 … 19,
    /// whose requests carry neither (nor "bundle_id").
    /// </summary>
    public static bool TryGetPackageFields(int packageNum, out string udid, out string version)
    {
        string prefix;
        switch (packageNum)
        {
            case 1: prefix = ""; version = "4"; break;
            case 3: prefix = ""; version = "5"; break;
            // package 4 carries the first sibling's prefix
            case 4: prefix = "Vireo1_"; version = "3"; break;
            case 5: case 6: case 11: case 12: prefix = null; version = "3"; break;
            case 7: case 14: case 15: prefix = null; version = "2"; break;
            case 8: case 9: case 10: case 13: case 16: case 17: case 18: case 19: prefix = null; version = "1"; break;
            default: udid = null; version = null; return false;
        }
        prefix ??= "Vireo" + packageNum.ToString(CultureInfo.InvariantCulture) + "_";
        udid = prefix + SystemInfo.deviceUniqueIdentifier;
        return true;
    }

    /// <summary>A new object with "udid", "bundle_id", "version" (by package number) and "timestamp", all texts.</summary>
    public JObject BasePostJsonData()
    {
        var fields = new JObject();
        if (TryGetPackageFields(MultiplePackageVireo.packageNum, out var udid, out var version))
        {
            fields["udid"] = udid;
            fields["bundle_id"] = GameTools.GetBundleId();
            fields["version"] = version;
        }
        fields["timestamp"] = TimeUtils.GetTimeStamp().ToString(CultureInfo.InvariantCulture);
        return fields;
    }

    // The path is not signed, so two requests with the same fields in one second (configs and the invitation
    // info at entry, two taps on buttons without extras) would carry one signature, and the server accepts a
    // signature once. Such a request is stamped a second later, well inside the server's window.
    private readonly string[] recentSignatures = new string[64];
    private int recentSignatureNext;

    /// <summary>Common fields, then the extras in their insertion order, then "signature".</summary>
    /// <param name="urlSigned">a GET: the URL carries a signature made with the token whatever isAuth says</param>
    internal JObject BuildSignedFields(Dictionary<string, string> extras, bool isAuth, bool urlSigned = false)
    {
        var fields = BasePostJsonData();
        if (extras != null)
            foreach (var (key, value) in extras)
                fields[key] = value ?? "";
        // the signature the server checks must be unlike any recent one
        var sent = BuildSignature(fields, isAuth || urlSigned);
        while (Array.IndexOf(recentSignatures, sent) >= 0)
        {
            fields["timestamp"] = (long.Parse(FarmJson.TextOf(fields["timestamp"]), CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture);
            sent = BuildSignature(fields, isAuth || urlSigned);
        }
        recentSignatures[recentSignatureNext] = sent;
        recentSignatureNext = (recentSignatureNext + 1) % recentSignatures.Length;
        fields["signature"] = BuildSignature(fields, isAuth);
        return fields;
    }

    /// <summary>
    /// "key=value" pairs of every field but "signature", in ascending key order, joined by "&amp;" — no escaping.
    /// Each pair goes before the first greater key, so equal keys keep their order.
    /// </summary>
    public static string SortedPairs(JObject fields)
    {
        var keys = new List<string>(fields.Count);
        var pairs = new List<string>(fields.Count);
        foreach (var property in fields.Properties())
        {
            var key = property.Name;
            if (key == "signature") continue;
            var at = keys.Count;
            for (var i = 0; i < keys.Count; i++)
                if (string.CompareOrdinal(keys[i], key) > 0) { at = i; break; }
            keys.Insert(at, key);
            pairs.Insert(at, key + "=" + FarmJson.TextOf(property.Value));
        }
        return string.Join("&", pairs);
    }

    /// <summary>SHA-1 of [token] + sorted pairs + authKey, as 40 lowercase hex digits.</summary>
    public string BuildSignature(JObject fields, bool isAuth)
    {
        var text = SortedPairs(fields) + authKey;
        if (isAuth) text = (authorization ?? "") + text;
        return Sha1Signature(text);
    }

    public static string Sha1Signature(string text) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// The full GET URL: base + url + "?" + sorted pairs + "&amp;signature=" + a signature made again with isAuth.
    /// A url carrying its own query keeps it, so the URL then has two "?".
    /// </summary>
    public string SetNewUrl(JObject fields, string url, bool isAuth) =>
        BaseAddress + url + "?" + SortedPairs(fields) + "&signature=" + BuildSignature(fields, isAuth);

    // ---- POST ----

    /// <summary>A prepared POST: compact JSON body, the token header only when authorised, no time-out.</summary>
    public WebRequest BaseWebRequest_post(JObject fields, string path, bool isAuthorization)
    {
        var body = Encoding.UTF8.GetBytes(fields.ToString(Formatting.None));
        var request = WebRequest.Post(BaseAddress + path, body, JsonContentType);
        if (isAuthorization) request.SetRequestHeader("authorization", authorization ?? "");
        request.SetRequestHeader("Content-Type", JsonContentType);
        return request;
    }

    /// <summary>A POST routine; the caller starts it on this object.</summary>
    public IEnumerator Post_Parameter(string path, Dictionary<string, string> extras, bool isAuth, Action completion) =>
        Post_Parameter(path, extras, isAuth, completion, 0, false);

    /// <summary>
    /// A POST that a "1202" sends again, itself with its own fields and completion, while retries are left; one that
    /// paid for a video's reward settles it once it is answered for good.
    /// </summary>
    private IEnumerator Post_Parameter(string path, Dictionary<string, string> extras, bool isAuth, Action completion, int retriesLeft, bool paysReward)
    {
        var fields = BuildSignedFields(extras, isAuth);
        var request = BaseWebRequest_post(fields, path, isAuth);
        var countdown = ReloginController.StartCountDownRelogin();
        yield return request.SendWebRequest();
        var retry = HandlePostReply(request, countdown, completion, retriesLeft);
        if (retry) StartCoroutine(DelayAction(RetryDelaySeconds, () => StartCoroutine(Post_Parameter(path, extras, true, completion, retriesLeft - 1, paysReward))));
        else if (paysReward) FarmAdManager.RewardSettled();
        request.Dispose();
    }

    /// <summary>Starts a POST on this object.</summary>
    public Coroutine StartPost(string path, Dictionary<string, string> extras, bool isAuth, Action completion) =>
        StartCoroutine(Post_Parameter(path, extras, isAuth, completion));

    /// <summary>Starts an ad-paid POST: a "1202" (its video's worth report not stored yet) sends it again.</summary>
    public Coroutine StartAdPaidPost(string path, Dictionary<string, string> extras, Action completion)
    {
        var paysReward = FarmAdManager.IsPaying;
        if (paysReward) FarmAdManager.RewardRequestSent();
        return StartCoroutine(Post_Parameter(path, extras, true, completion, RetryAttempts, paysReward));
    }

    /// <summary>Handles a reply; true when it was a "1202" to be sent again.</summary>
    private bool HandlePostReply(WebRequest request, Coroutine countdown, Action completion, int retriesLeft)
    {
        var retry = false;
        try
        {
            JObject reply;
            if (request.result != WebRequestResult.Success)
            {
                MyDebug.HLogError("farm request " + request.url + " failed: " + request.error);
                ReloginController.StopReloginCoroutine(countdown);
                ReloginController.ReloginDirectly();
                reply = FarmJson.ParseReply(request.text);
                if (reply == null) return false;
            }
            else
            {
                var text = request.text;
                reply = FarmJson.ParseReply(text);
                if (reply == null) return false;
                LogInPieces(text);
                if (!ApplyResultCodes(reply, countdown, retriesLeft, out retry)) return false;
            }
            ApplyTail(reply, true, completion);
        }
        catch (Exception e)
        {
            // a reply that does not fit ends its own handling only; what was applied before stays
            MyDebug.HLogError("farm reply handling stopped: " + e.Message);
        }
        return retry;
    }

    /// <summary>The independent checks of "message" and "code"; false when the reply lacks one of them.</summary>
    private bool ApplyResultCodes(JObject reply, Coroutine countdown, int retriesLeft, out bool retry)
    {
        retry = false;
        var message = reply["message"];
        if (message == null) return false;
        if (FarmJson.TextOf(message) == "success")
            ReloginController.StopReloginCoroutine(countdown);

        var codeToken = reply["code"];
        if (codeToken == null) return false;
        var code = FarmJson.TextOf(codeToken);

        if (code == "1202")
        {
            // the server is there: the video's worth report has not reached it yet, or never will
            ReloginController.StopReloginCoroutine(countdown);
            retry = retriesLeft > 0;
            if (!retry)
            {
                RevertAllDisabledBtns();
                KLuaFunction.ShowTip(UnconfirmedVideoTip);
            }
        }
        if (code == "1200")
        {
            ReloginController.StopReloginCoroutine(countdown);
            CommonTip.instance?.StartShowTip("检测到疑似作弊用户", true);
        }
        if (code == "1100")
        {
            ReloginController.StopReloginCoroutine(countdown);
            KLuaFunction.OutLogin();
            CommonTip.instance?.StartShowTip("您的账号在其它设备登录", false);
        }
        if (code == "1101")
        {
            // the operator blocked the account: logged out like 1100, with a tip that stays so it can be read
            ReloginController.StopReloginCoroutine(countdown);
            KLuaFunction.OutLogin();
            CommonTip.instance?.StartShowTip(AccountBlockedTip, true);
        }
        return true;
    }

    public const string AccountBlockedTip = "账号已被停用，如有疑问请联系客服";

    /// <summary>Current reply, server time, then (POST only) the notifications, then the completion action.</summary>
    internal void ApplyTail(JObject reply, bool withNotifications, Action completion)
    {
        jsonData_realTime = reply;
        SetServerTimeStampOffset();
        if (withNotifications)
        {
            savedMoneyIncreasedAmount = 0;
            var notifications = reply["notification"];
            if (notifications != null && notifications.Type != JTokenType.Null)
            {
                if (notifications is not JArray list) throw new FormatException("\"notification\" is not an array");
                ApplyNotifications(list);
            }
        }
        completion?.Invoke();
    }

    /// <summary>Applies "time" of the current reply; it must be a JSON number.</summary>
    public void SetServerTimeStampOffset()
    {
        var time = jsonData_realTime?["time"];
        if (time == null) return;
        if (time.Type != JTokenType.Integer && time.Type != JTokenType.Float)
            throw new FormatException("\"time\" is not a number");
        var serverTime = int.Parse(time.ToString(Formatting.None), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        TimeUtils.SetServerTimeStamp_offset(serverTime);
    }

    /// <summary>
    /// Reads the notifications in array order, each checked as it comes. Every notification sets a value, so what
    /// it tells the screens or the ad units is passed on once per name, with its last value, in the order the names
    /// first came, after the list (also when an entry does not fit): a reply listing thousands costs about its
    /// parse, not a screen refresh each.
    /// </summary>
    private void ApplyNotifications(JArray list)
    {
        var told = new List<string>(4);
        (int chips, int cache) chipsBox = default;
        int raffleKeys = 0;
        string adGroup = null;
        try
        {
            foreach (var entry in list)
            {
                var value = entry["value"];
                var name = FarmJson.TextOf(entry["name"]);
                switch (name)
                {
                    case "chips_box":
                        savedMoneyIncreasedAmount = FarmJson.IntOf(value["add"]);
                        chipsBox = (FarmJson.IntOf(value["chips"]), FarmJson.IntOf(value["cache"]));
                        break;
                    case "chips_box_key":
                        raffleKeys = FarmJson.IntOf(value);
                        break;
                    case "daily_ad_count":
                        dailyAdAmount = FarmJson.IntOf(value);
                        break;
                    case "abtest_change":
                        adGroup = FarmJson.TextOf(value["new_value"]);
                        break;
                    case "verification_check":
                        var seed = FarmJson.IntOf(value);
                        if (VerifySystem.instance != null) VerifySystem.instance.randomSeedNum = seed;
                        continue;
                    default:
                        continue;
                }
                if (!told.Contains(name)) told.Add(name);
            }
        }
        finally
        {
            foreach (var name in told)
            {
                switch (name)
                {
                    case "chips_box": SetSavedMoneyAmount(chipsBox.chips, chipsBox.cache); break;
                    case "chips_box_key": SetRaffleTimeAmount(raffleKeys); break;
                    case "daily_ad_count": LuaCaller.CallGame("RefreshRedeemPanel"); break;
                    case "abtest_change": ChangeAdUnit(adGroup); break;
                }
            }
        }
    }

    private static void LogInPieces(string text)
    {
        for (var i = 0; i < text.Length; i += LogPieceLength)
            MyDebug.HLog(text.Substring(i, Math.Min(LogPieceLength, text.Length - i)));
    }

    // ---- GET ----

    /// <summary>
    /// A GET routine: the signed pairs go into the URL, the token header is always sent, and only the time and
    /// the completion action of the reply are applied.
    /// </summary>
    public IEnumerator Get_Parameter(string url, Dictionary<string, string> extras, bool isAuth, Action completion)
    {
        var fields = BuildSignedFields(extras, isAuth, urlSigned: true);
        // the URL's own signature always starts with the token, whatever isAuth says
        var request = WebRequest.Get(SetNewUrl(fields, url, true));
        request.SetRequestHeader("authorization", authorization ?? "");
        yield return request.SendWebRequest();
        HandleGetReply(request, completion);
        request.Dispose();
    }

    private void HandleGetReply(WebRequest request, Action completion)
    {
        try
        {
            var countdown = ReloginController.StartCountDownRelogin();
            if (request.result == WebRequestResult.Success) ReloginController.StopReloginCoroutine(countdown);
            else MyDebug.HLogError("farm request " + request.url + " failed: " + request.error);
            var reply = FarmJson.ParseReply(request.text);
            if (reply == null) return;
            ApplyTail(reply, false, completion);
        }
        catch (Exception e)
        {
            MyDebug.HLogError("farm reply handling stopped: " + e.Message);
        }
    }

    // ---- retry and ad report fields ----

    /// <summary>A routine that waits on game time, then runs the action.</summary>
    public IEnumerator DelayAction(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action?.Invoke();
    }

    /// <summary>The full ad report form (manure, water, red packets, change of victim).</summary>
    public static void AddAdFieldsFull(Dictionary<string, string> fields, string ad_source, string network_id, float network_worth)
    {
        fields["ad_source"] = ad_source ?? "";
        fields["network_extra_id"] = instance?.adRandomStr ?? "";
        fields["network_id"] = network_id ?? "";
        fields["network_click"] = FarmAdManager.adClickNum.ToString(CultureInfo.InvariantCulture);
        AddVerificationPosition(fields);
        if (network_worth != 0f) fields["network_worth"] = FormatWorth(network_worth);
    }

    /// <summary>The conditional form (unlock, harvest, spin, steal): an empty ad_source marks the free variant.</summary>
    public static void AddAdFieldsConditional(Dictionary<string, string> fields, string ad_source, string network_id, float network_worth)
    {
        if (!string.IsNullOrEmpty(ad_source))
        {
            fields["ad_source"] = ad_source;
            fields["network_extra_id"] = instance?.adRandomStr ?? "";
            fields["network_click"] = FarmAdManager.adClickNum.ToString(CultureInfo.InvariantCulture);
            AddVerificationPosition(fields);
        }
        if (!string.IsNullOrEmpty(network_id)) fields["network_id"] = network_id;
        if (network_worth != 0f) fields["network_worth"] = FormatWorth(network_worth);
    }

    /// <summary>At most 7 significant digits, trailing zeros dropped, exponent form below 0.0001, "." always.</summary>
    public static string FormatWorth(float network_worth) => network_worth.ToString("G7", CultureInfo.InvariantCulture);

    private static void AddVerificationPosition(Dictionary<string, string> fields)
    {
        var verify = VerifySystem.instance;
        if (verify == null || verify.endPosService_x <= -500) return;
        fields["verification_x"] = verify.endPosService_x.ToString(CultureInfo.InvariantCulture);
        fields["verification_y"] = verify.endPosService_y.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>An ad-paid reply clears the verification answer, so each answer is reported once.</summary>
    public static void ResetVerificationIfPaid(string ad_source)
    {
        if (!string.IsNullOrEmpty(ad_source)) VerifySystem.instance?.ResetEndPosService();
    }

    // ---- steps the operations' handlers share: each reads the keys it needs from the reply's "data"; a missing
    // key throws, which the pipeline turns into the end of that handler, so the Lua callback is then not called ----

    private static Dictionary<string, string> IndexField(int index) =>
        new() { ["index"] = index.ToString(CultureInfo.InvariantCulture) };

    private void SendAdPaid(string path, Dictionary<string, string> extras, Action completion) => StartAdPaidPost(path, extras, completion);

    private JToken Data() => Need(jsonData_realTime, "data");

    /// <summary>A member the handler cannot do without; its absence ends the handler.</summary>
    private static JToken Need(JToken parent, string key)
    {
        var value = parent is JObject o ? o[key] : null;
        if (value == null || value.Type == JTokenType.Null) throw new FormatException("reply lacks \"" + key + "\"");
        return value;
    }

    /// <summary>A decoded record a handler cannot do without; its absence ends the handler, as <see cref="Need"/> does.</summary>
    private static T NeedRecord<T>(T record, string key) where T : class =>
        record ?? throw new FormatException("the login record lacks \"" + key + "\"");

    private int ChipsHeld() => balance?.chips ?? 0;

    /// <summary>The new balance, its gain over the one held (reported when 0 or more), then shown.</summary>
    private void TakeBalance(JToken data, bool reportZero)
    {
        var oldChips = ChipsHeld();
        var newBalance = FarmJson.Decode<Balance>(Need(data, "balance"));
        var gain = newBalance.chips - oldChips;
        if (reportZero ? gain >= 0 : gain > 0) SetGainCoinNum(gain);
        SetBalance(newBalance);
    }

    private int GrowChipsOf(int index)
    {
        var lands = land?.lands;
        return lands != null && index >= 1 && index <= lands.Count ? lands[index - 1].grow_chips : 0;
    }

    private static LandController Lc() => LandController.instance != null ? LandController.instance : null;
}
