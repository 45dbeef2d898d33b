/*
 * Posts the chips box claim and its two raffles, then takes the balance and the box from the
 * reply; a missing key throws, so the Lua callback runs only after both are taken.
 */
using FarmGame.ChipsBox;
using FarmGame.Shell.LuaHost;

namespace FarmGame.FarmClient;

/// <summary>The chips box: the saved coins' claim and its raffles.</summary>
public partial class WebTest
{
    public void ClaimSavedMoney(LuaCallback callback)
    {
        StartPost("chips_box/claim", null, true, () =>
        {
            KLuaFunction.SentEvent("Piggy_reward_claim");
            var data = Data();
            // Read while the old balance is still held; with none held it counts as 0.
            var oldChips = ChipsHeld();
            var newBalance = FarmJson.Decode<Balance>(Need(data, "balance"));
            var gain = newBalance.chips - oldChips;
            // 500 chips held and 620 in the reply report 120; an equal or lower amount reports
            // nothing.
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
            // The balance is already taken here, so a reply lacking the box still pays but skips
            // the callback.
            SetChipsBox(FarmJson.Decode<Chips_Box>(Need(data, "chips_box")));
            LuaCallback.Call(callback);
        });
    }
}
