namespace PlatformStandIns.Ads;

/// <summary>Full-screen interstitials by placement: load, then show when ready.</summary>
public interface IInterstitialAds : IPlacementAds
{
    event EventHandler<AdEventArgs>? OnAdClose;
    event EventHandler<AdEventArgs>? OnAdVideoEnd;
    event EventHandler<AdEventArgs>? OnAdShow;
    event EventHandler<AdEventArgs>? OnAdVideoStart;
    event EventHandler<AdErrorEventArgs>? OnAdVideoFail;
}
