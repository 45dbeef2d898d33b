using System.Globalization;
using FarmGame.ChipsBox;
using FarmGame.Farm;
using FarmGame.Order;
using FarmGame.RedCoin;
using FarmGame.Shell.LuaHost;
using FarmGame.Steal;
using FarmGame.UI;
using Newtonsoft.Json.Linq;

namespace FarmGame.FarmClient;

/// <summary>
/// The gameplay requests: plots, red packets, the daily order and its wheel, the chips box and stealing.
/// Each handler reads the keys it needs from the reply's "data"; a missing key throws, which the pipeline
/// turns into the end of that handler, so the Lua callback is then not called.
/// </summary>
public partial class WebTest
{
    /// <summary>True once the configuration reply has been handled; the farm does not grow before.</summary>
    public bool isNetSuccess;

    // ---- plots ----

    /// <summary>
    /// A server that credits a crop's yield when it is planted sends the new balance with the unlock and manure
    /// replies. It is taken without a push, together with the redraw that counts the crop as not yet grown, so
    /// the next tick shows balance minus that and the shown balance never jumps up and back.
    /// </summary>
    private Balance PlantingCredit() => Data()?["balance"] is JObject b ? FarmJson.Decode<Balance>(b) : null;

    public void UnlockLandPost(int index, string ad_source, string network_id, float network_worth)
    {
        var extras = IndexField(index);
        AddAdFieldsConditional(extras, ad_source, network_id, network_worth);
        SendAdPaid("land/unlock", extras, () =>
        {
            if (index <= 3) KLuaFunction.SentEvent("Land_unlock_" + index.ToString(CultureInfo.InvariantCulture));
            ResetVerificationIfPaid(ad_source);
            land = FarmJson.Decode<Land>(Need(Data(), "land"));
            var credit = PlantingCredit();
            var held = balance;
            void Redraw()
            {
                // a reply that came during the animation brought a newer balance, the credit included
                if (credit != null && balance == held) balance = credit;
                Lc()?.SetLandCondition();
            }
            var lc = Lc();
            if (lc != null) lc.ShowUnlockAni(index - 1, Redraw);
            else Redraw();
        });
    }

    public void HarvestLandPost(int index, string ad_source, string network_id, float network_worth, LuaCallback callback)
    {
        var extras = IndexField(index);
        AddAdFieldsConditional(extras, ad_source, network_id, network_worth);
        Lc()?.HideHarvestBtn(index);
        SendAdPaid("land/claim", extras, () =>
        {
            ResetVerificationIfPaid(ad_source);
            var data = Data();
            land = FarmJson.Decode<Land>(Need(data, "land"));
            var oldChips = ChipsHeld();
            var newBalance = FarmJson.Decode<Balance>(Need(data, "balance"));
            var lc = Lc();
            if (lc != null)
            {
                lc.SetLandCondition();
                lc.HarvestLand(index);
                lc.UpgradeDecreasedRedCoinAmount();
                lc.ShowManureIncreaseAnimation_Direct(index - 1, false);
            }
            var gain = newBalance.chips - oldChips;
            if (gain >= 0) SetGainCoinNum(gain - GrowChipsOf(index));
            SetBalance(newBalance);
            SetChips(FarmJson.IntOf(Need(data, "chips")));
            // the order as the server counted this harvest; a reply without it has the held one count it, or the
            // order screen would keep asking for harvests already made until the next login
            if (data["land_order"] is JObject order) SetLandOrder(FarmJson.Decode<Land_Order>(order));
            else if (landOrder?.items != null && landOrder.items.TryGetValue("harvest", out var left) && left > 0)
                landOrder.items["harvest"] = left - 1;
            UpdateWheelOrder();
            LuaCallback.Call(callback);
        });
    }

