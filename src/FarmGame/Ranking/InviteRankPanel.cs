/*
 * Supplies today's side of InviteRankPage: the overrides hand the base class the static page
 * caches, the tab and page-text nodes, and the loader for the player's own row. Awake registers
 * the instance and wires the buttons, and OnShowAnimatorFinished picks the score board, starts
 * polling and loads. OnHide ends the polling, while the static data stays for the next showing.
 */
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using FarmGame.Invite;

namespace FarmGame.Ranking;

/// <summary>
/// Today's ranking: the score and the lucky board a page at a time, the player's own row, and the way to
/// yesterday's boards, the rewards and the rules. While shown it looks every 3 seconds whether its page went stale.
/// </summary>
public class InviteRankPanel : InviteRankPage
{
    public static InviteRankPanel instance;

    public const float PollSeconds = 3f;

    // kept while the game runs, for every showing of the page
    public static Dictionary<int, InviteRankList> lucky_data_source = new();
    public static Dictionary<int, InviteRankList> score_data_source = new();
    public static InviteRankInfo mine_data;

    public Sprite lucky;
    public Sprite socre;
    public Image header;
    public InviteRankItem mine;
    public Coroutine sequence;

    protected override Dictionary<int, InviteRankList> LuckyPages => lucky_data_source;
    protected override Dictionary<int, InviteRankList> ScorePages => score_data_source;
    protected override bool Today => true;
    protected override RectTransform LuckyTab => transform.Find("content/tab_r");
    protected override RectTransform ScoreTab => transform.Find("content/tab_l");
    protected override Text PageText => transform.Find("bottom/Text")?.gameObject.GetComponent<Text>();
    protected override bool NeedsMine => true;
    protected override bool HasMine => mine_data != null;

    protected override void Awake()
    {
        instance = this;
        var t = transform;
        // A reference that is already assigned is kept; the lookup by path only fills a gap.
        header ??= t.Find("header")?.gameObject.GetComponent<Image>();
        mine ??= t.Find("content/mine")?.gameObject.GetComponent<InviteRankItem>();
        SetUpTable();
        UITool.BindClick(t.Find("header/btn_back"), () => Hide(true));
        // The other panels are looked up through their static instance at the moment of the click,
        // so they may be built after this one. With no instance the click does nothing.
        UITool.BindClick(t.Find("header/btn_desc"), () => InviteRankTipsPanel.instance?.Show(InviteRankTipsPanel.RulesText, true));
        UITool.BindClick(t.Find("header/btn_info"), () => InviteRankInfoPanel.instance?.Show(null, true));
        UITool.BindClick(t.Find("header/btn_reward"), () => InviteRankRewardPanel.instance?.Show(null, true));
        UITool.BindClick(t.Find("bottom/btn_rank"), () => InviteRankLastPanel.instance?.Show(null, true));
        UITool.BindClick(t.Find("bottom/btn_invite"), () => InviteSharePanel.instance?.OpenPanel());
        BindPaging(t.Find("bottom/btn_l"), t.Find("bottom/btn_r"));
    }

    protected override void OnDestroy()
    {
        // Clears the field only if it still points here, so destroying an old panel cannot wipe
        // out a newer one that has registered since.
        if (instance == this) instance = null;
    }

    protected override void OnShowAnimatorFinished()
    {
        SelectBoard(0);
        // Stops a loop left from an earlier showing, otherwise two would poll side by side.
        if (sequence != null) StopCoroutine(sequence);
        sequence = StartCoroutine(Poll(PollSeconds));
        Load();
    }

    public override void OnHide()
    {
        base.OnHide();
        if (sequence != null) StopCoroutine(sequence);
        sequence = null;
    }

    protected override void ShowBoardLook()
    {
        base.ShowBoardLook();
        // Index 1 is the lucky board; any other index gets the score header.
        if (header != null) header.sprite = index == 1 ? lucky : socre;
    }

    protected override void LoadMine(Action done) =>
        InviteRankApi.GetInviteRankMineInfo(info =>
        {
            // Stored before the check below, so an answer that comes after the panel is gone still
            // serves the next showing. When done is called directly as the second callback,
            // mine_data keeps its earlier value.
            mine_data = info;
            done();
            if (this != null) RefreshTexts();
        }, done);

    public override void RefreshTexts()
    {
        base.RefreshTexts();
        if (mine == null) return;
        var today = mine_data?.custom_rank?.today;
        // Any missing link in the data gives null, and SetContent is still called with it, so the
        // row is refreshed either way.
        var own = index == 1 ? today?.invite : today?.point;
        mine.SetContent(own, true, Type, InviteRankApi.TableOf(Type), true);
    }
}
