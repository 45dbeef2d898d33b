/*
 * Draws the main invitation page from the shared InviteController and opens the other invitation
 * panels from its buttons. Enabling the page registers OnFetchInfo with the controller, draws what
 * the controller already holds and asks for fresh info. It also starts the Ticker coroutine, which
 * requests recent withdrawals and steps through them one reply at a time. OnShow separately starts
 * the coroutine that records the first visit. Awake has to come first, as it finds the texts and
 * sets instance.
 */
using System.Collections;
using System.Globalization;
using Engine.Routines;
using Engine.Settings;
using Engine.UI;
using FarmGame.FarmClient;
using FarmGame.UI;
using FarmGame.Util;

namespace FarmGame.Invite;

/// <summary>
/// The main invitation page: the invite cash in coins and yuan, the friends who count and those on their way, the
/// ways to invite, withdraw, see the history and the tasks, and a ticker of invite-cash withdrawals other players
/// were paid lately (only real ones, as the server reports them; nothing when there are none).
/// </summary>
public class InviteNewPanel : UIBase
{
    public static InviteNewPanel instance;

    public const string TickerFormat = "{0}玩家{1}提成金提现 <color=#FFF700FF>{2}元</color>";
    public const float TickerSeconds = 60f;
    public const string FirstEnterKey = "is_first_enter";
    public const float FirstEnterDelay = 0.3f;

    public Text text_mtips;
    public Text text_tcj;
    public Text text_rmb;
    public Text text_success;
    public Text text_ing;

    /// <summary>
    /// Starts empty rather than null because OnEnable reads its Count before any reply has come.
    /// </summary>
    private List<InviteRecentRedeem> recent = new();
    /// <summary>
    /// Runs on across replies, so a new list does not send the ticker back to its first entry.
    /// </summary>
    private int tickIndex;

    protected override void Awake()
    {
        instance = this;
        var t = transform;
        text_mtips = TextAt("Content/top/img_mbg/text_mtips");
        text_tcj = TextAt("Content/mid/text_tcj");
        text_rmb = TextAt("Content/mid/text_rmb");
        text_success = TextAt("Content/mid/invite_success/text_count");
        text_ing = TextAt("Content/mid/invite_ing/text_count");
        // The handlers look their target panel up at the moment of the click, so the order in
        // which the panels wake does not matter, and a click does nothing while its panel is
        // absent.
        UITool.BindClick(t.Find("Content/bottom/bg/btn_invite"), () => InviteSharePanel.instance?.OpenPanel());
        UITool.BindClick(t.Find("Content/mid/btn_redeem"), () => InviteRedeemPanel.instance?.Show(null, true));
        UITool.BindClick(t.Find("Content/mid/btn_history"), () => InviteRHistoryPanel.instance?.Show(null, true));
        UITool.BindClick(t.Find("Content/top/btn_back"), () => Hide(true));
        UITool.BindClick(t.Find("Content/top/btn_help"), () => InviteHelpPanel.instance?.Show(null, true));
        UITool.BindClick(t.Find("Content/mid/invite_success"), () => InviteRecordPanel.instance?.Show(InviteRecordPanel.SuccessTab, true));
        UITool.BindClick(t.Find("Content/mid/invite_ing"), () => InviteRecordPanel.instance?.Show(InviteRecordPanel.OnTheWayTab, true));
        UITool.BindClick(t.Find("Content/bottom/bg/btn_task"), () => InvitePanel.instance?.Show(null, true));
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this panel's own, so a newer panel that has
        // taken over instance stays reachable.
        if (instance == this) instance = null;
    }

    private Text TextAt(string path) => transform.Find(path)?.gameObject.GetComponent<Text>();

    protected override void OnEnable()
    {
        UITool.SetActive(transform.Find("Content/top/img_mbg"), recent.Count > 0);
        var controller = InviteController.Instance;
        if (controller != null)
        {
            controller.main_ui_callback = OnFetchInfo;
            // Cached info fills the page at once, without waiting for the request below.
            if (controller.data != null) OnFetchInfo(controller.data);
            controller.FetchInviteInfo(null);
        }
        StartCoroutine(Ticker());
    }

    public override void OnShow(object data)
    {
        base.OnShow(data);
        StartCoroutine(MarkFirstEnter());
    }

    /// <summary>At once and then every minute: the latest paid withdrawals, one after the other.</summary>
    private IEnumerator Ticker()
    {
        while (true)
        {
            WebTest.instance?.InviteRecentRedeemsPost(list =>
            {
                recent = list;
                ShowNextTip();
            });
            yield return new WaitForSecondsRealtime(TickerSeconds);
        }
    }

    private void ShowNextTip()
    {
        if (text_mtips == null) return;
        // The modulo keeps the running index inside whatever list came last: three entries show as
        // 0, 1, 2, 0, and if a list of two follows, index 4 gives entry 0.
        text_mtips.text = recent.Count == 0 ? "" : TipText(recent[tickIndex++ % recent.Count]);
        // no bar at all while nobody was paid lately
        UITool.SetActive(transform.Find("Content/top/img_mbg"), recent.Count > 0);
    }

    /// <summary>The ticker's line for one withdrawal: its time (device zone), the shortened name, the amount.</summary>
    public static string TipText(InviteRecentRedeem r) => string.Format(CultureInfo.InvariantCulture, TickerFormat,
        TimeUtils.GetTimestampFormat(r.created_at, "MM-dd HH:mm:ss"), r.nickname ?? "", ((decimal)r.money).ToString("0.##", CultureInfo.InvariantCulture));

    public void OnFetchInfo(InviteInfoBean data)
    {
        var invite = data?.custom_invite;
        // Without invite data the texts keep what they showed before.
        if (invite == null) return;
        if (text_tcj != null) text_tcj.text = InviteCoin.CoinText(invite.invite_cash);
        if (text_rmb != null) text_rmb.text = InviteCoin.YuanText(invite.invite_cash);
        var controller = InviteController.Instance;
        // Both counts come from the controller's friend lists, not from the reply passed in, so
        // those lists have to be up to date before this runs.
        if (text_success != null) text_success.text = (controller?.invite_success.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        if (text_ing != null) text_ing.text = (controller?.invite_ing.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        // The cast to decimal drops float noise, so 0.05f reads "0.05"; a missing or zero rate
        // selects the sentence that names no amount.
        var rate = (decimal)(controller?.GetFriendsConfig() ?? 0f);
        UITool.SetText(transform, "Content/bottom/bg/text_rule", rate > 0
            ? "好友用你的邀请码进入游戏，每看一个视频你得" + rate.ToString("0.###", CultureInfo.InvariantCulture) + "元提成金"
            : "好友用你的邀请码进入游戏，看视频你就得提成金");
    }

    private IEnumerator MarkFirstEnter()
    {
        yield return new WaitForSecondsRealtime(FirstEnterDelay);
        // A page closed within the 0.3 seconds does not count as visited. The default of -1 stands
        // for a key not stored yet, so a value stored earlier is kept.
        if (gameObject.activeInHierarchy && PlayerPrefs.GetInt(FirstEnterKey, -1) == -1) PlayerPrefs.SetInt(FirstEnterKey, 1);
    }
}
