/*
 * Turns one player's standing into the texts and images of a row. SetContent sorts the rank into
 * four cases: none, a medal place, a plain number, or past the last shown rank; only the medal and
 * number cases look up a prize. Table cells are reused for other players, so each path has to set
 * the visibility of rank, medal and reward again, or the previous row would show through. The
 * small helpers tolerate widgets that are not assigned.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;

namespace FarmGame.Ranking;

/// <summary>One row of a ranking board (a table view cell), or the player's own row.</summary>
public class InviteRankItem : TableViewCell
{
    public const string ReuseId = "InviteRankPanelCell";
    public const int LastShownRank = 500;

    public Text rank;
    public Text name_txt;
    public Text desc_txt;
    public Text reward_desc;
    public Text reward;
    public Image rank_img;
    public Image icon;
    public Sprite rank1;
    public Sprite rank2;
    public Sprite rank3;
    public Sprite deft;
    /// <summary>The avatar reference shown last.</summary>
    public string header_url;

    public static string BoardName(string type) => type == InviteRankApi.Lucky ? "幸运" : "积分";

    /// <summary>What a player ranked past the shown ranks reads.</summary>
    public static string Unranked(string type) => type == InviteRankApi.Lucky ? "300+" : "500+";

    /// <summary>What a player without a rank reads (nobody on an empty board has one): not a made-up place.</summary>
    public const string NotRanked = "未上榜";

    /// <summary>
    /// Fills the row. Without the reward table (not loaded yet) the row shows everything but its reward.
    /// </summary>
    public void SetContent(InviteRankItemModel item, bool today, string type, List<InviteRankConfigItemModel> table, bool mine)
    {
        var day = today ? "今日" : "昨日";
        if (name_txt != null) name_txt.text = item?.nickname ?? "";
        int number = 0;
        // A missing player, an empty rank and a text that is no whole number all count as
        // unranked, so "12" goes on while "" or "12th" ends here.
        if (item == null || string.IsNullOrEmpty(item.rank) || !int.TryParse(item.rank, NumberStyles.Integer, CultureInfo.InvariantCulture, out number))
        {
            Show(rank, true);
            rank.text = NotRanked;
            Show(rank_img, false);
            SetReward("暂无奖励", null);
            if (desc_txt != null) desc_txt.text = day + BoardName(type) + "  <color=#FE256E>" + Score(item) + "</color>";
            Avatar(item, mine);
            return;
        }

        if (desc_txt != null) desc_txt.text = string.Format(CultureInfo.InvariantCulture, "{0}{1} <color=#FE256E>{2}</color>", day, BoardName(type), Score(item));
        var gotWord = today ? "预计获得" : "获得奖励";
        // Places 1 to 3 show a medal image instead of the number; the rank text is hidden, so its
        // old content does not matter.
        if (number is >= 1 and <= 3)
        {
            Show(rank, false);
            Show(rank_img, true);
            if (rank_img != null) rank_img.sprite = number == 1 ? rank1 : number == 2 ? rank2 : rank3;
        }
        else
        {
            Show(rank, true);
            Show(rank_img, false);
            // Rank 500 still goes on to the prize lookup; 501 stops here without one, whatever the
            // table holds.
            if (number > LastShownRank)
            {
                if (rank != null) rank.text = Unranked(type);
                SetReward("暂无奖励", null);
                Avatar(item, mine);
                return;
            }
            if (rank != null) rank.text = number.ToString(CultureInfo.InvariantCulture);
        }

        if (table == null)
        {
            // Blank rather than "no reward", because the table may still arrive; InviteRankPage
            // reloads its rows when it does.
            SetReward("", null);
        }
        else
        {
            // The first range that holds the rank wins, both ends included: a range of [4, 10]
            // matches 4 and 10 but not 11.
            var prize = table.Find(p => p != null && p.Contains(number));
            // Shows at most two decimals and drops trailing zeros, so 5.0 reads "5元" and 1.50
            // reads "1.5元".
            if (prize != null) SetReward(gotWord, ((decimal)prize.amount).ToString("0.##", CultureInfo.InvariantCulture) + "元");
            else SetReward("暂无奖励", null);
        }
        Avatar(item, mine);
    }

    /// <summary>
    /// A missing player reads as "0", which keeps the description line complete.
    /// </summary>
    private static string Score(InviteRankItemModel item) => (item?.score ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A null amount hides the reward text, while an empty desc only blanks the line beside it.
    /// </summary>
    private void SetReward(string desc, string amount)
    {
        if (reward_desc != null) reward_desc.text = desc;
        Show(reward, amount != null);
        if (amount != null && reward != null) reward.text = amount;
    }

    /// <summary>
    /// The player's own row keeps its icon untouched. Other rows fall back to the default image
    /// when the reference differs from the last one, so a reused cell does not keep another
    /// player's picture.
    /// </summary>
    private void Avatar(InviteRankItemModel item, bool mine)
    {
        if (mine || icon == null) return;
        var url = item?.headimgurl ?? "";
        if (url == header_url && icon.sprite != null) return;
        icon.sprite = deft;
        header_url = url;
    }

    /// <summary>
    /// Switches the object only when its state differs, which spares needless activation changes as
    /// rows are refilled.
    /// </summary>
    private static void Show(Component c, bool on)
    {
        if (c != null && c.gameObject.activeSelf != on) c.gameObject.SetActive(on);
    }
}
