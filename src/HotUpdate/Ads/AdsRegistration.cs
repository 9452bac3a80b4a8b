/*
 * Connects three handler objects, for rewarded video, banner and interstitial ads, to the events
 * of an ad SDK, and disconnects them again. Register is the way in: it creates the registration,
 * hooks everything through Hook(true) and hands the object to the caller, who owns it. Dispose
 * runs the same method with false, removing the same pairs. The handlers themselves do the work
 * when an event fires; this code only manages the subscriptions.
 */
using PlatformStandIns.Ads;

/// <summary>
/// The game's side of the advertising SDK: one handler object per format hooked to every event the
/// SDK raises. Disposing unhooks them all, so a screen that registers can leave cleanly.
/// </summary>
public sealed class AdsRegistration : IDisposable
{
    /// <summary>
    /// Kept so that Dispose can reach the same SDK object that Register hooked.
    /// </summary>
    readonly IAdsSdk sdk;
    /// <summary>
    /// The three handlers live as long as the registration because removal matches a delegate by
    /// its target object and method. Replacing one of them between hooking and unhooking would
    /// leave the old one subscribed.
    /// </summary>
    readonly TopOn_ATCallbackListener rewarded = new();
    readonly TopOn_BannerCallback banner = new();
    readonly TopOn_InterstitalCallback interstitial = new();
    /// <summary>
    /// Goes from false to true once; a disposed registration can't be hooked again, so call
    /// Register for a new one.
    /// </summary>
    bool disposed;

    /// <summary>
    /// Private, so that outside code can't hold a registration whose events were not hooked.
    /// </summary>
    AdsRegistration(IAdsSdk sdk) => this.sdk = sdk;

    /// <summary>Hooks the resident handlers to every event of <paramref name="sdk"/>.</summary>
    public static AdsRegistration Register(IAdsSdk sdk)
    {
        // Checked before anything is built, so a null SDK gives a clear argument error instead of
        // failing inside Hook.
        ArgumentNullException.ThrowIfNull(sdk);
        var r = new AdsRegistration(sdk);
        // Each call makes its own handlers, so registering twice on one SDK delivers each event to
        // both sets, and disposing one registration leaves the other's hooked.
        r.Hook(true);
        return r;
    }

    /// <summary>
    /// Until this runs, the SDK's events hold references to the handlers, so merely dropping the
    /// registration neither stops the callbacks nor frees them.
    /// </summary>
    public void Dispose()
    {
        if (disposed)
            return;
        // Set before unhooking, so a repeated call returns at once.
        disposed = true;
        Hook(false);
    }

