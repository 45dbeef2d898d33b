namespace FarmServer.Farm;

/// <summary>Every farm path the client uses: whether it carries the login token, and its handler.</summary>
public static class FarmRoutes
{
    public sealed record Route(bool Authorised, Action<FarmContext> Handle);

    public static readonly IReadOnlyDictionary<string, Route> Post = new Dictionary<string, Route>(StringComparer.Ordinal)
    {
        ["user/guest"] = new Route(false, LoginHandlers.Guest),
        ["user/weixin"] = new Route(false, LoginHandlers.WeChat),
        ["user/auto_login"] = new Route(true, LoginHandlers.Auto),
        ["configs"] = new Route(true, LoginHandlers.Configs),
        ["cut"] = new Route(true, LoginHandlers.Cut),
        ["support/idfa_appsflyer_id"] = new Route(true, LoginHandlers.AdvertisingIds),

        ["land/info"] = new Route(true, LandHandlers.Info),
        ["land/unlock"] = new Route(true, LandHandlers.Unlock),
        ["land/claim"] = new Route(true, LandHandlers.Claim),
        ["land/manure"] = new Route(true, LandHandlers.Manure),
        ["land/water"] = new Route(true, LandHandlers.Water),
        ["land/rain"] = new Route(true, LandHandlers.Rain),

        ["open_rp"] = new Route(true, RewardHandlers.OpenRedPacket),
        ["clear_rp"] = new Route(true, RewardHandlers.ClearRedPacket),
        ["bobpop"] = new Route(true, RewardHandlers.Bubble),
        ["land_order/complete"] = new Route(true, RewardHandlers.CompleteOrder),
        ["land_order/key"] = new Route(true, RewardHandlers.Spin),
        ["chips_box/claim"] = new Route(true, RewardHandlers.ClaimChipsBox),
        ["chips_box/key"] = new Route(true, RewardHandlers.RaffleOnce),
        ["chips_box/key20"] = new Route(true, RewardHandlers.Raffle20),

        ["steal/info"] = new Route(true, StealHandlers.Info),
        ["steal/reset"] = new Route(true, StealHandlers.Reset),
        ["steal/claim"] = new Route(true, StealHandlers.Claim),

        ["cash/apply"] = new Route(true, CashHandlers.Apply),
        ["cash/info"] = new Route(true, CashHandlers.Info),
        ["cash/history"] = new Route(true, CashHandlers.History),
        ["verification/reset"] = new Route(true, CashHandlers.ResetVerification),

        ["custom_invite/info"] = new Route(true, InviteHandlers.Info),
        ["custom_invite/redeem_history"] = new Route(true, InviteHandlers.RedeemHistory),
        ["custom_invite/redeem"] = new Route(true, InviteHandlers.Redeem),
        ["custom_invite/cash_history"] = new Route(true, InviteBoardHandlers.CashHistory),
        ["custom_invite/recent_redeems"] = new Route(true, InviteBoardHandlers.Recent),
        ["custom_rank/mine"] = new Route(true, InviteBoardHandlers.Mine),
        ["custom_rank/list"] = new Route(true, InviteBoardHandlers.List),
        ["custom_rank/config"] = new Route(true, InviteBoardHandlers.Config),
    };
}
