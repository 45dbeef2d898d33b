namespace FarmGame.Ranking;

/// <summary>One page of a board.</summary>
public class InviteRankList
{
    public List<InviteRankItemModel> list;
    /// <summary>Ranked players on the board.</summary>
    public int total;
    public int page;
    /// <summary>Unix seconds (decimal text) after which the page is stale.</summary>
    public string expire_timestamp;
}
