namespace PlatformStandIns.Ads;

/// <summary>Full-screen interstitials by placement: load, then show when ready.</summary>
public interface IInterstitialAds
{
    event EventHandler<AdEventArgs>? OnAdClick;
    event EventHandler<AdEventArgs>? OnAdClose;
    event EventHandler<AdEventArgs>? OnAdVideoEnd;
    event EventHandler<AdEventArgs>? OnAdLoad;
    event EventHandler<AdErrorEventArgs>? OnAdLoadFail;
    event EventHandler<AdEventArgs>? OnAdShow;
    event EventHandler<AdEventArgs>? OnAdVideoStart;
    /// <summary>
    /// A successful load does not rule this out: AdOutcome.PlaybackFailure loads first, then fails
    /// to play.
    /// </summary>
    event EventHandler<AdErrorEventArgs>? OnAdVideoFail;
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
