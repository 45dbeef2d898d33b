using FarmGame.Farm;
using FarmGame.Shell.LuaHost;
using FarmGame.Steal;

namespace FarmGame.FarmClient;

/// <summary>Stealing: the victim found, changed and stolen from.</summary>
public partial class WebTest
{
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
}
