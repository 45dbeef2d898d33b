namespace FarmGame.Ranking;

/// <summary>The reward tables of the lucky and the score board.</summary>
public class InviteRankConfig
{
    public List<InviteRankConfigItemModel> invite;
    public List<InviteRankConfigItemModel> point;
}
