using System.Security.Cryptography;
using Content.Packing;
using Engine;
using PlatformStandIns;
using TestSupport;

namespace MyGameUtils.Tests.Boot;

/// <summary>
/// A booted engine (0.1 s frames) set up as the Android player: temp streaming assets with the channel
/// settings and the eight metadata files, resources with the loading-bar template and an "AppSetting"
/// pointing at a real loopback content server, a temp persistent folder, and a signing key.
/// </summary>
public abstract class BootEnvironment : IDisposable
{
    public const string AppVersion = "1.0.0";
    protected const float LocalVersion = 1f;
    /// <summary>
    /// Long, so that a machine running many boots side by side never reads a slow answer as a stall;
    /// a test of the stall itself moves a clock of its own past it (<see cref="RealTime"/>).
    /// </summary>
    protected virtual TimeSpan StallTimeout => TimeSpan.FromSeconds(30);

    /// <summary>The clock the web requests' bounds run on.</summary>
    protected virtual TimeProvider RealTime => TimeProvider.System;

    /// <summary>How long a download runs before its minimum average rate applies.</summary>
    protected virtual TimeSpan RateGrace => TimeSpan.FromSeconds(30);

    static readonly Lazy<string> SharedStreaming = new(MakeStreamingAssets);
    protected static readonly ECDsa Key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    protected static readonly byte[] LogicBuild = File.ReadAllBytes(typeof(GameLauncher).Assembly.Location);

    protected readonly List<(string Text, LogKind Kind, int Frame)> Console = new();
    protected readonly string Dir = Directory.CreateTempSubdirectory("boot-").FullName;
    protected readonly FaultyServer Server;

    protected string ContentRoot => Path.Combine(Dir, "content");
    protected string Resources => Path.Combine(Dir, "resources");
    protected string Persistent => Path.Combine(Dir, "persistent");
    protected string LogicFolder => Path.Combine(Persistent, "Android", "Game", "0dd0d658a96f6bd4");

