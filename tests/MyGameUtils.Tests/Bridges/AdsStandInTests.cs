using System.Numerics;
using Engine;
using Engine.UI;
using PlatformStandIns.Ads;

namespace MyGameUtils.Tests.Bridges;

/// <summary>
/// The advertising stand-in driving the resident handlers: events arrive on the stand-in's own thread
/// in the order a real SDK sends them, for each configured outcome; shown ads are panels in the UI.
/// </summary>
public sealed class AdsStandInTests : IDisposable
{
    const string P = "placement-1";
    /// <summary>
    /// Upper limit for Settle. The wait ends as soon as the SDK is idle, so only a failing test
    /// takes this long.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The managed thread id is stored beside each message so that tests can prove where the
    /// callback ran. Written on the SDK's thread and read on the test's, hence the lock on the
    /// list.
    /// </summary>
    readonly List<(string Message, int Thread)> messages = new();
    readonly List<string> lines = new();
    readonly bool echo = EngineConsole.EchoToStandardStreams;
    StandInAdsSdk? sdk;
    AdsRegistration? registration;

    public AdsStandInTests()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineConsole.MessageLogged += Record;
        // Listening on the message-only callback gives one entry per event, so list positions and
        // counts can be compared directly.
        TopOn_AdsReceiver.ResultCallback2 = m =>
        {
            lock (messages)
                messages.Add((m, Environment.CurrentManagedThreadId));
        };
    }

    void Record(string text, string stack, LogKind kind)
    {
        lock (lines)
            lines.Add(text);
    }

    /// <summary>
    /// Stops the source of events before removing the listeners and restoring the echo setting. The
    /// engine is shut down only if it was booted, because many of these tests run without it.
    /// </summary>
    public void Dispose()
    {
        registration?.Dispose();
        sdk?.Dispose();
        TopOn_AdsReceiver.ResultCallback2 = null;
        EngineConsole.MessageLogged -= Record;
        EngineConsole.EchoToStandardStreams = echo;
        if (EngineRuntime.IsBooted)
            EngineRuntime.Shutdown();
    }

    StandInAdsSdk Sdk(StandInAdsOptions options, bool init = true)
    {
        sdk = new StandInAdsSdk(options);
        registration = AdsRegistration.Register(sdk);
        if (init)
            sdk.Init("a5f1", "secret-app-key", null);
        return sdk;
    }

    /// <summary>
    /// Call this before reading messages or asking HasAdReady, as the SDK answers on its own
    /// thread. Idle does not mean that an ad is finished: a panel may still be open and waiting for
    /// frames or clicks.
    /// </summary>
    void Settle() => Assert.True(SpinWait.SpinUntil(() => sdk!.IsIdle, Bound), "the stand-in's callbacks ran");

    /// <summary>
    /// Returns a copy made under the lock, so callers can index and slice it while new events
    /// arrive.
    /// </summary>
    List<string> Messages()
    {
        lock (messages)
            return messages.Select(m => m.Message).ToList();
    }

    [Fact]
    public void A_filled_rewarded_video_reports_on_the_stand_ins_thread_in_the_real_order()
    {
        var ads = Sdk(new StandInAdsOptions { Presentation = AdPresentation.Instant });
        ads.RewardedVideo.LoadAd(P);
        // ShowAd needs an ad that is already loaded, so loading has to finish before the next
        // lines ask for it.
        Settle();
        Assert.True(ads.RewardedVideo.HasAdReady(P));
        ads.RewardedVideo.ShowAd(P);
        Settle();

        Assert.False(ads.RewardedVideo.HasAdReady(P), "a shown ad is used up");
        Assert.Equal(
        [
            "RewardedVideo|startBiddingADSource", "RewardedVideo|finishBiddingADSource",
            "RewardedVideo|startLoadingADSource", "RewardedVideo|finishLoadingADSource",
            "RewardedVideo|onAdLoad|" + P,
            "RewardedVideo|onAdVideoStartEvent|" + P, "RewardedVideo|onReward", "RewardedVideo|onAdVideoEndEvent|" + P,
            "RewardedVideo|onAdVideoClosedEvent",
        ], Messages());
        lock (messages)
        {
            // Checks both sides: the events share the SDK's callback thread, and that thread is
            // not the test's own.
            Assert.All(messages, m => Assert.Equal(ads.CallbackThreadId, m.Thread));
            Assert.NotEqual(Environment.CurrentManagedThreadId, ads.CallbackThreadId);
        }
    }

    /// <summary>
    /// The two failures stop at different stages. NoFill fails in bidding, so no loading event
    /// appears; LoadFailure wins the bid, starts loading and fails there. Both end with
    /// onAdLoadFail. The test configures "E-77" for both, but only LoadFailure reports it: NoFill
    /// uses the constants of StandInAdFormat.
    /// </summary>
    public static TheoryData<AdOutcome, string[], string> Failures() => new()
    {
        {
            AdOutcome.NoFill,
            ["RewardedVideo|startBiddingADSource", "RewardedVideo|failBiddingADSource", "RewardedVideo|onAdLoadFail|" + P],
            "Developer callback onAdLoadFail :" + P + "--erg.code:" + StandInAdFormat.NoFillCode + "--msg:" + StandInAdFormat.NoFillMessage
        },
        {
            AdOutcome.LoadFailure,
            ["RewardedVideo|startBiddingADSource", "RewardedVideo|finishBiddingADSource", "RewardedVideo|startLoadingADSource", "RewardedVideo|failToLoadADSource", "RewardedVideo|onAdLoadFail|" + P],
            "Developer callback onAdLoadFail :" + P + "--erg.code:E-77--msg:ad server said no"
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_load_that_fails_reports_why_and_leaves_nothing_to_show(AdOutcome outcome, string[] expected, string line)
    {
        var ads = Sdk(new StandInAdsOptions { RewardedVideo = outcome, LoadErrorCode = "E-77", LoadErrorMessage = "ad server said no", Presentation = AdPresentation.Instant });
        ads.RewardedVideo.LoadAd(P);
        Settle();
        Assert.Equal(expected, Messages());
        lock (lines)
            Assert.Contains(line, lines);
        Assert.False(ads.RewardedVideo.HasAdReady(P));

        ads.RewardedVideo.ShowAd(P);
        Settle();
        Assert.Equal([.. expected, "RewardedVideo|onAdVideoPlayFail|" + P], Messages()); // the show fails, nothing plays
        lock (lines)
            Assert.Contains(lines, l => l.StartsWith("Ads stand-in: no RewardedVideo ad is loaded for placement \"" + P + "\"", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> ShowsWithNothingLoaded() => new()
    {
        { "RewardedVideo", "RewardedVideo|onAdVideoPlayFail|" + P },
        // The interstitial handler sends its playback failure as the bidding failure's text.
        { "Interstitial", "Interstital|failBiddingADSource" },
        { "Banner", "BannerAd|onAdAutoRefreshFail" },
    };

    [Theory]
    [MemberData(nameof(ShowsWithNothingLoaded))]
    public void A_show_with_nothing_loaded_fails_through_the_formats_failure_event(string format, string message)
    {
        var ads = Sdk(new StandInAdsOptions { Presentation = AdPresentation.Instant });
        var errors = new List<AdErrorEventArgs>();
        void Failed(object? sender, AdErrorEventArgs e)
        {
            lock (errors)
                errors.Add(e);
        }

        ads.RewardedVideo.OnAdVideoPlayFail += Failed;
        ads.Interstitial.OnAdVideoFail += Failed;
        ads.Banner.OnAdAutoRefreshFail += Failed;
        IPlacementAds shown = format switch { "RewardedVideo" => ads.RewardedVideo, "Interstitial" => ads.Interstitial, _ => ads.Banner };
        shown.ShowAd(P);
        Settle();

        Assert.Equal([message], Messages());
        var error = Assert.Single(errors);
        Assert.Equal((P, StandInAdFormat.NotLoadedCode, StandInAdFormat.NotLoadedMessage), (error.PlacementId, error.ErrorCode, error.ErrorMessage));
        Assert.Empty(AdPanels.OpenVideos);
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "app key rejected")]
    public void A_load_before_a_successful_initialisation_fails_as_not_initialised(bool callInit, string? initFailure)
    {
        var ads = Sdk(new StandInAdsOptions { InitFailure = initFailure, Presentation = AdPresentation.Instant }, init: false);
        if (callInit)
            ads.Init("a5f1", "secret-app-key", null);
        var errors = new List<AdErrorEventArgs>();
        ads.Banner.OnAdLoadFail += (_, e) => errors.Add(e);
        ads.RewardedVideo.LoadAd(P);
        ads.Banner.LoadAd("b");
        Settle();

        Assert.False(ads.IsInitialised);
        Assert.Equal(["RewardedVideo|onAdLoadFail|" + P, "BannerAd|onAdLoadFail"], Messages());
        Assert.Equal(StandInAdFormat.NotInitialisedCode + " " + StandInAdFormat.NotInitialisedMessage, errors.Single().ErrorCode + " " + errors.Single().ErrorMessage);
        lock (lines)
            Assert.Contains("Developer callback onAdLoadFail :" + P + "--erg.code:" + StandInAdFormat.NotInitialisedCode + "--msg:" + StandInAdFormat.NotInitialisedMessage, lines);
        Assert.False(ads.RewardedVideo.HasAdReady(P));

        // Once initialised, the same load fills.
        ads.Options = ads.Options with { InitFailure = null };
        ads.Init("a5f1", "secret-app-key", null);
        ads.RewardedVideo.LoadAd(P);
        Settle();
        Assert.True(ads.RewardedVideo.HasAdReady(P));
    }

    [Fact]
    public void Replacing_the_current_sdk_disposes_the_replaced_stand_in_and_ends_its_thread()
    {
        var first = new StandInAdsSdk();
        var second = new StandInAdsSdk();
        try
        {
            AdsSdk.Current = first;
            AdsSdk.Current = first; // the same one again is no replacement
            Assert.True(first.CallbacksRunning);
            AdsSdk.Current = second;
            Assert.False(first.CallbacksRunning, "the replaced stand-in's callback thread ended");
            Assert.True(second.CallbacksRunning);
            Assert.Same(second, AdsSdk.Current);
        }
        finally
        {
            AdsSdk.Reset();
            first.Dispose();
        }

        Assert.False(second.CallbacksRunning);
    }

    [Fact]
    public void A_playback_failure_loads_then_fails_to_play_with_the_configured_message()
    {
        var ads = Sdk(new StandInAdsOptions { RewardedVideo = AdOutcome.PlaybackFailure, Interstitial = AdOutcome.PlaybackFailure, PlaybackErrorMessage = "codec missing", Presentation = AdPresentation.Instant });
        ads.RewardedVideo.LoadAd(P);
        ads.Interstitial.LoadAd("i");
        Settle();
        Assert.Contains("RewardedVideo|onAdLoad|" + P, Messages());
        Assert.Contains("Interstital|onAdLoad", Messages());
        // Marks where the show events begin. This works because Settle has just run, so no load
        // event can arrive late and shift the slice below.
        var loaded = Messages().Count;
        ads.RewardedVideo.ShowAd(P);
        ads.Interstitial.ShowAd("i");
        Settle();

        // The interstitial playback failure arrives under the text "failBiddingADSource", the same
        // as a bidding failure. The console line checked below is what identifies it as a failed
        // show.
        Assert.Equal(["RewardedVideo|onAdVideoPlayFail|" + P, "Interstital|failBiddingADSource"], Messages()[loaded..]);
        lock (lines)
        {
            Assert.Contains("\"codec missing\"", lines);
            Assert.Contains("Developer callback onInterstitialAdFailedToShow :i", lines);
        }
    }

    [Fact]
    public void An_interstitial_and_a_banner_play_their_own_sequences()
    {
        var ads = Sdk(new StandInAdsOptions { Presentation = AdPresentation.Instant });
        ads.Interstitial.LoadAd("i");
        ads.Banner.LoadAd("b");
        Settle();
        ads.Interstitial.ShowAd("i");
        ads.Banner.ShowAd("b");
        Settle();

        // Drops the bidding and loading events of single ad sources, whose names contain
        // "ADSource". What remains shows that requests are served in the order made: the
        // interstitial runs through to its close before the banner reports its impression.
        var events = Messages().Where(m => !m.Contains("ADSource")).ToList();
        Assert.Equal(["Interstital|onAdLoad", "BannerAd|onAdLoad", "Interstital|onShow", "Interstital|startVideoPlayback", "Interstital|endVideoPlayback", "Interstital|onAdClose", "BannerAd|onAdImpress"], events);
        Assert.True(ads.Banner.HasAdReady("b"), "a banner stays loaded while shown");
    }

    /// <summary>
    /// The dialog needs both conditions, a user in the EU and an undetermined consent; each of the
    /// first three rows lacks one of them.
    /// </summary>
    [Theory]
    [InlineData(false, AdConsent.Undetermined, 0)]
    [InlineData(true, AdConsent.Personalized, 0)]
    [InlineData(true, AdConsent.NonPersonalized, 0)]
    [InlineData(true, AdConsent.Undetermined, 1)]
    public void The_location_listener_shows_the_consent_dialog_for_an_undecided_EU_user(bool inEu, AdConsent consent, int dialogs)
    {
        var ads = Sdk(new StandInAdsOptions { UserInEu = inEu, Consent = consent, Presentation = AdPresentation.Instant });
        // GetLocationListener looks up the SDK through this static, so it must point at the same
        // instance that reports the location.
        AdsSdk.Current = ads;
        try
        {
            ads.GetUserLocation(new GetLocationListener());
            Settle();
            Assert.Equal(dialogs, ads.ConsentDialogsShown);
            lock (lines)
                Assert.Contains("Developer callback didGetUserLocation(): " + (inEu ? ads.UserLocationInEu : ads.UserLocationOutOfEu), lines);
        }
        finally
        {
            AdsSdk.Reset();
            // With the field null, Dispose skips the SDK, so after the reset only the registration
            // is still torn down there.
            sdk = null;
        }
    }

    [Theory]
    [InlineData(null, "Init|initSuccess|")]
    [InlineData("app key rejected", "Init|initFail|app key rejected")]
    public void Initialisation_reports_through_the_listener_on_the_stand_ins_thread(string? failure, string message)
    {
        var ads = Sdk(new StandInAdsOptions { InitFailure = failure });
        ads.Init("a5f1", "secret-app-key", new SelfATSDKInitListener());
        Settle();
        // Comparing the whole list proves that initialisation reports exactly once, and on the
        // SDK's thread.
        lock (messages)
            Assert.Equal([(message, ads.CallbackThreadId)], messages);
        // The app key is given to Init but must not turn up in any console line.
        lock (lines)
            Assert.DoesNotContain(lines, l => l.Contains("secret-app-key", StringComparison.Ordinal));
    }

    /// <summary>
    /// One value is out of range in each row: negative, NaN, then zero for the refresh time. The
    /// constructor itself throws, so the Sdk helper is not used and there is nothing to dispose.
    /// </summary>
    [Theory]
    [InlineData(-1f, 30f, "Ads.VideoSeconds")]
    [InlineData(float.NaN, 30f, "Ads.VideoSeconds")]
    [InlineData(5f, 0f, "Ads.BannerRefreshSeconds")]
    public void Options_that_cannot_work_are_refused_naming_the_member(float video, float refresh, string member)
    {
        var e = Assert.Throws<ArgumentException>(() => new StandInAdsSdk(new StandInAdsOptions { VideoSeconds = video, BannerRefreshSeconds = refresh }));
        Assert.StartsWith(member, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Corners 0 and 2 are opposite, so their mean is the centre. World corners count y up from the
    /// bottom while injected pointer positions count it down from the top, hence the flip: in a
    /// viewport 720 high, a centre at y 60 becomes 660.
    /// </summary>
    static Vector2 Centre(UiRect r)
    {
        var c = r.GetWorldCorners();
        var m = (c[0] + c[2]) / 2f;
        return new Vector2(m.X, Viewport.Height - m.Y);
    }

    /// <summary>
    /// Only queues the press and release at one point. Callers then step the engine until the
    /// effect shows.
    /// </summary>
    static void Click(UiRect r)
    {
        UiSystem.InjectDown(Centre(r));
        UiSystem.InjectUp(Centre(r));
    }

    /// <summary>Steps 0.1 s frames until the condition holds, within a bound.</summary>
    static void StepUntil(Func<bool> done, string what)
    {
        // Bounded by time, not by a frame count: the callbacks come from another thread, which fast
        // frames could outrun.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            EngineRuntime.Step();
            Thread.Yield();
        }

        // The condition is evaluated once more here, so pass one that stays true once it is met. A
        // state that lasts a single frame could be seen by the loop and be gone again.
        Assert.True(done(), what);
    }

    [Fact]
    public void A_rewarded_panel_counts_down_then_its_close_button_closes_it()
    {
        // A fixed 0.1 s per frame makes panel time depend on steps and not on the speed of the
        // machine: the 1 s video below needs about ten steps.
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
        // Keeps the real mouse out, so that the injected clicks are the pointer input the panel
        // sees.
        UiSystem.UseMouse = false;
        var ads = Sdk(new StandInAdsOptions { VideoSeconds = 1f });
        ads.RewardedVideo.LoadAd(P);
        Settle();
        ads.RewardedVideo.ShowAd(P);

        // Panels are opened by the engine's frames, so ShowAd alone is not enough; stepping makes
        // the panel appear.
        StepUntil(() => AdPanels.OpenVideos.Count == 1, "the panel opens");
        var panel = AdPanels.OpenVideos[0];
        Assert.False(panel.CloseButton!.Owner.ActiveSelf, "no close button while the video plays");
        Settle();
        Assert.Equal("RewardedVideo|onAdVideoStartEvent|" + P, Messages()[^1]);

        // A click on the video itself is an ad click.
        Click((UiRect)panel.Owner.Spatial.FindChild("Video")!);
        StepUntil(() => panel.Ended, "the countdown ends");
        Settle();
        // The last three messages give the order: the click made during playback, then the reward,
        // then the end of the video. The closed event is not among them, as the panel still waits
        // for its button.
        Assert.Equal(["RewardedVideo|onAdClick", "RewardedVideo|onReward", "RewardedVideo|onAdVideoEndEvent|" + P], Messages()[^3..]);

        StepUntil(() => panel.CloseButton!.Owner.ActiveInHierarchy, "the close button shows");
        Click((UiRect)panel.CloseButton.Spatial);
        StepUntil(() => !panel.IsAlive, "the panel goes");
        Settle();
        Assert.Equal("RewardedVideo|onAdVideoClosedEvent", Messages()[^1]);
        Assert.Empty(AdPanels.OpenVideos);
    }

    [Fact]
    public void A_banner_strip_sits_at_the_bottom_refreshes_and_closes()
    {
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
        UiSystem.UseMouse = false;
        var ads = Sdk(new StandInAdsOptions { BannerRefreshSeconds = 0.5f });
        ads.Banner.LoadAd("b");
        Settle();
        ads.Banner.ShowAd("b");
        // An unknown placement gives null, so the strip's presence is tested this way both here
        // and after closing.
        StepUntil(() => AdPanels.BannerFor("b") is not null, "the strip shows");
        var strip = AdPanels.BannerFor("b")!;
        var corners = ((UiRect)strip.Spatial).GetWorldCorners();
        // Corner 0 is bottom left, 1 is above it and 2 is top right, so the differences are height
        // and width. The last argument is the number of decimals compared, which absorbs rounding
        // in the layout.
        Assert.Equal(0f, corners[0].Y, 1);
        Assert.Equal(AdPanels.BannerHeight, corners[1].Y - corners[0].Y, 1);
        Assert.Equal(Viewport.Width, corners[2].X - corners[0].X, 1);

        // With 0.5 s between refreshes and 0.1 s per frame, this takes about five steps.
        StepUntil(() => Messages().Contains("BannerAd|onAdAutoRefresh"), "the banner refreshes");
        Click((UiRect)strip.Spatial.FindChild("Close")!);
        StepUntil(() => AdPanels.BannerFor("b") is null, "the strip hides");
        Settle();
        Assert.Equal("BannerAd|onAdCloseButtonTapped", Messages()[^1]);
        // A refresh is not a new impression: after at least one refresh, onAdImpress must still
        // have been sent only once.
        Assert.Equal(1, Messages().Count(m => m == "BannerAd|onAdImpress"));
    }

    [Fact]
    public void An_interstitial_panel_shows_plays_and_closes_in_order()
    {
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
        UiSystem.UseMouse = false;
        var ads = Sdk(new StandInAdsOptions { VideoSeconds = 0.5f });
        ads.Interstitial.LoadAd("i");
        Settle();
        var loaded = Messages().Count;
        ads.Interstitial.ShowAd("i");
        // The count is tested first, so that the index is not used on an empty list before the
        // panel has opened.
        StepUntil(() => AdPanels.OpenVideos.Count == 1 && AdPanels.OpenVideos[0].Ended, "the video ends");
        var panel = AdPanels.OpenVideos[0];
        Assert.Equal("Interstitial", panel.Format);
        var corners = ((UiRect)panel.Owner.Spatial).GetWorldCorners();
        // The diagonal from bottom left to top right equals the panel's size, here that of the
        // whole viewport.
        Assert.Equal(new Vector3(Viewport.Width, Viewport.Height, 0), corners[2] - corners[0]); // full screen
        StepUntil(() => panel.CloseButton!.Owner.ActiveInHierarchy, "the close button shows");
        Click((UiRect)panel.CloseButton!.Spatial);
        StepUntil(() => !panel.IsAlive, "the panel goes");
        Settle();
        Assert.Equal(["Interstital|onShow", "Interstital|startVideoPlayback", "Interstital|endVideoPlayback", "Interstital|onAdClose"], Messages()[loaded..]);
    }

    /// <summary>
    /// The button's name is also the name of its object under "Dialog/", so each row both picks the
    /// button and gives the level expected afterwards.
    /// </summary>
    [Theory]
    [InlineData("Allow", 0)]
    [InlineData("Refuse", 1)]
    public void The_consent_dialog_sets_the_level_the_user_picks(string choice, int level)
    {
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
        UiSystem.UseMouse = false;
        var ads = Sdk(new StandInAdsOptions { UserInEu = true, Consent = AdConsent.Undetermined });
        AdsSdk.Current = ads;
        try
        {
            ads.GetUserLocation(new GetLocationListener());
            Settle();
            Assert.Equal(ads.GdprLevelUnknown, ads.GetGdprLevel());
            SceneObject? dialog = null;
            // Looks the dialog up again on each frame and keeps it in the captured variable. The
            // null-conditional chain covers the frames before the root or the dialog exists.
            StepUntil(() => (dialog = World.Find(AdPanels.RootName)?.Spatial.FindChild("Ad:Consent")?.Owner) is not null, "the dialog opens");
            Click((UiRect)dialog!.Spatial.FindChild("Dialog/" + choice)!);
            StepUntil(() => !dialog.IsAlive, "the dialog goes");
            // Read only once the dialog is gone, since the click takes effect while frames are
            // being stepped. Before it, the level was still the unknown one.
            Assert.Equal(level, ads.GetGdprLevel());
        }
        finally
        {
            AdsSdk.Reset();
            sdk = null;
        }
    }
}
