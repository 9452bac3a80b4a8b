using Engine;
using Engine.UI;
using PlatformStandIns.Ads;

/// <summary>
/// Advertising: buttons that load and show a rewarded video, an interstitial and a banner through the
/// resident handlers, the messages the logic received, and a coin counter a reward raises.
/// </summary>
/// <remarks>
/// The handlers run on the ad SDK's own thread; the page posts each message to the main thread with
/// <see cref="MainThread.Post"/> before it touches the scene, as a game must.
/// </remarks>
public sealed class AdsPage : IGalleryPage
{
    public const string RewardedPlacement = "gallery_rewarded";
    public const string InterstitialPlacement = "gallery_interstitial";
    public const string BannerPlacement = "gallery_banner";

    /// <summary>Coins one reward gives.</summary>
    public const int RewardCoins = 10;

    public string Name => "ads";

    public string Title => "广告 · Ads";

    public void Build(SceneObject root)
    {
        var page = (UiRect)root.Spatial;
        var screen = root.AddComponent<Screen>();
        var sdk = AdsSdk.Current;

        screen.CoinLabel = GalleryUi.Label(GalleryUi.At("Coins", page, 40, 16, 560, 48), "", 34, color: new ColorF(1f, 0.85f, 0.3f));
        screen.ThreadLabel = GalleryUi.Label(GalleryUi.At("Threads", page, 40, 64, 600, 30), "", 18);

        Action[,] actions =
        {
            { () => screen.Show(Format.Rewarded), () => sdk.RewardedVideo.LoadAd(RewardedPlacement), () => sdk.Init("desktop-stand-in", "desktop-stand-in", new SelfATSDKInitListener()) },
            { () => screen.Show(Format.Interstitial), () => sdk.Interstitial.LoadAd(InterstitialPlacement), () => sdk.GetUserLocation(new GetLocationListener()) },
            { () => screen.Show(Format.Banner), () => sdk.Banner.HideAd(BannerPlacement), () => sdk.Banner.LoadAd(BannerPlacement) },
        };
        string[,] captions =
        {
            { "Show rewarded", "Load rewarded", "Init SDK" },
            { "Show interstitial", "Load interstitial", "Location" },
            { "Show banner", "Hide banner", "Load banner" },
        };
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var caption = captions[row, col];
                var r = GalleryUi.At("Ads:" + caption, page, 40 + col * 205, 110 + row * 60, 195, 48);
                GalleryUi.Button(r, caption, actions[row, col], 20);
            }
        }

        GalleryUi.Label(GalleryUi.At("LogTitle", page, 680, 16, 560, 30), "Messages the logic received", 20);
        var logPanel = GalleryUi.At("Log", page, 680, 50, 560, 400);
        GalleryUi.Image(logPanel, GalleryUi.Panel);
        screen.LogLabel = GalleryUi.Label(GalleryUi.Fill("Lines", logPanel, 12, 12, 10, 10), "", 18, UiTextAnchor.UpperLeft);
        screen.Begin(sdk);
        // The SDK refuses loads until it is initialised, so a game starts it before its first ad.
        sdk.Init("desktop-stand-in", "desktop-stand-in", new SelfATSDKInitListener());
    }

    public enum Format
    {
        Rewarded,
        Interstitial,
        Banner,
    }

    /// <summary>The page's live state: the registration with the SDK, the received messages and the coins.</summary>
    public sealed class Screen : Component
    {
        const int LogLines = 16;

        readonly List<string> log = new();
        /// <summary>
        /// Formats that Show asked to load and that still have to be shown. Being a set, it holds a
        /// format once however often its button is clicked before the load ends.
        /// </summary>
        readonly HashSet<Format> showWhenLoaded = new();
        IAdsSdk? sdk;
        AdsRegistration? registration;
        Action<string>? listener;
        Eint coins = new(0);

        public UiLabel? CoinLabel;
        public UiLabel? ThreadLabel;
        public UiLabel? LogLabel;

        /// <summary>Every message received so far, oldest first.</summary>
        public IReadOnlyList<string> Log => log;

        public int Coins => coins;

        /// <summary>The thread the last message was handled on by the resident handlers.</summary>
        public int LastHandlerThread { get; private set; }

        /// <summary>
        /// The delegate is kept in a field so that OnDestroyed can tell whether the static callback
        /// is still this page's own.
        /// </summary>
        internal void Begin(IAdsSdk adsSdk)
        {
            sdk = adsSdk;
            registration = AdsRegistration.Register(adsSdk);
            listener = message =>
            {
                // The SDK's thread: only hand the message over.
                var thread = Environment.CurrentManagedThreadId;
                // The thread id is read before posting, since inside the posted action it would be
                // the main thread's. IsAlive is tested inside, because the page may be destroyed
                // between the post and the run.
                MainThread.Post(() =>
                {
                    if (IsAlive)
                        Received(message, thread);
                });
            };
            TopOn_AdsReceiver.ResultCallback2 = listener;
            Refresh();
        }

        /// <summary>Shows the format's ad, loading it first when none is ready.</summary>
        public void Show(Format format)
        {
            if (sdk is null)
                return;
            // A format whose ad is not ready fails its guard, matches no case and drops out of
            // this switch to the loading code below.
            switch (format)
            {
                case Format.Rewarded when sdk.RewardedVideo.HasAdReady(RewardedPlacement):
                    sdk.RewardedVideo.ShowAd(RewardedPlacement);
                    return;
                case Format.Interstitial when sdk.Interstitial.HasAdReady(InterstitialPlacement):
                    sdk.Interstitial.ShowAd(InterstitialPlacement);
                    return;
                case Format.Banner when sdk.Banner.HasAdReady(BannerPlacement):
                    sdk.Banner.ShowAd(BannerPlacement);
                    return;
            }

            // Marked before the load starts, so that an onAdLoad message finds the format waiting
            // however soon it arrives.
            showWhenLoaded.Add(format);
            switch (format)
            {
                case Format.Rewarded: sdk.RewardedVideo.LoadAd(RewardedPlacement); break;
                case Format.Interstitial: sdk.Interstitial.LoadAd(InterstitialPlacement); break;
                default: sdk.Banner.LoadAd(BannerPlacement); break;
            }
        }

        void Received(string message, int thread)
        {
            log.Add(message);
            LastHandlerThread = thread;
            // The first two fields select the case: "RewardedVideo|onReward" adds 10 coins. A
            // message without a bar gets an empty second field, matches no case and is still
            // logged.
            var fields = message.Split('|');
            switch (fields[0], fields.Length > 1 ? fields[1] : "")
            {
                case ("RewardedVideo", "onReward"):
                    coins = coins + RewardCoins;
                    break;
                case ("RewardedVideo", "onAdLoad"):
                    ShowIfWaiting(Format.Rewarded);
                    break;
                case ("Interstital", "onAdLoad"):
                    ShowIfWaiting(Format.Interstitial);
                    break;
                case ("BannerAd", "onAdLoad"):
                    ShowIfWaiting(Format.Banner);
                    break;
                // A failure of any format empties the whole set, so another format waiting at that
                // moment is not shown when its own load ends.
                case (_, "onAdLoadFail"):
                    showWhenLoaded.Clear();
                    break;
            }

            Refresh();
        }

        void ShowIfWaiting(Format format)
        {
            // Remove is true just for a waiting format and clears the mark in the same step, so
            // one request leads to one showing. If the ad is no longer ready by then, Show marks
            // it and loads again.
            if (showWhenLoaded.Remove(format))
                Show(format);
        }

        void Refresh()
        {
            if (CoinLabel is not null)
                CoinLabel.Text = "金币 Coins: " + coins;
            if (ThreadLabel is not null)
            {
                // 0 is the property's starting value and means that no message has been handled
                // yet.
                ThreadLabel.Text = LastHandlerThread == 0
                    ? "SDK thread → MainThread.Post → this page"
                    : $"Last message: handled on thread {LastHandlerThread}, shown on main thread {Environment.CurrentManagedThreadId}";
            }

            // The log itself is kept whole; just its tail is drawn. With 25 messages the first 7
            // are skipped and 18 remain, and Math.Max keeps the skip at 0 for a shorter log.
            if (LogLabel is not null)
                LogLabel.Text = string.Join("\n", log.Skip(Math.Max(0, log.Count - LogLines)));
        }

        protected override void OnDestroyed()
        {
            registration?.Dispose();
            // Clears the callback just while it is still this page's, so a listener that another
            // Screen has since installed stays in place.
            if (TopOn_AdsReceiver.ResultCallback2 == listener)
                TopOn_AdsReceiver.ResultCallback2 = null;
            // A banner belongs to the page that showed it.
            sdk?.Banner.HideAd(BannerPlacement);
        }
    }
}
