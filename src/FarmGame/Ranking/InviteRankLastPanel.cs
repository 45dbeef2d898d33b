/*
 * Supplies InviteRankPage with the previous day's side of the boards: its own page caches, the
 * tabs and the page text. Awake sets up the table and binds the buttons, ending with BindPaging,
 * which hides the page.
 */
using Engine.Core;
using Engine.UI;
using FarmGame.Invite;

namespace FarmGame.Ranking;

/// <summary>Yesterday's boards, a page at a time; its rows read "昨日" and "获得奖励", since those rewards were paid.</summary>
public class InviteRankLastPanel : InviteRankPage
{
    public static InviteRankLastPanel instance;

    /// <summary>
    /// Kept per instance and keyed by page number, so reopening can show cached rows before a reply
    /// arrives.
    /// </summary>
    private readonly Dictionary<int, InviteRankList> luckyPages = new();
    private readonly Dictionary<int, InviteRankList> scorePages = new();

    protected override Dictionary<int, InviteRankList> LuckyPages => luckyPages;
    protected override Dictionary<int, InviteRankList> ScorePages => scorePages;
    protected override bool Today => false;
    protected override RectTransform LuckyTab => transform.Find("img_bg/tab_r");
    protected override RectTransform ScoreTab => transform.Find("img_bg/tab_l");
    protected override Text PageText => transform.Find("img_bg/Text")?.gameObject.GetComponent<Text>();

    protected override void Awake()
    {
        instance = this;
        var t = transform;
        SetUpTable();
        UITool.BindClick(t.Find("img_bg/btn_close"), () => Hide(true));
        BindPaging(t.Find("img_bg/btn_l"), t.Find("img_bg/btn_r"));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void OnShowAnimatorFinished()
    {
        // SelectBoard returns at once if the score board is already chosen, so the Load after it
        // is what refreshes stale rows on reopening. On the first opening SelectBoard loads by
        // itself, and the second Load sends nothing while that request is in flight.
        SelectBoard(0);
        Load();
    }
}
