namespace FarmGame.Ads;

/// <summary>The library's header-bidding listener interface; it hands over ad-information JSON.</summary>
public interface BiddingCallBackListener
{
    void OnBiddingCallBack(string msg);
}
