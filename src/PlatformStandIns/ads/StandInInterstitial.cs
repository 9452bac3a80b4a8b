/*
 * Supplies the interstitial's step lists and events, and leaves the course of the show to the
 * inherited PlayVideo. ShowAd hands over which steps belong to the start and the end of the video.
 * Raise turns a step into its event once RaiseLoadStep has declined it, so a step added to either
 * list also needs a case there.
 */
namespace PlatformStandIns.Ads;

/// <summary>Interstitials: a full-screen panel that shows, plays its video, and is closed by the user.</summary>
public sealed class StandInInterstitial : StandInAdFormat, IInterstitialAds
{
    static readonly AdStep[] AtStart = [AdStep.Show, AdStep.VideoStart];
    /// <summary>
    /// Holds no Reward step, as Raise has no case for one; Close is absent because it is not part
    /// of the video's end.
    /// </summary>
    static readonly AdStep[] AtEnd = [AdStep.VideoEnd];

    internal StandInInterstitial(StandInAdsSdk sdk)
        : base(sdk, "Interstitial")
    {
    }

    public event EventHandler<AdEventArgs>? OnAdClick;
    public event EventHandler<AdEventArgs>? OnAdClose;
    public event EventHandler<AdEventArgs>? OnAdVideoEnd;
    public event EventHandler<AdEventArgs>? OnAdShow;
    public event EventHandler<AdEventArgs>? OnAdVideoStart;
    public event EventHandler<AdErrorEventArgs>? OnAdVideoFail;

    private protected override AdOutcome Outcome => Sdk.Options.Interstitial;

    public void ShowAd(string placementId) => PlayVideo(placementId, AtStart, AtEnd, "Interstitial");

    private protected override void Raise(AdStep step, AdEventArgs args)
    {
        if (RaiseLoadStep(step, args))
            return;
        // Null for plain steps; only the VideoFail case relies on it being set.
        var error = args as AdErrorEventArgs;
        switch (step)
        {
            case AdStep.Show: OnAdShow?.Invoke(this, args); break;
            case AdStep.VideoStart: OnAdVideoStart?.Invoke(this, args); break;
            case AdStep.VideoEnd: OnAdVideoEnd?.Invoke(this, args); break;
            case AdStep.VideoFail: OnAdVideoFail?.Invoke(this, error!); break;
            case AdStep.Click: OnAdClick?.Invoke(this, args); break;
            case AdStep.Close: OnAdClose?.Invoke(this, args); break;
            default: throw new ArgumentOutOfRangeException(nameof(step), step, "not an interstitial event");
        }
    }
}
