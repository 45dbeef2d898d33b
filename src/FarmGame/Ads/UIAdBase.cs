using FarmGame.UI;

namespace FarmGame.Ads;

/// <summary>A panel base with ad hooks: the closed hooks run only for the ad this panel showed while shown.</summary>
public class UIAdBase : UIBase
{
    /// <summary>The least worth a "topon_NONE" impression is passed on with.</summary>
    public const double ToponNoneMinWorth = 0.006;

    public bool showing;
    public bool videoShowing;
    public bool interShowing;

    public override void OnShow(object data) => showing = true;

    public override void OnHide() => showing = false;

    public virtual bool ShowRewardedVideo(int type) => true;

    public virtual bool ShowInterstitial(int type, bool full) => true;

    public void InterstitialClosed()
    {
        if (!interShowing || !showing) return;
        interShowing = false;
        OnInterstitialClosed();
    }

    public void RewardedVideoClosed(string ad_source, string network_id, double network_worth)
    {
        if (!videoShowing || !showing) return;
        videoShowing = false;
        if (ad_source == "topon_NONE") network_worth = Math.Max(network_worth, ToponNoneMinWorth);
        OnRewardedVideoClosed(ad_source, network_id, network_worth);
    }

    protected virtual void OnInterstitialClosed() { }

    protected virtual void OnRewardedVideoClosed(string ad_source, string network_id, double network_worth) { }
}
