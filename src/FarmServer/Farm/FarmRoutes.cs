namespace FarmServer.Farm;

/// <summary>
/// Every farm path the client uses: whether it carries the login token, whether it only reads,
/// the fields its body may carry, and its handler.
/// </summary>
public static class FarmRoutes
{
    /// <summary>The fields every body may carry (package 2 sends only timestamp and signature).</summary>
    public static readonly string[] CommonFields = { "udid", "bundle_id", "version", "timestamp", "signature" };

    /// <summary>The device fields of the three logins.</summary>
    static readonly string[] Device = { "timezone", "language", "device_info", "source" };

    /// <summary>The ad report of a rewarded video, in its full or conditional form, with the puzzle answer.</summary>
    static readonly string[] Ad = { "ad_source", "network_extra_id", "network_id", "network_click", "verification_x", "verification_y", "network_worth" };

    /// <param name="ReadOnly">asking again changes nothing, so the replay guard lets the client repeat it</param>
    /// <param name="Boards">the invitation boards the path reads, from its fields and the time; they (and the days to settle) are loaded before its unit</param>
    public sealed record Route(bool Authorised, bool ReadOnly, Action<FarmContext> Handle, FieldSet Fields,
        Func<Dictionary<string, string>, long, IEnumerable<(string Board, long Day)>>? Boards = null);

    static Route Reading(Action<FarmContext> handle, params string[][] extras) => new Route(true, true, handle, FieldSet.Of(extras));

    static Route ReadingBoards(Action<FarmContext> handle, Func<Dictionary<string, string>, long, IEnumerable<(string, long)>> boards, params string[][] extras) =>
        new Route(true, true, handle, FieldSet.Of(extras), boards);

    static Route Changing(Action<FarmContext> handle, params string[][] extras) => new Route(true, false, handle, FieldSet.Of(extras));

    static string[] Just(params string[] names) => names;

    public static readonly IReadOnlyDictionary<string, Route> Post = new Dictionary<string, Route>(StringComparer.Ordinal)
    {
        // an invitation code given at the first login is this server's own addition; the game does not send it
        ["user/guest"] = new Route(false, false, LoginHandlers.Guest, FieldSet.Of(Device, Just("invite_code"))),
        ["user/weixin"] = new Route(false, false, LoginHandlers.WeChat, FieldSet.Of(Device, Just("code", "invite_code"))),
        ["user/auto_login"] = Reading(LoginHandlers.Auto, Device),
        ["configs"] = Reading(LoginHandlers.Configs),
        ["cut"] = Changing(LoginHandlers.Cut, Just("type", "token")),
        ["support/idfa_appsflyer_id"] = Changing(LoginHandlers.AdvertisingIds, Just("idfa", "appsflyer_id")),

        ["land/info"] = Reading(LandHandlers.Info),
        ["land/unlock"] = Changing(LandHandlers.Unlock, Just("index"), Ad),
        ["land/claim"] = Changing(LandHandlers.Claim, Just("index"), Ad),
        ["land/manure"] = Changing(LandHandlers.Manure, Ad),
        ["land/water"] = Changing(LandHandlers.Water, Ad),
        ["land/rain"] = Changing(LandHandlers.Rain),

        ["open_rp"] = Changing(RewardHandlers.OpenRedPacket, Ad),
        ["clear_rp"] = Changing(RewardHandlers.ClearRedPacket, Ad),
        ["bobpop"] = Changing(RewardHandlers.Bubble),
        ["land_order/complete"] = Changing(RewardHandlers.CompleteOrder),
        ["land_order/key"] = Changing(RewardHandlers.Spin, Ad),
        ["chips_box/claim"] = Changing(RewardHandlers.ClaimChipsBox),
        ["chips_box/key"] = Changing(RewardHandlers.RaffleOnce),
        ["chips_box/key20"] = Changing(RewardHandlers.Raffle20),

        ["steal/info"] = Changing(StealHandlers.Info),
        ["steal/reset"] = Changing(StealHandlers.Reset, Ad),
        ["steal/claim"] = Changing(StealHandlers.Claim, Just("index"), Ad),

        ["cash/apply"] = Changing(CashHandlers.Apply, Just("order")),
        ["cash/info"] = Reading(CashHandlers.Info),
        ["cash/history"] = Reading(CashHandlers.History),
        ["verification/reset"] = Changing(CashHandlers.ResetVerification),

        ["custom_invite/info"] = ReadingBoards(InviteHandlers.Info, InviteBoardHandlers.SettleReads),
        ["custom_invite/redeem_history"] = Reading(InviteHandlers.RedeemHistory),
        ["custom_invite/redeem"] = new Route(true, false, InviteHandlers.Redeem, FieldSet.Of(Just("order")), InviteBoardHandlers.SettleReads),
        ["custom_invite/cash_history"] = Reading(InviteBoardHandlers.CashHistory),
        ["custom_invite/recent_redeems"] = Reading(InviteBoardHandlers.Recent),
        ["custom_rank/mine"] = ReadingBoards(InviteBoardHandlers.Mine, InviteBoardHandlers.MineReads),
        ["custom_rank/list"] = ReadingBoards(InviteBoardHandlers.List, InviteBoardHandlers.ListReads, Just("page", "type", "today")),
        ["custom_rank/config"] = Reading(InviteBoardHandlers.Config),
    };

    /// <summary>The upgrade check signs only the common fields.</summary>
    public static readonly FieldSet UpgradeFields = FieldSet.Of();

    public const string UpgradePath = "upgrade/check";
}
