/*
 * Checks the ranking board's row cell and its page logic on a headless host, with widgets made
 * from bare game objects instead of a scene. xUnit makes a new instance of the class for each test
 * case, so the constructor wires a new cell, the test fills it through SetContent and reads the
 * widgets back, and Dispose undoes the clock shift. The page test needs no cell: it puts lists
 * into a small InviteRankPage subclass and moves TimeUtils.timeOffset to age them.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using FarmGame.Ranking;
using FarmGame.Util;

namespace FarmGame.Tests.Ranking;

/// <summary>A board row's texts by rank and board, and a page's staleness and totals.</summary>
public sealed class InviteRankItemTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the textures and sprites
    /// below are created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly InviteRankItem cell;
    private readonly Sprite gold = Sprite.Create(new Texture2D(2, 2), "gold");
    private readonly Sprite deft = Sprite.Create(new Texture2D(2, 2), "deft");

    /// <summary>
    /// Each rank pair is an inclusive from-to range: rank 1 matches {1, 1} and pays 10, rank 12
    /// falls in {11, 50} and pays 0.5. Ranks 2, 3 and anything above 50 match no entry, which is
    /// how the theory's rank 400 ends up without a reward.
    /// </summary>
    private static readonly List<InviteRankConfigItemModel> Table = new()
    {
        new() { rank = new() { 1, 1 }, amount = 10 },
        new() { rank = new() { 4, 10 }, amount = 1 },
        new() { rank = new() { 11, 50 }, amount = 0.5 },
    };

    public InviteRankItemTests()
    {
        var go = new GameObject("Cell");
        cell = go.AddComponent<InviteRankItem>();
        Text T(string n) => new GameObject(n, go.transform).AddComponent<Text>();
        Image I(string n) => new GameObject(n, go.transform).AddComponent<Image>();
        (cell.rank, cell.name_txt, cell.desc_txt, cell.reward_desc, cell.reward) = (T("rank"), T("name"), T("desc"), T("rdesc"), T("reward"));
        (cell.rank_img, cell.icon) = (I("rank_img"), I("icon"));
        cell.rank1 = gold;
        cell.deft = deft;
    }

    public void Dispose()
    {
        // The offset is static, so a shifted clock would otherwise carry over into later tests.
        TimeUtils.timeOffset = 0;
        host.Dispose();
    }

    private static InviteRankItemModel Row(string rank, double score = 7) => new() { rank = rank, score = score, nickname = "阿**", headimgurl = "u1" };

    [Theory]
    // rank, board, today, table: rank text, medal shown, reward line, reward
    [InlineData("4", "point", true, true, "4", false, "预计获得", "1元")]
    [InlineData("12", "invite", false, true, "12", false, "获得奖励", "0.5元")]
    [InlineData("501", "point", true, true, "500+", false, "暂无奖励", null)]
    [InlineData("400", "invite", true, true, "400", false, "暂无奖励", null)]
    [InlineData(null, "invite", true, true, "未上榜", false, "暂无奖励", null)]
    [InlineData(null, "point", true, true, "未上榜", false, "暂无奖励", null)]
    [InlineData("", "point", true, true, "未上榜", false, "暂无奖励", null)]
    [InlineData("1", "point", true, true, null, true, "预计获得", "10元")]
    // the table not loaded yet: the row still shows, without its reward
    [InlineData("4", "point", true, false, "4", false, "", null)]
    public void A_row_tells_its_rank_and_what_it_pays(string rank, string board, bool today, bool table, string rankText, bool medal, string rewardLine, string reward)
    {
        // a reused cell that showed a reward before must not keep it
        cell.SetContent(Row("5"), true, board, Table, false);
        // The second call must overwrite everything the first one set: rank 5 showed a reward of
        // 1, so a stale reward object would still be active here.
        cell.SetContent(Row(rank), today, board, table ? Table : null, false);
        host.Step();
        Assert.True(cell != null);
        // A null rankText means the number's object is hidden, as for rank 1, where the medal
        // takes its place.
        Assert.Equal(rankText != null, cell.rank.gameObject.activeSelf);
        if (rankText != null) Assert.Equal(rankText, cell.rank.text);
        Assert.Equal(medal, cell.rank_img.gameObject.activeSelf);
        if (medal) Assert.Same(gold, cell.rank_img.sprite);
        Assert.Equal(rewardLine, cell.reward_desc.text);
        Assert.Equal(reward != null, cell.reward.gameObject.activeSelf);
        if (reward != null) Assert.Equal(reward, cell.reward.text);
    }

    [Fact]
    public void The_description_names_the_day_and_the_board_with_the_score()
    {
        cell.SetContent(Row("7", 12), true, "invite", Table, false);
        Assert.Equal("今日幸运 <color=#FE256E>12</color>", cell.desc_txt.text);
        cell.SetContent(Row("7", 3), false, "point", Table, false);
        Assert.Equal("昨日积分 <color=#FE256E>3</color>", cell.desc_txt.text);
        // A null row is accepted and described with a score of 0. Its text has two spaces before
        // the colour tag, unlike the texts of real rows.
        cell.SetContent(null, true, "point", Table, true);
        Assert.Equal("今日积分  <color=#FE256E>0</color>", cell.desc_txt.text);
        // another player's avatar: the stand-in until a picture is known
        cell.SetContent(Row("7"), true, "point", Table, false);
        Assert.Same(deft, cell.icon.sprite);
        Assert.Equal("u1", cell.header_url);
    }

    /// <summary>
    /// Supplies the page's caches from plain dictionaries and returns null for tabs and page text,
    /// so IsStale and TotalPages have to work without widgets.
    /// </summary>
    private sealed class Page : InviteRankPage
    {
        public readonly Dictionary<int, InviteRankList> lucky = new(), score = new();
        protected override Dictionary<int, InviteRankList> LuckyPages => lucky;
        protected override Dictionary<int, InviteRankList> ScorePages => score;
        protected override bool Today => true;
        protected override RectTransform LuckyTab => null;
        protected override RectTransform ScoreTab => null;
        protected override Text PageText => null;
    }

    [Fact]
    public void A_page_is_fresh_until_two_seconds_past_its_expiry_and_counts_pages_from_any_cached_one()
    {
        var page = new GameObject("Page").AddComponent<Page>();
        page.index = 0;
        // Nothing is cached yet, and a missing page counts as stale.
        Assert.True(page.IsStale());
        page.score[1] = new InviteRankList { list = new(), total = 250, expire_timestamp = "100" };
        // Index 0 reads the score pages, where a total of 250 gives 3 pages, although the list
        // itself is empty. Index 1 reads the lucky pages, which hold nothing and give 0.
        Assert.Equal(3, page.TotalPages(0));
        Assert.Equal(0, page.TotalPages(1));
        // Subtracting this offset makes the page's clock read 102: expiry 100 plus the two seconds
        // still allowed. At 103 the page is stale.
        TimeUtils.timeOffset = TimeUtils.GetTimeStamp() - 102;
        Assert.False(page.IsStale());
        TimeUtils.timeOffset = TimeUtils.GetTimeStamp() - 103;
        Assert.True(page.IsStale());
        // Page 2 is not in the cache, so it is stale even at time 50, well before page 1's expiry.
        page.score_page = 2;
        TimeUtils.timeOffset = TimeUtils.GetTimeStamp() - 50;
        Assert.True(page.IsStale());
    }
}
