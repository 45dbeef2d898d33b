/*
 * Draws the invitation tasks and friends from the controller's invite data and sends the claims.
 * OnShow draws the cached state through SelectTab, then fetches, and Refresh redraws everything
 * when the reply comes. A claim sets loading, starts an interstitial and asks the controller for
 * the task; the Claimed callback clears loading and refreshes. Refresh is the one place that fills
 * the page, so a change of state becomes visible only after it is called.
 */
using System.Globalization;
using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using FarmGame.Ads;
using FarmGame.UI;

namespace FarmGame.Invite;

/// <summary>
/// The invitation tasks: the large task with its progress bar, the four small tasks, the first five friends in
/// their slots and the list of all friends. The server credits a task as soon as it is reached; a claim asks for
/// the info that shows it, after an interstitial.
/// </summary>
public class InvitePanel : UIAdBase
{
    public static InvitePanel instance;

    public const int SmallTaskInterstitial = 104;
    public const int LargeTaskInterstitial = 105;
    public const float BarWidth = 420f;
    public const float BarHeight = 32f;
    public const int Slots = 5;
    public const float FriendRowHeight = 130f;
    public const string NoFriendsHow = "点“去邀请”把邀请链接发给好友，好友复制它后第一次进入游戏时接受邀请，就成了你的赚友";

    /// <summary>
    /// True from the start of a claim until Claimed runs; it rejects further claims and is what
    /// Block reports. OnShow clears it, so reopening the page also ends a wait for a missing reply.
    /// </summary>
    public bool loading;
    /// <summary>
    /// 1 for the tasks, 2 for the friends; 0 means none chosen yet, which lets the next SelectTab
    /// get past its early return.
    /// </summary>
    public int tab;
    public InviteController controller;
    public ScrollRect friendsView;

    /// <summary>
    /// Kept so that OnDisable can stop the tween, which loops without end.
    /// </summary>
    private Tween pulse;

