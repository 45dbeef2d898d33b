namespace FarmGame.Invite;

/// <summary>One income entry of invite cash; "ad" marks a share of a friend's video.</summary>
public class InviteCHistory
{
    public string type;
    /// <summary>The user id of the friend the income came from.</summary>
    public string guest;
    public double amount;
    public string created_at;
}