    public void ManureLandPost(string ad_source, string network_id, float network_worth, LuaCallback callback)
    {
        var extras = new Dictionary<string, string>();
        AddAdFieldsFull(extras, ad_source, network_id, network_worth);
        SendAdPaid("land/manure", extras, () =>
        {
            ResetVerificationIfPaid(ad_source);
            AniPanel.instance?.ShowManureAni();
            land = FarmJson.Decode<Land>(Need(Data(), "land"));
            balance = PlantingCredit() ?? balance;
            var lc = Lc();
            if (lc != null)
            {
                lc.isManured = true;
                lc.SetLandCondition();
            }
            LuaCallback.Call(callback);
        });
    }

    public void WaterLandPost(string ad_source, string network_id, float network_worth, LuaCallback callback)
    {
        var extras = new Dictionary<string, string>();
        AddAdFieldsFull(extras, ad_source, network_id, network_worth);
        SendAdPaid("land/water", extras, () =>
        {
            ResetVerificationIfPaid(ad_source);
            AniPanel.instance?.ShowWaterShowerAni();
            ApplyWater();
            LuaCallback.Call(callback);
        });
    }

    /// <summary>The free watering the puzzle game pays for.</summary>
    public void WaterFreePost()
    {
        StartPost("land/rain", null, true, () =>
        {
            AniPanel.instance?.ShowWaterDropAni();
            ApplyWater();
            KLuaFunction.SentEvent("Water_clean");
        });
    }

    private void ApplyWater()
    {
        land = FarmJson.Decode<Land>(Need(Data(), "land"));
        var lc = Lc();
        if (lc == null) return;
        lc.isWatered = true;
        lc.SetLandCondition();
    }

    public void LandInfoPost()
    {
        StartPost("land/info", null, true, () =>
        {
            land = FarmJson.Decode<Land>(Need(Data(), "land"));
            Lc()?.SetLandCondition();
        });
    }

    // ---- red packets ----

    public void RedCoinPost_Open(string ad_source, string network_id, float network_worth, LuaCallback callback)
    {
        var extras = new Dictionary<string, string>();
        AddAdFieldsFull(extras, ad_source, network_id, network_worth);
        SendAdPaid("open_rp", extras, () =>
        {
            ResetVerificationIfPaid(ad_source);
            var data = Data();
            TakeBalance(data, reportZero: true);
            redCoinTime_Open = FarmJson.IntOf(Need(data, "open_rp"));
            LuaCallback.Call(callback);
        });
    }

    public void RedCoinPost_Clear(string ad_source, string network_id, float network_worth, LuaCallback callback)
    {
        var extras = new Dictionary<string, string>();
        AddAdFieldsFull(extras, ad_source, network_id, network_worth);
        SendAdPaid("clear_rp", extras, () =>
        {
            ResetVerificationIfPaid(ad_source);
            var data = Data();
            TakeBalance(data, reportZero: true);
            redCoinTime_Clear = FarmJson.IntOf(Need(data, "clear_rp"));
            LuaCallback.Call(callback);
        });
    }

    public void RedCoinPost_Bubble(LuaCallback callback)
    {
        StartPost("bobpop", null, true, () =>
        {
            KLuaFunction.SentEvent("Redbag_bubble_pop");
            var data = Data();
            TakeBalance(data, reportZero: true);
            var next = new Bobpop
            {
                chips = FarmJson.IntOf(Need(Need(data, "bobpop_chips"), "amount")),
                count = FarmJson.IntOf(Need(data, "bobpop_rp")),
            };
            bobpop = next;
            redCoinTime_Bubble = next.count;
            if (RedCoinBubble.instance != null) RedCoinBubble.instance.HideBubbleBtnTemporary();
            LuaCallback.Call(callback);
        });
    }

    // ---- the daily order ----

    public void CompleteOrder(Action completion)
    {
        StartPost("land_order/complete", null, true, () =>
        {
            var data = Data();
            land = FarmJson.Decode<Land>(Need(data, "land"));
            Lc()?.SetLandCondition();
            var order = FarmJson.Decode<Land_Order>(Need(data, "land_order"));
            SetLandOrder(order);
            KLuaFunction.SentEvent("Order_clean_" + order.total_complete.ToString(CultureInfo.InvariantCulture));
            completion?.Invoke();
        });
    }