    protected override void Awake()
    {
        instance = this;
        var t = transform;
        // the controller lives beside the panels' parent; the scene may also give one
        controller ??= transform.parent?.gameObject.GetComponent<InviteController>();
        friendsView = t.Find("bottom/list_zytc/ScrollView")?.gameObject.GetComponent<ScrollRect>();
        UITool.BindClick(t.Find("bottom/tab1"), () => SelectTab(1));
        UITool.BindClick(t.Find("bottom/tab2"), () => SelectTab(2));
        UITool.BindClick(t.Find("top/btn_back"), () => Hide(true));
        UITool.BindClick(t.Find("top/btn_help"), () => InviteTipsPanel.instance?.Show(null, true));
        UITool.BindClick(t.Find("mid/btn_redeem"), () => InviteRedeemPanel.instance?.Show(null, true));
        UITool.BindClick(t.Find("mid/btn_history"), () => InviteRHistoryPanel.instance?.Show(null, true));
        UITool.BindClick(t.Find("top/large_task/btn_invite_now"), OpenShare);
        UITool.BindClick(t.Find("top/large_task/btn_redeem_now"), ClaimLarge);
        for (var i = 1; i <= Slots; i++) UITool.BindClick(t.Find("mid/invite_item_" + i + "/btn_invite"), OpenShare);
        UITool.BindClick(t.Find("bottom/list_zytc/empty/btn_invite"), OpenShare);
        for (var i = 1; i <= 4; i++)
        {
            // Declared inside the loop so that each handler captures its own key; capturing i
            // would give all four buttons its final value, 5.
            var key = i.ToString(CultureInfo.InvariantCulture);
            UITool.BindClick(t.Find("bottom/list_yqtx/Item_" + i + "/btn_claim"), () => ClaimSmall(key));
        }
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Falls back to the shared controller when Awake found none beside the parent.
    /// </summary>
    private InviteController Controller => controller != null ? controller : InviteController.Instance;

    public override bool Block() => loading;

    protected override void OnEnable()
    {
        var button = transform.Find("top/large_task/btn_invite_now");
        if (button == null) return;
        // A pulse killed halfway can leave the button enlarged, so the scale returns to 1 before a
        // new one starts.
        button.localScale = Vector3.One;
        pulse = button.TweenScale(1.1f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    protected override void OnDisable()
    {
        pulse?.Kill();
        pulse = null;
    }

    public override void OnShow(object data)
    {
        base.OnShow(data);
        loading = false;
        // Forgetting the tab makes SelectTab(1) do its full work, Refresh included, even if tab 1
        // was open last time.
        tab = 0;
        SelectTab(1);
        Controller?.FetchInviteInfo(Refresh);
    }

    public void SelectTab(int which)
    {
        if (which == tab) return;
        tab = which;
        UITool.SetActive(transform.Find("bottom/list_yqtx"), tab == 1);
        UITool.SetActive(transform.Find("bottom/list_zytc"), tab == 2);
        Tabs.Look(transform.Find("bottom/tab1"), tab == 1);
        Tabs.Look(transform.Find("bottom/tab2"), tab == 2);
        Refresh();
    }

    private static void OpenShare() => InviteSharePanel.instance?.OpenPanel();

    public void Refresh()
    {
        // Refresh and Claimed are handed to the controller as callbacks, so a reply can arrive
        // after the panel is destroyed.
        if (this == null) return;
        var t = transform;
        var c = Controller;
        var invite = c?.GetInviteData()?.custom_invite;
        var success = invite?.invite_success ?? 0;
        var cash = invite?.invite_cash ?? 0;
        UITool.SetText(t, "mid/text_money", InviteCoin.CoinText(cash));
        UITool.SetText(t, "mid/text_rmb", InviteCoin.YuanText(cash));

        // large task
        var (_, target, reward) = c?.GetLargeTaskProcess() ?? (0, 0, 0f);
        // Any status other than 0 counts as claimed and hides the large task; without a controller
        // it counts as unclaimed.
        var claimedLarge = (c?.GetLargeTaskStatus() ?? 0) != 0;
        UITool.SetActive(t.Find("top/large_task"), !claimedLarge);
        // Capped at the target, so 12 friends for a target of 10 read "10/10" with 0 still to
        // invite, while 3 friends read "3/10" with 7 to go.
        var shown = Math.Min(success, target);
        UITool.SetText(t, "top/large_task/text_reward", ((decimal)reward).ToString("0.##", CultureInfo.InvariantCulture) + "元");
        UITool.SetText(t, "top/large_task/text_invite_process", shown.ToString(CultureInfo.InvariantCulture) + "/" + target.ToString(CultureInfo.InvariantCulture));
        UITool.SetText(t, "top/large_task/text_desc", "再邀请<color=#FF0000>" + Math.Max(0, target - success).ToString(CultureInfo.InvariantCulture) + "</color>名赚友即可获得现金奖励");
        var bar = t.Find("top/large_task/image_bar");
        // The product is a float before the division, so 3 of 10 gives 420 * 3 / 10 = 126 rather
        // than a truncated ratio; a target of 0 would divide by zero and gets an empty bar.
        if (bar != null) bar.sizeDelta = new Vector2(target > 0 ? BarWidth * shown / target : 0f, BarHeight);
        // The two conditions are opposites, so exactly one of the buttons is on: invite below the
        // target, claim from the target on.
        UITool.SetActive(t.Find("top/large_task/btn_invite_now"), success < target);
        UITool.SetActive(t.Find("top/large_task/btn_redeem_now"), success >= target);

        // small tasks
        for (var i = 1; i <= 4; i++)
        {
            var key = i.ToString(CultureInfo.InvariantCulture);
            var item = t.Find("bottom/list_yqtx/Item_" + i);
            var task = c?.GetSmallTaskConfigByKey(key);
            // A task the configuration does not know is hidden, and the rest of its row is
            // skipped.
            UITool.SetActive(item, task != null);
            if (task == null) continue;
            // A missing claim table or a missing key reads as 0, that is, not claimed.
            var claimed = (invite?.task_claim_small?.GetValueOrDefault(key) ?? 0) != 0;
            UITool.SetText(item, "text_title", "拥有赚友" + task.target.ToString("N0", CultureInfo.InvariantCulture) + "人");
            UITool.SetText(item, "text_amount", ((decimal)task.reward).ToString("0.0", CultureInfo.InvariantCulture) + "元");
            // The button shows even before the target is reached; ClaimSmall then answers with the
            // number of friends still missing.
            UITool.SetActive(item.Find("btn_claim"), !claimed);
            UITool.SetActive(item.Find("img_claimed"), claimed);
        }

        // friends: successful ones first
        var friends = new List<InviteFriendsBean>();
        if (invite?.invites != null) friends.AddRange(invite.invites.Where(f => f != null));
        if (invite?.invites_not_register != null) friends.AddRange(invite.invites_not_register.Where(f => f != null));
        // The sort is stable: within the active and the inactive friends the order stays as it was
        // added, registered ones before those not registered.
        friends = friends.OrderByDescending(f => f.active == 1 ? 1 : 0).ToList();
        // Limited by the slots, the friends listed and the success count: with 7 friends and 3
        // successes three slots get names and two keep the invite button. The friends.Count limit
        // also keeps friends[i - 1] below in range.
        var filled = Math.Min(Slots, Math.Min(friends.Count, success));
        for (var i = 1; i <= Slots; i++)
        {
            var slot = t.Find("mid/invite_item_" + i);
            var has = i <= filled;
            UITool.SetActive(slot?.Find("btn_invite"), !has);
            UITool.SetText(slot, "text_desc", has ? friends[i - 1].nickname ?? "" : "邀请");
        }
        UITool.SetActive(t.Find("bottom/list_zytc/empty"), friends.Count == 0);
        UITool.FillList(friendsView, InviteRecordPanel.Template(friendsView), friends.Count, FriendRowHeight, (item, i) =>
        {
            var f = friends[i];
            UITool.SetText(item, "text_num", (i + 1).ToString(CultureInfo.InvariantCulture));
            UITool.SetText(item, "text_name", f.nickname ?? "");
            // Active friends show what they earned and how often they helped, the others how far
            // their activation has come.
            UITool.SetText(item, "text_desc", f.active == 1
                ? InviteCoin.CoinText(f.reward_money) + "  " + f.assist.ToString(CultureInfo.InvariantCulture) + "次"
                : string.Format(CultureInfo.InvariantCulture, "激活进度：{0}/{1}", f.progress, f.target));
        });
    }

    public void ClaimSmall(string key)
    {
        var c = Controller;
        var task = c?.GetSmallTaskConfigByKey(key);
        if (task == null || loading) return;
        var success = c.GetInviteData()?.custom_invite?.invite_success ?? 0;
        // Checked before the ad and the request: with 7 friends for a target of 10 the player only
        // gets a tip that 3 are missing.
        if (success < task.target)
        {
            Tip("还差" + (task.target - success).ToString(CultureInfo.InvariantCulture) + "名赚友就能领取");
            return;
        }
        // Set before the ad and the request so that a second tap is already turned away by the
        // check above.
        loading = true;
        ShowInterstitial(SmallTaskInterstitial, false);
        c.InviteSmallTask(key, Claimed);
    }

    /// <summary>
    /// Does not compare the friend count itself; Refresh shows the claim button only once the
    /// target is reached.
    /// </summary>
    public void ClaimLarge()
    {
        var c = Controller;
        if (c == null || loading) return;
        loading = true;
        ShowInterstitial(LargeTaskInterstitial, false);
        c.InviteLargeTask(Claimed);
    }

    private void Claimed(float reward)
    {
        // Unlocks and redraws whatever the reward is; only a reward above 0 is announced.
        loading = false;
        Refresh();
        if (reward > 0) Tip("奖励" + ((decimal)reward).ToString("0.##", CultureInfo.InvariantCulture) + "元已存入提成金");
    }

    /// <summary>
    /// Plays the same interstitial whatever the type and full are, and returns true without waiting
    /// for a result, so the claim request goes out right after the call.
    /// </summary>
    public override bool ShowInterstitial(int type, bool full)
    {
        interShowing = true;
        FarmAdManager.PlayInterAd();
        return true;
    }

    private static void Tip(string text) => CommonTip.instance?.StartShowTip(text, false);
}
