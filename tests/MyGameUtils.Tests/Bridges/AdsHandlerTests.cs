using Engine;
using PlatformStandIns.Ads;

namespace MyGameUtils.Tests.Bridges;

/// <summary>
/// The advertising handlers as data: each event's developer line and its message, the dispatcher's
/// order, the initialisation and location listeners. No engine runs, so console lines arrive at once.
/// </summary>
public sealed class AdsHandlerTests : IDisposable
{
    const string P = "b62b41c6f1d01a";
    const string C = "2001";
    /// <summary>
    /// Holds quotes and non-ASCII text so the table can tell raw output from escaped output. The
    /// onAdLoadFail row expects it unchanged, while the onAdVideoPlayFail row expects it wrapped in
    /// quotes with the inner quotes escaped.
    /// </summary>
    const string M = "Network \"timeout\" 超时";

    static readonly AdCallbackInfo Info = new(P, "RewardedVideo", "src-7", "Pangle", 8, 3.25);
    /// <summary>
    /// The expected JSON comes from the info object itself. The rows therefore check which of the
    /// two forms a handler logs, full info here or ad source in S, and not how the JSON is laid
    /// out.
    /// </summary>
    static readonly string I = Info.ToJson();
    static readonly string S = Info.AdSourceToJson();

    readonly List<string> lines = new();
    /// <summary>
    /// One entry per callback invocation, in arrival order. Callback is "1", "2" or "3"; Args and
    /// Sender stay null where that callback's signature does not carry them.
    /// </summary>
    readonly List<(string Callback, string Message, object? Args, object? Sender)> received = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the setting as it was
    /// before the constructor turns echo off, and Dispose can put it back.
    /// </summary>
    readonly bool echo = EngineConsole.EchoToStandardStreams;