    /// <summary>The wheel's result arrives at once; the balance and pieces are shown when the Lua wheel stops.</summary>
    public void SpinOrder(string ad_source, string network_id, float network_worth, LuaCallback callback)
    {
        var extras = new Dictionary<string, string>();
        AddAdFieldsConditional(extras, ad_source, network_id, network_worth);
        SendAdPaid("land_order/key", extras, () =>
        {
            ResetVerificationIfPaid(ad_source);
            var data = Data();
            var previousOrder = landOrder;
            var order = FarmJson.Decode<Land_Order>(Need(data, "land_order"));
            SetLandOrder(order);
            var oldChips = ChipsHeld();
            var newBalance = FarmJson.Decode<Balance>(Need(data, "balance"));
            var pieces = ReadPieces(Need(data, "pieces"));
            var gain = newBalance.chips - oldChips;
            var previousWasCash = previousOrder?.reward?.type == "200";

            KLuaFunction.wheelOrderOverAction = () =>
            {
                if (gain >= 0) SetGainCoinNum(gain);
                SetBalance(newBalance);
                SetWheelPieces(pieces);
                if (previousWasCash) KLuaFunction.ShowTip("已发起微信打款");
            };
            LuaCallback.Call(callback);

            var spinEvent = (order.reward?.type) switch
            {
                "2" => "Order_lottery_1",
                "200" => "Order_lottery_2",
                "71" => "Order_lottery_3",
                "72" => "Order_lottery_4",
                "73" => "Order_lottery_5",
                _ => null,
            };
            if (spinEvent != null) KLuaFunction.SentEvent(spinEvent);
        });
    }

    private static List<int> ReadPieces(JToken token)
    {
        if (token is not JArray array || array.Count < 3) throw new FormatException("\"pieces\" needs three entries");
        return new List<int> { FarmJson.IntOf(array[0]), FarmJson.IntOf(array[1]), FarmJson.IntOf(array[2]) };
    }

    // ---- the chips box ----

    public void ClaimSavedMoney(LuaCallback callback)
    {
        StartPost("chips_box/claim", null, true, () =>
        {
            KLuaFunction.SentEvent("Piggy_reward_claim");
            var data = Data();
            var oldChips = ChipsHeld();
            var newBalance = FarmJson.Decode<Balance>(Need(data, "balance"));
            var gain = newBalance.chips - oldChips;
            if (gain > 0) SetGainCoinNum(gain);
            SetBalance(newBalance);
            SetChipsBox(FarmJson.Decode<Chips_Box>(Need(data, "chips_box")));
            LuaCallback.Call(callback);
        });
    }

    public void RaffleOnce(LuaCallback callback) => Raffle("chips_box/key", "Piggy_lottery_1", callback);

    public void Raffle20Times(LuaCallback callback) => Raffle("chips_box/key20", "Piggy_lottery_20", callback);

    private void Raffle(string path, string eventName, LuaCallback callback)
    {
        StartPost(path, null, true, () =>
        {
            KLuaFunction.SentEvent(eventName);
            var data = Data();
            // what the keys paid is shown as a gain, like every other payment
            TakeBalance(data, reportZero: false);
            SetChipsBox(FarmJson.Decode<Chips_Box>(Need(data, "chips_box")));
            LuaCallback.Call(callback);
        });
    }

    // ---- stealing ----

    public void StealInfoPost(Action completion)
    {
        StartPost("steal/info", null, true, () =>
        {
            SetStealInfo(FarmJson.Decode<Steal_Info>(Need(Data(), "steal_info")));
            KLuaFunction.SentEvent("Steal_enter");
            completion?.Invoke();
        });
    }

