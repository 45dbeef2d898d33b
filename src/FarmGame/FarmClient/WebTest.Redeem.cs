using System.Globalization;
using Engine.Core;
using Engine.Routines;
using FarmGame.Ads;
using FarmGame.CashOut;
using FarmGame.Shell.LuaHost;
using FarmGame.Util;
using FarmGame.Verification;
using Newtonsoft.Json.Linq;

namespace FarmGame.FarmClient;

/// <summary>Withdrawals: apply for a tier, the conditions, the history; and a new verification seed.</summary>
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

    /// <summary>Asks for a new verification seed; the completion runs for any reply the client handles.</summary>
    public void RefreshVerifyRedeemSeed(Action completion)
    {
        StartPost("verification/reset", null, true, () =>
        {
            try
            {
                var seed = (jsonData_realTime?["data"] as JObject)?["verification_check"];
                if (seed != null && VerifySystem.instance != null) VerifySystem.instance.randomSeedNum = FarmJson.IntOf(seed);
            }
            finally
            {
                // the puzzle is made again from the seed held, whatever the reply said
                completion?.Invoke();
            }
        });
    }

    protected override void Update()
    {
        // a developer's shortcut for a new seed; players never get it
        if (Input.GetKeyDown(KeyCode.F10) && BuildSettings.Current.DevelopmentKeys) RefreshVerifyRedeemSeed(null);
    }
}
