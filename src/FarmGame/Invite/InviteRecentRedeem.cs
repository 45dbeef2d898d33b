namespace FarmGame.Invite;

/// <summary>One paid invite-cash withdrawal of some player, for the main page's ticker; the name comes shortened.</summary>
public class InviteRecentRedeem
{
    public string nickname;
    public double money;
    /// <summary>Unix seconds of the withdrawal.</summary>
    public long created_at;
}
