using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Engine.Settings;
using FarmGame.Ads;
using FarmGame.Farm;
using FarmGame.Guide;
using FarmGame.Invite;
using FarmGame.Login;
using FarmGame.Native;
using FarmGame.Reporting;
using FarmGame.Shell;
using FarmGame.Shell.LuaHost;
using FarmGame.Util;
using FarmGame.Verification;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace FarmGame.FarmClient;

/// <summary>Upgrade check, the three logins, the configuration with its pushes, ad units and the game entry.</summary>
public partial class WebTest
{
    public string theAdUnitCode = "A";
    public string adUnitStr_reward = "";
    public string adUnitStr_inter = "";
    public bool isForceUpgraded;
    public int isGameEnter;

    private bool startEventSent;

    public const string LoginAuthorizationKey = nameof(SaveParameter.LoginAuthorization);

    protected override void OnEnable()
    {
        if (startEventSent) return;
        startEventSent = true;
        KLuaFunction.SentEvent("Game_start");
    }

    // ---- upgrade check ----

    /// <summary>The upgrade-check path of a package number (package 2 and unknown numbers send only the time).</summary>
    public static string UpgradeCheckPath(int packageNum, long timestamp)
    {
        var time = timestamp.ToString(CultureInfo.InvariantCulture);
        if (packageNum == 2 || !TryGetPackageFields(packageNum, out var udid, out var version)) return "&timestamp=" + time;
        return "upgrade/check?udid=" + udid + "&bundle_id=" + GameTools.BundleIdOf(packageNum) + "&version=" + version + "&timestamp=" + time;
    }

    public void ForceUpgrade(Action completion)
    {
        var path = UpgradeCheckPath(MultiplePackageVireo.packageNum, TimeUtils.GetTimeStamp());
        StartCoroutine(Get_Parameter(path, null, false, () => OnUpgradeReply(completion)));
    }

    private void OnUpgradeReply(Action completion)
    {
        // a reply without its decision passes nothing: the check is the gate to the login
        var data = Need(jsonData_realTime, "data");
        if (FarmJson.TextOf(data["upgrade"]) == "2")
        {
            Loading.instance?.ShowForceUpgradePanel(FarmJson.TextOf(Need(data, "url")));
            return;
        }
        isForceUpgraded = true;
        completion?.Invoke();
    }

    // ---- logins ----

    /// <summary>"timezone", "language", "device_info" (JSON text) and "source", in this order.</summary>
    public static Dictionary<string, string> DeviceFields()
    {
        var info = new JObject { ["name"] = SystemInfo.deviceName, ["os"] = SystemInfo.operatingSystem };
        return new Dictionary<string, string>
        {
            ["timezone"] = DateTime.Now.ToString("%z", CultureInfo.InvariantCulture),
            ["language"] = SystemInfo.systemLanguage.ToString(),
            ["device_info"] = info.ToString(Formatting.None),
            ["source"] = AndroidMultipleChannelManager.GetChannelName(),
        };
    }

    public void LoginAutoPost()
    {
        // Automatic login signs with the token kept from the last login (empty after a logout deleted it).
        authorization = SaveSystem.ReadParameter<string>(LoginAuthorizationKey);
        StartPost("user/auto_login", DeviceFields(), true, () =>
        {
            SetLoinData();
            TakeWeChatProfile();
        });
    }

    /// <summary>WeChat login; on this device's first, with the friend's invitation code the player accepts.</summary>
    public void LoginWeChatPost(string weChatCode)
    {
        var extras = DeviceFields();
        extras["code"] = weChatCode ?? "";
        InviteCodeOffer.BeforeLogin(extras, () => StartPost("user/weixin", extras, false, () =>
        {
            SetLoinData();
            TakeWeChatProfile();
        }));
    }

    /// <summary>Guest login, with an accepted invitation code as WeChat login; no flow starts it, it is there for a
    /// guest-login control.</summary>
    public void LoginPost()
    {
        var extras = DeviceFields();
        InviteCodeOffer.BeforeLogin(extras, () =>
        {
            StartPost("user/guest", extras, false, SetLoinData);
            LuaCaller.CallGame("SetWeChatUserIcon");
        });
    }

    /// <summary>The login record: ad group, verification seed, stored token, plots, chips, then the configuration.</summary>
    public void SetLoinData()
    {
        var data = Need(jsonData_realTime, "data");
        var tags = Need(data, "abtest_tags");
        if (tags is JObject tagMap && tagMap.Count >= 1 && tagMap["ad"] != null) theAdUnitCode = FarmJson.TextOf(tagMap["ad"]);

        // a puzzle refresh lost before this login will not answer: its mask and button come back
        VerifySystem.instance?.GiveRefreshBack();
        if (data["verification_check"] != null && VerifySystem.instance != null)
        {
            var verify = VerifySystem.instance;
            var before = verify.randomSeedNum;
            verify.randomSeedNum = FarmJson.IntOf(data["verification_check"]);
            if (verify.randomSeedNum != before) verify.ResetEndPosService();
        }

        loginReturnInformation = FarmJson.Decode<LoginReturnInformation>(data);
        authorization = loginReturnInformation.authorization ?? "";
        SaveSystem.SaveParameter(LoginAuthorizationKey, authorization);
        InviteCodeOffer.LoggedIn();

        land = loginReturnInformation.land;
        if (land?.lands != null && LandController.instance != null)
            for (var i = 0; i < land.lands.Count; i++)
                if (land.lands[i].manure > 0) LandController.instance.ShowManureIncreaseAnimation_Direct(i, true);

        SetChips(FarmJson.IntOf(Need(Need(data, "balance"), "chips")));
        ConfigPost();
        ReloginController.instance?.HidePanel();
    }