    public void ChangeStealInfoPost(string ad_source, string network_id, float network_worth, Action completion)
    {
        var extras = new Dictionary<string, string>();
        AddAdFieldsFull(extras, ad_source, network_id, network_worth);
        SendAdPaid("steal/reset", extras, () =>
        {
            ResetVerificationIfPaid(ad_source);
            SetStealInfo(FarmJson.Decode<Steal_Info>(Need(Data(), "steal_info")));
            completion?.Invoke();
        });
    }

    /// <summary>Steals from plot number index of the victim; an empty ad_source is the free steal of the bonus plot.</summary>
    public void StealPlantPost(int index, string ad_source, string network_id, float network_worth, LuaCallback callback)
    {
        var extras = IndexField(index);
        AddAdFieldsConditional(extras, ad_source, network_id, network_worth);
        var free = string.IsNullOrEmpty(ad_source);
        SendAdPaid("steal/claim", extras, () =>
        {
            if (free) KLuaFunction.SentEvent("Steal_free");
            ResetVerificationIfPaid(ad_source);
            var data = Data();
            SetStealInfo(FarmJson.Decode<Steal_Info>(Need(data, "steal_info")));
            land = FarmJson.Decode<Land>(Need(data, "land"));
            var lc = Lc();
            // a reply that comes after the way home leaves the own farm as it is
            if (lc != null && lc.isInStealFarm == 1)
            {
                VictimFarm.instance?.SetStealLandCondition();
                if (index >= 1 && index <= PlotGrowth.Plots) lc.growth.stage[index - 1] = PlotGrowth.Undrawn;
            }
            UpdateWheelOrder();
            var balanceToken = data["balance"];
            if (balanceToken != null)
            {
                var oldChips = ChipsHeld();
                var newBalance = FarmJson.Decode<Balance>(balanceToken);
                if (newBalance != null)
                {
                    var gain = newBalance.chips - oldChips;
                    // the free steal has no panel: the gain by the balance is all that tells of it
                    if (gain >= 0) SetGainCoinNum(gain);
                    SetBalance(newBalance);
                }
            }
            LuaCallback.Call(callback);
        });
    }

    // ---- shared steps ----

    private static Dictionary<string, string> IndexField(int index) =>
        new() { ["index"] = index.ToString(CultureInfo.InvariantCulture) };

    private void SendAdPaid(string path, Dictionary<string, string> extras, Action completion) => StartAdPaidPost(path, extras, completion);

    private JToken Data() => Need(jsonData_realTime, "data");

    /// <summary>A member the handler cannot do without; its absence ends the handler.</summary>
    private static JToken Need(JToken parent, string key)
    {
        var value = parent is JObject o ? o[key] : null;
        if (value == null || value.Type == JTokenType.Null) throw new FormatException("reply lacks \"" + key + "\"");
        return value;
    }

    /// <summary>A decoded record a handler cannot do without; its absence ends the handler, as <see cref="Need"/> does.</summary>
    private static T NeedRecord<T>(T record, string key) where T : class =>
        record ?? throw new FormatException("the login record lacks \"" + key + "\"");

    private int ChipsHeld() => balance?.chips ?? 0;

    /// <summary>The new balance, its gain over the one held (reported when 0 or more), then shown.</summary>
    private void TakeBalance(JToken data, bool reportZero)
    {
        var oldChips = ChipsHeld();
        var newBalance = FarmJson.Decode<Balance>(Need(data, "balance"));
        var gain = newBalance.chips - oldChips;
        if (reportZero ? gain >= 0 : gain > 0) SetGainCoinNum(gain);
        SetBalance(newBalance);
    }

    private int GrowChipsOf(int index)
    {
        var lands = land?.lands;
        return lands != null && index >= 1 && index <= lands.Count ? lands[index - 1].grow_chips : 0;
    }

    private static LandController Lc() => LandController.instance != null ? LandController.instance : null;
}
