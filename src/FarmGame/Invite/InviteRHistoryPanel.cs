/*
 * Lists the invite-cash withdrawals on one tab and the income from friends' videos on the other.
 * OnShow picks the tab from the data it is given, draws what the controller holds and then
 * requests both histories. Each request gets Refresh as its callback, so the page is redrawn from
 * the controller's lists as the replies come. TwoListPanel supplies the binding and switching of
 * the two lists.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using FarmGame.UI;

namespace FarmGame.Invite;

/// <summary>The invite-cash history: withdrawals with their state, and the income from friends' videos.</summary>
public class InviteRHistoryPanel : TwoListPanel
{
    public static InviteRHistoryPanel instance;

    /// <summary>
    /// These names are what callers pass to Show to choose the opening tab; Wanted turns that value
    /// into tab.
    /// </summary>
    public const int WithdrawalsTab = FirstTab;
    public const int IncomeTab = SecondTab;
    public const float RowHeight = 140f;
    public static readonly Color Credited = Palette.Fern;
    public static readonly Color Failed = Palette.PacketRed;
    public static readonly Color Pending = Palette.Sun;

    public ScrollRect redeemView;
    public ScrollRect payView;

    protected override void Awake()
    {
        instance = this;
        (redeemView, payView) = BindLists("redeem", "pay");
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void OnShow(object data)
    {
        base.OnShow(data);
        tab = Wanted(data);
        Refresh();
        var controller = InviteController.Instance;
        // The two requests are independent; Refresh reads both lists anew each time, so the
        // replies may come in either order.
        controller?.InviteRHistory(Refresh);
        controller?.InviteCHistory(Refresh);
    }

    /// <summary>
    /// StatusColor below splits the status in the same way; a new status needs a case in both, or
    /// its text and colour disagree.
    /// </summary>
    public static string StatusText(int status) => status switch { 3 => "已到账", 4 => "提现失败", _ => "提现中" };

    /// <summary>The most of a reason one line of a row shows; a longer one ends in "…".</summary>
    public const int ReasonShown = 26;

    /// <summary>"退回原因：…" under a refused withdrawal that has a reason; empty for every other.</summary>
    public static string ReasonText(InviteRHistory w)
    {
        // Trimmed before it is measured, so a reason of blanks counts as none. Up to 26 characters
        // stay whole; one of 30 becomes its first 25 plus "…", again 26 in all.
        var reason = w.status == 4 ? w.reason?.Trim() : null;
        if (string.IsNullOrEmpty(reason)) return "";
        if (reason.Length > ReasonShown) reason = reason[..(ReasonShown - 1)] + "…";
        return "退回原因：" + reason;
    }

    private static Color StatusColor(int status) => status switch { 3 => Credited, 4 => Failed, _ => Pending };

    public override void Refresh()
    {
        // The history callbacks may arrive after the panel is destroyed.
        if (this == null) return;
        var t = transform;
        var controller = InviteController.Instance;
        ShowChosenList("redeem", "pay");

        var withdrawals = controller?.GetInviteRHistories() ?? new List<InviteRHistory>();
        decimal total = 0;
        // Failed withdrawals are left out, while those in progress already count: 0.5 credited, 1
        // pending and 2 failed add up to 1.5. Summing in decimal avoids the rounding errors of
        // double.
        foreach (var w in withdrawals)
            if (w != null && w.status != 4) total += (decimal)w.money;
        UITool.SetText(t, "Bg/list_bg/redeem_list/text_total", "累计提现:<color=#995800>" + total.ToString("0.##", CultureInfo.InvariantCulture) + "元</color>");
        UITool.SetActive(t.Find("Bg/list_bg/redeem_list/image_empty"), withdrawals.Count == 0);
        UITool.FillList(redeemView, InviteRecordPanel.Template(redeemView), withdrawals.Count, RowHeight, (item, i) =>
        {
            var w = withdrawals[i];
            UITool.SetText(item, "text_title", ((decimal)w.money).ToString("0.##", CultureInfo.InvariantCulture) + "元-提现至微信");
            UITool.SetText(item, "text_time", InviteController.ConvertUtcTime2LocalTime(w.created_at));
            // Takes the same yuan amount as the title, shown in coins and with a minus because it
            // left the invite cash.
            UITool.SetText(item, "text_coin", "-" + InviteCoin.CoinText(w.money));
            UITool.SetText(item, "text_status", StatusText(w.status));
            UITool.SetText(item, "text_reason", ReasonText(w));
            var status = item.Find("text_status")?.gameObject.GetComponent<Text>();
            if (status != null) status.color = StatusColor(w.status);
        });

        // only the shares of friends' videos are income entries
        var income = (controller?.GetInviteCHistories() ?? new List<InviteCHistory>()).FindAll(e => e?.type == "ad");
        // Today's income is the figure in the invite info, not a sum of the rows below, so it
        // changes with that info rather than with this list.
        UITool.SetText(t, "Bg/list_bg/pay_list/text_total", "今日收益:" + InviteCoin.CoinText(controller?.GetInviteData()?.custom_invite?.invite_cash_today ?? 0));
        UITool.SetActive(t.Find("Bg/list_bg/pay_list/image_empty"), income.Count == 0);
        UITool.FillList(payView, InviteRecordPanel.Template(payView), income.Count, RowHeight, (item, i) =>
        {
            var e = income[i];
            UITool.SetText(item, "text_time", InviteController.ConvertUtcTime2LocalTime(e.created_at));
            // Income entries carry only the friend's id; the name comes from the controller's
            // friends, and an unknown friend or one without a name shows as "匿名用户".
            UITool.SetText(item, "text_name", controller?.GetFriendsNameByID(e.guest)?.nickname ?? "匿名用户");
            UITool.SetText(item, "text_coin", "+" + InviteCoin.CoinText(e.amount));
        });
    }
}
