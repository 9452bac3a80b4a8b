namespace PlatformStandIns.Ads;

/// <summary>Banners by placement: load, show at the bottom of the screen, hide or remove; a shown banner refreshes itself.</summary>
public interface IBannerAds : IPlacementAds
{
    event EventHandler<AdEventArgs>? OnAdAutoRefresh;
    event EventHandler<AdErrorEventArgs>? OnAdAutoRefreshFail;
    event EventHandler<AdEventArgs>? OnAdImpress;
    event EventHandler<AdEventArgs>? OnAdCloseButtonTapped;

    void HideAd(string placementId);

    void RemoveAd(string placementId);
}
