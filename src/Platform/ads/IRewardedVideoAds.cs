namespace PlatformStandIns.Ads;

/// <summary>Rewarded videos by placement: load, then show when ready; the reward comes before the video ends.</summary>
public interface IRewardedVideoAds : IPlacementAds
{
    event EventHandler<AdEventArgs>? OnAdVideoStart;
    event EventHandler<AdEventArgs>? OnAdVideoEnd;
    event EventHandler<AdErrorEventArgs>? OnAdVideoPlayFail;
    event EventHandler<AdEventArgs>? OnReward;
    event EventHandler<AdEventArgs>? OnAdVideoClosed;
}
