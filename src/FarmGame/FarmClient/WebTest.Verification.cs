using Engine.Core;
using FarmGame.Util;
using FarmGame.Verification;
using Newtonsoft.Json.Linq;

namespace FarmGame.FarmClient;

/// <summary>The verification puzzle's new seed, asked for by the puzzle's refresh (and a developer's key).</summary>
public partial class WebTest
{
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
