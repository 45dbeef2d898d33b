namespace FarmGame.Ranking;

/// <summary>The player's standing of the previous and of the current day.</summary>
public class InviteRankMine
{
    public InviteRankDay yesterday;
    public InviteRankDay today;
}
