/*
 * Requests the player's invitation data and passes it to the Lua screens. Each reply callback
 * reads the shared jsonData_realTime, stores the decoded record and pushes values through
 * LuaCaller. The info and redeem replies both go through TakeInviteInfo and then request the
 * history, whose callback calls EnterGameOnce.
 */
using System.Globalization;
using FarmGame.Invite;
using FarmGame.Shell;

namespace FarmGame.FarmClient;

/// <summary>The invitation requests: info, redeem history and the invite-cash withdrawal.</summary>
public partial class WebTest
{
    public void InviteInfoPost() => StartPost("custom_invite/info", null, true, () =>
    {
        // Without invitation info the chain stops here: no history request, so EnterGameOnce is
        // not reached from this path.
        if (!TakeInviteInfo()) return;
        InviteRedeemHistoryPost();
        InviteSharePanel.instance?.RefreshPanel();
    });

    public void InviteRedeemHistoryPost() => StartPost("custom_invite/redeem_history", null, true, () =>
    {
        var history = FarmJson.Decode<InviteRHistoryBean>(jsonData_realTime?["data"]);
        // An undecodable reply keeps the previously stored history and skips EnterGameOnce.
        if (history == null) return;
        inviteRHistoryBean = history;
        LuaCaller.CallGame("SetInviteRedeemHistory", history.custom_invite_redeem_history);
        EnterGameOnce();
    });

    public void InviteRedeemPost(int order, Action action)
    {
        var extras = new Dictionary<string, string> { ["order"] = order.ToString(CultureInfo.InvariantCulture) };
        StartPost("custom_invite/redeem", extras, true, () =>
        {
            // A reply without invitation info also skips action, so callers cannot rely on being
            // called back.
            if (!TakeInviteInfo()) return;
            InviteRedeemHistoryPost();
            action?.Invoke();
        });
    }

    /// <summary>Stores the reply's invitation info and pushes it to the screens; false when the reply has none.</summary>
    private bool TakeInviteInfo()
    {
        var info = FarmJson.Decode<InviteInfoBean>(jsonData_realTime?["data"]);
        // Checked before storing, so a bad reply leaves the old record and the screens untouched.
        if (info?.custom_invite == null) return false;
        inviteInfoBean = info;
        var c = info.custom_invite;
        // Cash is converted to whole ten-thousandths: 1.5 becomes 15000.
        LuaCaller.CallGame("SetInviteCoinAmount", InviteCoin.Of(c.invite_cash));
        LuaCaller.CallGame("SetInviteRedeemChance", c.redeem_chance);
        LuaCaller.CallGame("SetInviteCoinAmountToday", InviteCoin.Of(c.invite_cash_today));
        LuaCaller.CallGame("SetInviteAssetRecord", c.invites);
        LuaCaller.CallGame("SetInviteOnTheWayRecord", c.invites_not_register);
        return true;
    }

    /// <summary>Offered to the screens; no operation here calls it.</summary>
    public static void SetInvitePeopleAmount(int num_s, int num_f) => LuaCaller.CallGame("SetInvitePeopleAmount", num_s, num_f);
}
