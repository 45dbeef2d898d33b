namespace FarmGame.Invite;

/// <summary>The large invitation task; the server sends both numbers as texts.</summary>
public class InviteTaskBean_Large
{
    public string target;
    public string reward;
}
