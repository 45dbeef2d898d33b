/*
 * Registers a forwarding listener in Start, whose messages come back to OnBiddingCallBack to be
 * parsed and passed on to AdminService.
 */
using Engine.Core;
using FarmGame.NativeStage;
using FarmGame.Reporting;

namespace FarmGame.Ads;

/// <summary>Listens for the library's header-bidding results and reports the won ones.</summary>
public class BiddingMsg : MonoBehaviour
{
    public SDKCallbackListener listener;

    protected override void Start()
    {
        listener = new SDKCallbackListener(this);
        TopOnUtils.initBidding(listener);
    }

    public void OnBiddingCallBack(string msg)
    {
        var info = TopOnAdInfo.Parse(msg);
        // Parse gives null for text that is not a JSON object; a missing flag stays -1, so it is
        // dropped too.
        if (info == null || info.adsource_isheaderbidding != 1) return;
        AdminService.ReportAdBidding(info.NetworkName, info.network_placement_id, info.id, info.publisher_revenue);
    }
}
