using Engine;

namespace PlatformStandIns.Ads;

/// <summary>
/// What the three formats share: the loaded placements, the load sequence with its ad-source bidding
/// and loading events, and raising events on the SDK's callback thread.
/// </summary>
public abstract class StandInAdFormat
{
    /// <summary>The code of a load that no ad source could fill.</summary>
    public const string NoFillCode = "4001";

    /// <summary>The message of a load that no ad source could fill.</summary>
    public const string NoFillMessage = "No fill: no ad source had an ad for this request";

    /// <summary>The code of a load asked for before the SDK was initialised.</summary>
    public const string NotInitialisedCode = "1001";

    /// <summary>The message of a load asked for before the SDK was initialised.</summary>
    public const string NotInitialisedMessage = "The ad SDK is not initialised: call Init before loading an ad";

    /// <summary>The code of a show with no ad loaded for the placement.</summary>
    public const string NotLoadedCode = "4002";

    /// <summary>The message of a show with no ad loaded for the placement.</summary>
    public const string NotLoadedMessage = "No ad is loaded for this placement: call LoadAd and wait for its load event";

    readonly HashSet<string> ready = new(StringComparer.Ordinal);

    private protected StandInAdFormat(StandInAdsSdk sdk, string format)
    {
        Sdk = sdk;
        Format = format;
    }

    private protected StandInAdsSdk Sdk { get; }

    // The load events are the same in every format; each format raises the rest itself.
    public event EventHandler<AdEventArgs>? OnAdLoad;
    public event EventHandler<AdErrorEventArgs>? OnAdLoadFail;
    public event EventHandler<AdEventArgs>? OnAdSourceLoadingStart;
    public event EventHandler<AdEventArgs>? OnAdSourceLoadingFinish;
    public event EventHandler<AdErrorEventArgs>? OnAdSourceLoadingFail;
    public event EventHandler<AdEventArgs>? OnAdSourceBiddingStart;
    public event EventHandler<AdEventArgs>? OnAdSourceBiddingFinish;
    public event EventHandler<AdErrorEventArgs>? OnAdSourceBiddingFail;

    /// <summary>The format's name in the callback information.</summary>
    public string Format { get; }

    private protected abstract AdOutcome Outcome { get; }

    /// <summary>The step whose event tells the game that a shown ad could not play.</summary>
    private protected virtual AdStep ShowFailStep => AdStep.VideoFail;

    /// <summary>Raises the format's event for <paramref name="step"/>; runs on the callback thread.</summary>
    private protected abstract void Raise(AdStep step, AdEventArgs args);

    /// <summary>Raises the load event for <paramref name="step"/>, if it is one; false for the format's own steps.</summary>
    private protected bool RaiseLoadStep(AdStep step, AdEventArgs args)
    {
        var error = args as AdErrorEventArgs;
        switch (step)
        {
            case AdStep.BiddingStart: OnAdSourceBiddingStart?.Invoke(this, args); return true;
            case AdStep.BiddingFinish: OnAdSourceBiddingFinish?.Invoke(this, args); return true;
            case AdStep.BiddingFail: OnAdSourceBiddingFail?.Invoke(this, error!); return true;
            case AdStep.SourceLoadingStart: OnAdSourceLoadingStart?.Invoke(this, args); return true;
            case AdStep.SourceLoadingFinish: OnAdSourceLoadingFinish?.Invoke(this, args); return true;
            case AdStep.SourceLoadingFail: OnAdSourceLoadingFail?.Invoke(this, error!); return true;
            case AdStep.Load: OnAdLoad?.Invoke(this, args); return true;
            case AdStep.LoadFail: OnAdLoadFail?.Invoke(this, error!); return true;
            default: return false;
        }
    }

    public bool HasAdReady(string placementId)
    {
        lock (ready)
            return ready.Contains(placementId);
    }

    public void LoadAd(string placementId)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        if (!Sdk.IsInitialised)
        {
            // As the SDK does: the load fails through its event, and nothing is asked of an ad source.
            Queue(AdStep.LoadFail, placementId, NotInitialisedCode, NotInitialisedMessage);
            return;
        }

