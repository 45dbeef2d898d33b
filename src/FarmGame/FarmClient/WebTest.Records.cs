/*
 * Account state from server replies is held in these fields and passed on to the Lua screens
 * through LuaCaller.CallGame. The static setters differ: some store and push, some only push, and
 * SetChips and SetCashThings only store. Whatever stores or reads a field goes through instance,
 * which must exist by then. Setters that do both store first, so the field is already current when
 * the screen is told.
 */
using Engine.UI;
using FarmGame.Ads;
using FarmGame.CashOut;
using FarmGame.ChipsBox;
using FarmGame.Farm;
using FarmGame.Invite;
using FarmGame.Login;
using FarmGame.Order;
using FarmGame.RedCoin;
using FarmGame.Shell.LuaHost;
using FarmGame.Steal;
using Newtonsoft.Json.Linq;

namespace FarmGame.FarmClient;

/// <summary>The current copy of every account record, and the setters that hand them to the Lua screens.</summary>
public partial class WebTest
{
    /// <summary>
    /// The record of the last login. SetLandOrder, SetBalance and SetBobpop replace the separate
    /// fields below without touching this one, so read current values from those fields.
    /// </summary>
    public LoginReturnInformation loginReturnInformation;
    public LoginConfig loginConfig;
    public Land_Order landOrder;
    public Chips_Box chips_Box;
    public Land land;
    public Balance balance;
    public WxInfoBean wxInfoBean;
    /// <summary>The "ad_unit" object of the configuration, kept raw.</summary>
    public JToken loginConfigJsonData;
    public InviteConfigBean inviteConfigBean;
    public InviteInfoBean inviteInfoBean;
    public InviteRHistoryBean inviteRHistoryBean;
    /// <summary>
    /// The same list object as chips_Box.reward_queue, so a change made through one shows in the
    /// other.
    /// </summary>
    public List<int> chipBoxRewardList;
    public int redCoinTime_Open;
    public int redCoinTime_Clear;
    /// <summary>
    /// Follows bobpop.count; code that replaces bobpop has to set this too.
    /// </summary>
    public int redCoinTime_Bubble;
    public int chips;
    public Bobpop bobpop;
    public Cash cashThings;
    public Steal_Info stealInfo;
    /// <summary>The player's downloaded WeChat avatar.</summary>
    public Sprite userIcon;

    /// <summary>Shows the balance less the red coins still growing on the plots.</summary>
    public static void SetBalance(Balance b)
    {
        // Stored before the land controller is called, because ChangeRedCoinShowedAmount is given
        // no balance. Without a controller nothing is subtracted: a record with 500 chips shows
        // 500.
        instance.balance = b;
        var lc = LandController.instance;
        if (lc != null) lc.ChangeRedCoinShowedAmount();
        else LuaCaller.CallGame("SetCoinNum", b.chips);
    }

    /// <summary>
    /// Leaves balance.chips alone; the two are separate values.
    /// </summary>
    public static void SetChips(int num) => instance.chips = num;

    public static void SetLandOrder(Land_Order order)
    {
        instance.landOrder = order;
        LuaCaller.CallGame("SetWheelOrder", order);
    }

    /// <summary>
    /// The box must not be null, as its reward_queue and key are read here. One call updates both
    /// the box state and the raffle key count on the screens.
    /// </summary>
    public static void SetChipsBox(Chips_Box box)
    {
        instance.chips_Box = box;
        instance.chipBoxRewardList = box.reward_queue;
        LuaCaller.CallGame("SetSaveMoneyState", box);
        SetRaffleTimeAmount(box.key);
    }

    /// <summary>
    /// Pushes the number only; chips_Box.key keeps its old value.
    /// </summary>
    public static void SetRaffleTimeAmount(int amount) => LuaCaller.CallGame("SetRaffleKeyAmount", amount);

    public static void SetSavedMoneyAmount(int num, int cache) => LuaCaller.CallGame("SetSavedMoneyAmount", num, cache);

    public static void SetWheelOrderConfig(List<Reward> rewards) => LuaCaller.CallGame("SetWheelOrderConfig", rewards);

    public static void SetBubblePiecesConfig(List<int> redeemNeed) => LuaCaller.CallGame("SetWheelBubbleConfig", redeemNeed);

