namespace FarmGame.Ranking;

/// <summary>One player on a board: score, rank (a decimal text, absent when unranked), name and avatar.</summary>
public class InviteRankItemModel
{
    public double score;
    public string rank;
    public string nickname;
    public string headimgurl;
}