    public AdsHandlerTests()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineConsole.MessageLogged += Record;
    }

    /// <summary>
    /// The kind goes in front of the text so that a comparison covers both. The tests expect "Log:
    /// " even for failure events, so a handler that starts logging at another kind breaks them.
    /// </summary>
    void Record(string text, string stack, LogKind kind)
    {
        lock (lines)
            lines.Add(kind + ": " + text);
    }

    /// <summary>
    /// The static hooks outlive this instance, and xUnit builds a new instance for each test case.
    /// A callback left set would keep adding to the list of a finished test and would spoil the
    /// tests that expect no listener.
    /// </summary>
    public void Dispose()
    {
        EngineConsole.MessageLogged -= Record;
        EngineConsole.EchoToStandardStreams = echo;
        TopOn_AdsReceiver.ResultCallback = null;
        TopOn_AdsReceiver.ResultCallback2 = null;
        TopOn_AdsReceiver.ResultCallback3 = null;
        AdsSdk.Reset();
    }

    /// <summary>
    /// Sets the three callbacks, each tagged with its number, so that one dispatch should add
    /// exactly three entries. Tests that need silence leave this call out.
    /// </summary>
    void ListenToAll()
    {
        TopOn_AdsReceiver.ResultCallback = (m, a) => received.Add(("1", m, a, null));
        TopOn_AdsReceiver.ResultCallback2 = m => received.Add(("2", m, null, null));
        TopOn_AdsReceiver.ResultCallback3 = (m, a, s) => received.Add(("3", m, a, s));
    }

    /// <summary>
    /// The bool picks the argument type that Args builds: true gives an AdErrorEventArgs with code
    /// and message. Messages are fields joined by "|": format, event and, on some rewarded rows
    /// only, the placement. So Rewarded.onAdLoad gives "RewardedVideo|onAdLoad|b62b41c6f1d01a",
    /// while Rewarded.onAdClick stops after two fields. The comparison is exact, so prefixes such
    /// as "Interstital" and the spacing around colons are part of what is checked. A new public
    /// handler method needs a row here, or the completeness test fails.
    /// </summary>
    public static TheoryData<string, string, bool, string, string> Table() => new()
    {
        // handler class, method, error event, console line, message
        { "Rewarded", "onAdLoad", false, "Developer callback onAdLoad :" + P, "RewardedVideo|onAdLoad|" + P },
        { "Rewarded", "onAdLoadFail", true, "Developer callback onAdLoadFail :" + P + "--erg.code:" + C + "--msg:" + M, "RewardedVideo|onAdLoadFail|" + P },
        { "Rewarded", "onAdVideoStartEvent", false, "Developer onAdVideoStartEvent------->" + I, "RewardedVideo|onAdVideoStartEvent|" + P },
        { "Rewarded", "onAdVideoEndEvent", false, "Developer onAdVideoEndEvent------->" + I, "RewardedVideo|onAdVideoEndEvent|" + P },
        { "Rewarded", "onAdVideoPlayFail", true, "\"Network \\\"timeout\\\" 超时\"", "RewardedVideo|onAdVideoPlayFail|" + P },
        { "Rewarded", "onAdClick", false, "Developer callback onAdClick :" + P, "RewardedVideo|onAdClick" },
        { "Rewarded", "onReward", false, "Developer onReward------->" + I, "RewardedVideo|onReward" },
        { "Rewarded", "onAdVideoClosedEvent", false, "Developer onAdVideoClosedEvent------->" + I, "RewardedVideo|onAdVideoClosedEvent" },
        { "Rewarded", "startLoadingADSource", false, "Developer startLoadingADSource------->" + S, "RewardedVideo|startLoadingADSource" },
        { "Rewarded", "finishLoadingADSource", false, "Developer finishLoadingADSource------->" + S, "RewardedVideo|finishLoadingADSource" },
        { "Rewarded", "failToLoadADSource", true, "Developer failToLoadADSource------erg.errorCode:" + C + "---erg.errorMessage:" + M + "->" + S, "RewardedVideo|failToLoadADSource" },
        { "Rewarded", "startBiddingADSource", false, "Developer startBiddingADSource------->" + S, "RewardedVideo|startBiddingADSource" },
        { "Rewarded", "finishBiddingADSource", false, "Developer finishBiddingADSource------->" + S, "RewardedVideo|finishBiddingADSource" },
        { "Rewarded", "failBiddingADSource", true, "Developer failBiddingADSource------erg.errorCode:" + C + "---erg.errorMessage:" + M + "->" + S, "RewardedVideo|failBiddingADSource" },

        { "Banner", "onAdAutoRefresh", false, "Developer callback onAdAutoRefresh :" + P, "BannerAd|onAdAutoRefresh" },
        { "Banner", "onAdAutoRefreshFail", true, "Developer callback onAdAutoRefreshFail : " + P, "BannerAd|onAdAutoRefreshFail" },
        { "Banner", "onAdClick", false, "Developer callback onAdClick :" + P, "BannerAd|onAdClick" },
        { "Banner", "onAdImpress", false, "Developer callback onAdImpress :" + P, "BannerAd|onAdImpress" },
        { "Banner", "onAdLoad", false, "Developer callback onAdLoad :" + P, "BannerAd|onAdLoad" },
        { "Banner", "onAdLoadFail", true, "Developer callback onAdLoadFail : : " + P, "BannerAd|onAdLoadFail" },
        { "Banner", "onAdCloseButtonTapped", false, "Developer callback onAdCloseButtonTapped :" + P, "BannerAd|onAdCloseButtonTapped" },
        { "Banner", "startLoadingADSource", false, "Developer startLoadingADSource------", "BannerAd|startLoadingADSource" },
        { "Banner", "finishLoadingADSource", false, "Developer finishLoadingADSource------", "BannerAd|finishLoadingADSource" },
        { "Banner", "failToLoadADSource", true, "Developer failToLoadADSource------", "BannerAd|failToLoadADSource" },
        { "Banner", "startBiddingADSource", false, "Developer startBiddingADSource------", "BannerAd|startBiddingADSource" },
        { "Banner", "finishBiddingADSource", false, "Developer finishBiddingADSource------", "BannerAd|finishBiddingADSource" },
        { "Banner", "failBiddingADSource", true, "Developer failBiddingADSource------", "BannerAd|failBiddingADSource" },

        { "Interstitial", "onAdClick", false, "Developer callback onInterstitialAdClick :" + P, "Interstital|onAdClick" },
        { "Interstitial", "onAdClose", false, "Developer callback onInterstitialAdClose :" + P, "Interstital|onAdClose" },
        { "Interstitial", "endVideoPlayback", false, "Developer callback onInterstitialAdEndPlayingVideo :" + P, "Interstital|endVideoPlayback" },
        { "Interstitial", "onAdLoad", false, "Developer callback onInterstitialAdLoad :" + P, "Interstital|onAdLoad" },
        { "Interstitial", "onAdLoadFail", true, "Developer callback onInterstitialAdLoadFail :" + P, "Interstital|onAdLoadFail" },
        { "Interstitial", "onShow", false, "Developer callback onInterstitialAdShow :" + P, "Interstital|onShow" },
        { "Interstitial", "startVideoPlayback", false, "Developer callback onInterstitialAdStartPlayingVideo :" + P, "Interstital|startVideoPlayback" },
        { "Interstitial", "failVideoPlayback", true, "Developer callback onInterstitialAdFailedToShow :" + P, "Interstital|failBiddingADSource" },
        { "Interstitial", "startLoadingADSource", false, "Developer startLoadingADSource------", "Interstital|startLoadingADSource" },
        { "Interstitial", "finishLoadingADSource", false, "Developer finishLoadingADSource------", "Interstital|finishLoadingADSource" },
        { "Interstitial", "failToLoadADSource", true, "Developer failToLoadADSource------", "Interstital|failToLoadADSource" },
        { "Interstitial", "startBiddingADSource", false, "Developer startBiddingADSource------", "Interstital|startBiddingADSource" },
        { "Interstitial", "finishBiddingADSource", false, "Developer finishBiddingADSource------", "Interstital|finishBiddingADSource" },
        { "Interstitial", "failBiddingADSource", true, "Developer failBiddingADSource------", "Interstital|failBiddingADSource" },
    };

    /// <summary>
    /// Makes a fresh handler for each call, so no state passes between rows. An unknown kind
    /// throws, which makes a mistyped row fail instead of testing nothing.
    /// </summary>
    static object Handler(string kind) => kind switch
    {
        "Rewarded" => new TopOn_ATCallbackListener(),
        "Banner" => new TopOn_BannerCallback(),
        "Interstitial" => new TopOn_InterstitalCallback(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    static AdEventArgs Args(bool error) => error ? new AdErrorEventArgs(P, Info, C, M) : new AdEventArgs(P, Info);

    /// <summary>
    /// The table holds method names as text, so the handler is found by reflection. A name with no
    /// public method throws here, which is how a row that outlived its method shows up.
    /// </summary>
    static void Call(object handler, string method, object sender, AdEventArgs args)
    {
        var m = handler.GetType().GetMethod(method) ?? throw new MissingMethodException(handler.GetType().Name, method);
        // Parameter 0 is the sender and parameter 1 the event arguments. Checking the type before
        // Invoke turns a wrong error flag in a row into a message such as "onAdLoadFail takes ..."
        // instead of a reflection exception. It catches plain arguments given to a handler that
        // needs the error type.
        var expected = m.GetParameters()[1].ParameterType;
        Assert.True(expected.IsInstanceOfType(args), $"{method} takes {expected.Name}");
        m.Invoke(handler, [sender, args]);
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_handler_writes_its_line_and_sends_its_message_with_the_event_and_sender(string kind, string method, bool error, string line, string message)
    {
        ListenToAll();
        // A plain object is equal only to itself, so finding it in the third entry proves that the
        // handler passed on this very sender.
        var sender = new object();
        var args = Args(error);

        Call(Handler(kind), method, sender, args);

        // Comparing the whole list, not searching it, also proves that the handler wrote nothing
        // else.
        Assert.Equal(["Log: " + line], lines);
        // The order matters as well as the content: callback 1 gets message and arguments, 2 the
        // message alone, 3 message, arguments and sender.
        Assert.Equal([("1", message, args, null), ("2", message, null, null), ("3", message, (object?)args, (object?)sender)], received);
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void With_no_callback_set_a_handler_only_writes_its_line(string kind, string method, bool error, string line, string message)
    {
        // A theory must accept the five values of a table row. The message has no listener here,
        // so it is discarded.
        _ = message;
        Call(Handler(kind), method, new object(), Args(error));
        Assert.Equal(["Log: " + line], lines);
    }

    [Fact]
    public void The_handler_classes_have_no_handler_outside_the_table()
    {
        // Keys look like "Rewarded.onAdLoad". This test goes from class to table; the opposite
        // direction is covered by Call, which throws for a row without a method.
        var listed = Table().Select(row => (string)row[0] + "." + (string)row[1]).ToHashSet();
        foreach (var kind in new[] { "Rewarded", "Banner", "Interstitial" })
        {
            // DeclaredOnly leaves out methods inherited from object, such as ToString. Public
            // property accessors would be counted, so adding a public property to a handler would
            // also fail this test.
            var declared = Handler(kind).GetType().GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.DeclaredOnly);
            Assert.All(declared, m => Assert.Contains(kind + "." + m.Name, listed));
        }
    }

    [Fact]
    public void The_dispatcher_calls_the_set_callbacks_in_order_skipping_unset_ones()
    {
        var args = new object();
        var sender = new object();
        // The dispatcher is called without a handler here, with text of no known event, which
        // shows that it forwards the message without reading its fields.
        ListenToAll();
        TopOn_AdsReceiver.OnADCallBack_Pangle("x|y", args, sender);
        Assert.Equal([("1", "x|y", args, null), ("2", "x|y", null, null), ("3", "x|y", args, sender)], received);

        received.Clear();
        // Clearing the first callback while the others stay set shows that each one is checked for
        // null by itself: the call must still reach 2 and then 3.
        TopOn_AdsReceiver.ResultCallback = null;
        TopOn_AdsReceiver.OnADCallBack_Pangle("a|b", args, sender);
        Assert.Equal(["2", "3"], received.Select(r => r.Callback));

        TopOn_AdsReceiver.ResultCallback2 = null;
        TopOn_AdsReceiver.ResultCallback3 = null;
        TopOn_AdsReceiver.OnADCallBack_Pangle("c|d", args, sender); // nobody listens: nothing happens
    }

    [Fact]
    public void A_callback_that_throws_is_reported_and_the_callbacks_after_it_still_run()
    {
        TopOn_AdsReceiver.ResultCallback = (_, _) => throw new InvalidOperationException("game bug 1");
        TopOn_AdsReceiver.ResultCallback2 = m => throw new FormatException("game bug 2");
        TopOn_AdsReceiver.ResultCallback2 += m => received.Add(("2b", m, null, null));
        TopOn_AdsReceiver.ResultCallback3 = (m, a, s) => received.Add(("3", m, a, s));

        TopOn_AdsReceiver.OnADCallBack_Pangle("RewardedVideo|onReward", null, null);
        TopOn_AdsReceiver.OnADCallBack_Pangle("RewardedVideo|onAdVideoClosedEvent", null, null);

        Assert.Equal(["2b RewardedVideo|onReward", "3 RewardedVideo|onReward", "2b RewardedVideo|onAdVideoClosedEvent", "3 RewardedVideo|onAdVideoClosedEvent"],
            received.Select(r => r.Callback + " " + r.Message));
        lock (lines)
        {
            Assert.Contains("Error: TopOn_AdsReceiver.ResultCallback failed on \"RewardedVideo|onReward\": InvalidOperationException: game bug 1", lines);
            Assert.Contains("Error: TopOn_AdsReceiver.ResultCallback2 failed on \"RewardedVideo|onAdVideoClosedEvent\": FormatException: game bug 2", lines);
        }
    }

    [Fact]
    public void An_interstitial_playback_failure_and_bidding_failure_send_the_same_text_with_their_own_arguments()
    {
        ListenToAll();
        var handler = new TopOn_InterstitalCallback();
        var playback = new AdErrorEventArgs(P, Info, "1", "playback");
        var bidding = new AdErrorEventArgs(P, Info, "2", "bidding");
        handler.failVideoPlayback(this, playback);
        handler.failBiddingADSource(this, bidding);

        // Each event arrives three times, once per callback. Keeping only callback 1 leaves two
        // entries in call order: index 0 is the playback failure, index 1 the bidding failure.
        var texts = received.Where(r => r.Callback == "1").ToList();
        Assert.Equal(texts[0].Message, texts[1].Message);
        // Since the texts are equal, the arguments object is what tells a receiver which failure
        // happened. Assert.Same requires the identical instance, not an equal one.
        Assert.Same(playback, texts[0].Args);
        Assert.Same(bidding, texts[1].Args);
    }

    /// <summary>
    /// The message keeps its second "|" even when the third field has nothing in it, so a receiver
    /// that splits on "|" gets three fields for success and failure alike. The success row's
    /// sdkMessage is not used.
    /// </summary>
    [Theory]
    [InlineData(false, "", "Init|initSuccess|")]
    [InlineData(true, "SDK key is invalid", "Init|initFail|SDK key is invalid")]
    [InlineData(true, "", "Init|initFail|")]
    public void The_init_listener_sends_three_fields_with_no_objects_and_writes_no_line(bool fail, string sdkMessage, string message)
    {
        ListenToAll();
        var listener = new SelfATSDKInitListener();
        if (fail)
            listener.initFail(sdkMessage);
        else
            listener.initSuccess();

        Assert.Empty(lines);
        Assert.Equal([("1", message, null, null), ("2", message, null, null), ("3", message, (object?)null, (object?)null)], received);
    }

    /// <summary>An SDK that records what the location listener asks of it.</summary>
    sealed class RecordingSdk(int level) : IAdsSdk
    {
        public readonly List<string> Calls = new();

        /// <summary>
        /// The three locations and three consent levels all differ. A listener that compares with
        /// the wrong property, or with a fixed number of its own, therefore takes a branch that the
        /// rows can detect.
        /// </summary>
        public int UserLocationInEu => 11;

        public int UserLocationOutOfEu => 12;

        public int UserLocationUnknown => 10;

        public int GdprLevelPersonalized => 20;

        public int GdprLevelNonPersonalized => 21;

        public int GdprLevelUnknown => 22;

        /// <summary>
        /// Members the location listener has no need for throw, so an unexpected call fails the
        /// test instead of passing unnoticed.
        /// </summary>
        public IRewardedVideoAds RewardedVideo => throw new NotSupportedException();

        public IBannerAds Banner => throw new NotSupportedException();

        public IInterstitialAds Interstitial => throw new NotSupportedException();

        public void Init(string appId, string appKey, IAdsInitListener? listener) => throw new NotSupportedException();

        public void GetUserLocation(IAdsLocationListener listener) => throw new NotSupportedException();

        /// <summary>
        /// Records the question before answering it, so Calls shows both whether the level was
        /// asked for and whether that came before the dialog.
        /// </summary>
        public int GetGdprLevel()
        {
            Calls.Add("level");
            return level;
        }

        public void SetGdprLevel(int value) => throw new NotSupportedException();

        public void ShowGdprAuthorization() => Calls.Add("dialog");
    }

    [Theory]
    [InlineData(11, 22, "level,dialog")] // in the EU, undecided: the consent dialog
    [InlineData(11, 20, "level")] // in the EU, decided
    [InlineData(11, 21, "level")]
    [InlineData(12, 22, "")] // outside the EU: the level is not even asked
    [InlineData(10, 22, "")]
    [InlineData(22, 22, "")] // a location that equals the undecided level is still not the EU
    public void The_location_listener_asks_for_consent_only_in_the_EU_when_undecided(int location, int level, string calls)
    {
        var sdk = new RecordingSdk(level);
        // The listener is built without an SDK and finds it through AdsSdk.Current, so this must
        // be set before the call. Dispose resets it.
        AdsSdk.Current = sdk;
        ListenToAll();

        new GetLocationListener().didGetUserLocation(location);

        // Joining keeps the order: "level,dialog" means that the level was read first and the
        // dialog followed. A dialog shown without asking would give "dialog" and fail.
        Assert.Equal(calls, string.Join(",", sdk.Calls));
        Assert.Equal(["Log: Developer callback didGetUserLocation(): " + location], lines);
        // The location result goes to the console only; the three callbacks hear nothing of it.
        Assert.Empty(received);
    }

    [Theory]
    [InlineData("")]
    [InlineData("rewarded")]
    [InlineData("{\"placement\":\"x\"}")]
    public void The_second_network_placeholder_is_inert(string param)
    {
        // The receiver is a component on a scene object, so the engine has to run first. The
        // finally block shuts it down even when an assertion fails, as Dispose does not do that
        // here.
        EngineRuntime.Boot();
        try
        {
            var gdt = World.Create("gdt").AddComponent<GDT_AdsReceiver>();
            Assert.Same(gdt, GDT_AdsReceiver.Instance);
            var results = new List<string>();
            // Set before the calls, so that anything they reported would be caught. Even
            // OnADCallBack_GDT must leave the list empty, and IsInited must still be false after
            // Init.
            gdt.ResultCallback = results.Add;
            gdt.Init(param);
            gdt.LoadAds(param);
            gdt.PlayAds(param);
            gdt.OnADCallBack_GDT(param);
            Assert.False(gdt.IsAdsReady(param));
            Assert.False(gdt.IsInited);
            Assert.Empty(results);
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }
}
