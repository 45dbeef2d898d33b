namespace FarmGame.Steal;

/// <summary>The victim of a steal.</summary>
public class StealUser
{
    public string nickname;
    public string headimgurl;
}
