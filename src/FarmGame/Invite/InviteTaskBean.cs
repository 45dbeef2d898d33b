namespace FarmGame.Invite;

/// <summary>A small invitation task: successful invitations needed and the reward in yuan.</summary>
public class InviteTaskBean
{
    public int target;
    public double reward;
}
