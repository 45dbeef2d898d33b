namespace FarmGame.Invite;

/// <summary>The "data" of the recent-withdrawals reply.</summary>
public class InviteRecentRedeems
{
    public List<InviteRecentRedeem> list;
}
