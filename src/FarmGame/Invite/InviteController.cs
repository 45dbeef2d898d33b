using System.Globalization;
using Engine.Core;
using FarmGame.FarmClient;
using FarmGame.Native;
using FarmGame.Util;

namespace FarmGame.Invite;

/// <summary>
/// The invitation state the invitation panels read: the configuration of the login, the last invitation info with
/// the friends split into successful and still in progress, the two histories; and WeChat sharing. The requests
/// are the farm client's; the answers come back here.
/// </summary>
public class InviteController : MonoBehaviour, IWXAPIEventHandler
{
    public static InviteController Instance { get; private set; }

    public InviteConfigBean config;
    public InviteInfoBean data;
    public Action<InviteInfoBean> main_ui_callback;
    public InviteRHistoryBean redeemHistory;
    public InviteCHistoryBean cashHistory;
    public List<InviteFriendsBean> invite_success = new();
    public List<InviteFriendsBean> invite_ing = new();
    public WeChatShare api;
    public string[] names = InviteNicknames.All;

    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    protected override void Awake()
    {
        // the newest instance wins
        if (Instance != null && Instance != this) Destroy(Instance);
        Instance = this;
    }

    protected override void Start() => api = WeChatShare.CreateWXAPI(BuildSettings.Current?.WeChatAppId, this);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    private static WebTest Client => WebTest.instance;

    // ---- taking data ----

    /// <summary>Keeps the info, splits the friends into successful ones and the rest, and tells the main page.</summary>
    public void OnFetchInfo(InviteInfoBean info)
    {
        data = info;
        invite_success.Clear();
        invite_ing.Clear();
        var invite = info?.custom_invite;
        if (invite?.invites != null)
            foreach (var friend in invite.invites)
            {
                if (friend == null) continue;
                if (friend.active == 1) invite_success.Add(friend);
                else
                {
                    friend.not_register = false;
                    invite_ing.Add(friend);
                }
            }
        if (invite?.invites_not_register != null)
            foreach (var friend in invite.invites_not_register)
            {
                if (friend == null) continue;
                friend.not_register = true;
                invite_ing.Add(friend);
            }
        main_ui_callback?.Invoke(info);
    }

    /// <summary>The configuration the login brought.</summary>
    public void UpdateConfig()
    {
        if (Client?.inviteConfigBean != null) config = Client.inviteConfigBean;
    }

    // ---- requests ----

    /// <summary>Fresh invitation info; the callback runs once it has been taken.</summary>
    public void FetchInviteInfo(Action callback) => Client?.InviteInfoPost(callback);

    public void FetchHistory()
    {
        InviteRHistory(null);
        InviteCHistory(null);
    }

    public void InviteRHistory(Action callback) => Client?.InviteRedeemHistoryPost(callback);

    public void InviteCHistory(Action callback) => Client?.InviteCashHistoryPost(callback);

