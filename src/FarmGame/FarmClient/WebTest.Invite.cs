using System.Globalization;
using FarmGame.Invite;
using FarmGame.Shell.LuaHost;

namespace FarmGame.FarmClient;

/// <summary>The invitation requests: info, the two histories, the invite-cash withdrawal and the recent withdrawals.</summary>
public partial class WebTest
{
    public void InviteInfoPost() => InviteInfoPost(null);

    /// <summary>Fresh invitation info; <paramref name="done"/> runs after it has been taken.</summary>
    public void InviteInfoPost(Action done) => StartPost("custom_invite/info", null, true, () =>
    {
        if (!TakeInviteInfo()) return;
        InviteRedeemHistoryPost();
        InviteSharePanel.instance?.RefreshPanel();
        done?.Invoke();
    });

    public void InviteRedeemHistoryPost() => InviteRedeemHistoryPost(null);

    public void InviteRedeemHistoryPost(Action done) => StartPost("custom_invite/redeem_history", null, true, () =>
    {
        var history = FarmJson.Decode<InviteRHistoryBean>(jsonData_realTime?["data"]);
        if (history == null) return;
        inviteRHistoryBean = history;
        if (InviteController.Instance != null) InviteController.Instance.redeemHistory = history;
        LuaCaller.CallGame("SetInviteRedeemHistory", history.custom_invite_redeem_history);
        EnterGameOnce();
        done?.Invoke();
    });

    public void InviteRedeemPost(int order, Action action) => InviteRedeemPost(order, action, null);

    /// <summary>The withdrawal; <paramref name="refused"/> runs when the reply carries no invitation info.</summary>
    public void InviteRedeemPost(int order, Action action, Action refused)
    {
        var extras = new Dictionary<string, string> { ["order"] = order.ToString(CultureInfo.InvariantCulture) };
        StartPost("custom_invite/redeem", extras, true, () =>
        {
            if (!TakeInviteInfo())
            {
                refused?.Invoke();
                return;
            }
            InviteRedeemHistoryPost();
            action?.Invoke();
        });
    }

    /// <summary>The income entries of invite cash (friends' videos).</summary>
    public void InviteCashHistoryPost(Action done) => StartPost("custom_invite/cash_history", null, true, () =>
    {
        var history = FarmJson.Decode<InviteCHistoryBean>(jsonData_realTime?["data"]);
        if (history?.custom_invite_cash_history == null) return;
        if (InviteController.Instance != null) InviteController.Instance.cashHistory = history;
        done?.Invoke();
    });

    /// <summary>Invite-cash withdrawals of all players that were paid lately, newest first, names shortened by the server.</summary>
    public void InviteRecentRedeemsPost(Action<List<InviteRecentRedeem>> done) => StartPost("custom_invite/recent_redeems", null, true, () =>
    {
        var list = FarmJson.Decode<InviteRecentRedeems>(jsonData_realTime?["data"])?.list;
        if (list != null) done?.Invoke(list);
    });

    /// <summary>Stores the reply's invitation info and pushes it to the screens; false when the reply has none.</summary>
    private bool TakeInviteInfo()
    {
        var info = FarmJson.Decode<InviteInfoBean>(jsonData_realTime?["data"]);
        if (info?.custom_invite == null) return false;
        inviteInfoBean = info;
        var c = info.custom_invite;
        LuaCaller.CallGame("SetInviteCoinAmount", InviteCoin.Of(c.invite_cash));
        LuaCaller.CallGame("SetInviteRedeemChance", c.redeem_chance);
        LuaCaller.CallGame("SetInviteCoinAmountToday", InviteCoin.Of(c.invite_cash_today));
        LuaCaller.CallGame("SetInviteAssetRecord", c.invites);
        LuaCaller.CallGame("SetInviteOnTheWayRecord", c.invites_not_register);
        InviteController.Instance?.OnFetchInfo(info);
        return true;
    }

    /// <summary>Offered to the screens; no operation here calls it.</summary>
    public static void SetInvitePeopleAmount(int num_s, int num_f) => LuaCaller.CallGame("SetInvitePeopleAmount", num_s, num_f);
}
