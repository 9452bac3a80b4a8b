using System.Text.RegularExpressions;
using Content.Packing;
using Engine;
using PlatformStandIns;
using TestSupport;

namespace MyGameUtils.Tests.Boot;

/// <summary>Notes the loading bar's status line and progress at the end of every frame, before destroyed objects go.</summary>
public sealed class LoadBarRecorder : Component
{
    /// <summary>
    /// The last window found, kept so that its final text and progress can still be read once
    /// World.Find no longer returns it.
    /// </summary>
    Window_PureLoadBar? window;

    public List<(string Text, float Progress, int Frame)> Seen { get; } = new();

    protected override void OnLateFrame() => Sample();

    /// <summary>Also called by the test right after work that runs outside a frame.</summary>
    public void Sample()
    {
        if (World.Find(Window_PureLoadBar.ObjectName)?.GetComponent<Window_PureLoadBar>() is { } current)
            window = current;
        // The window can exist before its view or the view's parts do; such a sample is skipped.
        if (window?.View?.DescText is not { } text || window.View.ProgressScrollbar is not { } bar)
            return;
        // An entry is added only when text or progress differs from the last one, so a still bar
        // adds nothing and Seen[^1] is the latest state noted.
        if (Seen.Count == 0 || Seen[^1].Text != text.Text || Seen[^1].Progress != bar.HandleSize)
            Seen.Add((text.Text, bar.HandleSize, Clock.FrameCount));
    }
}

/// <summary>The boot's console lines and status texts, in order, for each main path and each kind of failure.</summary>
public sealed class BootSequenceTests : BootEnvironment
{
    const string AppInfoStatus = "获取游戏信息<size=32>（若长时间卡住，请检查网络信息或稍后重试）</size>";
    const string AppInfoBox = "获取游戏信息失败,请检查网络或稍后重试（若检测网络正常后仍多次失败，请联系官方或等一段时间再重试）";
    const string Registering = "正在加载元数据..";
    const string AppInfoUrl = "url:http://{host}/Android/1.0.0/Self/AppInfo.html?{t}";
    const string PackageUrl = "url:http://{host}/Android/1.0.0/Self/l.bytes?{sha256}";

    /// <summary>
    /// The lines shared by the boots that get as far as asking for the app info; cases that stop
    /// sooner spell out their own.
    /// </summary>
    static readonly string[] Start = ["开始进入ILRbridge初始", "获取信息2", AppInfoUrl, "获取信息1"];

    static readonly string[] HotUpdated =
    [
        "InitILR", "初始appdomain", "木有pdb的初始化",
        "LoadMetadataForAOTAssembly:System.Private.CoreLib.dll.bytes. mode:SuperSet ret:Success",
        "LoadMetadataForAOTAssembly:System.Runtime.dll.bytes. mode:SuperSet ret:Success",
        "LoadMetadataForAOTAssembly:System.Linq.dll.bytes. mode:SuperSet ret:Success",
        "LoadMetadataForAOTAssembly:MyGameUtils.dll.bytes. mode:SuperSet ret:Success",
        "LoadMetadataForAOTAssembly:System.Threading.Tasks.dll.bytes. mode:SuperSet ret:Success",
        "LoadMetadataForAOTAssembly:Platform.dll.bytes. mode:SuperSet ret:Success",
        "LoadMetadataForAOTAssembly:Engine.dll.bytes. mode:SuperSet ret:Success",
        "LoadMetadataForAOTAssembly:Engine.Desktop.dll.bytes. mode:SuperSet ret:Success",
        "GameLauncher.AddGameLauncher AppLauncher", "appdomain初始完成",
    ];

    static readonly string[] BuiltIn =
    [
        "InitILR", "为空，直接使用项目中的代码", "没有dll==null && pdb==null，直接使用项目中的代码", "RRRRRef_Lau", "GameLauncher.AddGameLauncher GameLauncher",
    ];

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the level as it was before
    /// TRACE is set; Dispose puts it back because the level is static.
    /// </summary>
    readonly TDebug.LogLevelType _level = TDebug.LogLevel;
    LoadBarRecorder? _recorder;

    public BootSequenceTests()
    {
        TDebug.LogLevel = TDebug.LogLevelType.TRACE;
        // Without a gap between the two halves, a download could finish between two samples and no
        // partial percentage would be recorded.
        Server.Pause = TimeSpan.FromMilliseconds(150);
    }

    public override void Dispose()
    {
        TDebug.LogLevel = _level;
        base.Dispose();
    }

    void BootRecorded(AssemblyType mode = AssemblyType.None)
    {
        if (_recorder is null)
        {
            // The recorder has to exist before the scene is loaded and outlive that load, or the
            // first texts would be missed. It is made once and reused if a test boots again
            // through this method.
            var holder = World.Create("Recorder");
            World.KeepAcrossLoads(holder);
            _recorder = holder.AddComponent<LoadBarRecorder>();
        }
        LoadScene(mode);
        // The load already runs boot code, and a status set there could be replaced before the
        // first late frame samples it.
        _recorder.Sample();
    }

