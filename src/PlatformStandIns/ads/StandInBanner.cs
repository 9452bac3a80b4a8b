using Engine;

namespace PlatformStandIns.Ads;

/// <summary>Banners: a strip at the bottom of the window that impresses when shown and refreshes on a timer.</summary>
public sealed class StandInBanner : StandInAdFormat, IBannerAds
{
    internal StandInBanner(StandInAdsSdk sdk)
        : base(sdk, "Banner")
    {
    }

    public event EventHandler<AdEventArgs>? OnAdAutoRefresh;
    public event EventHandler<AdErrorEventArgs>? OnAdAutoRefreshFail;
    public event EventHandler<AdEventArgs>? OnAdClick;
    public event EventHandler<AdEventArgs>? OnAdImpress;
    public event EventHandler<AdEventArgs>? OnAdCloseButtonTapped;

    private protected override AdOutcome Outcome => Sdk.Options.Banner;

    // A banner has no playback event: a banner that cannot show fails as its refresh does.
    private protected override AdStep ShowFailStep => AdStep.AutoRefreshFail;

    /// <summary>Shows the loaded banner of the placement (it stays loaded: hide and show again as often as wanted).</summary>
    public void ShowAd(string placementId)
    {
        if (!TakeReady(placementId, keep: true))
            return;
        // One snapshot supplies the presentation, refresh interval and error texts, so replacing
        // the SDK's options leaves a strip already requested unchanged.
        var options = Sdk.Options;
        if (options.Presentation == AdPresentation.Instant)
        {
            // With no strip there is nothing to click, refresh or close, so the impression is the
            // sole step queued here, even when the outcome is PlaybackFailure.
            Queue(AdStep.Impress, placementId);
            return;
        }

        // Fixed at show time for the strip's hooks. A failing banner still impresses; its
        // refreshes then report failure, with code "3001" under the default options.
        var failing = Outcome == AdOutcome.PlaybackFailure;
        MainThread.Post(() => AdPanels.ShowBanner(placementId, options.BannerRefreshSeconds, new AdBannerStrip.Hooks(
            Impressed: () => Queue(AdStep.Impress, placementId),
            Clicked: () => Queue(AdStep.Click, placementId),
            Refreshed: () =>
            {
                if (failing)
                    Queue(AdStep.AutoRefreshFail, placementId, options.PlaybackErrorCode, options.PlaybackErrorMessage);
                else
                    Queue(AdStep.AutoRefresh, placementId);
            },
            CloseTapped: () => Queue(AdStep.Close, placementId))));
    }

    public void HideAd(string placementId) => MainThread.Post(() => AdPanels.HideBanner(placementId));

    /// <summary>Removes the banner: it is no longer shown nor loaded.</summary>
    public void RemoveAd(string placementId)
    {
        // Readiness is cleared directly, without waiting for the main thread to take the strip
        // down.
        SetReady(placementId, false);
        MainThread.Post(() => AdPanels.RemoveBanner(placementId));
    }

    private protected override void Raise(AdStep step, AdEventArgs args)
    {
        if (RaiseLoadStep(step, args))
            return;
        var error = args as AdErrorEventArgs;
        switch (step)
        {
            case AdStep.Impress: OnAdImpress?.Invoke(this, args); break;
            case AdStep.Click: OnAdClick?.Invoke(this, args); break;
            case AdStep.Close: OnAdCloseButtonTapped?.Invoke(this, args); break;
            case AdStep.AutoRefresh: OnAdAutoRefresh?.Invoke(this, args); break;
            // Requires args to be an AdErrorEventArgs, which is why the refresh hook queues this
            // step with a code and message.
            case AdStep.AutoRefreshFail: OnAdAutoRefreshFail?.Invoke(this, error!); break;
            default: throw new ArgumentOutOfRangeException(nameof(step), step, "not a banner event");
        }
    }
}
