/*
 * Lists what each rank range pays, for one board at a time. OnShow selects the score board and
 * draws it from the table at hand, then asks for the config and draws again once it arrives. Both
 * tabs go through SelectBoard, which sets index and calls Refresh, and Refresh rebuilds the rows
 * by cloning the hidden template.
 */
using System.Globalization;
using System.Numerics;
using Engine.UI;
using FarmGame.Invite;
using FarmGame.UI;

namespace FarmGame.Ranking;

/// <summary>The reward tables of the two boards, a line per rank range.</summary>
public class InviteRankRewardPanel : UIBase
{
    public static InviteRankRewardPanel instance;

    public const float RowHeight = 96f;

    /// <summary>
    /// 0 is the score board, 1 the lucky board, and -1 means none chosen yet.
    /// </summary>
    public int index = -1;
    public ScrollRect list;
    public InviteRankRewardItem template;
    public Sprite select;
    public Sprite normal;

    protected override void Awake()
    {
        instance = this;
        var t = transform;
        list ??= t.Find("img_bg/list")?.gameObject.GetComponent<ScrollRect>();
        template ??= list?.content?.Find("Item")?.gameObject.GetComponent<InviteRankRewardItem>();
        // The template only serves as a pattern for cloning, so it stays hidden and Refresh
        // activates each copy.
        template?.gameObject.SetActive(false);
        UITool.BindClick(t.Find("img_bg/btn_close"), () => Hide(true));
        UITool.BindClick(t.Find("img_bg/tab_l"), () => SelectBoard(0));
        UITool.BindClick(t.Find("img_bg/tab_r"), () => SelectBoard(1));
        gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void OnShow(object data)
    {
        base.OnShow(data);
        // Without this reset, reopening on board 0 would hit the early return in SelectBoard and
        // skip the redraw.
        index = -1;
        SelectBoard(0);
        InviteRankApi.UpdateInviteRankConfig(() =>
        {
            // The answer may come after the panel was closed or destroyed; then there is nothing
            // to redraw.
            if (this != null && gameObject.activeInHierarchy) Refresh();
        });
    }

    public void SelectBoard(int board)
    {
        if (board == index) return;
        index = board;
        foreach (var (path, on) in new[] { ("img_bg/tab_l", index == 0), ("img_bg/tab_r", index == 1) })
        {
            var tab = transform.Find(path);
            var img = tab?.gameObject.GetComponent<Image>();
            if (img != null) img.sprite = on ? select : normal;
            // Moves the chosen tab to the end of its siblings, so it is drawn over the others.
            if (on) tab.SetAsLastSibling();
        }
        Refresh();
    }

    public static string RankText(InviteRankConfigItemModel entry)
    {
        // Needs a first and a last rank; a missing or shorter list gives an empty text. For
        // example, 1 and 1 give "第1名", while 4 and 10 give "第4-10名".
        if (entry?.rank is not { Count: >= 2 } r) return "";
        return r[0] == r[1]
            ? string.Format(CultureInfo.InvariantCulture, "第{0}名", r[0])
            : string.Format(CultureInfo.InvariantCulture, "第{0}-{1}名", r[0], r[1]);
    }

    /// <summary>The lines are made anew for the chosen board.</summary>
    public void Refresh()
    {
        if (list?.content == null || template == null) return;
        // Goes through a copy of the children because destroying them changes the collection. The
        // template lives in the same content and must survive.
        foreach (var child in list.content.Children.ToList())
            if (child.gameObject != template.gameObject) DestroyImmediate(child.gameObject);
        var table = InviteRankApi.TableOf(index == 1 ? InviteRankApi.Lucky : InviteRankApi.Score) ?? new List<InviteRankConfigItemModel>();
        for (var i = 0; i < table.Count; i++)
        {
            var row = Instantiate(template, list.content);
            row.gameObject.SetActive(true);
            var rt = row.transform;
            rt.localScale = Vector3.One;
            rt.anchorMin = new Vector2(0f, 1f);
            rt.anchorMax = new Vector2(1f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            // Rows hang from the top edge, so y goes down by 96 a row: 0, -96, -192.
            rt.anchoredPosition = new Vector2(0f, -i * RowHeight);
            rt.sizeDelta = new Vector2(0f, RowHeight);
            if (row.rank != null) row.rank.text = RankText(table[i]);
            // Shows at most two decimals and drops trailing zeros: 5 becomes "5元" and 2.5 becomes
            // "2.5元".
            if (row.reward != null) row.reward.text = ((decimal)table[i].amount).ToString("0.##", CultureInfo.InvariantCulture) + "元";
        }
        // The rows are placed by hand, so the scroll height is set to match: 10 rows need 960.
        list.SetContentHeight(table.Count * RowHeight);
    }
}
