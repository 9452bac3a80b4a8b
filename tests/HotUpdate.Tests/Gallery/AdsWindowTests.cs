/*
 * Plays a whole session on the ads page in a real window, then judges it by the page's log, its
 * coins and the last screenshot. The test puts its script into Driver's static fields and starts
 * the host; Driver opens the gallery on the first frame and afterwards tries one step per frame.
 * Driver.Done is the shared progress count: the host's exit check reads it to end the run, and the
 * failure message reports it. The SDK and the script must be in place before the host starts.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using PlatformStandIns.Ads;
using TestSupport;
using static HotUpdate.Tests.Gallery.GalleryDriving;

namespace HotUpdate.Tests.Gallery;

/// <summary>
/// The gallery's ads page in a real window over the ad stand-in: a rewarded video is shown as a panel,
/// its close button is clicked once it appears, and the reward reaches the page's coin counter.
/// </summary>
public sealed class AdsWindowTests : IDisposable
{
    /// <summary>
    /// A wall-clock limit, because ad callbacks come in real time while frames advance on a fixed
    /// test clock.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);
    readonly string dir = Directory.CreateTempSubdirectory("ads-window-").FullName;


    public void Dispose()
    {
        TopOn_AdsReceiver.ResultCallback2 = null;
        AdsSdk.Reset();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Runs a script of steps, one per frame while its condition holds.</summary>
    sealed class Driver : Component
    {
        /// <summary>
        /// Static because the engine creates the component itself, which leaves the test no
        /// instance to hand the script to.
        /// </summary>
        public static List<Func<bool>> Steps = new();
        public static int Done;

        protected override void OnFrame()
        {
            if (Clock.FrameCount == 1)
            {
                OpenGallery();
                return;
            }

            // A step that returns false leaves the count as it was and is called again next frame,
            // so a waiting step must bear repeated calls. Nine steps need at least nine frames
            // after the first.
            Done = Advance(Steps, Done);
        }
    }

    /// <summary>
    /// Press and release are injected in the same frame at the rect's centre, converted to window
    /// pixels with y down.
    /// </summary>
    static void Click(UiRect r)
    {
        UiSystem.InjectDown(Centre(r));
        UiSystem.InjectUp(Centre(r));
    }

    static GalleryApp Gallery => GalleryApp.Current!;

    static AdsPage.Screen Screen => Gallery.PageRoot!.Owner.GetComponent<AdsPage.Screen>()!;

    static UiRect PageButton(string caption) =>
        (UiRect)Gallery.PageRoot!.Owner.GetComponentsInChildren<UiButton>().Single(b => b.Name == "Ads:" + caption).Spatial;

    [StartEarly]
    [WindowFact]
    public void A_rewarded_video_closes_by_its_button_and_raises_the_coins_then_a_banner_shows_at_the_bottom()
    {
        var sdk = new StandInAdsSdk(new StandInAdsOptions { VideoSeconds = 1f });
        AdsSdk.Current = sdk;
        AdVideoPanel? panel = null;
        AdsPage.Screen? screen = null;
        // Acting steps click and return true, so each click happens once; waiting steps return
        // false until the page or panel catches up. The panel and screen are kept in locals
        // because the checks after the run need them.
        Driver.Steps =
        [
            () =>
            {
                if (GalleryApp.Current is not { Shown: GalleryApp.HomeName } g || g.PageRoot is null)
                    return false;
                Click((UiRect)g.PageRoot.Owner.GetComponentsInChildren<UiButton>().First(b => b.Name == "Open:ads").Spatial);
                return true;
            },
            () => Gallery.Shown == "ads" && (screen = Screen) is not null,
            () =>
            {
                Click(PageButton("Show rewarded"));
                return true;
            },
            () => (panel = AdPanels.OpenVideos.FirstOrDefault()) is not null,
            () => panel!.CloseButton!.Owner.ActiveInHierarchy,
            () =>
            {
                Click((UiRect)panel!.CloseButton!.Spatial);
                return true;
            },
            () => Screen.Log.Contains("RewardedVideo|onAdVideoClosedEvent"),
            () =>
            {
                Click(PageButton("Show banner"));
                return true;
            },
            () => AdPanels.BannerFor(AdsPage.BannerPlacement) is not null,
        ];
        Driver.Done = 0;
        var file = Path.Combine(dir, "shot.png");
        var watch = Stopwatch.StartNew();
        // The exit check ends the run with 0 once all steps are done, or with 4 when the time
        // limit passes first; null lets it go on.
        var code = DesktopHost.Run(
            new DesktopOptions
            {
                FixedFrameDelta = TestClock.FrameDelta,
                ScreenshotPath = file,
                WindowWidth = 1280,
                WindowHeight = 720,
                ExitCheck = () => Driver.Done == Driver.Steps.Count ? 0 : watch.Elapsed > Bound ? 4 : null,
            },
            () => World.Create("driver").AddComponent<Driver>());

        Assert.True(code == 0, $"the page reached step {Driver.Done} of {Driver.Steps.Count} within {Bound.TotalSeconds} s");
        Assert.False(panel!.IsAlive, "the close button took the panel away");
        var log = screen!.Log;
        // Takes the index of each callback's first log entry, or -1 if it is missing. The -1 check
        // is needed because -1, 0, 1, 2, 3 would also count as sorted.
        var order = new[] { "RewardedVideo|onAdLoad|", "RewardedVideo|onAdVideoStartEvent|", "RewardedVideo|onReward", "RewardedVideo|onAdVideoEndEvent|", "RewardedVideo|onAdVideoClosedEvent" }
            .Select(prefix => log.ToList().FindIndex(m => m.StartsWith(prefix, StringComparison.Ordinal))).ToList();
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.Order(), order);
        Assert.Equal(AdsPage.RewardCoins, screen.Coins);

        var image = PngImage.Load(file);
        Assert.Equal(0, image.Count(new RectF(0, 0, 1280, 720), (Color32)AdPanels.VideoPlate, 3));
        // The strip covers the window's bottom rows but leaves out the rightmost 100 of 1280
        // pixels; more than half of it must have the banner's colour.
        var strip = new RectF(0, 720 - AdPanels.BannerHeight, 1180, AdPanels.BannerHeight);
        Assert.True(image.Count(strip, (Color32)AdPanels.BannerColor, 3) > 1180 * AdPanels.BannerHeight * 0.5, "the banner strip fills the bottom");
        // Rows 206 to 506 must hold none of that colour, which shows the banner stays off the
        // page's upper part.
        Assert.Equal(0, image.Count(new RectF(0, 206, 1280, 300), (Color32)AdPanels.BannerColor, 3));
        // The coin counter's text, in its own colour, at the page's top left (the page starts 206 down).
        Assert.True(image.Count(new RectF(40, 222, 560, 48), new Color32(255, 217, 77, 255), 40) > 150, "the coin counter is drawn");
    }
}
