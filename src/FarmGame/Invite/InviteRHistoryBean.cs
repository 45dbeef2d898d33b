namespace FarmGame.Invite;

/// <summary>The "data" of the invitation redeem-history reply.</summary>
public class InviteRHistoryBean
{
    public List<InviteRHistory> custom_invite_redeem_history;
}
