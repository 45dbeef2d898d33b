/*
 * Lets the player pick a withdrawal option and withdraws invite cash through InviteController.
 * Refresh matches the items found in Awake with the configured options, whose keys are "1", "2"
 * and so on, and shows the chances left. OnClickRedeem checks option, chances and cash in that
 * order, then locks the panel with loading, starts an interstitial and sends the request. Both
 * outcomes unlock and redraw the panel; success goes on to InviteRSuccessPanel, failure ends in a
 * tip.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using FarmGame.Ads;
using FarmGame.UI;

namespace FarmGame.Invite;

/// <summary>
/// Withdrawing invite cash: the cash in coins and yuan, one item per withdrawal option with its amount and the
/// withdrawals left, and the withdrawal itself after an interstitial. What the client can check it checks first and
/// says why with a tip.
/// </summary>
public class InviteRedeemPanel : UIAdBase
{
    public static InviteRedeemPanel instance;

    public const int InterstitialType = 103;
    public const int MaxItems = 6;
    public static readonly Color SelectedLook = Palette.Gold;
    public static readonly Color NormalLook = Palette.Paper;

    public bool loading;
    /// <summary>
    /// Index into items; -1 until the first Refresh moves it to 0.
    /// </summary>
    public int selected = -1;
    public Text text_money;
    public Text text_rmb;
    /// <summary>
    /// The position matters: items[i] stands for the option with the key i + 1.
    /// </summary>
    public readonly List<RectTransform> items = new();

    protected override void Awake()
    {
        instance = this;
        var t = transform;
        text_money = t.Find("Bg/top/money/text_money")?.gameObject.GetComponent<Text>();
        text_rmb = t.Find("Bg/top/text_rmb")?.gameObject.GetComponent<Text>();
        items.Clear();
        for (var i = 1; i <= MaxItems; i++)
        {
            var item = t.Find("Bg/mid/Items/item_" + i);
            // Stops at the first gap instead of skipping it, so that positions in items and option
            // keys stay in step.
            if (item == null) break;
            items.Add(item);
            // A copy per round, as the handler would otherwise see the final value of i.
            var index = i - 1;
            UITool.BindClick(item, () => Select(index));
        }
        UITool.BindClick(t.Find("Bg/btn_close"), () => Hide(true));
        UITool.BindClick(t.Find("Bg/btn_redeem"), OnClickRedeem);
        UITool.BindClick(t.Find("Bg/btn_history"), () => InviteRHistoryPanel.instance?.Show(null, true));
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override bool Block() => loading;

    public override void OnShow(object data)
    {
        base.OnShow(data);
        // a withdrawal whose reply never came (the connection was lost) does not hold the button for good
        loading = false;
        Refresh();
    }

    /// <summary>
    /// Option keys count from 1: index 0 gives "1".
    /// </summary>
    private static string KeyOf(int index) => (index + 1).ToString(CultureInfo.InvariantCulture);

    public void Refresh()
    {
        var controller = InviteController.Instance;
        var cash = controller?.GetInviteData()?.custom_invite?.invite_cash ?? 0;
        if (text_money != null) text_money.text = InviteCoin.CoinText(cash);
        if (text_rmb != null) text_rmb.text = InviteCoin.YuanText(cash);
        var options = controller?.GetRedeemConfig();
        var chances = controller?.GetRedeemData();
        for (var i = 0; i < items.Count; i++)
        {
            var key = KeyOf(i);
            // Only items with a configured option are shown; more options than items found in the
            // scene stay out of view.
            var has = options != null && options.ContainsKey(key);
            UITool.SetActive(items[i], has);
            if (!has) continue;
            SetText(items[i], "text_amount", ((decimal)options[key]).ToString("0.##", CultureInfo.InvariantCulture) + "元");
            SetText(items[i], "text_chance", "剩" + (chances?.GetValueOrDefault(key) ?? 0).ToString(CultureInfo.InvariantCulture) + "次");
        }
        // Has to follow the loop above, which decides which items are active: a selection whose
        // option has gone falls back to the first item.
        if (selected < 0 || selected >= items.Count || !items[selected].gameObject.activeSelf) selected = 0;
        ShowSelection();
    }

    private static void SetText(RectTransform item, string child, string text)
    {
        var label = item.Find(child)?.gameObject.GetComponent<Text>();
        if (label != null) label.text = text;
    }

    public void Select(int index)
    {
        if (index < 0 || index >= items.Count) return;
        selected = index;
        ShowSelection();
    }

    private void ShowSelection()
    {
        for (var i = 0; i < items.Count; i++)
        {
            var img = items[i].gameObject.GetComponent<Image>();
            if (img != null) img.color = i == selected ? SelectedLook : NormalLook;
        }
    }

    public void OnClickRedeem()
    {
        if (loading) return;
        var controller = InviteController.Instance;
        var key = KeyOf(selected);
        var options = controller?.GetRedeemConfig();
        // Also covers a selection without an option, such as a hidden first item, so amount is set
        // for the checks below.
        if (controller == null || options == null || !options.TryGetValue(key, out var amount))
        {
            Tip("提现信息还没准备好，请稍后再试");
            return;
        }
        // A missing table or key counts as no chances left.
        var chance = controller.GetRedeemData()?.GetValueOrDefault(key) ?? 0;
        var cash = controller.GetInviteData()?.custom_invite?.invite_cash ?? 0;
        if (chance < 1)
        {
            Tip("这个金额的提现次数已用完");
            return;
        }
        // The small margin forgives rounding in double: 0.1 added ten times gives
        // 0.9999999999999999, which still has to be enough to withdraw 1.
        if (cash + 1e-9 < amount)
        {
            Tip("提成金不足，邀请好友多赚提成金吧");
            return;
        }
        // Locked before the ad and the request, so a second tap cannot send another withdrawal
        // while this one is open.
        loading = true;
        ShowInterstitial(InterstitialType, false);
        controller.InviteRedeem(key, got =>
        {
            // Unlocked and redrawn first, so the panel underneath is up to date when the success
            // panel opens with the amount received.
            loading = false;
            Refresh();
            InviteRSuccessPanel.instance?.Show(got, true);
        }, () =>
        {
            loading = false;
            Refresh();
            Tip("提现失败，请稍后再试");
        });
    }

    /// <summary>Plays an interstitial through the ad manager.</summary>
    public override bool ShowInterstitial(int type, bool full)
    {
        interShowing = true;
        FarmAdManager.PlayInterAd();
        return true;
    }

    private static void Tip(string text) => CommonTip.instance?.StartShowTip(text, false);
}
