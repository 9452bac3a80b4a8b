namespace PlatformStandIns.Ads;

/// <summary>Banners by placement: load, show at the bottom of the screen, hide or remove; a shown banner refreshes itself.</summary>
public interface IBannerAds
{
    event EventHandler<AdEventArgs>? OnAdAutoRefresh;
    event EventHandler<AdErrorEventArgs>? OnAdAutoRefreshFail;
    event EventHandler<AdEventArgs>? OnAdClick;
    event EventHandler<AdEventArgs>? OnAdImpress;
    event EventHandler<AdEventArgs>? OnAdLoad;
    event EventHandler<AdErrorEventArgs>? OnAdLoadFail;
    event EventHandler<AdEventArgs>? OnAdCloseButtonTapped;
    event EventHandler<AdEventArgs>? OnAdSourceLoadingStart;
    event EventHandler<AdEventArgs>? OnAdSourceLoadingFinish;
    event EventHandler<AdErrorEventArgs>? OnAdSourceLoadingFail;
    event EventHandler<AdEventArgs>? OnAdSourceBiddingStart;
    event EventHandler<AdEventArgs>? OnAdSourceBiddingFinish;
    event EventHandler<AdErrorEventArgs>? OnAdSourceBiddingFail;

    void LoadAd(string placementId);

    bool HasAdReady(string placementId);

    void ShowAd(string placementId);

    void HideAd(string placementId);

    /// <summary>
    /// In AdPanels, removal destroys the strip, whereas hiding keeps it for reuse.
    /// </summary>
    void RemoveAd(string placementId);
}
