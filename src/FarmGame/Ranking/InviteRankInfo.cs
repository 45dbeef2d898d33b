namespace FarmGame.Ranking;

/// <summary>The player's own standing on the ranking boards.</summary>
public class InviteRankInfo
{
    public InviteRankMine custom_rank;
}
