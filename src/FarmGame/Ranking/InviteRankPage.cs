using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using FarmGame.Invite;
using FarmGame.UI;
using FarmGame.Util;

namespace FarmGame.Ranking;

/// <summary>
/// What the two ranking pages share: the board choice (0 score, 1 lucky), a page per board, the cached pages with
/// their staleness, the table view's rows, the arrows and tabs, the fresh start on opening, and the loading step that
/// never sends while a request is in flight.
/// </summary>
public abstract class InviteRankPage : UIBase, ITableViewDataSource
{
    public const float RowHeight = 163f;
    public const int StaleAfterSeconds = 2;

    public int index = -1;
    public int lucky_page = 1;
    public int score_page = 1;
    public int lucky_per_page = 100;
    public int score_per_page = 100;
    public int request_num;

    public TableView tableView;
    public InviteRankItem item;
    public Sprite select;
    public Sprite normal;
    /// <summary>Shown while the current page has no rows.</summary>
    public GameObject empty;

    protected abstract Dictionary<int, InviteRankList> LuckyPages { get; }
    protected abstract Dictionary<int, InviteRankList> ScorePages { get; }

    /// <summary>The current day's boards, or the previous day's.</summary>
    protected abstract bool Today { get; }

    protected abstract RectTransform LuckyTab { get; }
    protected abstract RectTransform ScoreTab { get; }
    protected abstract Text PageText { get; }

    /// <summary>Whether the loading step also needs the player's own standing.</summary>
    protected virtual bool NeedsMine => false;
    protected virtual bool HasMine => true;

    public string Type => index == 1 ? InviteRankApi.Lucky : InviteRankApi.Score;
    public int Page => index == 1 ? lucky_page : score_page;
    private int PerPage => index == 1 ? lucky_per_page : score_per_page;
    private Dictionary<int, InviteRankList> Pages => index == 1 ? LuckyPages : ScorePages;

    protected void SetUpTable()
    {
        if (tableView == null) return;
        if (item != null) tableView.RegisterTemplate(InviteRankItem.ReuseId, item.gameObject);
        tableView.dataSource = this;
    }

    /// <summary>Binds the page arrows and the boards' tabs, then hides the page (it is built open).</summary>
    protected void BindPaging(RectTransform previous, RectTransform next)
    {
        UITool.BindClick(previous, PreviousPage);
        UITool.BindClick(next, NextPage);
        UITool.BindClick(ScoreTab, () => SelectBoard(0));
        UITool.BindClick(LuckyTab, () => SelectBoard(1));
        gameObject.SetActive(false);
    }

    public override void OnShow(object data)
    {
        base.OnShow(data);
        // a reply lost with the connection must not hold the page's requests for good
        request_num = 0;
        InviteRankApi.UpdateInviteRankConfig(() =>
        {
            if (this != null && gameObject.activeInHierarchy) Reload();
        });
    }

    public void SelectBoard(int board)
    {
        if (board == index) return;
        index = board;
        ShowBoardLook();
        Reload();
        Load();
    }

    protected virtual void ShowBoardLook()
    {
        TabLook(ScoreTab, index == 0);
        TabLook(LuckyTab, index == 1);
    }

    private void TabLook(RectTransform tab, bool selected)
    {
        if (tab == null) return;
        var img = tab.gameObject.GetComponent<Image>();
        if (img != null) img.sprite = selected ? select : normal;
        // the chosen tab is drawn over the other
        if (selected) tab.SetAsLastSibling();
    }

    public void PreviousPage()
    {
        if (Page <= 1) return;
        SetPage(Page - 1);
    }

    public void NextPage()
    {
        if (Page >= TotalPages(index)) return;
        SetPage(Page + 1);
    }

    private void SetPage(int page)
    {
        if (index == 1) lucky_page = page;
        else score_page = page;
        Reload();
        Load();
    }

    /// <summary>The total of any cached page of the board over the page size, rounded up; 0 with nothing cached.</summary>
    public int TotalPages(int board)
    {
        var pages = board == 1 ? LuckyPages : ScorePages;
        var per = board == 1 ? lucky_per_page : score_per_page;
        foreach (var (_, list) in pages)
            if (list != null) return per <= 0 ? 0 : (list.total + per - 1) / per;
        return 0;
    }

    public bool IsStale()
    {
        if (NeedsMine && !HasMine) return true;
        if (!Pages.TryGetValue(Page, out var list) || list == null) return true;
        if (!long.TryParse(list.expire_timestamp, NumberStyles.Integer, CultureInfo.InvariantCulture, out var expires)) return true;
        return TimeUtils.GetServerTimeStamp() > expires + StaleAfterSeconds;
    }

    /// <summary>Asks for what is stale, unless a request is still on its way.</summary>
    public void Load()
    {
        if (index < 0 || request_num >= 1 || !IsStale()) return;
        var board = index;
        var page = Page;
        var type = Type;
        var pages = Pages;
        if (NeedsMine)
        {
            request_num++;
            LoadMine(Done);
        }
        request_num++;
        InviteRankApi.GetInviteRankList(page, type, Today, list =>
        {
            pages[page] = list;
            Done();
            if (this != null && board == index) Reload();
        }, Done);
    }

    // a reply of before the count was reset (the page shown again) is not counted twice
    private void Done() => request_num = Math.Max(0, request_num - 1);

    protected virtual void LoadMine(Action done) => done();

    /// <summary>Rows again from the cache, and the texts.</summary>
    public void Reload()
    {
        tableView?.ReloadData();
        UITool.SetActive(empty, NumberOfRowsInTableView(tableView) == 0);
        RefreshTexts();
    }

    public virtual void RefreshTexts()
    {
        var total = TotalPages(index);
        if (PageText != null) PageText.text = Math.Min(Page, total).ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
    }

    public InviteRankList CurrentList => index >= 0 && Pages.TryGetValue(Page, out var list) ? list : null;

    public int NumberOfRowsInTableView(TableView t) => CurrentList?.list?.Count ?? 0;

    public float HeightForRowInTableView(TableView t, int row) => RowHeight;

    public TableViewCell CellForRowInTableView(TableView t, int row)
    {
        var cell = t.DequeueReusableCell(InviteRankItem.ReuseId) as InviteRankItem;
        if (cell == null) return null;
        var list = CurrentList?.list;
        cell.SetContent(list != null && row < list.Count ? list[row] : null, Today, Type, InviteRankApi.TableOf(Type), false);
        return cell;
    }

    protected IEnumerator Poll(float seconds)
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(seconds);
            Load();
        }
    }
}
