namespace FarmGame.Invite;

/// <summary>One withdrawal of invite cash; status 3 credited, 4 failed (refused, with the reason), anything else in progress.</summary>
public class InviteRHistory
{
    public int cash_id;
    public int status;
    public double money;
    public string created_at;
    public string updated_at;
    /// <summary>Why a refused withdrawal was refused; empty otherwise.</summary>
    public string reason;
}
