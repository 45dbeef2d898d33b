namespace FarmGame.Ads;

/// <summary>Hands the library's header-bidding information to its component.</summary>
public sealed class SDKCallbackListener : BiddingCallBackListener
{
    private readonly BiddingMsg owner;

    public SDKCallbackListener(BiddingMsg owner) => this.owner = owner;

    public void OnBiddingCallBack(string msg) => owner.OnBiddingCallBack(msg);
}
