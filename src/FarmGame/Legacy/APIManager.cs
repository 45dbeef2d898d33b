using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.Routines;
using FarmGame.Util;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace FarmGame.Legacy;

/// <summary>
/// The general API client: the login state, the server clock and the catalogue of operations of the
/// game-account server (APIManager.Catalogue.cs). Every request is made by <see cref="CreateRequest"/>, answered
/// by the shared reply rules (<see cref="ApiReply"/>), and announces its progress on the notification board.
/// </summary>
public sealed partial class APIManager : Singleton<APIManager>, IApiReplyOwner
{
    public const string MGS_SYNC = "sync/sync";
    private const float MonitorSeconds = 5f;

    public readonly Dictionary<string, long> refreshTimes = new(StringComparer.Ordinal);
    public List<APIRequest> listAPIRequest { get; } = new();
    public JObject deviceInfo = new();
    public JObject upgradeInfo;
    public string timezone = "Asian/Shanghai";
    public string language = "";
    public bool bNeedUpgrade;
    public long timeDt;
    public long cachedServerTime;
    public APIState state = APIState.Init;
    public ServerConfigData configMgr = new();
    public ServerPlayerData playerData = new();
    public DepositBill depositBill = new();
    public MatchState match_state = MatchState.Init;
    public GameState game_state = GameState.Init;
    public bool isPostIDFA;

    private Coroutine monitor;

    public ServerConfigData ConfigMgr => configMgr;
    public ServerPlayerData PlayerData => playerData;
    public MatchState Match_State => match_state;
    public GameState Game_State => game_state;
    public DepositBill DepositBill => depositBill;

    bool IApiReplyOwner.IsBeforeLogin => state is APIState.Init or APIState.upgrade_check;
    Component IApiReplyOwner.NotificationSender => this;

    protected override void Start()
    {
        deviceInfo = new JObject { ["name"] = SystemInfo.deviceName, ["os"] = SystemInfo.operatingSystem };
        timezone = "Asian/Shanghai";
        language = SystemInfo.systemLanguage.ToString();
        var money = GameData.Money;
        var chips = GameData.Chips;
        bNeedUpgrade = money != 0f || chips != 0;
        upgradeInfo = bNeedUpgrade ? new JObject { ["money"] = money, ["chips"] = chips } : null;
        configMgr = new ServerConfigData();
        playerData = new ServerPlayerData();
        depositBill = new DepositBill();
        isPostIDFA = false;
    }

    /// <summary>A request answered by this manager's reply rules, stamped with the current Unix time and listed.</summary>
    public APIRequest CreateRequest(string url, string method)
    {
        var request = new APIRequest(url, method, OnResponse) { main_behaviour = this };
        request.forms[APIRequest.str_timestamp] = TimeUtils.GetTimeStamp().ToString(CultureInfo.InvariantCulture);
        listAPIRequest.Add(request);
        return request;
    }

    private void OnResponse(long code, string content, APIRequest request) => ApiReply.Handle(this, code, content, request);

    // ---- login flow ----

    /// <summary>A guest without stored credentials; an account login without a token; otherwise the automatic login.</summary>
    public APIRequest Login()
    {
        if (string.IsNullOrEmpty(GameData.PlayerUserName) || string.IsNullOrEmpty(GameData.PlayerPassword)) return UserGuestLogin();
        if (string.IsNullOrEmpty(GameData.PlayerAuth)) return UserAccountLogin();
        return UserAutoLogin();
    }

    public APIRequest PassDayLogin() =>
        string.IsNullOrEmpty(GameData.PlayerUserName) || string.IsNullOrEmpty(GameData.PlayerPassword)
            ? UserGuestPassDayLogin()
            : UserAutoPassDayLogin();

    /// <summary>
    /// After a login reply: the state moves on, the reply's token is kept for the authorised requests and its data
    /// becomes the player's, then the configuration and the game records are asked for.
    /// </summary>
    private void LoginSuccessful(JToken data)
    {
        state = APIState.login;
        playerData.loginData = data;
        var token = JsonTool.GetString(data, "token", null);
        if (!string.IsNullOrEmpty(token)) GameData.PlayerAuth = token;
        this.PostNotification(NotificationExtansion.MSGT_LoginEnd, data);
        GetConfigs();
        PostFlyerID();
        GetGameRecorde();
        GetGameRecorde_Incomplete();
    }

    public void Logout()
    {
        state = APIState.Init;
        ClearAllRequest();
    }

    public void ClearAllRequest()
    {
        foreach (var r in listAPIRequest.ToArray()) r.Clear();
        listAPIRequest.Clear();
    }

    // ---- server clock (seconds) ----

    public void SetServerTime(long time)
    {
        timeDt = time - TimeUtils.GetTimeStamp();
        cachedServerTime = 0;
    }

    public long GetServerTime() => cachedServerTime > 0 ? cachedServerTime : TimeUtils.GetTimeStamp() + timeDt;

    /// <summary>Whether the server's clock is still before the given time.</summary>
    public bool IsLaterServerTime(string time) => GetServerTime() < GetTimestamp(time);

    /// <summary>A date-time text (its own zone, or the device's when it names none) as Unix seconds.</summary>
    public long GetTimestamp(string time)
    {
        if (!DateTime.TryParse(time, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AdjustToUniversal, out var t)) return 0;
        return (long)(t - DateTime.UnixEpoch).TotalSeconds;
    }

    /// <summary>"hh:mm:ss" from the server's clock to the time; empty once it has passed. Hours are not cut at a day.</summary>
    public string GetCountDown(string time) => GetCountDownInt(GetTimestamp(time) - GetServerTime());

    public string GetCountDownInt(long timerCount)
    {
        if (timerCount <= 0) return "";
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}",
            (timerCount / 3600).ToString("D2", CultureInfo.InvariantCulture),
            (timerCount / 60 % 60).ToString("D2", CultureInfo.InvariantCulture),
            (timerCount % 60).ToString("D2", CultureInfo.InvariantCulture));
    }

    /// <summary>The clock stops while the app is away, until the next reply sets it.</summary>
    public void AppLeave() => cachedServerTime = GetServerTime();

    public void AppEnter() => GetMessage();

    /// <summary>This build has no attribution id to post.</summary>
    public APIRequest PostFlyerID() => null;

    public void MonitorRefresh() { }

    private void StartMonitor()
    {
        if (monitor != null) return;
        monitor = StartCoroutine(Monitor());
    }

    private IEnumerator Monitor()
    {
        while (true)
        {
            yield return new WaitForSeconds(MonitorSeconds);
            MonitorRefresh();
        }
    }

    private string DeviceInfoText => deviceInfo?.ToString(Formatting.None) ?? "";
}
