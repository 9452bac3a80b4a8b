using Engine;
using Engine.UI;
using PlatformStandIns.Ads;
using TestSupport;

namespace HotUpdate.Tests.Gallery;

/// <summary>The gallery's ads page, headless, over a stand-in whose ads play through at once.</summary>
public sealed class AdsPageTests : UiFixture
{
    readonly StandInAdsSdk sdk = new(new StandInAdsOptions { Presentation = AdPresentation.Instant });
    readonly GalleryApp gallery;

    public AdsPageTests()
    {
        World.Destroy(Canvas.Owner);
        // Set before the gallery exists, so the page never opens against another SDK.
        AdsSdk.Current = sdk;
        gallery = World.Create("AppLauncher").AddComponent<GalleryApp>();
        Step();
        gallery.Open("ads");
        Step();
    }

    public override void Dispose()
    {
        // The callback slot and the current SDK are static and would otherwise carry over into the
        // next test.
        base.Dispose();
        TopOn_AdsReceiver.ResultCallback2 = null;
        AdsSdk.Reset();
    }

    /// <summary>
    /// Looked up anew on each use, so it is valid only while the ads page is the open one.
    /// </summary>
    AdsPage.Screen Screen => gallery.PageRoot!.Owner.GetComponent<AdsPage.Screen>()!;

    /// <summary>
    /// Invokes the click handler directly, with no pointer or hit test; Single throws if the
    /// caption matches no button or several.
    /// </summary>
    void Press(string caption) =>
        gallery.PageRoot!.Owner.GetComponentsInChildren<UiButton>().Single(b => b.Name == "Ads:" + caption).OnClick.Invoke();

    void StepUntil(Func<bool> done, string what)
    {
        // Bounded by time, not by a frame count: the callbacks come from another thread, which fast
        // frames could outrun.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            Step();
            Thread.Yield();
        }

        Assert.True(done(), what);
    }

    [Fact]
    public void Show_rewarded_loads_shows_and_a_reward_raises_the_coins_on_the_main_thread()
    {
        var main = Environment.CurrentManagedThreadId;
        Press("Show rewarded");
        StepUntil(() => Screen.Log.Contains("RewardedVideo|onAdVideoClosedEvent"), "the video is closed");

        Assert.Equal(AdsPage.RewardCoins, Screen.Coins);
        Assert.Equal(sdk.CallbackThreadId, Screen.LastHandlerThread);
        Assert.NotEqual(main, Screen.LastHandlerThread);
        // Drops whatever was logged before the first load, then compares the rest exactly, so an
        // extra, missing or reordered callback fails.
        var shown = Screen.Log.SkipWhile(m => !m.StartsWith("RewardedVideo|onAdLoad|", StringComparison.Ordinal)).ToList();
        Assert.Equal(["RewardedVideo|onAdLoad|" + AdsPage.RewardedPlacement, "RewardedVideo|onAdVideoStartEvent|" + AdsPage.RewardedPlacement, "RewardedVideo|onReward", "RewardedVideo|onAdVideoEndEvent|" + AdsPage.RewardedPlacement, "RewardedVideo|onAdVideoClosedEvent"], shown);
        Assert.Contains("金币 Coins: " + AdsPage.RewardCoins, Screen.CoinLabel!.Text);
        Assert.Contains("RewardedVideo|onReward", Screen.LogLabel!.Text);
    }

    [Fact]
    public void A_failed_load_shows_its_message_and_gives_no_coins()
    {
        sdk.Options = sdk.Options with { RewardedVideo = AdOutcome.NoFill };
        Press("Show rewarded");
        StepUntil(() => Screen.Log.Any(m => m.StartsWith("RewardedVideo|onAdLoadFail", StringComparison.Ordinal)), "the load fails");
        sdk.Options = sdk.Options with { RewardedVideo = AdOutcome.Fill };
        Press("Load rewarded");
        StepUntil(() => Screen.Log.Contains("RewardedVideo|onAdLoad|" + AdsPage.RewardedPlacement), "a later load works");
        // Three more frames give an unwanted show time to start before its absence is checked.
        for (var i = 0; i < 3; i++)
            Step();
        Assert.DoesNotContain("RewardedVideo|onAdVideoStartEvent|" + AdsPage.RewardedPlacement, Screen.Log); // the failed show is not retried
        Assert.Equal(0, Screen.Coins);
    }

    [Fact]
    public void Leaving_the_page_unhooks_its_handlers()
    {
        gallery.Open("home");
        Step();
        Assert.Null(TopOn_AdsReceiver.ResultCallback2);
        sdk.RewardedVideo.LoadAd("x");
        // Waits for the SDK's thread to finish the load, so a handler left hooked would have run
        // by the time the console is read.
        Assert.True(SpinWait.SpinUntil(() => sdk.IsIdle, TimeSpan.FromSeconds(20)));
        Step();
        Assert.DoesNotContain(Console, m => m.Text.StartsWith("Developer", StringComparison.Ordinal));
    }
}