        var outcome = Outcome;
        var options = Sdk.Options;
        switch (outcome)
        {
            case AdOutcome.NoFill:
                Queue(AdStep.BiddingStart, placementId);
                Queue(AdStep.BiddingFail, placementId, NoFillCode, NoFillMessage);
                Queue(AdStep.LoadFail, placementId, NoFillCode, NoFillMessage);
                break;
            case AdOutcome.LoadFailure:
                Queue(AdStep.BiddingStart, placementId);
                Queue(AdStep.BiddingFinish, placementId);
                Queue(AdStep.SourceLoadingStart, placementId);
                Queue(AdStep.SourceLoadingFail, placementId, options.LoadErrorCode, options.LoadErrorMessage);
                Queue(AdStep.LoadFail, placementId, options.LoadErrorCode, options.LoadErrorMessage);
                break;
            default:
                Queue(AdStep.BiddingStart, placementId);
                Queue(AdStep.BiddingFinish, placementId);
                Queue(AdStep.SourceLoadingStart, placementId);
                Queue(AdStep.SourceLoadingFinish, placementId);
                // Ready before the load event, so a handler that shows at once finds the ad.
                Sdk.Callbacks.Queue(() => SetReady(placementId, true));
                Queue(AdStep.Load, placementId);
                break;
        }
    }

    private protected void SetReady(string placementId, bool value)
    {
        lock (ready)
        {
            if (value)
                ready.Add(placementId);
            else
                ready.Remove(placementId);
        }
    }

    /// <summary>
    /// Takes the loaded ad of a placement for showing; false when none is loaded, after a warning and the
    /// format's playback failure event (<see cref="ShowFailStep"/>), as the SDK reports such a show.
    /// </summary>
    private protected bool TakeReady(string placementId, bool keep = false)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        lock (ready)
        {
            if (ready.Contains(placementId))
            {
                if (!keep)
                    ready.Remove(placementId);
                return true;
            }
        }

        EngineConsole.Warning($"Ads stand-in: no {Format} ad is loaded for placement \"{placementId}\"; call LoadAd and wait for its load event.");
        Queue(ShowFailStep, placementId, NotLoadedCode, NotLoadedMessage);
        return false;
    }

    private protected AdCallbackInfo Info(string placementId) =>
        new(placementId, Format, "standin-" + Format.ToLowerInvariant() + "-1", "StandIn", 0, 12.5);

    /// <summary>Queues one event on the callback thread.</summary>
    private protected void Queue(AdStep step, string placementId)
    {
        var args = new AdEventArgs(placementId, Info(placementId));
        Sdk.Callbacks.Queue(() => Raise(step, args));
    }

    private protected void Queue(AdStep step, string placementId, string code, string message)
    {
        var args = new AdErrorEventArgs(placementId, Info(placementId), code, message);
        Sdk.Callbacks.Queue(() => Raise(step, args));
    }

    /// <summary>The video flow of a shown rewarded video or interstitial: panel or instant, then its events.</summary>
    private protected void PlayVideo(string placementId, IReadOnlyList<AdStep> atStart, IReadOnlyList<AdStep> atEnd, string title)
    {
        if (!TakeReady(placementId))
            return;
        var options = Sdk.Options;
        if (Outcome == AdOutcome.PlaybackFailure)
        {
            Queue(AdStep.VideoFail, placementId, options.PlaybackErrorCode, options.PlaybackErrorMessage);
            return;
        }

        if (options.Presentation == AdPresentation.Instant)
        {
            foreach (var step in atStart)
                Queue(step, placementId);
            foreach (var step in atEnd)
                Queue(step, placementId);
            Queue(AdStep.Close, placementId);
            return;
        }

        MainThread.Post(() => AdPanels.ShowVideo(Format, placementId, title, options.VideoSeconds, new AdVideoPanel.Hooks(
            Shown: () =>
            {
                foreach (var step in atStart)
                    Queue(step, placementId);
            },
            Clicked: () => Queue(AdStep.Click, placementId),
            Ended: () =>
            {
                foreach (var step in atEnd)
                    Queue(step, placementId);
            },
            Closed: () => Queue(AdStep.Close, placementId))));
    }
}