    string Normal(string line) => Regex.Replace(
        line.Replace(Server.HostAndPort, "{host}", StringComparison.Ordinal).Replace(Persistent, "{persistent}", StringComparison.Ordinal),
        @"\?(\d+|[0-9a-f]{64})$", m => m.Groups[1].Value.Length == 64 ? "?{sha256}" : "?{t}");

    /// <summary>
    /// Warnings and exceptions are not part of the exact comparison; a test that cares about one
    /// looks in Console directly.
    /// </summary>
    string[] ConsoleLines() => Console.Where(c => c.Kind != LogKind.Warning && c.Kind != LogKind.Exception).Select(c => Normal(c.Text)).ToArray();

    // The percentage and, once the answer has come, the bytes and the speed beside it.
    static readonly Regex PartlyDownloaded = new(@"^获取游戏信息 ([1-9]\d*%|\d+%  \d+(\.\d)? / \d+(\.\d)? (kB|MB) · \d+(\.\d)? (kB|MB)/s)$");

    /// <summary>The status texts in the order shown, each once per run of it; download percentages above 0 and the bytes so far depend on the network and are left out.</summary>
    string[] StatusTexts()
    {
        var texts = new List<string>();
        // Seen also gets an entry when only the progress moves, so equal neighbours are merged
        // here: A, A, 0%, 40%, B becomes A, 0%, B.
        foreach (var (text, _, _) in _recorder!.Seen)
        {
            if (!PartlyDownloaded.IsMatch(text) && (texts.Count == 0 || texts[^1] != text))
                texts.Add(text);
        }
        return texts.ToArray();
    }

    public static TheoryData<string> Paths => ["fresh download", "installed version", "jump", "server not newer"];

    [ParallelTheory]
    [MemberData(nameof(Paths))]
    public void A_boot_that_works_says_and_shows_exactly_this(string path)
    {
        string[] console, statuses;
        switch (path)
        {
            case "fresh download":
                Pack(2f);
                console = [.. Start, "local:1|newest:2|isExsit:False", PackageUrl, "{persistent}/Android//Game/0dd0d658a96f6bd4/2/l", .. HotUpdated];
                statuses = [AppInfoStatus, "获取游戏信息 0%", Registering];
                break;
            case "installed version":
                Pack(2f);
                Boot();
                WaitForHandOver();
                Console.Clear();
                HotUpdateRuntime.Reset();
                console = [.. Start, "local:1|newest:2|isExsit:True", "{persistent}/Android//Game/0dd0d658a96f6bd4/2/l", .. HotUpdated];
                statuses = [AppInfoStatus, Registering];
                break;
            case "jump":
                Pack(2f, verJump: new Dictionary<string, string> { ["1.0.0"] = "1.1.0" });
                Pack(3f, "1.1.0");
                console = [.. Start, AppInfoUrl.Replace("1.0.0", "1.1.0"), "local:1|newest:3|isExsit:False", PackageUrl.Replace("1.0.0", "1.1.0"),
                    "{persistent}/Android//Game/0dd0d658a96f6bd4/3/l", .. HotUpdated];
                statuses = [AppInfoStatus, "获取游戏信息 0%", Registering];
                break;
            default:
                Pack(1f);
                console = [.. Start, "local:1|newest:1|isExsit:False", .. BuiltIn];
                statuses = [AppInfoStatus];
                break;
        }
        BootRecorded();
        WaitForHandOver();
        for (int i = 0; i < 3; i++) EngineRuntime.Step();

        Assert.Equal(console, ConsoleLines());
        Assert.Equal(statuses, StatusTexts());
        // The package comes in two halves a pause apart: the bar shows the way there.
        Assert.Equal(statuses.Contains("获取游戏信息 0%"), _recorder!.Seen.Any(s => PartlyDownloaded.IsMatch(s.Text) && s.Progress > 0 && s.Progress < 1));
        Assert.Equal(statuses.Contains("获取游戏信息 0%"), _recorder.Seen.Any(s => Regex.IsMatch(s.Text, @"^获取游戏信息 \d+%  \d+ / \d+ kB · ")));
        Assert.False(MessageShown);
        Assert.Null(World.Find(Window_PureLoadBar.ObjectName));
    }

    public static TheoryData<string> Failures =>
    [
        "no network", "settings without a member", "app info 404", "bad signature", "jumped app info 404", "package 404", "wrong package digest",
    ];

