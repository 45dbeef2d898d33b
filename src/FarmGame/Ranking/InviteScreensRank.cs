/*
 * Builds the five ranking panels in code. The row methods describe each panel as a list of UiRow
 * entries named by path, UiBuilder turns them into a tree, and Build then attaches the panel
 * components and fills their references by looking up the same paths. The panels find their
 * buttons and texts by these node names too, so a renamed row has to be changed in the lookups as
 * well. Table and Cell do the wiring that today's and yesterday's boards share.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using FarmGame.Invite;
using FarmGame.UI;
using static FarmGame.Invite.InviteScreens;

namespace FarmGame.Ranking;

/// <summary>The ranking pages: today's boards, yesterday's, the reward tables, the rules and the counting.</summary>
public static class InviteScreensRank
{
    /// <summary>
    /// Each name is both the root node of its panel and the first part of every path looked up
    /// below it.
    /// </summary>
    public const string RankPanel = "InviteRankPanel";
    public const string LastPanel = "InviteRankLastPanel";
    public const string RewardPanel = "InviteRankRewardPanel";
    public const string TipsPanel = "InviteRankTipsPanel";
    public const string InfoPanel = "InviteRankInfoPanel";

    public const string CountingText =
        "积分：当天你的赚友每看一个视频，你得1分。\n" +
        "幸运值：当天每有一位好友用你的邀请码加入，你得1点。\n" +
        "同分时先达到的排前面。\n" +
        "昨日榜单的奖励已存入提成金，可在邀请页提现。";

    /// <summary>
    /// For each panel the tree is built first, because the component and its references need the
    /// finished nodes.
    /// </summary>
    public static void Build(RectTransform parent)
    {
        // The tab sprites, medals and default avatar are created once here and shared by the
        // panels below.
        var select = InviteScreensArt.TabSelected();
        var normal = InviteScreensArt.TabNormal();
        // The order counts: Cell unpacks the three into rank1, rank2 and rank3.
        var medals = (InviteScreensArt.Gold(), InviteScreensArt.Silver(), InviteScreensArt.Bronze());
        var deft = InviteScreensArt.DefaultAvatar();

        var rank = UiBuilder.Build(parent, RankRows());
        var page = rank.Root.AddComponent<InviteRankPanel>();
        page.Right = true;
        page.aniRect = rank.Root.transform;
        page.lucky = InviteScreensArt.LuckyHeader();
        page.socre = InviteScreensArt.ScoreHeader();
        page.select = select;
        page.normal = normal;
        page.header = rank.Image(RankPanel + "/header");
        // The page opens on board 0, so the header starts with the score picture; ShowBoardLook
        // swaps it when the board changes.
        page.header.sprite = page.socre;
        page.tableView = Table(rank, RankPanel + "/content/list");
        page.item = Cell(rank, RankPanel + "/content/list/Viewport/Content/Item", medals, deft);
        // The player's own row comes from the same CellRows as the list item, so Cell can wire
        // both.
        page.mine = Cell(rank, RankPanel + "/content/mine", medals, deft);
        page.empty = rank.Object(RankPanel + "/content/empty");

        var last = UiBuilder.Build(parent, LastRows());
        var lastPage = Attach<InviteRankLastPanel>(last, "img_bg");
        lastPage.select = select;
        lastPage.normal = normal;
        lastPage.tableView = Table(last, LastPanel + "/img_bg/list");
        lastPage.item = Cell(last, LastPanel + "/img_bg/list/Viewport/Content/Item", medals, deft);
        lastPage.empty = last.Object(LastPanel + "/img_bg/empty");

        var reward = UiBuilder.Build(parent, RewardRows());
        var rewardPage = Attach<InviteRankRewardPanel>(reward, "img_bg");
        rewardPage.select = select;
        rewardPage.normal = normal;
        rewardPage.list = reward.Object(RewardPanel + "/img_bg/list").GetComponent<ScrollRect>();
        // This is the item node from RewardRows; InviteRankRewardPanel hides it and clones it for
        // every line.
        var line = reward.Object(RewardPanel + "/img_bg/list/Viewport/Content/Item").AddComponent<InviteRankRewardItem>();
        line.rank = reward.Text(RewardPanel + "/img_bg/list/Viewport/Content/Item/rank");
        line.reward = reward.Text(RewardPanel + "/img_bg/list/Viewport/Content/Item/reward");
        rewardPage.template = line;

        // The rules panel starts with an empty text because its text arrives with Show, whereas
        // the counting text is fixed at build time.
        Attach<InviteRankTipsPanel>(UiBuilder.Build(parent, TextRows(TipsPanel, "排行规则", "", withButton: true)), "img_bg");
        Attach<InviteRankInfoPanel>(UiBuilder.Build(parent, TextRows(InfoPanel, "积分说明", CountingText, withButton: false)), "img_bg");
    }

    /// <summary>
    /// The path must name a scroll node, since the table takes the ScrollRect from the object it is
    /// added to.
    /// </summary>
    private static TableView Table(UiTree tree, string path)
    {
        var go = tree.Object(path);
        var table = go.AddComponent<TableView>();
        table.scrollRect = go.GetComponent<ScrollRect>();
        return table;
    }

    /// <summary>
    /// Expects the child nodes that CellRows creates under the same path, so a part added there has
    /// to be wired here.
    /// </summary>
    private static InviteRankItem Cell(UiTree tree, string path, (Sprite, Sprite, Sprite) medals, Sprite deft)
    {
        var cell = tree.Object(path).AddComponent<InviteRankItem>();
        cell.reuseIdentifier = InviteRankItem.ReuseId;
        cell.rank = tree.Text(path + "/rank");
        cell.rank_img = tree.Image(path + "/rank_img");
        cell.icon = tree.Image(path + "/icon");
        cell.name_txt = tree.Text(path + "/name_txt");
        cell.desc_txt = tree.Text(path + "/desc_txt");
        cell.reward_desc = tree.Text(path + "/reward_desc");
        cell.reward = tree.Text(path + "/reward");
        (cell.rank1, cell.rank2, cell.rank3) = medals;
        cell.deft = deft;
        // Gives the avatar a picture right away, as its row is created without a sprite.
        cell.icon.sprite = deft;
        return cell;
    }

    /// <summary>A board's row: rank (number or medal), avatar, name and score, and what the rank pays.</summary>
    private static IEnumerable<UiRow> CellRows(string path, Vector2 anchor, Vector2 pos, float width, Color color)
    {
        var left = FarmScreensArt.Left;
        var right = FarmScreensArt.Right;
        // The row is 13 lower than RowHeight, which leaves a gap when rows of this size sit
        // RowHeight apart.
        yield return UiRow.Panel(path, anchor, pos, new Vector2(width, InviteRankPage.RowHeight - 13), color, 24) with { OutlineWidth = 0 };
        // wide enough for "未上榜" beside the avatar
        yield return UiRow.Label(path + "/rank", "", 44, Palette.Wood, left, new Vector2(75, 0), new Vector2(150, 70), true);
        // Shares its centre with the rank number, so only one of the two should be visible; the
        // medal starts hidden.
        yield return UiRow.Picture(path + "/rank_img", null, left, new Vector2(75, 0), new Vector2(96, 96)) with { Hidden = true };
        yield return UiRow.Picture(path + "/icon", null, left, new Vector2(200, 0), new Vector2(100, 100));
        // Positions are centres: 460 with a width of 400 spans 260 to 660, clear of the avatar,
        // which ends at 250.
        yield return InviteScreens.Left(path + "/name_txt", "", 36, Palette.Ink, left, new Vector2(460, 24), new Vector2(400, 50), true);
        yield return InviteScreens.Left(path + "/desc_txt", "", 30, Palette.Ink, left, new Vector2(460, -28), new Vector2(400, 44));
        // Measured from the right edge: -120 with a width of 210 ends 15 short of it, and the pay
        // below uses the same column.
        yield return InviteScreens.Right(path + "/reward_desc", "", 28, Palette.Grey, right, new Vector2(-120, 24), new Vector2(210, 44));
        yield return InviteScreens.Right(path + "/reward", "", 40, Palette.PacketRed, right, new Vector2(-120, -26), new Vector2(210, 56), true);
    }

    /// <summary>
    /// Rows are produced lazily while the builder reads them, and each parent comes before its
    /// children.
    /// </summary>
    public static IEnumerable<UiRow> RankRows()
    {
        const string p = RankPanel;
        yield return UiRow.Fill(p, Palette.Cream);
        // Centred at -230 with a height of 460, so the picture starts exactly at the top edge.
        yield return UiRow.Picture(p + "/header", null, Top, new Vector2(0, -230), new Vector2(1080, 460));
        yield return UiRow.Label(p + "/header/Title", "邀请排行榜", 72, Color.white, Mid, new Vector2(0, 10), new Vector2(900, 110), true) with { TextOutline = Palette.WoodDark };
        yield return UiRow.Label(p + "/header/Sub", "每天0点结算，奖励存入提成金", 32, Color.white, Mid, new Vector2(0, -75), new Vector2(900, 50)) with { TextOutline = Palette.WoodDark };
        yield return UiRow.Close(p + "/header/btn_back") with { Position = new Vector2(-70, -70) };
        yield return Button(p + "/header/btn_desc", "规则", TopLeft, new Vector2(100, -70), new Vector2(150, 80), Palette.Sun, 36);
        yield return Button(p + "/header/btn_info", "说明", TopLeft, new Vector2(270, -70), new Vector2(150, 80), Palette.Sun, 36);
        yield return Button(p + "/header/btn_reward", "奖励", TopRight, new Vector2(-220, -70), new Vector2(150, 80), Palette.Sun, 36);

        // Spans -470 to -1710 from the top, so it begins 10 below the header.
        yield return UiRow.Node(p + "/content", Top, new Vector2(0, -1090), new Vector2(1040, 1240));
        // The tab images take the select and normal sprites set in Build. Both tabs are 300 wide
        // and centred at -150 and 150, so they meet in the middle.
        yield return SpriteButton(p + "/content/tab_l", "积分榜", Top, new Vector2(-150, -50), new Vector2(300, 100), 42);
        yield return SpriteButton(p + "/content/tab_r", "幸运榜", Top, new Vector2(150, -50), new Vector2(300, 100), 42);
        foreach (var row in CellRows(p + "/content/mine", Top, new Vector2(0, -185), 1000, Palette.Honey)) yield return row;
        // Covers -275 to -1195 inside the content node, below the player's own row, which stays
        // put while the list scrolls.
        yield return UiRow.Scroll(p + "/content/list", Top, new Vector2(0, -735), new Vector2(1000, 920));
        // The item goes under the scroll's Viewport/Content, so it has to follow the scroll row.
        foreach (var row in CellRows(p + "/content/list/Viewport/Content/Item", Top, Vector2.Zero, 1000, Palette.Paper)) yield return row;
        yield return UiRow.Label(p + "/content/empty", "今天还没有人上榜，邀请好友来争第一吧", 36, Palette.Grey, Top, new Vector2(0, -500), new Vector2(900, 60));

        yield return UiRow.Node(p + "/bottom", Bottom, new Vector2(0, 130), new Vector2(1080, 240));
        // The ranking page binds the paging and lower buttons by these names under "bottom".
        yield return Button(p + "/bottom/btn_l", "上一页", Top, new Vector2(-300, -40), new Vector2(240, 80), Palette.Grey, 34);
        // Stands in until the page writes its own numbers through PageText.
        yield return UiRow.Label(p + "/bottom/Text", "0/0", 40, Palette.Ink, Top, new Vector2(0, -40), new Vector2(240, 70), true);
        yield return Button(p + "/bottom/btn_r", "下一页", Top, new Vector2(300, -40), new Vector2(240, 80), Palette.Grey, 34);
        yield return Button(p + "/bottom/btn_rank", "昨日榜单", Bottom, new Vector2(-230, 50), new Vector2(400, 110), Palette.Plum);
        yield return Button(p + "/bottom/btn_invite", "去邀请", Bottom, new Vector2(230, 50), new Vector2(400, 110), Palette.PacketRed);
    }

    public static IEnumerable<UiRow> LastRows()
    {
        const string b = LastPanel + "/img_bg";
        foreach (var row in Frame(LastPanel, "img_bg", "昨日榜单", new Vector2(1020, 1640), "img_bg/btn_close")) yield return row;
        yield return SpriteButton(b + "/tab_l", "积分榜", Top, new Vector2(-150, -160), new Vector2(300, 100), 42);
        yield return SpriteButton(b + "/tab_r", "幸运榜", Top, new Vector2(150, -160), new Vector2(300, 100), 42);
        yield return UiRow.Scroll(b + "/list", Top, new Vector2(0, -790), new Vector2(980, 1200));
        // Uses 980 instead of 1000 to match the narrower list of this panel.
        foreach (var row in CellRows(b + "/list/Viewport/Content/Item", Top, Vector2.Zero, 980, Palette.Paper)) yield return row;
        yield return UiRow.Label(b + "/empty", "昨天没有人上榜", 36, Palette.Grey, Top, new Vector2(0, -400), new Vector2(900, 60));
        yield return Button(b + "/btn_l", "上一页", Bottom, new Vector2(-300, 80), new Vector2(240, 80), Palette.Grey, 34);
        yield return UiRow.Label(b + "/Text", "0/0", 40, Palette.Ink, Bottom, new Vector2(0, 80), new Vector2(240, 70), true);
        yield return Button(b + "/btn_r", "下一页", Bottom, new Vector2(300, 80), new Vector2(240, 80), Palette.Grey, 34);
    }

    public static IEnumerable<UiRow> RewardRows()
    {
        const string b = RewardPanel + "/img_bg";
        foreach (var row in Frame(RewardPanel, "img_bg", "排行奖励", new Vector2(900, 1300), "img_bg/btn_close")) yield return row;
        // InviteRankRewardPanel finds the tabs by these names, both to bind the clicks and to swap
        // the sprites.
        yield return SpriteButton(b + "/tab_l", "积分榜", Top, new Vector2(-150, -160), new Vector2(300, 100), 42);
        yield return SpriteButton(b + "/tab_r", "幸运榜", Top, new Vector2(150, -160), new Vector2(300, 100), 42);
        yield return UiRow.Scroll(b + "/list", Top, new Vector2(0, -670), new Vector2(820, 860));
        const string item = b + "/list/Viewport/Content/Item";
        // The height of 84 (96 less 12) applies to the template; Refresh gives each clone the full
        // width of the content and the full 96.
        yield return UiRow.Panel(item, Top, Vector2.Zero, new Vector2(820, InviteRankRewardPanel.RowHeight - 12), Palette.Paper, 20) with { OutlineWidth = 0 };
        yield return InviteScreens.Left(item + "/rank", "", 38, Palette.Ink, FarmScreensArt.Left, new Vector2(230, 0), new Vector2(400, 60), true);
        yield return InviteScreens.Right(item + "/reward", "", 40, Palette.PacketRed, FarmScreensArt.Right, new Vector2(-160, 0), new Vector2(260, 60), true);
        yield return UiRow.Label(b + "/Note", "每天0点结算昨天的排名，奖励存入提成金", 30, Palette.Ink, Bottom, new Vector2(0, 60), new Vector2(840, 50));
    }

    /// <summary>
    /// Both text panels share this layout. withButton also decides the label's name: "reward" is
    /// the node InviteRankTipsPanel writes to when shown, while "text" keeps what it was built
    /// with.
    /// </summary>
    private static IEnumerable<UiRow> TextRows(string name, string title, string text, bool withButton)
    {
        var b = name + "/img_bg";
        foreach (var row in Frame(name, "img_bg", title, new Vector2(880, 940), "img_bg/btn_close")) yield return row;
        // The text area runs from -160 to -720 in a box 940 high, and the button's top edge lies
        // at -795, so long texts have that much room before they reach it.
        yield return UiRow.Label(b + "/" + (withButton ? "reward" : "text"), text, 36, Palette.Ink, Top, new Vector2(0, -440), new Vector2(780, 560)) with { Align = TextAnchor.UpperLeft };
        if (withButton) yield return Button(b + "/Button", "知道了", Bottom, new Vector2(0, 90), new Vector2(420, 110), Palette.Orange);
    }
}
