using System.Globalization;
using FarmGame.Farm;
using FarmGame.Order;
using FarmGame.Shell.LuaHost;
using FarmGame.UI;
using Newtonsoft.Json.Linq;

namespace FarmGame.FarmClient;

/// <summary>The plots: unlock, harvest, manure, water and the land record.</summary>
public partial class WebTest
{
    /// <summary>True once the configuration reply has been handled; the farm does not grow before.</summary>
    public bool isNetSuccess;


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
}
