namespace PlatformStandIns.Ads;

/// <summary>What every ad format offers by placement: load, ready check and show, with the load and click events.</summary>
public interface IPlacementAds
{
    event EventHandler<AdEventArgs>? OnAdClick;
    event EventHandler<AdEventArgs>? OnAdLoad;
    event EventHandler<AdErrorEventArgs>? OnAdLoadFail;
    event EventHandler<AdEventArgs>? OnAdSourceLoadingStart;
    event EventHandler<AdEventArgs>? OnAdSourceLoadingFinish;
    event EventHandler<AdErrorEventArgs>? OnAdSourceLoadingFail;
    event EventHandler<AdEventArgs>? OnAdSourceBiddingStart;
    event EventHandler<AdEventArgs>? OnAdSourceBiddingFinish;
    event EventHandler<AdErrorEventArgs>? OnAdSourceBiddingFail;

    void LoadAd(string placementId);

    bool HasAdReady(string placementId);

    void ShowAd(string placementId);
}