    protected BootEnvironment()
    {
        Directory.CreateDirectory(ContentRoot);
        Server = new FaultyServer(ContentRoot);
        WriteResources(AppSettingJson());

        AppInfo.Configure(new AppConfig
        {
            StreamingAssetsPath = SharedStreaming.Value,
            ResourcesPath = Resources,
            PersistentDataPath = Persistent,
            Reachability = NetworkReach.LocalArea,
        });
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f, WebRequestStallTimeout = StallTimeout, WebRequestRateGrace = RateGrace, RealTime = RealTime });
        EngineConsole.MessageLogged += Record;
        PlatformUtils.PlatformTy = PlatformType.Android;
        PlatformUtils.EnviormentTy = EnviormentType.Android;
        FileBaseUtils.FixRoots();
        AndroidBridge.Reset();
        StoredSettings.Reset();
        AssetStore.ClearCache();
        HotUpdateRuntime.Reset();
        ILRBridge.Inited = false;
        ILRBridge.isEncrypt = true;
        LogicHandOver.Reset();
        LoadDllHelper.OfflineStart = false;
        LoadDllHelper.IsJumpVersion = false;
        ServerInfoJustJump.VerJump = new();
        FileBaseUtils.gameLogicName = "l";
        _ = typeof(GameLauncher).Assembly;
    }

    void Record(string text, string stack, LogKind kind) => Console.Add((text, kind, Clock.FrameCount));

    protected string AppSettingJson(string? host = null, string? key = null) => $$"""
        { "LogicVersion": {{LocalVersion}}, "Version": "{{AppVersion}}", "AppHost": "{{host ?? Server.HostAndPort}}", "ContentPublicKey": "{{key ?? ContentSignature.ExportPublicKey(Key)}}" }
        """;

    /// <summary>The app settings with "AppHost" the first of <paramref name="hosts"/> and the others as its mirrors.</summary>
    protected string AppSettingWithMirrors(params string[] hosts) => $$"""
        { "LogicVersion": {{LocalVersion}}, "Version": "{{AppVersion}}", "AppHost": "{{hosts[0]}}", "AppHostFallbacks": [ {{string.Join(", ", hosts.Skip(1).Select(h => "\"" + h + "\""))}} ], "ContentPublicKey": "{{ContentSignature.ExportPublicKey(Key)}}" }
        """;

    protected void WriteResources(string? appSetting)
    {
        string player = RepositoryFiles.PlayerResources;
        Directory.CreateDirectory(Path.Combine(Resources, "Data", "Android"));
        File.Copy(Path.Combine(player, "InitRoot.template.json"), Path.Combine(Resources, "InitRoot.template.json"), overwrite: true);
        File.Copy(Path.Combine(player, "Data", "t.txt"), Path.Combine(Resources, "Data", "t.txt"), overwrite: true);
        string settingPath = Path.Combine(Resources, "Data", "Android", "AppSetting.txt");
        if (appSetting is null)
            File.Delete(settingPath);
        else
            File.WriteAllText(settingPath, appSetting);
        AssetStore.ClearCache();
    }

    static string MakeStreamingAssets()
    {
        string root = Directory.CreateTempSubdirectory("boot-streaming-").FullName;
        // Shared by every boot test of the run; the metadata images are large, so they go with the process.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        string platform = Path.Combine(root, "Android");
        Directory.CreateDirectory(platform);
        File.WriteAllText(Path.Combine(platform, "AppChannelSetting.cfg"), """{ "ChannelGroup": 3 }""");
        MetadataWriter.Write(platform, MetadataWriter.DefaultSearchFolders());
        return root;
    }

    /// <summary>Gives this test a copy of the streaming assets of its own, to add or remove files; returns its root.</summary>
    protected string UseOwnStreamingAssets()
    {
        string root = Path.Combine(Dir, "streaming");
        foreach (string file in Directory.EnumerateFiles(SharedStreaming.Value, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, Path.GetRelativePath(SharedStreaming.Value, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        AppInfo.Configure(new AppConfig
        {
            StreamingAssetsPath = root,
            ResourcesPath = Resources,
            PersistentDataPath = Persistent,
            Reachability = NetworkReach.LocalArea,
        });
        FileBaseUtils.FixRoots();
        return root;
    }

    /// <summary>Packs the built logic as <paramref name="logicVersion"/> for <paramref name="appVersion"/>.</summary>
    protected PackedContent Pack(float logicVersion, string appVersion = AppVersion, IReadOnlyDictionary<string, string>? verJump = null) =>
        ContentPacker.Pack(new PackRequest(ContentRoot, "Android", appVersion, logicVersion, LogicBuild, Key) { VerJump = verJump });

    /// <summary>A package holding <paramref name="logicFile"/> as "l", bypassing the packer's checks, and a signed document for it.</summary>
    protected void WriteSignedLogic(float logicVersion, byte[] logicFile, AssemblyType mode = AssemblyType.Ilr, string appVersion = AppVersion)
    {
        byte[] package = ContentPacker.Package(logicFile);
        Directory.CreateDirectory(ContentPacker.ContentFolder(ContentRoot, "Android", appVersion));
        long sequence = NextSequence(appVersion);
        File.WriteAllBytes(ContentFile(appVersion, ContentPacker.PackageFile), package);
        WriteAppInfo(appVersion, ContentPacker.AppInfoJson(appVersion, logicVersion, sequence, mode,
            ContentSignature.Sha256Hex(package), ContentSignature.Sha256Hex(logicFile), Key));
    }

    /// <summary>One more than the release sequence of the current document for <paramref name="appVersion"/> (1 when there is none).</summary>
    protected long NextSequence(string appVersion)
    {
        string path = ContentFile(appVersion, ContentPacker.AppInfoFile);
        if (!File.Exists(path))
            return 1;
        var members = JsonReader.ParseObject(System.Text.Encoding.UTF8.GetString(NetUtils.DecryptBytesCSharpToCSharp(File.ReadAllBytes(path))));
        return (members.GetValueOrDefault(AppInfoDocument.SequenceMember) as long? ?? 0) + 1;
    }

    protected string ContentFile(string appVersion, string file) => Path.Combine(ContentPacker.ContentFolder(ContentRoot, "Android", appVersion), file);

    /// <summary>Writes an app-info document for <paramref name="appVersion"/> from JSON text.</summary>
    protected void WriteAppInfo(string appVersion, string json)
    {
        Directory.CreateDirectory(ContentPacker.ContentFolder(ContentRoot, "Android", appVersion));
        File.WriteAllBytes(ContentFile(appVersion, ContentPacker.AppInfoFile), ContentPacker.EncipherAppInfo(json));
    }

    const string KeyObject = """
        { "name": "SceneEnKey", "components": [
            { "type": "SceneEnKey", "fields": { "SceneKey1": 11, "SceneKey2": 12, "SceneKey3": 13, "SceneKey4": 14, "SceneKeyList": [ 1, 2, 3 ] } },
            { "type": "SceneEnKey2", "fields": { "SceneKey1": 21, "SceneKey2": 22, "SceneKey3": 23, "SceneKey4": 24, "SceneKeyList": [ 4 ] } } ] }
        """;

    protected static void LoadScene(AssemblyType editorMode, string extraObjects = "", bool withKeys = true)
    {
        var objects = new List<string>();
        if (withKeys) objects.Add(KeyObject);
        if (extraObjects.Length > 0) objects.Add(extraObjects);
        objects.Add($$"""{ "name": "Launcher", "components": [ { "type": "MainLauncher", "fields": { "AssemblyTy": "{{editorMode}}" } } ] }""");
        World.LoadScene(Template.Parse("{ \"objects\": [" + string.Join(",", objects) + "] }", "test.scene"));
    }

    protected static void Boot() => LoadScene(AssemblyType.None); // the Android environment forces the hot-update mode

    protected void WaitForHandOver() => StepUntil(() => HotUpdatedScreens("AppLauncher").Length > 0 || BuiltInScreenShown || MessageShown, "the end of the boot");

    /// <summary>The downloaded logic runs: started once with a fresh "AppLauncher", its version stored, all metadata registered.</summary>
    protected void AssertHotUpdated(float version)
    {
        Assert.False(MessageShown, Window?.View?.DescText?.Text);
        Assert.Single(HotUpdatedScreens("AppLauncher"));
        Assert.False(BuiltInScreenShown);
        Assert.Equal(version, StoredSettings.GetFloat("LogicVersion"));
        Assert.Equal(ILRBridge.AOTMetaAssemblyFiles.Select(f => f[..^".dll.bytes".Length]), HotUpdateRuntime.Registered.Select(r => r.AssemblyName));
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/> holds; the network works in the background meanwhile.
    /// Bounded by time, not by a frame count: a stall is told in real time, however fast frames run.
    /// </summary>
    protected static void StepUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < deadline)
        {
            if (done())
                return;
            EngineRuntime.Step();
            // A frame a millisecond at most: the servers and the boots beside this one need the cores more than
            // this loop needs frames, and a clock stepped thousands of times loses its float precision.
            Thread.Sleep(1);
        }
        Assert.Fail("timed out waiting for " + what);
    }

    protected static Window_PureLoadBar? Window => World.Find("FirstInitRoot")?.GetComponent<Window_PureLoadBar>();

    protected bool MessageShown => Window is { IsMessageShown: true };

    /// <summary>Components the hot-updated logic added: their types come from an assembly loaded from bytes.</summary>
    protected static Component[] HotUpdatedScreens(string objectName) =>
        World.Find(objectName)?.GetComponents<Component>().Where(c => c.GetType().Assembly.Location == "" && c.GetType().Name == "LogicScreen").ToArray() ?? [];

    /// <summary>The logic's screens, whichever copy of the logic made them (the entry call takes the first loaded "HotUpdate").</summary>
    protected static Component[] Screens() =>
        World.Roots.Where(o => o.IsAlive).SelectMany(o => o.GetComponents<Component>()).Where(c => c.GetType().FullName == "LogicScreen").ToArray();

    protected static bool BuiltInScreenShown => World.Find("GameLauncher") is { } launcher && Screens().Any(s => s.Owner == launcher);

    public virtual void Dispose()
    {
        EngineConsole.MessageLogged -= Record;
        EngineRuntime.Shutdown();
        Server.Dispose();
        StoredSettings.Reset();
        PersistentFolderForTests.ResetAppInfo();
        FileBaseUtils.FixRoots();
        AndroidBridge.Reset();
        AssetStore.ClearCache();
        PlatformUtils.EnviormentTy = EnviormentType.Android;
        ILRBridge.Inited = false;
        ILRBridge.isEncrypt = true;
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
