/*
 * Lists the invited friends on two tabs, those who count and those still on their way. It requests
 * nothing itself: OnShow picks the tab from its data, and Refresh fills both lists from what
 * InviteController holds at that moment. TwoListPanel supplies the binding and switching of the
 * lists. Template also serves the other invitation panels that fill a list.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using FarmGame.Login;

namespace FarmGame.Invite;

/// <summary>The invited friends: those who count (with what they brought) and those on their way.</summary>
public class InviteRecordPanel : TwoListPanel
{
    public static InviteRecordPanel instance;

    public const int SuccessTab = FirstTab;
    public const int OnTheWayTab = SecondTab;
    public const float RowHeight = 150f;

    public ScrollRect successView;
    public ScrollRect ingView;

    protected override void Awake()
    {
        instance = this;
        (successView, ingView) = BindLists("success", "ing");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void OnShow(object data)
    {
        base.OnShow(data);
        // The main page passes SuccessTab or OnTheWayTab here, depending on which of its counters
        // was tapped.
        tab = Wanted(data);
        Refresh();
    }

    public override void Refresh()
    {
        var t = transform;
        var controller = InviteController.Instance;
        // Without a controller both lists are empty, so the page shows zero counts and the empty
        // pictures.
        var success = controller?.GetInviteSuccessList() ?? new List<InviteFriendsBean>();
        var ing = controller?.GetInviteIngList() ?? new List<InviteFriendsBean>();
        ShowChosenList("success", "ing");
        // Both captions carry their count whichever tab is open, which is why both lists are read
        // on each refresh.
        UITool.SetText(t, "Bg/list_bg/tab1/Text", "有效好友：<color=#FF4784>" + success.Count.ToString(CultureInfo.InvariantCulture) + "人</color>");
        UITool.SetText(t, "Bg/list_bg/tab2/Text", "等待激活：<color=#FF4784>" + ing.Count.ToString(CultureInfo.InvariantCulture) + "人</color>");

        UITool.SetActive(t.Find("Bg/list_bg/success_list/image_empty"), success.Count == 0);
        UITool.FillList(successView, Template(successView), success.Count, RowHeight, (item, i) =>
        {
            var f = success[i];
            UITool.SetText(item, "text_name", f.nickname ?? "");
            UITool.SetText(item, "text_assist", string.Format(CultureInfo.InvariantCulture, "贡献:{0}次", f.assist));
            UITool.SetText(item, "text_today", "今日+" + InviteCoin.CoinText(f.daily_reward_money));
            UITool.SetText(item, "text_total", "累计+" + InviteCoin.CoinText(f.reward_money));
            Avatar(item, f.headimgurl);
        });

        UITool.SetActive(t.Find("Bg/list_bg/ing_list/image_empty"), ing.Count == 0);
        UITool.FillList(ingView, Template(ingView), ing.Count, RowHeight, (item, i) =>
        {
            var f = ing[i];
            UITool.SetText(item, "text_name", f.nickname ?? "");
            // Both kinds wait for activation; the flag, set on the client, tells friends who have
            // yet to register from registered ones who have not withdrawn.
            UITool.SetText(item, "text_status", f.not_register ? "未注册" : "未提现");
            UITool.SetText(item, "text_progress", string.Format(CultureInfo.InvariantCulture, "激活进度：{0}/{1}", f.progress, f.target));
            UITool.SetText(item, "text_time", InviteController.ConvertUtcTime2LocalTime(f.created_at));
            Avatar(item, f.headimgurl);
        });
    }

    /// <summary>
    /// The row that FillList is given as its pattern is the child named "Item" of the scroll
    /// content; the result is null if the view, its content or that child is missing.
    /// </summary>
    internal static GameObject Template(ScrollRect view) => view?.content?.Find("Item")?.gameObject;

    private static void Avatar(RectTransform item, string url)
    {
        var img = item.Find("img_avatar")?.gameObject.GetComponent<Image>();
        if (img != null) WeChatThings.ChangeSprite(url, false, new List<Image> { img });
    }
}
