/*
 * Completing an order and spinning its wheel both post to the server and rebuild the held state
 * from the reply. CompleteOrder replaces the plots and the order, then runs its completion.
 * SpinOrder stores the new order straight away but leaves balance and pieces in
 * KLuaFunction.wheelOrderOverAction, which is set before the Lua callback runs.
 */
using System.Globalization;
using FarmGame.Farm;
using FarmGame.Order;
using FarmGame.Shell.LuaHost;
using Newtonsoft.Json.Linq;

namespace FarmGame.FarmClient;

/// <summary>The daily order: its completion and the wheel it unlocks.</summary>
public partial class WebTest
{
    public void CompleteOrder(Action completion)
    {
        StartPost("land_order/complete", null, true, () =>
        {
            var data = Data();
            // Stored first because SetLandCondition takes no argument.
            land = FarmJson.Decode<Land>(Need(data, "land"));
            Lc()?.SetLandCondition();
            var order = FarmJson.Decode<Land_Order>(Need(data, "land_order"));
            SetLandOrder(order);
            // Uses the count in the new record: a total_complete of 3 sends "Order_clean_3".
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
            // Read before SetLandOrder replaces it, since the payment tip depends on the order
            // held before this reply, while the event below depends on the new one.
            var previousOrder = landOrder;
            var order = FarmJson.Decode<Land_Order>(Need(data, "land_order"));
            SetLandOrder(order);
            var oldChips = ChipsHeld();
            var newBalance = FarmJson.Decode<Balance>(Need(data, "balance"));
            var pieces = ReadPieces(Need(data, "pieces"));
            // With 500 held and 620 in the reply the gain is 120. A negative gain is not
            // announced, but the balance is still set.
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
        // Entries past the third are ignored; fewer than three throw before the wheel action is
        // set.
        if (token is not JArray array || array.Count < 3) throw new FormatException("\"pieces\" needs three entries");
        return new List<int> { FarmJson.IntOf(array[0]), FarmJson.IntOf(array[1]), FarmJson.IntOf(array[2]) };
    }
}
