/*
 * Three requests claim red packets, and each takes the balance and the remaining count from the
 * reply before calling back into Lua. The open and clear requests carry ad fields and go through
 * SendAdPaid; the bubble request has none and uses StartPost.
 */
using FarmGame.RedCoin;
using FarmGame.Shell.LuaHost;

namespace FarmGame.FarmClient;

/// <summary>Red packets: the login and harvest packets, and the bubble's.</summary>
public partial class WebTest
{
    public void RedCoinPost_Open(string ad_source, string network_id, float network_worth, LuaCallback callback)
    {
        var extras = new Dictionary<string, string>();
        AddAdFieldsFull(extras, ad_source, network_id, network_worth);
        SendAdPaid("open_rp", extras, () =>
        {
            ResetVerificationIfPaid(ad_source);
            var data = Data();
            TakeBalance(data, reportZero: true);
            // The count is the server's, not a local subtraction: whatever was held, a reply of 2
            // leaves 2. It is set before the callback, so Lua code reading it there gets the new
            // value.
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
            // Built from two parts of the reply: a bobpop_chips amount of 30 and a bobpop_rp of 4
            // give chips 30 and count 4.
            var next = new Bobpop
            {
                chips = FarmJson.IntOf(Need(Need(data, "bobpop_chips"), "amount")),
                count = FarmJson.IntOf(Need(data, "bobpop_rp")),
            };
            // Assigned directly because SetBobpop would also call ShowBubbleBtn, while here the
            // button is to be hidden for a time.
            bobpop = next;
            redCoinTime_Bubble = next.count;
            if (RedCoinBubble.instance != null) RedCoinBubble.instance.HideBubbleBtnTemporary();
            LuaCallback.Call(callback);
        });
    }
}