    private void TakeWeChatProfile()
    {
        var weixin = jsonData_realTime?["data"]?["weixin"];
        if (weixin == null || weixin.Type == JTokenType.Null) return;
        wxInfoBean = FarmJson.Decode<WxInfoBean>(weixin);
        LuaCaller.CallGame("SetWeChatUserIcon");
        LuaCaller.CallGame("SetWeChatUserName");
    }

    // ---- configuration ----

    public void ConfigPost() => StartPost("configs", null, true, OnConfigReply);

    private void OnConfigReply()
    {
        var configs = Need(Need(jsonData_realTime, "data"), "configs");
        loginConfigJsonData = configs["ad_unit"];
        loginConfig = FarmJson.Decode<LoginConfig>(configs);
        var login = loginReturnInformation;

        if (Test.instance != null) Test.instance.SetUserId(login.user_id);
        ChangeAdUnit(theAdUnitCode);
        var lc = LandController.instance;
        if (lc != null)
        {
            lc.SetLandCondition();
            // the first balance shown is already less what has not grown, not the whole balance for a frame
            lc.UpgradeDecreasedRedCoinAmount();
        }

        SetBubblePiecesConfig(loginConfig.pieces?.redeem_need);
        SetWheelOrderConfig(loginConfig.land_order?.rewards);
        SetRedeemConfig(loginConfig.cash);
        SetWheelPieces(login.pieces);
        // the login record's parts every screen needs: without one the configuration stops here, unconfigured
        SetChipsBox(NeedRecord(login.chips_box, "chips_box"));
        SetBobpop(NeedRecord(login.bobpop, "bobpop"));
        SetCashThings(login.cash);

        redCoinTime_Open = login.open_rp;
        redCoinTime_Clear = login.clear_rp;

        var userIdText = login.user_id.ToString(CultureInfo.InvariantCulture);
        AdminService.ReportDevice(userIdText);
        AdminService.ReportLogin(userIdText);

        isNetSuccess = true;
        dailyAdAmount = login.daily_ad_count;

        SetLandOrder(NeedRecord(login.land_order, "land_order"));
        SetRedeemCondition(login.cash);
        lc?.StartSession(login.user_id, isGameEnter == 0);
        SetBalance(NeedRecord(login.balance, "balance"));

        inviteConfigBean = loginConfig.custom_invite;
        LuaCaller.CallGame("SetInviteRedeemConfig", inviteConfigBean?.redeem);
        InviteController.Instance?.UpdateConfig();
        InviteInfoPost();

        // the game clock runs again after a logout stopped it
        Time.timeScale = 1f;
        HideAllPanels();

        if (redCoinTime_Open >= 1 && (login.balance?.chips ?? 0) >= 1) ShowRedCoinPanel(1);
        else if (NoobGuide.instance != null) NoobGuide.instance.PlayGuide_Start();
    }

    /// <summary>Takes the first rewarded and interstitial unit of the group and initialises the ad SDK with them.</summary>
    public void ChangeAdUnit(string adGroup)
    {
        var reward = FirstUnit("video", adGroup);
        var inter = FirstUnit("inter", adGroup);
        if (reward == null || inter == null)
        {
            MyDebug.HLog("no ad unit");
            return;
        }
        adUnitStr_reward = reward;
        adUnitStr_inter = inter;
        KxUtils.InitADSDK(adUnitStr_reward, adUnitStr_inter, "-1", "-1", "-1");
    }

    private string FirstUnit(string kind, string adGroup)
    {
        if (adGroup == null || loginConfigJsonData is not JObject units) return null;
        if (units[kind]?["custom"]?[adGroup] is not JArray list || list.Count == 0) return null;
        return FarmJson.TextOf(list[0]);
    }

    // ---- game entry ----

    /// <summary>Once per login, at the first invitation-history reply: security token, cover off, "Game_enter", ids.</summary>
    private void EnterGameOnce()
    {
        if (isGameEnter != 0) return;
        isGameEnter = 1;
        AliCloudPost(() =>
        {
            var loading = Loading.instance;
            if (loading != null && loading.loadPanelObj != null) loading.loadPanelObj.SetActive(false);
            LandController.instance?.GameEntered();
            KLuaFunction.SentEvent("Game_enter");
            IdfaPost();
            StartupTimes.GameEntered();
        });
    }

    public void AliCloudPost(Action completion)
    {
        var extras = new Dictionary<string, string> { ["type"] = "ali", ["token"] = KxUtils.GetAliSecurity() };
        StartPost("cut", extras, true, completion);
    }

    public void IdfaPost()
    {
        var extras = new Dictionary<string, string>
        {
            ["idfa"] = PlayerPrefs.GetString(SDKManager.IdfaKey, ""),
            ["appsflyer_id"] = GameTools.GetUDID(),
        };
        StartPost("support/idfa_appsflyer_id", extras, true, null);
    }
}
