/*
 * Carries the invitation state that InviteController sorts into friend lists and task results.
 */
namespace FarmGame.Invite;

/// <summary>The player's invitation state.</summary>
public class CustomInviteBean
{
    public List<InviteFriendsBean> invites;
    /// <summary>
    /// OnFetchInfo lists these as in progress whatever their active value.
    /// </summary>
    public List<InviteFriendsBean> invites_not_register;
    public string invite_code;
    public string invite_url;
    public int invite_by;
    public double invite_cash;
    public double invite_cash_today;
    public int invite_success;
    public int task_claim_large;
    public Dictionary<string, int> redeem_chance;
    /// <summary>
    /// Keyed by task id; a missing id reads as 0, unclaimed.
    /// </summary>
    public Dictionary<string, int> task_claim_small;
}