    /// <summary>
    /// The pieces are not kept here, so a caller that needs them later must hold its own list, as
    /// SpinOrder does until the wheel stops.
    /// </summary>
    public static void SetWheelPieces(List<int> pieces) => LuaCaller.CallGame("SetBubblePieces", pieces);

    public static void SetRedeemConfig(ConfigCash cash) => LuaCaller.CallGame("SetRedeemConfig", cash);

    /// <summary>
    /// Pushes without storing, while SetCashThings stores without pushing; the configuration step
    /// therefore calls both.
    /// </summary>
    public static void SetRedeemCondition(Cash cash) => LuaCaller.CallGame("SetRedeemCondition", cash);

    /// <summary>
    /// The record must not be null because its count is read. A missing bubble object only skips
    /// the button; the record and count are still kept.
    /// </summary>
    public static void SetBobpop(Bobpop b)
    {
        instance.bobpop = b;
        instance.redCoinTime_Bubble = b.count;
        RedCoinBubble.instance?.ShowBubbleBtn(b);
    }

    public static void SetCashThings(Cash cash) => instance.cashThings = cash;

    /// <summary>Names the victim; the picture only changes when the record carries one.</summary>
    public static void SetStealInfo(Steal_Info info)
    {
        // Both info and its steal_user must be present, since the nickname is read without a
        // check.
        instance.stealInfo = info;
        LuaCaller.CallGame("SetVictimName", info.steal_user.nickname);
        if (info.steal_user.headimgurl != null) LuaCaller.CallGame("SetVictimImg", info.steal_user.headimgurl);
    }

    public static void UpdateWheelOrder() => LuaCaller.CallGame("UpDateWheelOrder");

    public static void ShowRedCoinPanel(int part) => LuaCaller.CallGame("ShowPart", part);

    public static void SetHarvestBtn(int num) => LuaCaller.CallGame("SetHarvestBtn", num);

    public static void SetStealBtn(int num) => LuaCaller.CallGame("SetStealBtn", num);

    public static void ShowRedCoinDialogWatchAdObj(bool show) => LuaCaller.CallGame("ShowRedCoinDialogWatchAdObj", show);

    /// <summary>A payment the next balance push shows, announced before it.</summary>
    public static void SetGainCoinNum(int num)
    {
        // The land controller hears of the gain before the screen does; without a controller the
        // screen still gets the number.
        LandController.instance?.GainAnnounced(num);
        LuaCaller.CallGame("SetGainCoinNum", num);
    }

    public static void SetWeChatUserIcon() => LuaCaller.CallGame("SetWeChatUserIcon");

    public static void SetWeChatUserName() => LuaCaller.CallGame("SetWeChatUserName");

    public static void SetUserId(int num) => LuaCaller.CallGame("SetUserId", num);

    public static void RefreshRedeemPanel() => LuaCaller.CallGame("RefreshRedeemPanel");

    /// <summary>Gives each entry its local-time text, then pushes the list.</summary>
    public static void RefreshHistory(List<SingleRedeemHistory> history)
    {
        // Changes the entries in place. The list must not be null, which RedeemHistory checks
        // before calling.
        foreach (var entry in history) entry.ChangeRedeemTimeStr();
        LuaCaller.CallGame("RefreshHistory", history);
    }

    public static void HideAllPanels() => LuaCaller.CallGame("HideAllPanels");

    public static void ReloginChangeToNormal() => LuaCaller.CallGame("ReloginChangeToNormal");

    /// <summary>Every held button back; a video's reward that held them is over with them.</summary>
    public static void RevertAllDisabledBtns()
    {
        FarmAdManager.RewardSettled();
        LuaCaller.CallGame("RevertAllDisabledBtns");
    }

    /// <summary>
    /// These getters read the live fields, so a result can be outdated after the next reply.
    /// GetLand hands out the held object itself, and changing it changes the shared state.
    /// </summary>
    public static LoginReturnInformation GetLoginReturnInformation() => instance.loginReturnInformation;
    public static LoginConfig GetLoginConfig() => instance.loginConfig;
    public static Land GetLand() => instance.land;
    public static Balance GetBalance() => instance.balance;
    public static int GetChips() => instance.chips;
    public static int GetRedCoinBubbleTime() => instance.redCoinTime_Bubble;
    public static int GetRedCoinOpenTime() => instance.redCoinTime_Open;
    public static int GetRedCoinClearTime() => instance.redCoinTime_Clear;
}
