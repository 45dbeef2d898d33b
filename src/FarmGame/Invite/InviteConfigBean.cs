namespace FarmGame.Invite;

/// <summary>The "custom_invite" member of the login configuration.</summary>
public class InviteConfigBean
{
    public Dictionary<string, double> redeem;
    public InviteTaskBean_Large large_task;
    public Dictionary<string, InviteTaskBean> small_task;
    public string cash_rate;
}
