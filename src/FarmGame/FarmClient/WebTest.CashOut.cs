using System.Globalization;
using Engine.Routines;
using FarmGame.Ads;
using FarmGame.CashOut;
using FarmGame.Shell.LuaHost;
using Newtonsoft.Json.Linq;

namespace FarmGame.FarmClient;

/// <summary>Withdrawals: apply for a tier, the conditions, the history.</summary>
public partial class WebTest
{
    /// <summary>Seconds after a withdrawal reply before the interstitial plays.</summary>
    public const float RedeemInterstitialDelay = 1f;

    private Coroutine redeemRoutine;

    /// <summary>True while a withdrawal request has not been answered (or failed) yet.</summary>
    public bool IsRedeemInFlight => redeemRoutine != null && redeemRoutine.IsRunning;

    /// <summary>
    /// Applies for the tier. A second application while one is in flight is not sent: the player's money must not
    /// leave twice for one tap. A refusal tells the screens why (Game.RedeemRefused with the reply's code and
    /// message), so they can give their buttons back; the callback runs only for a withdrawal that was made.
    /// </summary>
    public void RedeemPost(int order, LuaCallback callback)
    {
        if (IsRedeemInFlight) return;
        var extras = new Dictionary<string, string> { ["order"] = order.ToString(CultureInfo.InvariantCulture) };
        redeemRoutine = StartPost("cash/apply", extras, true, () => OnRedeemReply(callback));
    }

    private void OnRedeemReply(LuaCallback callback)
    {
        StartCoroutine(DelayAction(RedeemInterstitialDelay, FarmAdManager.PlayInterAd));
        var reply = jsonData_realTime;
        var data = reply?["data"] as JObject;
        if (data?["cash"] is not JObject cash)
        {
            LuaCaller.CallGame("RedeemRefused", FarmJson.TextOf(reply?["code"]), FarmJson.TextOf(reply?["message"]));
            return;
        }
        SetRedeemCondition(FarmJson.Decode<Cash>(cash));
        cashCountersTaken++;
        SetBalance(FarmJson.Decode<Balance>(data["balance"]));
        LuaCallback.Call(callback);
    }

    // counters a withdrawal's reply brought, counted: they are newer than any asked for before it
    private int cashCountersTaken;

    /// <summary>The withdrawal history, each entry with its local time text, pushed to the screens.</summary>
    public void RedeemHistory(LuaCallback callback)
    {
        StartPost("cash/history", null, true, () =>
        {
            // a refusal carries no list and leaves the shown history as it is
            var history = FarmJson.Decode<RedeemHistory>(jsonData_realTime["data"]);
            if (history?.cash_history == null) return;
            RefreshHistory(history.cash_history);
            LuaCallback.Call(callback);
        });
    }

    /// <summary>The conditions and counters, pushed to the screens.</summary>
    public void RedeemInfoPost()
    {
        var taken = cashCountersTaken;
        StartPost("cash/info", null, true, () =>
        {
            // a withdrawal answered since this was asked brought newer counters than these
            if (taken != cashCountersTaken) return;
            // a refusal carries no counters and leaves the shown ones as they are
            var cash = FarmJson.Decode<Cash>(jsonData_realTime["data"]?["cash"]);
            if (cash != null) SetRedeemCondition(cash);
        });
    }
}
