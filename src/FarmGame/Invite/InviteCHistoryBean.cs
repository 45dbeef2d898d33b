namespace FarmGame.Invite;

/// <summary>The "data" of the invite-cash income reply.</summary>
public class InviteCHistoryBean
{
    public List<InviteCHistory> custom_invite_cash_history;
}
