/*
 * Lays out four popups as sequences of path-named rows and turns them into panels: the cash
 * withdrawal, its success note, the withdrawal and income history, and the friends list. Build
 * hands the rows to UiBuilder.Build, and Attach then puts the panel component on the tree's root
 * and gives it the "Bg" box to animate. Rows are yielded parent before child, so a new row belongs
 * after its holder. The two list pages share List and Item for the frame of a list and its item
 * row, and add the item's labels themselves. Both lists of a page occupy the same place, so the
 * tab colours and the hidden flags have to agree at the start.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.RedCoin;
using FarmGame.UI;
using static FarmGame.Invite.InviteScreens;

namespace FarmGame.Invite;

/// <summary>The invite-cash withdrawal, its success note, the history of withdrawals and income, and the friends list.</summary>
public static class InviteScreensCash
{
    /// <summary>
    /// These names are the first segment of the paths in their panel's rows and so name the tree's
    /// root. Attach finds the box through the root's name, which is why the rows build their paths
    /// from the constant instead of repeating the text.
    /// </summary>
    public const string RedeemPanel = "InviteRedeemPanel";
    public const string SuccessPanel = "InviteRSuccessPanel";
    public const string HistoryPanel = "InviteRHistoryPanel";
    public const string RecordPanel = "InviteRecordPanel";

    /// <summary>
    /// The order of the calls sets which panel lies on top: the success note comes after the
    /// withdrawal page and so opens over it. The "Bg" given to Attach must match the box name that
    /// the row methods pass to Frame, or the panel has no box to animate.
    /// </summary>
    public static void Build(RectTransform parent)
    {
        Attach<InviteRedeemPanel>(UiBuilder.Build(parent, RedeemRows()), "Bg");
        Attach<InviteRSuccessPanel>(UiBuilder.Build(parent, SuccessRows()), "Bg");
        Attach<InviteRHistoryPanel>(UiBuilder.Build(parent, HistoryRows()), "Bg");
        Attach<InviteRecordPanel>(UiBuilder.Build(parent, RecordRows()), "Bg");
    }

    /// <summary>
    /// An iterator: nothing is laid out until the builder enumerates it, and each enumeration
    /// yields the rows afresh.
    /// </summary>
    public static IEnumerable<UiRow> RedeemRows()
    {
        const string b = RedeemPanel + "/Bg";
        foreach (var row in Frame(RedeemPanel, "Bg", "提成金提现", new Vector2(940, 1300), "Bg/btn_close")) yield return row;
        yield return UiRow.Node(b + "/top", Top, new Vector2(0, -270), new Vector2(900, 260));
        yield return UiRow.Label(b + "/top/Caption", "我的提成金", 38, Palette.Ink, Top, new Vector2(0, -30), new Vector2(800, 56), true);
        yield return UiRow.Node(b + "/top/money", Top, new Vector2(0, -115), new Vector2(800, 100));
        yield return UiRow.Picture(b + "/top/money/CoinImg", EffectsSceneArt.RedCoin, Mid, new Vector2(-230, 0), new Vector2(90, 90));
        yield return InviteScreens.Left(b + "/top/money/text_money", "0", 80, Palette.PacketDark, Mid, new Vector2(130, 0), new Vector2(640, 100), true);
        yield return UiRow.Label(b + "/top/text_rmb", "", 36, Palette.Ink, Top, new Vector2(0, -200), new Vector2(800, 50));
        yield return UiRow.Node(b + "/mid", Top, new Vector2(0, -640), new Vector2(900, 440));
        yield return UiRow.Node(b + "/mid/Items", Mid, Vector2.Zero, new Vector2(900, 440));
        // Fills a grid three across and two down. The column comes from the remainder, the line
        // from the quotient: item 1 lands at (-290, 105), item 3 at (290, 105), item 4 at (-290,
        // -105). Anything past the first line gets y = -105, so the grid has room for six; an item
        // 7 would land on item 4.
        for (var i = 1; i <= InviteRedeemPanel.MaxItems; i++)
        {
            var item = b + "/mid/Items/item_" + i;
            var x = -290 + 290 * ((i - 1) % 3);
            var y = (i - 1) / 3 == 0 ? 105 : -105;
            // The button's own text stays empty because the two labels below it carry the amount
            // and the remaining chances. The look is set in the With step, where the Image exists
            // and its corner radius and outline can be changed.
            yield return UiRow.Button(item, "", Mid, new Vector2(x, y), new Vector2(260, 180), InviteRedeemPanel.NormalLook) with
                { With = go => go.GetComponent<Image>().Set(InviteRedeemPanel.NormalLook, 30).outlineColor = Palette.Orange };
            yield return UiRow.Label(item + "/text_amount", "", 52, Palette.PacketRed, Mid, new Vector2(0, 22), new Vector2(250, 70), true);
            yield return UiRow.Label(item + "/text_chance", "", 28, Palette.Ink, Mid, new Vector2(0, -45), new Vector2(250, 40));
        }
        yield return UiRow.Label(b + "/Note", "每个金额的提现次数有限，提成金够了就能提", 30, Palette.Ink, Bottom, new Vector2(0, 330), new Vector2(860, 50));
        yield return Button(b + "/btn_redeem", "立即提现", Bottom, new Vector2(0, 210), new Vector2(600, 130), Palette.PacketRed);
        yield return Button(b + "/btn_history", "提现记录", Bottom, new Vector2(0, 75), new Vector2(360, 90), Palette.Plum);
    }

    public static IEnumerable<UiRow> SuccessRows()
    {
        const string b = SuccessPanel + "/Bg";
        foreach (var row in Frame(SuccessPanel, "Bg", "提现成功", new Vector2(820, 720), "Bg/btn_close")) yield return row;
        // The coin, amount and note hang from the top while the button is anchored to the bottom,
        // so a change of the box's height widens or narrows only the gap between them.
        yield return UiRow.Picture(b + "/CoinImg", EffectsSceneArt.RedCoin, Top, new Vector2(0, -220), new Vector2(150, 150));
        yield return UiRow.Label(b + "/text_amount", "", 60, Palette.PacketRed, Top, new Vector2(0, -360), new Vector2(760, 90), true);
        yield return UiRow.Label(b + "/Note", "到账情况可以在提现记录里查看", 32, Palette.Ink, Top, new Vector2(0, -440), new Vector2(760, 50));
        yield return Button(b + "/btn_invite", "继续邀请赚钱", Bottom, new Vector2(0, 100), new Vector2(520, 120), Palette.Orange);
    }

    /// <summary>A list with its tab, its total line, its scroll view and an empty note.</summary>
    private static IEnumerable<UiRow> List(string list, string view, string total, string empty, bool hidden)
    {
        // Centred at -760 in a box 1520 high, the panel runs from -180 to -1340, just under the
        // tabs. Two lists built for one page overlap exactly, so one of them has to be passed as
        // hidden.
        yield return UiRow.Panel(list, Top, new Vector2(0, -760), new Vector2(900, 1160), Palette.Paper, 30) with { Outline = Palette.Wood, Hidden = hidden };
        // Only whether the total is null matters: an empty string still yields the line, and the
        // label starts empty whatever the argument holds.
        if (total != null) yield return UiRow.Label(list + "/text_total", "", 36, Palette.Ink, Top, new Vector2(0, -45), new Vector2(840, 56), true);
        // With a total line the view is 1020 high and starts 90 below the panel's top, clear of
        // the label that ends at 73. Without one it grows to 1120 and starts 10 below the top.
        yield return UiRow.Scroll(list + "/" + view, Top, new Vector2(0, total != null ? -600 : -570), new Vector2(880, total != null ? 1020 : 1120));
        yield return UiRow.Label(list + "/image_empty", empty, 36, Palette.Grey, Mid, Vector2.Zero, new Vector2(800, 60));
    }

    /// <summary>
    /// The path points into the scroll view's content, so this row must follow the List call that
    /// yields the view. Its width equals the view's 880; the callers repeat the same path as the
    /// prefix of their labels.
    /// </summary>
    private static UiRow Item(string view) => UiRow.Panel(view + "/Viewport/Content/Item", Top, Vector2.Zero, new Vector2(880, 128), Palette.Cream, 20) with { OutlineWidth = 0 };

    public static IEnumerable<UiRow> HistoryRows()
    {
        const string b = HistoryPanel + "/Bg";
        // No close button is asked of Frame, since this one sits under "top", a holder that is
        // yielded only after the frame.
        foreach (var row in Frame(HistoryPanel, "Bg", "提现记录", new Vector2(960, 1520), null)) yield return row;
        yield return UiRow.Holder(b + "/top");
        yield return UiRow.Close(b + "/top/btn_close");
        yield return UiRow.Holder(b + "/list_bg");
        // The first tab starts with the On colour because the withdrawal list below starts
        // visible; the second is Off and its list hidden. At 430 wide and 225 either side of the
        // middle, the tabs leave a gap of 20.
        yield return Button(b + "/list_bg/tab1", "提现记录", Top, new Vector2(-225, -140), new Vector2(430, 90), Tabs.On, 38);
        yield return Button(b + "/list_bg/tab2", "收益明细", Top, new Vector2(225, -140), new Vector2(430, 90), Tabs.Off, 38);

        const string redeem = b + "/list_bg/redeem_list";
        foreach (var row in List(redeem, "redeem_view", "", "还没有提现记录", false)) yield return row;
        var r = redeem + "/redeem_view/Viewport/Content/Item";
        yield return Item(redeem + "/redeem_view");
        // Positions are those of a label's centre, so the left edge is x minus half the width: 250
        // - 230 = 20. The reason line uses 440 - 420 and starts at the same 20. Title, time and
        // reason are stacked at -32, -76 and -114, closer than in the income rows, to fit a third
        // line.
        yield return InviteScreens.Left(r + "/text_title", "", 36, Palette.Ink, TopLeftOf(), new Vector2(250, -32), new Vector2(460, 50), true);
        yield return InviteScreens.Left(r + "/text_time", "", 28, Palette.Grey, TopLeftOf(), new Vector2(250, -76), new Vector2(460, 40));
        yield return InviteScreens.Right(r + "/text_coin", "", 36, Palette.PacketDark, FarmScreensArt.TopRight, new Vector2(-170, -32), new Vector2(300, 50), true);
        yield return InviteScreens.Right(r + "/text_status", "", 30, Palette.Ink, FarmScreensArt.TopRight, new Vector2(-170, -76), new Vector2(300, 40), true);
        // why an operator refused it, across the row; empty for the others
        yield return InviteScreens.Left(r + "/text_reason", "", 26, Palette.PacketDark, TopLeftOf(), new Vector2(440, -114), new Vector2(840, 36));

        const string pay = b + "/list_bg/pay_list";
        foreach (var row in List(pay, "pay_view", "", "还没有收益，邀请好友一起玩吧", true)) yield return row;
        var p = pay + "/pay_view/Viewport/Content/Item";
        yield return Item(pay + "/pay_view");
        yield return InviteScreens.Left(p + "/text_name", "", 36, Palette.Ink, TopLeftOf(), new Vector2(250, -40), new Vector2(460, 50), true);
        yield return InviteScreens.Left(p + "/text_time", "", 28, Palette.Grey, TopLeftOf(), new Vector2(250, -92), new Vector2(460, 40));
        // The income row has a single figure on its right, so it hangs from the middle of the
        // right edge instead of being paired with a status line.
        yield return InviteScreens.Right(p + "/text_coin", "", 40, Palette.Leaf, RightEdge, new Vector2(-170, 0), new Vector2(300, 60), true);
    }

    /// <summary>
    /// Gives the same anchor as the TopLeft that comes in through the static import.
    /// </summary>
    private static Vector2 TopLeftOf() => FarmScreensArt.TopLeft;

    public static IEnumerable<UiRow> RecordRows()
    {
        const string b = RecordPanel + "/Bg";
        foreach (var row in Frame(RecordPanel, "Bg", "我的赚友", new Vector2(960, 1520), null)) yield return row;
        yield return UiRow.Holder(b + "/top");
        yield return UiRow.Close(b + "/top/btn_close");
        yield return UiRow.Holder(b + "/list_bg");
        // Both tab labels start empty, unlike those of the history page, and use a smaller font of
        // 34.
        yield return Button(b + "/list_bg/tab1", "", Top, new Vector2(-225, -140), new Vector2(430, 90), Tabs.On, 34) with { };
        yield return Button(b + "/list_bg/tab2", "", Top, new Vector2(225, -140), new Vector2(430, 90), Tabs.Off, 34);

        const string success = b + "/list_bg/success_list";
        // The null total drops the total line, and the scroll view takes over its room.
        foreach (var row in List(success, "success_view", null, "还没有有效好友", false)) yield return row;
        var s = success + "/success_view/Viewport/Content/Item";
        yield return Item(success + "/success_view");
        yield return UiRow.Picture(s + "/img_avatar", InviteScreensArt.DefaultAvatar, LeftEdge, new Vector2(80, 0), new Vector2(96, 96));
        // The avatar is 96 wide around x = 80 and ends at 128; the name starts at 370 - 210 = 160,
        // which keeps the two apart. A wider picture needs these labels moved as well.
        yield return InviteScreens.Left(s + "/text_name", "", 36, Palette.Ink, FarmScreensArt.TopLeft, new Vector2(370, -40), new Vector2(420, 50), true);
        yield return InviteScreens.Left(s + "/text_assist", "", 28, Palette.Grey, FarmScreensArt.TopLeft, new Vector2(370, -92), new Vector2(420, 40));
        yield return InviteScreens.Right(s + "/text_today", "", 32, Palette.Leaf, FarmScreensArt.TopRight, new Vector2(-150, -40), new Vector2(260, 50), true);
        yield return InviteScreens.Right(s + "/text_total", "", 28, Palette.Ink, FarmScreensArt.TopRight, new Vector2(-150, -92), new Vector2(260, 40));

        const string ing = b + "/list_bg/ing_list";
        // Hidden to match the second tab's Off colour. Its item repeats the geometry of the first
        // list, so the rows do not jump when the lists are switched.
        foreach (var row in List(ing, "ing_view", null, "没有等待激活的好友", true)) yield return row;
        var g = ing + "/ing_view/Viewport/Content/Item";
        yield return Item(ing + "/ing_view");
        yield return UiRow.Picture(g + "/img_avatar", InviteScreensArt.DefaultAvatar, LeftEdge, new Vector2(80, 0), new Vector2(96, 96));
        yield return InviteScreens.Left(g + "/text_name", "", 36, Palette.Ink, FarmScreensArt.TopLeft, new Vector2(370, -40), new Vector2(420, 50), true);
        yield return InviteScreens.Left(g + "/text_progress", "", 28, Palette.Grey, FarmScreensArt.TopLeft, new Vector2(370, -92), new Vector2(420, 40));
        yield return InviteScreens.Right(g + "/text_status", "", 32, Palette.Orange, FarmScreensArt.TopRight, new Vector2(-150, -40), new Vector2(260, 50), true);
        yield return InviteScreens.Right(g + "/text_time", "", 26, Palette.Grey, FarmScreensArt.TopRight, new Vector2(-150, -92), new Vector2(260, 40));
    }
}
