/*
 * Differs from a plain video ad by placing a reward among its end steps. ShowAd passes the start
 * and end lists to the inherited PlayVideo, and Raise translates a step into the matching event
 * after RaiseLoadStep has declined it. Both lists are static and shared by all instances, so they
 * must not be modified.
 */
namespace PlatformStandIns.Ads;

/// <summary>Rewarded videos: start, then after the countdown the reward and the end, then close by the user.</summary>
public sealed class StandInRewardedVideo : StandInAdFormat, IRewardedVideoAds
{
    static readonly AdStep[] AtStart = [AdStep.VideoStart];
    /// <summary>
    /// Reward is listed ahead of VideoEnd; swapping them changes the sequence handed to PlayVideo.
    /// </summary>
    static readonly AdStep[] AtEnd = [AdStep.Reward, AdStep.VideoEnd];

    internal StandInRewardedVideo(StandInAdsSdk sdk)
        : base(sdk, "RewardedVideo")
    {
    }

    public event EventHandler<AdEventArgs>? OnAdVideoStart;
    public event EventHandler<AdEventArgs>? OnAdVideoEnd;
    public event EventHandler<AdErrorEventArgs>? OnAdVideoPlayFail;
    public event EventHandler<AdEventArgs>? OnAdClick;
    public event EventHandler<AdEventArgs>? OnReward;
    public event EventHandler<AdEventArgs>? OnAdVideoClosed;

    private protected override AdOutcome Outcome => Sdk.Options.RewardedVideo;

    public void ShowAd(string placementId) => PlayVideo(placementId, AtStart, AtEnd, "Rewarded video");

    private protected override void Raise(AdStep step, AdEventArgs args)
    {
        if (RaiseLoadStep(step, args))
            return;
        var error = args as AdErrorEventArgs;
        switch (step)
        {
            case AdStep.VideoStart: OnAdVideoStart?.Invoke(this, args); break;
            case AdStep.Reward: OnReward?.Invoke(this, args); break;
            case AdStep.VideoEnd: OnAdVideoEnd?.Invoke(this, args); break;
            // The cast above must have succeeded, so VideoFail has to arrive with
            // AdErrorEventArgs.
            case AdStep.VideoFail: OnAdVideoPlayFail?.Invoke(this, error!); break;
            case AdStep.Click: OnAdClick?.Invoke(this, args); break;
            case AdStep.Close: OnAdVideoClosed?.Invoke(this, args); break;
            // AdStep.Show has no case here, so it lands on this throw unless RaiseLoadStep takes
            // it.
            default: throw new ArgumentOutOfRangeException(nameof(step), step, "not a rewarded video event");
        }
    }
}