    [ParallelTheory]
    [MemberData(nameof(Failures))]
    public void A_boot_that_fails_says_and_shows_exactly_this(string failure)
    {
        // Each case starts from a good release 2 and then spoils one thing, so the boot gets
        // exactly as far as that step.
        Pack(2f);
        string[] console, statuses;
        // For local and package failures the box repeats the status text. For app info failures
        // the box shows the general advice, while the status line keeps the precise reason.
        string box;
        switch (failure)
        {
            case "no network":
                AppInfo.ReachabilityOverride = NetworkReach.None;
                console = ["开始进入ILRbridge初始", "获取信息2", "获取信息1"];
                statuses = ["网络未连接,请检查网络后重试"];
                box = statuses[0];
                break;
            case "settings without a member":
                WriteResources($$"""{ "LogicVersion": 1, "Version": "1.0.0", "ContentPublicKey": "{{ContentSignature.ExportPublicKey(Key)}}" }""");
                console = ["开始进入ILRbridge初始", "获取信息2", "应用设置错误:AppSetting: member \"AppHost\" is missing", "获取信息1"];
                statuses = ["应用设置错误:AppSetting: member \"AppHost\" is missing"];
                box = statuses[0];
                break;
            case "app info 404":
                Server.Faults = p => p.EndsWith("AppInfo.html", StringComparison.Ordinal) ? Fault.Status404 : Fault.None;
                console = Start;
                statuses = [AppInfoStatus, "获取游戏信息失败0:HTTP 404 Not Found"];
                box = AppInfoBox;
                break;
            case "bad signature":
                // The changed document is signed properly but with a key whose public half is not
                // in AppSetting, so it fails on the key and not on a missing signature.
                WriteAppInfo(AppVersion, ContentPacker.Sign(DocumentText().Replace("\"LogicVersion\": 2", "\"LogicVersion\": 2.5", StringComparison.Ordinal), OtherKey));
                console = [.. Start, "app info signature is not valid"];
                statuses = [AppInfoStatus, "获取游戏信息失败0:app info signature is not valid"];
                box = AppInfoBox;
                break;
            case "jumped app info 404":
                // Nothing was packed for 1.1.0, so the second app info request gets the 404 and
                // the status carries the number 1 where a failure of the first request carries 0.
                Pack(2f, verJump: new Dictionary<string, string> { ["1.0.0"] = "1.1.0" });
                console = [.. Start, AppInfoUrl.Replace("1.0.0", "1.1.0")];
                statuses = [AppInfoStatus, "获取游戏信息失败1:HTTP 404 Not Found"];
                box = AppInfoBox;
                break;
            case "package 404":
                Server.Faults = p => p.EndsWith("l.bytes", StringComparison.Ordinal) ? Fault.Status404 : Fault.None;
                console = [.. Start, "local:1|newest:2|isExsit:False", PackageUrl, "获取游戏信息失败，请检查网络并重进游戏:HTTP 404 Not Found"];
                statuses = [AppInfoStatus, "获取游戏信息 0%", "获取游戏信息失败，请检查网络并重进游戏:HTTP 404 Not Found"];
                box = statuses[^1];
                break;
            default:
                // One extra byte leaves the app info and its signature intact but changes the
                // package's digest, so the failure shows up only after the download.
                File.AppendAllText(ContentFile(AppVersion, "l.bytes"), "x");
                console = [.. Start, "local:1|newest:2|isExsit:False", PackageUrl, "获取游戏信息失败，请检查网络并重进游戏:package digest does not match"];
                statuses = [AppInfoStatus, "获取游戏信息 0%", "获取游戏信息失败，请检查网络并重进游戏:package digest does not match"];
                box = statuses[^1];
                break;
        }
        BootRecorded();
        StepUntil(() => MessageShown, "the failure");
        for (int i = 0; i < 3; i++) EngineRuntime.Step();

        Assert.Equal(console, ConsoleLines());
        Assert.Equal(statuses, StatusTexts());
        // The bar ends at 0 even in the cases where a download had already begun.
        Assert.Equal(0f, _recorder!.Seen[^1].Progress);
        Assert.Equal(box, Window!.View!.MessageContentText!.Text);
        Assert.Empty(HotUpdateRuntime.LoadedFromBytes);
    }