    /// <summary>Withdraws the option's amount of invite cash; the callback gets the amount, refused gets the reason.</summary>
    public void InviteRedeem(string id, Action<float> callback, Action refused = null)
    {
        var client = Client;
        if (client == null || !int.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out var order))
        {
            refused?.Invoke();
            return;
        }
        var amount = GetRedeemConfig()?.GetValueOrDefault(id) ?? 0;
        client.InviteRedeemPost(order, () => callback?.Invoke((float)amount), refused);
    }

    /// <summary>The server credits a task as soon as it is reached; a claim asks for the info that shows it.</summary>
    public void InviteSmallTask(string id, Action<float> callback) =>
        FetchInviteInfo(() =>
        {
            var claimed = data?.custom_invite?.task_claim_small?.GetValueOrDefault(id ?? "") ?? 0;
            if (claimed != 0) callback?.Invoke((float)(GetSmallTaskConfigByKey(id)?.reward ?? 0));
            else callback?.Invoke(0f);
        });

    public void InviteLargeTask(Action<float> callback) =>
        FetchInviteInfo(() =>
        {
            var (_, _, reward) = GetLargeTaskProcess();
            callback?.Invoke(GetLargeTaskStatus() != 0 ? reward : 0f);
        });

    // ---- sharing ----

    /// <summary>Shares a picture file to WeChat in the scene (0 chat, 1 Moments) when WeChat is there.</summary>
    public void SendImageInvite2Wx(int scence, string path)
    {
        if (api == null || !api.IsWXAppInstalled()) return;
        api.ShareImage(path, scence);
    }

    public void SendTextInvite2Wx(int scence, string str)
    {
        if (api == null || !api.IsWXAppInstalled()) return;
        api.ShareText(str, scence);
    }

    public void OnReq(object req) { }

    public void OnResp(object resp) { }

    // ---- accessors ----

    public InviteInfoBean GetInviteData() => data;

    private CustomInviteBean Invite => data?.custom_invite;

    public InviteTaskBean GetSmallTaskConfigByKey(string key) =>
        key != null && config?.small_task != null && config.small_task.TryGetValue(key, out var task) ? task : null;

    public InviteTaskBean_Large GetLargeTaskConfig() => config?.large_task;

    public Dictionary<string, double> GetRedeemConfig() => config?.redeem;

    public Dictionary<string, int> GetRedeemData() => Invite?.redeem_chance;

    public float GetInviteMoney() => (float)(Invite?.invite_cash ?? 0);

    public float GetTodayReward() => (float)(Invite?.invite_cash_today ?? 0);

    public int GetLargeTaskStatus() => Invite?.task_claim_large ?? 0;

    /// <summary>(successful invitations, the large task's target, its reward); the texts are read the same on every device.</summary>
    public (int success, int target, float reward) GetLargeTaskProcess()
    {
        var large = config?.large_task;
        var target = (int)Math.Truncate(InviteCoin.ParseNumber(large?.target));
        return (Invite?.invite_success ?? 0, target, (float)InviteCoin.ParseNumber(large?.reward));
    }

    public List<InviteRHistory> GetInviteRHistories() => redeemHistory?.custom_invite_redeem_history;

    public List<InviteCHistory> GetInviteCHistories() => cashHistory?.custom_invite_cash_history;

    public string GetInviteUrl() => Invite?.invite_url ?? "";

    public InviteFriendsBean GetFriendsNameByID(string id)
    {
        var invites = Invite?.invites;
        if (invites == null) return null;
        foreach (var friend in invites)
            if (friend != null && string.Equals(friend.user_id, id, StringComparison.Ordinal)) return friend;
        return null;
    }

    public float GetFriendsConfig() => (float)InviteCoin.ParseNumber(config?.cash_rate);

    public List<InviteFriendsBean> GetInviteSuccessList() => invite_success;

    public List<InviteFriendsBean> GetInviteIngList() => invite_ing;

    /// <summary>
    /// A server time text (UTC) as the device's local time. The server writes it the same everywhere, so it is read
    /// the same everywhere; a text that is no time (the friend record's "日期不明") is shown as it is.
    /// </summary>
    public static string ConvertUtcTime2LocalTime(string timeStr)
    {
        if (string.IsNullOrEmpty(timeStr)) return "";
        if (!DateTime.TryParse(timeStr, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var utc))
            return timeStr;
        var seconds = (long)(utc - DateTime.UnixEpoch).TotalMilliseconds / 1000;
        return TimeUtils.GetTimestampFormat(seconds, TimeFormat);
    }

    /// <summary>A sample nickname's first character followed by "xxx".</summary>
    public string GetOneUserName()
    {
        var list = names is { Length: > 0 } ? names : InviteNicknames.All;
        var name = list[UnityRandom(list.Length)];
        return name[..1] + "xxx";
    }

    private static int UnityRandom(int count) => Engine.Core.Random.Range(0, count);
}
