namespace FarmGame.Login;

/// <summary>The player's WeChat profile.</summary>
public class WxInfoBean
{
    public string nickname;
    public string headimgurl;
}