    /// <summary>
    /// Adds or removes the whole set of subscriptions, format by format. The two branches of each
    /// format must list the same event and handler pairs: a line added only to the first would stay
    /// subscribed after Dispose.
    /// </summary>
    void Hook(bool on)
    {
        // Read from the SDK on each call, so unhooking relies on this property giving the same
        // object as when hooking. The same holds for the banner and interstitial below.
        var v = sdk.RewardedVideo;
        if (on)
        {
            // Handler names don't always follow the event names, as with OnAdVideoStart and
            // onAdVideoStartEvent, so check the pair when editing.
            v.OnAdLoad += rewarded.onAdLoad;
            v.OnAdLoadFail += rewarded.onAdLoadFail;
            v.OnAdVideoStart += rewarded.onAdVideoStartEvent;
            v.OnAdVideoEnd += rewarded.onAdVideoEndEvent;
            v.OnAdVideoPlayFail += rewarded.onAdVideoPlayFail;
            v.OnAdClick += rewarded.onAdClick;
            v.OnReward += rewarded.onReward;
            v.OnAdVideoClosed += rewarded.onAdVideoClosedEvent;
            v.OnAdSourceLoadingStart += rewarded.startLoadingADSource;
            v.OnAdSourceLoadingFinish += rewarded.finishLoadingADSource;
            v.OnAdSourceLoadingFail += rewarded.failToLoadADSource;
            v.OnAdSourceBiddingStart += rewarded.startBiddingADSource;
            v.OnAdSourceBiddingFinish += rewarded.finishBiddingADSource;
            v.OnAdSourceBiddingFail += rewarded.failBiddingADSource;
        }
        else
        {
            // Each method group makes a new delegate here, yet it equals the one added earlier
            // because target and method are the same.
            v.OnAdLoad -= rewarded.onAdLoad;
            v.OnAdLoadFail -= rewarded.onAdLoadFail;
            v.OnAdVideoStart -= rewarded.onAdVideoStartEvent;
            v.OnAdVideoEnd -= rewarded.onAdVideoEndEvent;
            v.OnAdVideoPlayFail -= rewarded.onAdVideoPlayFail;
            v.OnAdClick -= rewarded.onAdClick;
            v.OnReward -= rewarded.onReward;
            v.OnAdVideoClosed -= rewarded.onAdVideoClosedEvent;
            v.OnAdSourceLoadingStart -= rewarded.startLoadingADSource;
            v.OnAdSourceLoadingFinish -= rewarded.finishLoadingADSource;
            v.OnAdSourceLoadingFail -= rewarded.failToLoadADSource;
            v.OnAdSourceBiddingStart -= rewarded.startBiddingADSource;
            v.OnAdSourceBiddingFinish -= rewarded.finishBiddingADSource;
            v.OnAdSourceBiddingFail -= rewarded.failBiddingADSource;
        }

        // The banner has refresh, impression and close-button events in place of the video ones;
        // the six ad-source events follow the same pattern in all three formats.
        var b = sdk.Banner;
        if (on)
        {
            b.OnAdAutoRefresh += banner.onAdAutoRefresh;
            b.OnAdAutoRefreshFail += banner.onAdAutoRefreshFail;
            b.OnAdClick += banner.onAdClick;
            b.OnAdImpress += banner.onAdImpress;
            b.OnAdLoad += banner.onAdLoad;
            b.OnAdLoadFail += banner.onAdLoadFail;
            b.OnAdCloseButtonTapped += banner.onAdCloseButtonTapped;
            b.OnAdSourceLoadingStart += banner.startLoadingADSource;
            b.OnAdSourceLoadingFinish += banner.finishLoadingADSource;
            b.OnAdSourceLoadingFail += banner.failToLoadADSource;
            b.OnAdSourceBiddingStart += banner.startBiddingADSource;
            b.OnAdSourceBiddingFinish += banner.finishBiddingADSource;
            b.OnAdSourceBiddingFail += banner.failBiddingADSource;
        }
        else
        {
            b.OnAdAutoRefresh -= banner.onAdAutoRefresh;
            b.OnAdAutoRefreshFail -= banner.onAdAutoRefreshFail;
            b.OnAdClick -= banner.onAdClick;
            b.OnAdImpress -= banner.onAdImpress;
            b.OnAdLoad -= banner.onAdLoad;
            b.OnAdLoadFail -= banner.onAdLoadFail;
            b.OnAdCloseButtonTapped -= banner.onAdCloseButtonTapped;
            b.OnAdSourceLoadingStart -= banner.startLoadingADSource;
            b.OnAdSourceLoadingFinish -= banner.finishLoadingADSource;
            b.OnAdSourceLoadingFail -= banner.failToLoadADSource;
            b.OnAdSourceBiddingStart -= banner.startBiddingADSource;
            b.OnAdSourceBiddingFinish -= banner.finishBiddingADSource;
            b.OnAdSourceBiddingFail -= banner.failBiddingADSource;
        }

        var i = sdk.Interstitial;
        if (on)
        {
            // Here the video events go to differently worded handlers: OnAdVideoEnd to
            // endVideoPlayback, OnAdVideoStart to startVideoPlayback and OnAdVideoFail to
            // failVideoPlayback.
            i.OnAdClick += interstitial.onAdClick;
            i.OnAdClose += interstitial.onAdClose;
            i.OnAdVideoEnd += interstitial.endVideoPlayback;
            i.OnAdLoad += interstitial.onAdLoad;
            i.OnAdLoadFail += interstitial.onAdLoadFail;
            i.OnAdShow += interstitial.onShow;
            i.OnAdVideoStart += interstitial.startVideoPlayback;
            i.OnAdVideoFail += interstitial.failVideoPlayback;
            i.OnAdSourceLoadingStart += interstitial.startLoadingADSource;
            i.OnAdSourceLoadingFinish += interstitial.finishLoadingADSource;
            i.OnAdSourceLoadingFail += interstitial.failToLoadADSource;
            i.OnAdSourceBiddingStart += interstitial.startBiddingADSource;
            i.OnAdSourceBiddingFinish += interstitial.finishBiddingADSource;
            i.OnAdSourceBiddingFail += interstitial.failBiddingADSource;
        }
        else
        {
            // Mirrors the fourteen additions above; once these are gone, nothing hooked by this
            // registration remains.
            i.OnAdClick -= interstitial.onAdClick;
            i.OnAdClose -= interstitial.onAdClose;
            i.OnAdVideoEnd -= interstitial.endVideoPlayback;
            i.OnAdLoad -= interstitial.onAdLoad;
            i.OnAdLoadFail -= interstitial.onAdLoadFail;
            i.OnAdShow -= interstitial.onShow;
            i.OnAdVideoStart -= interstitial.startVideoPlayback;
            i.OnAdVideoFail -= interstitial.failVideoPlayback;
            i.OnAdSourceLoadingStart -= interstitial.startLoadingADSource;
            i.OnAdSourceLoadingFinish -= interstitial.finishLoadingADSource;
            i.OnAdSourceLoadingFail -= interstitial.failToLoadADSource;
            i.OnAdSourceBiddingStart -= interstitial.startBiddingADSource;
            i.OnAdSourceBiddingFinish -= interstitial.finishBiddingADSource;
            i.OnAdSourceBiddingFail -= interstitial.failBiddingADSource;
        }
    }
}
