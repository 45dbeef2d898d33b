using Engine.Core;
using Engine.Platform;
using FarmGame.Util;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace FarmGame.Legacy;

/// <summary>
/// The Lua screens' general API manager, registered under "HttpAPIManager" by the upgrade-check command:
/// <see cref="CreateRequest"/> gives a request with the common fields filled in, answered by the same reply
/// rules as <see cref="APIManager"/>; the manager keeps a server clock and the upgrade address.
/// </summary>
public sealed class HttpAPIManager : MonoBehaviour, IApiReplyOwner
{
    public JObject deviceInfo;
    public JObject upgradeInfo;
    public string timezone = "";
    public string language = "";
    public bool bNeedUpgrade;
    public long timeDt;
    public long cachedServerTime;
    public APIState state = APIState.Init;
    public List<APIRequest> listAPIRequest { get; } = new();
    public string upgradeWebURL = "";

    bool IApiReplyOwner.IsBeforeLogin => state is APIState.Init or APIState.upgrade_check;
    Component IApiReplyOwner.NotificationSender => this;

    public string TimeZone => timezone;
    public string Language => language;
    public bool NeedUpgrade => bNeedUpgrade;

    public string UpgradeWebURL
    {
        get => upgradeWebURL;
        set => upgradeWebURL = value ?? "";
    }

    /// <summary>The device record as JSON text; empty until <see cref="InitDeviceInfo"/> fills it.</summary>
    public string GetDeviceInfo() => deviceInfo == null ? "" : deviceInfo.ToString(Formatting.None);

    /// <summary>The legacy balance record as JSON text; empty until <see cref="InitUpgradeInfo"/> fills it.</summary>
    public string GetUpgradeInfo() => upgradeInfo == null ? "" : upgradeInfo.ToString(Formatting.None);

    public void Init() { }

    public void InitDeviceInfo()
    {
        deviceInfo = new JObject { ["name"] = SystemInfo.deviceName, ["os"] = SystemInfo.operatingSystem };
        timezone = "Asian/Shanghai";
        language = SystemInfo.systemLanguage.ToString();
    }

    public void InitUpgradeInfo()
    {
        var money = GameData.Money;
        var chips = GameData.Chips;
        bNeedUpgrade = money != 0f || chips != 0;
        upgradeInfo = bNeedUpgrade ? new JObject { ["money"] = money, ["chips"] = chips } : null;
    }

    /// <summary>Nothing: the Lua screens' upgrade check runs on the farm server.</summary>
    public void UpgradeCheck() { }

    public void SetServerTime(long time)
    {
        timeDt = time - TimeUtils.GetTimeStamp();
        cachedServerTime = 0;
    }

    public long GetServerTime() => cachedServerTime > 0 ? cachedServerTime : TimeUtils.GetTimeStamp() + timeDt;

    /// <summary>
    /// A request for url (the general API server's address in front unless it is absolute) with "udid",
    /// "bundle_id", "version" and "timestamp" filled in; the script adds its fields and handlers and sends it.
    /// </summary>
    public APIRequest CreateRequest(string url, string method)
    {
        var request = new APIRequest(url, method, OnResponse) { main_behaviour = this };
        request.AddDefaultParam();
        listAPIRequest.Add(request);
        return request;
    }

    private void OnResponse(long code, string content, APIRequest request) => ApiReply.Handle(this, code, content, request);

    protected override void OnDestroy()
    {
        foreach (var r in listAPIRequest.ToArray()) r.Clear();
        listAPIRequest.Clear();
    }
}
