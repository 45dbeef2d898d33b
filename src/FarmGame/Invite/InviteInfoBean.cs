namespace FarmGame.Invite;

/// <summary>The "data" of the invitation info and invitation redeem replies.</summary>
public class InviteInfoBean
{
    public CustomInviteBean custom_invite;
}
