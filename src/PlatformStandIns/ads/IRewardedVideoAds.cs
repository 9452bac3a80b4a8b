/*
 * Callers request an ad with LoadAd, learn the result from events rather than a return value, then
 * call ShowAd. StandInAdFormat raises bidding events first, then source loading, then the load
 * result, on the SDK's callback thread, so handlers must not expect the main thread.
 */
namespace PlatformStandIns.Ads;

/// <summary>Rewarded videos by placement: load, then show when ready; the reward comes before the video ends.</summary>
public interface IRewardedVideoAds
{
    event EventHandler<AdEventArgs>? OnAdLoad;
    event EventHandler<AdErrorEventArgs>? OnAdLoadFail;
    event EventHandler<AdEventArgs>? OnAdVideoStart;
    event EventHandler<AdEventArgs>? OnAdVideoEnd;
    event EventHandler<AdErrorEventArgs>? OnAdVideoPlayFail;
    event EventHandler<AdEventArgs>? OnAdClick;
    event EventHandler<AdEventArgs>? OnReward;
    event EventHandler<AdEventArgs>? OnAdVideoClosed;
    event EventHandler<AdEventArgs>? OnAdSourceLoadingStart;
    event EventHandler<AdEventArgs>? OnAdSourceLoadingFinish;
    event EventHandler<AdErrorEventArgs>? OnAdSourceLoadingFail;
    event EventHandler<AdEventArgs>? OnAdSourceBiddingStart;
    event EventHandler<AdEventArgs>? OnAdSourceBiddingFinish;
    event EventHandler<AdErrorEventArgs>? OnAdSourceBiddingFail;

    void LoadAd(string placementId);

    /// <summary>
    /// StandInAdFormat sets this before it raises OnAdLoad, so a handler may show at once.
    /// </summary>
    bool HasAdReady(string placementId);

    void ShowAd(string placementId);
}
