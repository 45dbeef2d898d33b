/*
 * Builds the main invitation page, the tasks page and two text popups for the rules and the task
 * hints. Row methods describe each page by paths, UiBuilder.Build makes the tree, and a panel
 * component is then added to its root. The main page and the popups use the shared Frame and
 * animate their "Content" box, while the tasks page fills the screen and animates as a whole. The
 * popups are built after the pages so that they lie above them. Elements that replace one another,
 * such as the claim button and its claimed label, share a position and differ in which one starts
 * hidden.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.UI;
using static FarmGame.Invite.InviteScreens;

namespace FarmGame.Invite;

/// <summary>The main invitation page, its rules, and the tasks page with its hints.</summary>
public static class InviteScreensMain
{
    /// <summary>
    /// These names are the root segment of their panels' paths. The tasks page's root is called
    /// InvitePanel, like the component it carries, not after the constant.
    /// </summary>
    public const string NewPanel = "InviteNewPanel";
    public const string HelpPanel = "InviteHelpPanel";
    public const string TipsPanel = "InviteTipsPanel";
    public const string TasksPanel = "InvitePanel";

    /// <summary>
    /// The thresholds and amounts are plain text that nothing here ties to the game's logic, so a
    /// change of the rules has to be repeated by hand. The reward of 20 yuan for ten friends also
    /// appears in TaskTips.
    /// </summary>
    public const string Rules =
        "1. 好友复制你的邀请码或邀请链接，第一次进入游戏时接受邀请，就成为你的赚友。\n" +
        "2. 赚友收获满10次即为有效好友。\n" +
        "3. 赚友每看一个视频，你得0.01元提成金。\n" +
        "4. 有效好友满1、3、5、8人各有现金奖励，满10人再得20元。\n" +
        "5. 提成金可提现到微信，每个金额的提现次数有限。";

    /// <summary>
    /// Shown by the same text popup as Rules, whose line breaks it shares: each "\n" starts a new
    /// line in the one label.
    /// </summary>
    public const string TaskTips =
        "有效好友达到任务人数时，奖励自动存入提成金，点“领取”即可查看。\n" +
        "大任务：有效好友满10人得20元。\n" +
        "好友还没有效时，可以在“我的赚友”里看他的激活进度。";

    /// <summary>
    /// Must run once for the given parent before the HUD's invitation tile can show the main page:
    /// until an instance exists, that tile's click does nothing.
    /// </summary>
    public static void Build(RectTransform parent)
    {
        BuildNew(parent);
        BuildTasks(parent);
        // after both pages: the rules and the task tips open over the page that opens them
        BuildText(parent, HelpPanel, "邀请规则", Rules).AddComponentTo<InviteHelpPanel>();
        // The tree is kept in a variable because two things are needed from it: the component to
        // hide and the close button to bind.
        var tips = BuildText(parent, TipsPanel, "任务说明", TaskTips);
        var tipsPanel = tips.AddComponentTo<InviteTipsPanel>();
        // the tips page has no behaviour of its own: the scene closes it
        UITool.BindClick(tips.Rect(TipsPanel + "/Content/btn_close"), () => tipsPanel.Hide(true));
    }

    /// <summary>
    /// Fixes the box name to "Content", the one BuildText gives to Frame. It returns the component,
    /// which the tips popup needs for its click handler.
    /// </summary>
    private static T AddComponentTo<T>(this UiTree tree) where T : FarmGame.UI.UIBase, new() => Attach<T>(tree, "Content");

    /// <summary>
    /// The text label is joined on after the frame's rows, since its path lies inside the box that
    /// Frame yields. It covers 760 of the box's 1000 height, from 140 to 900 below the top, and is
    /// aligned to the upper left so that a short text starts under the title instead of floating in
    /// the middle.
    /// </summary>
    private static UiTree BuildText(RectTransform parent, string name, string title, string text) => UiBuilder.Build(parent,
        Frame(name, "Content", title, new Vector2(900, 1000), "Content/btn_close").Concat(new[]
        {
            UiRow.Label(name + "/Content/text", text, 36, Palette.Ink, Top, new Vector2(0, -520), new Vector2(800, 760)) with { Align = TextAnchor.UpperLeft },
        }));

    public static IEnumerable<UiRow> NewRows()
    {
        const string c = NewPanel + "/Content";
        // Frame gets no close path because the button here is "top/btn_back", whose holder comes
        // only after the frame.
        foreach (var row in Frame(NewPanel, "Content", "邀请好友", new Vector2(1000, 1540), null)) yield return row;
        yield return UiRow.Holder(c + "/top");
        yield return UiRow.Close(c + "/top/btn_back");
        yield return Button(c + "/top/btn_help", "规则", TopLeft, new Vector2(95, -62), new Vector2(150, 80), Palette.Sun, 36);
        yield return UiRow.Panel(c + "/top/img_mbg", Top, new Vector2(0, -175), new Vector2(920, 70), Palette.Ticker, 35) with { OutlineWidth = 0 };
        yield return UiRow.Label(c + "/top/img_mbg/text_mtips", "", 30, Color.white, Mid, Vector2.Zero, new Vector2(900, 60)) with { };

        yield return UiRow.Panel(c + "/mid", Top, new Vector2(0, -560), new Vector2(920, 640), Palette.Paper, 30) with { Outline = Palette.Wood };
        yield return UiRow.Label(c + "/mid/Caption", "我的提成金", 40, Palette.Ink, Top, new Vector2(0, -50), new Vector2(800, 60), true);
        yield return UiRow.Label(c + "/mid/text_tcj", "0", 84, Palette.PacketDark, Top, new Vector2(0, -135), new Vector2(800, 100), true);
        // The yuan line starts with the formatted zero, so it agrees with the "0" above it before
        // any balance is written.
        yield return UiRow.Label(c + "/mid/text_rmb", InviteCoin.YuanText(0), 36, Palette.Ink, Top, new Vector2(0, -210), new Vector2(800, 50));
        yield return Button(c + "/mid/btn_redeem", "提现", Top, new Vector2(-200, -310), new Vector2(340, 110), Palette.Orange);
        yield return Button(c + "/mid/btn_history", "提现记录", Top, new Vector2(200, -310), new Vector2(340, 110), Palette.Plum);
        // Makes the two friend counters from one template. The path doubles as the button's name,
        // so it is part of the lookup paths and not only a label for the loop. At x = -215 and 215
        // with a width of 390, the buttons are 40 apart.
        foreach (var (path, caption, x, color) in new[] { ("invite_success", "有效好友", -215f, Palette.Leaf), ("invite_ing", "等待激活", 215f, Palette.Water) })
        {
            yield return Button(c + "/mid/" + path, "", Bottom, new Vector2(x, 120), new Vector2(390, 170), color);
            // The count's outline is the button's own colour at 60 percent with the alpha kept, so
            // a new counter needs only its fill colour.
            yield return UiRow.Label(c + "/mid/" + path + "/text_count", "0", 64, Color.white, Mid, new Vector2(0, 22), new Vector2(380, 80), true) with
                { TextOutline = color * new Color(0.6f, 0.6f, 0.6f, 1f) };
            yield return UiRow.Label(c + "/mid/" + path + "/Caption", caption + " ›", 32, Color.white, Mid, new Vector2(0, -45), new Vector2(380, 50), true);
        }

        // This part is anchored to the bottom of the box and the "mid" panel to the top. In a box
        // 1540 high, "mid" ends 880 below the top and this starts at 1010; a lower box eats into
        // those 130 units first.
        yield return UiRow.Node(c + "/bottom", Bottom, new Vector2(0, 280), new Vector2(920, 500));
        yield return UiRow.Panel(c + "/bottom/bg", Mid, Vector2.Zero, new Vector2(920, 500), Palette.Paper, 30) with { Outline = Palette.Wood };
        yield return UiRow.Label(c + "/bottom/bg/Caption", "邀请好友赚提成金", 40, Palette.Ink, Top, new Vector2(0, -50), new Vector2(840, 60), true);
        yield return UiRow.Label(c + "/bottom/bg/text_rule", "", 32, Palette.Ink, Top, new Vector2(0, -135), new Vector2(840, 100));
        yield return Button(c + "/bottom/bg/btn_task", "邀请任务", Top, new Vector2(0, -250), new Vector2(380, 96), Palette.Sun);
        yield return Button(c + "/bottom/bg/btn_invite", "立即邀请", Bottom, new Vector2(0, 90), new Vector2(640, 130), Palette.PacketRed);
    }

    /// <summary>
    /// Attach also sets Right to false, the opposite of what BuildTasks sets for its page.
    /// </summary>
    private static void BuildNew(RectTransform parent)
    {
        var tree = UiBuilder.Build(parent, NewRows());
        Attach<InviteNewPanel>(tree, "Content");
    }

    /// <summary>
    /// The page has no Frame: an opaque fill replaces the shade and box, so the title ribbon and
    /// back button are yielded here.
    /// </summary>
    public static IEnumerable<UiRow> TaskRows()
    {
        const string p = TasksPanel;
        yield return UiRow.Fill(p, Palette.Cream);
        yield return UiRow.Node(p + "/top", Top, new Vector2(0, -300), new Vector2(1080, 600));
        yield return UiRow.Panel(p + "/top/TitleBg", Top, new Vector2(0, -75), new Vector2(520, 100), Palette.Wood, 50) with { Outline = Palette.WoodDark };
        yield return UiRow.Label(p + "/top/TitleBg/Title", "邀请任务", 50, Color.white, Mid, Vector2.Zero, new Vector2(520, 100), true) with { TextOutline = Palette.WoodDark };
        // The position is overridden to bring the button to y = -75, the height of the title
        // ribbon and the help button.
        yield return UiRow.Close(p + "/top/btn_back") with { Position = new Vector2(-70, -75) };
        yield return Button(p + "/top/btn_help", "说明", TopLeft, new Vector2(100, -75), new Vector2(150, 80), Palette.Sun, 36);
        const string l = p + "/top/large_task";
        yield return UiRow.Panel(l, Top, new Vector2(0, -345), new Vector2(1000, 370), Palette.Paper, 30) with { Outline = Palette.Wood };
        yield return UiRow.Label(l + "/text_desc", "", 38, Palette.Ink, Top, new Vector2(0, -55), new Vector2(940, 60));
        yield return UiRow.Label(l + "/text_reward", "", 72, Palette.PacketRed, Top, new Vector2(0, -135), new Vector2(600, 90), true);
        // The trough is 12 larger than the bar both ways, which leaves a rim of 6 around a full
        // bar.
        yield return UiRow.Panel(l + "/bar_bg", Top, new Vector2(-40, -222), new Vector2(InvitePanel.BarWidth + 12, InvitePanel.BarHeight + 12), Palette.Tan, 22) with { OutlineWidth = 0 };
        // The pivot is on the left edge and x is the trough's centre, -40, less half the bar's
        // width. The bar starts at width 0, and setting its width makes it grow to the right only;
        // at BarWidth it ends at -40 + BarWidth / 2. With a centred pivot it would spread both
        // ways.
        yield return UiRow.Panel(l + "/image_bar", Top, new Vector2(-40 - InvitePanel.BarWidth / 2, -222), new Vector2(0, InvitePanel.BarHeight), Palette.Leaf, 16) with
            { OutlineWidth = 0, Pivot = new Vector2(0f, 0.5f) };
        yield return UiRow.Label(l + "/text_invite_process", "0/0", 36, Palette.Ink, Top, new Vector2(270, -222), new Vector2(160, 50), true);
        yield return Button(l + "/btn_invite_now", "去邀请", Top, new Vector2(0, -310), new Vector2(400, 100), Palette.Orange);
        // Lies exactly on the invite button and starts hidden; only one of the two should be
        // visible at a time.
        yield return Button(l + "/btn_redeem_now", "领取奖励", Top, new Vector2(0, -310), new Vector2(400, 100), Palette.Leaf) with { Hidden = true };

        const string m = p + "/mid";
        yield return UiRow.Panel(m, Top, new Vector2(0, -830), new Vector2(1000, 400), Palette.Paper, 30) with { Outline = Palette.Wood };
        // The three left-aligned labels share x = 230 and width 400, so their texts start together
        // at 230 - 200 = 30.
        yield return Left(m + "/Caption", "我的提成金", 34, Palette.Ink, TopLeft, new Vector2(230, -45), new Vector2(400, 50), true);
        yield return Left(m + "/text_money", "0", 60, Palette.PacketDark, TopLeft, new Vector2(230, -105), new Vector2(400, 70), true);
        yield return Left(m + "/text_rmb", "", 30, Palette.Ink, TopLeft, new Vector2(230, -160), new Vector2(400, 44));
        yield return Button(m + "/btn_redeem", "提现", TopRight, new Vector2(-290, -95), new Vector2(200, 90), Palette.Orange);
        yield return Button(m + "/btn_history", "记录", TopRight, new Vector2(-110, -95), new Vector2(170, 90), Palette.Plum);
        // Slots are 190 apart from x = -380, so five sit evenly about the middle, the fifth at
        // 380. A sixth would be centred at 570, outside the panel's half width of 500, so more
        // slots need a smaller step.
        for (var i = 1; i <= InvitePanel.Slots; i++)
        {
            var slot = m + "/invite_item_" + i;
            yield return UiRow.Node(slot, Top, new Vector2(-380 + 190 * (i - 1), -290), new Vector2(170, 190));
            yield return UiRow.Picture(slot + "/img_avatar", InviteScreensArt.DefaultAvatar, Top, new Vector2(0, -60), new Vector2(110, 110));
            // Has the avatar's place and size and is yielded after it, so it covers the picture
            // while it is shown.
            yield return Button(slot + "/btn_invite", "+", Top, new Vector2(0, -60), new Vector2(110, 110), Palette.Orange, 64);
            yield return UiRow.Label(slot + "/text_desc", "邀请", 28, Palette.Ink, Bottom, new Vector2(0, 25), new Vector2(170, 44));
        }

        // The rows under this holder continue the page's column: "mid" ends at -1030, the tabs are
        // centred at -1110 and the lists begin at -1170.
        yield return UiRow.Holder(p + "/bottom");
        yield return Button(p + "/bottom/tab1", "邀请任务", Top, new Vector2(-250, -1110), new Vector2(460, 96), Tabs.On, 40);
        yield return Button(p + "/bottom/tab2", "我的赚友", Top, new Vector2(250, -1110), new Vector2(460, 96), Tabs.Off, 40);
        yield return UiRow.Panel(p + "/bottom/list_yqtx", Top, new Vector2(0, -1510), new Vector2(1000, 680), Palette.Paper, 30) with { Outline = Palette.Wood };
        // Rows 145 high are set 165 apart, at -90, -255, -420 and -585, which fills the panel of
        // 680. A fifth would be centred at -750, below its edge.
        for (var i = 1; i <= 4; i++)
        {
            var item = p + "/bottom/list_yqtx/Item_" + i;
            yield return UiRow.Panel(item, Top, new Vector2(0, -90 - 165 * (i - 1)), new Vector2(940, 145), Palette.Cream, 24) with { Outline = Palette.Tan, OutlineWidth = 4 };
            yield return Left(item + "/text_title", "", 40, Palette.Ink, FarmScreensArt.Left, new Vector2(230, 0), new Vector2(420, 60), true);
            yield return UiRow.Label(item + "/text_amount", "", 44, Palette.PacketRed, Mid, new Vector2(90, 0), new Vector2(220, 60), true);
            yield return Button(item + "/btn_claim", "领取", FarmScreensArt.Right, new Vector2(-120, 0), new Vector2(190, 90), Palette.Orange);
            // Takes the claim button's place once that is hidden, hence the same anchor, position
            // and size.
            yield return UiRow.Label(item + "/img_claimed", "已领取", 36, Palette.Grey, FarmScreensArt.Right, new Vector2(-120, 0), new Vector2(190, 90), true) with { Hidden = true };
        }
        // Shares the place and size of the task list and starts hidden, in step with the second
        // tab's Off colour.
        yield return UiRow.Panel(p + "/bottom/list_zytc", Top, new Vector2(0, -1510), new Vector2(1000, 680), Palette.Paper, 30) with { Outline = Palette.Wood, Hidden = true };
        yield return UiRow.Scroll(p + "/bottom/list_zytc/ScrollView", Mid, Vector2.Zero, new Vector2(960, 640));
        // nobody yet: what a friend is and the way to one
        const string empty = p + "/bottom/list_zytc/empty";
        // One holder for the title, the hint and the button, so a single switch shows or hides all
        // three.
        yield return UiRow.Holder(empty) with { Hidden = true };
        yield return UiRow.Label(empty + "/text_title", "还没有赚友", 48, Palette.Ink, Mid, new Vector2(0, 150), new Vector2(900, 70), true);
        yield return UiRow.Label(empty + "/text_how", InvitePanel.NoFriendsHow, 34, Palette.Ink, Mid, new Vector2(0, 20), new Vector2(860, 150));
        yield return Button(empty + "/btn_invite", "去邀请", Mid, new Vector2(0, -150), new Vector2(400, 110), Palette.Orange);
        const string friend = p + "/bottom/list_zytc/ScrollView/Viewport/Content/Item";
        // The row is 12 lower than FriendRowHeight, so rows set that far apart keep a gap of 12
        // between them.
        yield return UiRow.Panel(friend, Top, Vector2.Zero, new Vector2(960, InvitePanel.FriendRowHeight - 12), Palette.Cream, 20) with { OutlineWidth = 0 };
        yield return UiRow.Label(friend + "/text_num", "", 40, Palette.Wood, FarmScreensArt.Left, new Vector2(60, 0), new Vector2(100, 60), true);
        // The name starts at 330 - 200 = 130, past the number's box, which ends at 110.
        yield return Left(friend + "/text_name", "", 38, Palette.Ink, FarmScreensArt.Left, new Vector2(330, 0), new Vector2(400, 60), true);
        yield return Right(friend + "/text_desc", "", 32, Palette.Ink, FarmScreensArt.Right, new Vector2(-220, 0), new Vector2(400, 60));
    }

    /// <summary>
    /// Adds the component by hand instead of through Attach, because this page has no inner box:
    /// the whole root is animated, and Right is set to true.
    /// </summary>
    private static void BuildTasks(RectTransform parent)
    {
        var tree = UiBuilder.Build(parent, TaskRows());
        var panel = tree.Root.AddComponent<InvitePanel>();
        panel.Right = true;
        panel.aniRect = tree.Root.transform;
    }
}
