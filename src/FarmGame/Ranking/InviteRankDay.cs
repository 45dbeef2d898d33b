namespace FarmGame.Ranking;

/// <summary>One day's standing on the lucky board (invitations) and on the score board (points).</summary>
public class InviteRankDay
{
    public InviteRankItemModel invite;
    public InviteRankItemModel point;
}
