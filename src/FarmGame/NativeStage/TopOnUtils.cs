using Engine.Core;
using FarmGame.Ads;

namespace FarmGame.NativeStage;

/// <summary>The mediation library's bidding entry point: one listener, told about header-bidding results.</summary>
public static class TopOnUtils
{
    private static BiddingCallBackListener listener;

    public static void initBidding(BiddingCallBackListener l) => listener = l;

    /// <summary>Tells the listener on the main thread, as the engine delivers library calls.</summary>
    public static void NotifyBidding(string adInfoJson)
    {
        var l = listener;
        if (l != null) MainThread.Post(() => l.OnBiddingCallBack(adInfoJson));
    }

    public static void Reset() => listener = null;
}
