namespace FarmGame.Invite;

/// <summary>One invited friend.</summary>
public class InviteFriendsBean
{
    public string user_id;
    public int progress;
    public int target;
    public string nickname;
    public string headimgurl;
    public int active;
    public int assist;
    public double reward_money;
    public double daily_reward_money;
    /// <summary>Set locally: true for friends who have not finished registering.</summary>
    public bool not_register;
    public string created_at = "日期不明";
}