    static readonly System.Security.Cryptography.ECDsa OtherKey = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);

    string DocumentText() =>
        System.Text.Encoding.UTF8.GetString(NetUtils.DecryptBytesCSharpToCSharp(File.ReadAllBytes(ContentFile(AppVersion, ContentPacker.AppInfoFile))));

    [Fact]
    public void Ok_starts_the_whole_check_again_with_the_app_info_two_tenths_of_a_second_later()
    {
        // Partial progress is not looked at here, so the downloads need no pause.
        Server.Pause = TimeSpan.Zero;
        Pack(2f);
        Server.Faults = p => p.EndsWith("l.bytes", StringComparison.Ordinal) ? Fault.Status404 : Fault.None;
        BootRecorded();
        StepUntil(() => MessageShown, "the failure");
        Server.Faults = null;
        // The list and the console are emptied after the failure, so what they hold later belongs
        // to the retry alone.
        Server.Requests.Clear();
        Console.Clear();
        int pressed = Clock.FrameCount;
        double pressedAt = (double)Clock.Time;

        Window!.BtnEvt_Ok();
        // Pressing the button logs nothing by itself; the check starts from a later frame.
        Assert.Empty(Console);
        StepUntil(() => Console.Any(c => c.Text == "获取信息2"), "the second check");

        var restart = Console.First(c => c.Text == "获取信息2");
        // The delay of 0.2 s at 0.1 s a frame is two frames, so a press in frame 40 logs the
        // restart in frame 42. The range below allows for rounding in the summed clock.
        Assert.Equal(pressed + 2, restart.Frame); // frames of 0.1 s
        Assert.InRange((double)Clock.Time - pressedAt, 0.2 - 1e-4, 0.2 + 1e-4);
        WaitForHandOver();
        AssertHotUpdated(2f);
        // The app info is requested again before the package, so the retry does not resume from
        // the failed download. Splitting at the question mark drops the changing query.
        Assert.Equal(["/Android/1.0.0/Self/AppInfo.html", "/Android/1.0.0/Self/l.bytes"], Server.Requests.Select(r => r.Split('?')[0]));
    }

    [Fact]
    public void Unenciphered_logic_comes_from_the_streaming_root_itself_and_registration_progress_never_reaches_one()
    {
        // The logic file must not end up in the streaming folder shared by the boot tests, so this
        // test works on a copy.
        string root = UseOwnStreamingAssets();
        File.WriteAllBytes(Path.Combine(root, "GameLogic.bytes"), LogicBuild);
        ILRBridge.isEncrypt = false;
        BootRecorded();
        StepUntil(() => HotUpdatedScreens("AppLauncher").Length > 0, "the entry");
        for (int i = 0; i < 3; i++) EngineRuntime.Step();

        Assert.Empty(Server.Requests);
        // The first three entries of HotUpdated are cut off and two of them written out again, so
        // the line about the missing pdb is not expected on this path. Lines naming GameLogic.pdb
        // are filtered out before comparing.
        Assert.Equal(
        [
            "开始进入ILRbridge初始", "WWW加载Streaming目录的代码", "打点标记5", "InitILR", "初始appdomain", .. HotUpdated[3..],
        ], ConsoleLines().Where(l => !l.Contains("GameLogic.pdb", StringComparison.Ordinal)));
        // The progress is the index of the file over the count of eight: 0, 0.125 and so on up to
        // 7/8 = 0.875, so 1 is not reached.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => (Registering, i / 8f)), _recorder!.Seen.Select(s => (s.Text, s.Progress)));
        // This path's window is the loader's own and stays for the logic to close.
        Assert.NotNull(World.Find(Window_PureLoadBar.ObjectName));
    }

    [ParallelTheory]
    [InlineData(true, "System.Private.CoreLib.dll.bytes", 0f)]
    [InlineData(false, "System.Linq.dll.bytes", 0.25f)]
    public void A_missing_metadata_file_is_named_in_the_bar_and_the_logic_is_not_started(bool enciphered, string missing, float progress)
    {
        string root = UseOwnStreamingAssets();
        File.Delete(Path.Combine(root, "Android", "ZavovuRizIdi", missing));
        if (enciphered)
        {
            Pack(2f);
        }
        else
        {
            File.WriteAllBytes(Path.Combine(root, "GameLogic.bytes"), LogicBuild);
            ILRBridge.isEncrypt = false;
        }
        BootRecorded();
        StepUntil(() => _recorder!.Seen.Any(s => s.Text.StartsWith("加载元数据错误", StringComparison.Ordinal)), "the metadata failure");
        // Ten more frames give logic that was started in spite of the error time to show itself
        // before the asserts below.
        for (int i = 0; i < 10; i++) EngineRuntime.Step();

        Assert.Equal(($"加载元数据错误{missing}..", progress), (_recorder!.Seen[^1].Text, _recorder.Seen[^1].Progress));
        // ConsoleLines leaves exceptions out, so this one is looked for in Console.
        Assert.Contains(Console, c => c.Kind == LogKind.Exception && c.Text.Contains(missing, StringComparison.Ordinal));
        Assert.DoesNotContain("appdomain初始完成", ConsoleLines());
        Assert.Empty(HotUpdateRuntime.LoadedFromBytes);
        Assert.Empty(Screens());
        // In the enciphered case the package has already been fetched by now, yet the version is
        // not stored because the logic did not start.
        Assert.False(StoredSettings.HasKey("LogicVersion"));
    }
}
