using Engine;

namespace PlatformStandIns.Ads;

/// <summary>
/// The advertising SDK's stand-in: every format fills, fails or refuses as <see cref="Options"/> say,
/// and every listener and event runs on a callback thread of its own. Shown ads are panels in the
/// window (or play through at once with <see cref="AdPresentation.Instant"/>).
/// </summary>
/// <remarks>The app key is only checked for presence: it is never kept, logged or shown.</remarks>
public sealed class StandInAdsSdk : IAdsSdk, IDisposable
{
    volatile StandInAdsOptions options;
    int gdprLevel;
    int consentDialogs;
    volatile bool initialised;

    public StandInAdsSdk(StandInAdsOptions? options = null)
    {
        this.options = Checked(options ?? new StandInAdsOptions());
        gdprLevel = LevelOf(this.options.Consent);
        Callbacks = new AdsCallbackThread();
        RewardedVideo = new StandInRewardedVideo(this);
        Banner = new StandInBanner(this);
        Interstitial = new StandInInterstitial(this);
    }

    /// <summary>The outcomes in force; a new value applies from the next call (and resets the consent level).</summary>
    public StandInAdsOptions Options
    {
        get => options;
        set
        {
            options = Checked(value);
            Volatile.Write(ref gdprLevel, LevelOf(value.Consent));
        }
    }

    internal AdsCallbackThread Callbacks { get; }

    /// <summary>The managed id of the thread every callback runs on.</summary>
    public int CallbackThreadId => Callbacks.ManagedThreadId;

    /// <summary>True until the stand-in is disposed: its callback thread then ends.</summary>
    public bool CallbacksRunning => Callbacks.IsRunning;

    /// <summary>True when no callback is queued or running (tests wait for this).</summary>
    public bool IsIdle => Callbacks.IsIdle;

    /// <summary>True once <see cref="Init"/> was called with no initialisation failure configured; loads before fail.</summary>
    public bool IsInitialised => initialised;

    /// <summary>How often the consent dialog was asked for.</summary>
    public int ConsentDialogsShown => Volatile.Read(ref consentDialogs);

    public int UserLocationUnknown => 0;

    public int UserLocationInEu => 1;

    public int UserLocationOutOfEu => 2;

    public int GdprLevelPersonalized => 0;

    public int GdprLevelNonPersonalized => 1;

    public int GdprLevelUnknown => 2;

    public StandInRewardedVideo RewardedVideo { get; }

    public StandInBanner Banner { get; }

    public StandInInterstitial Interstitial { get; }

    IRewardedVideoAds IAdsSdk.RewardedVideo => RewardedVideo;

    IBannerAds IAdsSdk.Banner => Banner;

    IInterstitialAds IAdsSdk.Interstitial => Interstitial;

    public void Init(string appId, string appKey, IAdsInitListener? listener)
    {
        if (string.IsNullOrWhiteSpace(appId))
            throw new ArgumentException("The ad SDK needs the app's identifier.", nameof(appId));
        if (string.IsNullOrEmpty(appKey))
            throw new ArgumentException("The ad SDK needs the app's key.", nameof(appKey));
        var failure = options.InitFailure;
        initialised = failure is null;
        if (listener is null)
            return;
        Callbacks.Queue(failure is null ? listener.initSuccess : () => listener.initFail(failure));
    }

    public void GetUserLocation(IAdsLocationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var location = options.UserInEu ? UserLocationInEu : UserLocationOutOfEu;
        Callbacks.Queue(() => listener.didGetUserLocation(location));
    }

    public int GetGdprLevel() => Volatile.Read(ref gdprLevel);

    public void SetGdprLevel(int level)
    {
        if (level is < 0 or > 2)
            throw new ArgumentOutOfRangeException(nameof(level), level, "A consent level is 0 (personalised), 1 (non-personalised) or 2 (undetermined).");
        Volatile.Write(ref gdprLevel, level);
    }

    /// <summary>Shows the consent dialog: a panel whose buttons set the level (nothing to show when instant).</summary>
    public void ShowGdprAuthorization()
    {
        Interlocked.Increment(ref consentDialogs);
        if (options.Presentation == AdPresentation.Panel)
            MainThread.Post(() => AdPanels.ShowConsent(SetGdprLevel, GdprLevelPersonalized, GdprLevelNonPersonalized));
    }

    public void Dispose() => Callbacks.Dispose();

    static StandInAdsOptions Checked(StandInAdsOptions value)
    {
        ArgumentNullException.ThrowIfNull(value);
        value.Validate();
        return value;
    }

    static int LevelOf(AdConsent consent) => consent switch
    {
        AdConsent.Personalized => 0,
        AdConsent.NonPersonalized => 1,
        _ => 2,
    };
}
