/*
 * Times each step of a boot on inputs that Setup prepares: a package packed and signed with a
 * fresh key, a loopback server over the packed folder, enciphered logic and scrambled metadata
 * held in memory. The stages take their input from these fields and not from one another, so each
 * can run alone; Unpack, for instance, uses the package read from disk, not the bytes Download
 * fetched. Whole calls them in boot order and drops their results. Cleanup stops the engine and
 * the server before deleting the folder they worked from.
 */
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using BuildRuntime.Crypto;
using BuildRuntime.Settings;
using Content.Packing;
using Content.Serving;
using Engine;
using PlatformStandIns;

namespace Benchmarks.Boot;

/// <summary>
/// The boot's stages from app info to hand-over against a loopback content server, each on its own,
/// and all of them in a row (without the frames the boot waits between them).
/// </summary>
[MemoryDiagnoser]
public class BootStageBenchmarks
{
    string dir = "";
    StaticContentServer? server;
    ECDsa key = null!;
    HttpClient client = null!;
    string appInfoUrl = "", packageUrl = "";
    byte[] package = [], enciphered = [], logic = [];
    byte[][] scrambledMetadata = [];
    string unpackTarget = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("boot-bench-").FullName;
        key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        logic = File.ReadAllBytes(typeof(GameLauncher).Assembly.Location);
        var packed = ContentPacker.Pack(new PackRequest(Path.Combine(dir, "content"), "Android", "1.0.0", 2f, logic, key));
        package = File.ReadAllBytes(packed.PackagePath);
        // Enciphers a copy, so that logic keeps the plain bytes that Load needs.
        enciphered = ContentCiphers.EncipherLogic((byte[])logic.Clone());
        server = new StaticContentServer(Path.Combine(dir, "content")).Start();
        appInfoUrl = $"http://{server.HostAndPort}/Android/1.0.0/Self/AppInfo.html";
        packageUrl = $"http://{server.HostAndPort}/Android/1.0.0/Self/l.bytes";
        client = new HttpClient();

        var streaming = Path.Combine(dir, "streaming", "Android");
        var searched = MetadataWriter.DefaultSearchFolders(Path.GetDirectoryName(typeof(global::Engine.World).Assembly.Location)!, FindDesktopEngine());
        // The files are read here once, so MetadataRegistration measures no disk access.
        scrambledMetadata = MetadataWriter.Write(streaming, searched).Select(File.ReadAllBytes).ToArray();
        unpackTarget = Path.Combine(dir, "unpacked");
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
        EnTUtils.DecryptBytes(new byte[1], BuildSettings.Current.LogicPassword); // the table is built once per process
    }

    /// <summary>
    /// Climbs from the benchmark's own folder until an ancestor holds a Release build of the
    /// desktop engine. Without one it returns the benchmark's folder, so the search list still gets
    /// a usable path.
    /// </summary>
    static string FindDesktopEngine()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "src", "Engine.Desktop", "bin", "Release", "net10.0");
            if (Directory.Exists(candidate))
                return candidate;
        }
        return AppContext.BaseDirectory;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineRuntime.Shutdown();
        // The server serves from a folder under dir, so it has to be down before the recursive
        // delete.
        server?.DisposeAsync().AsTask().Wait();
        client.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Blocks on the download, undoes the byte substitution on the body, then parses and verifies
    /// the text. The version and key must be those Setup packed with.
    /// </summary>
    [Benchmark]
    public AppInfoDocument AppInfo()
    {
        byte[] body = client.GetByteArrayAsync(appInfoUrl + "?1").Result;
        string text = Encoding.UTF8.GetString(NetUtils.DecryptBytesCSharpToCSharp(body));
        return AppInfoDocument.Read(text, "1.0.0", key);
    }

    [Benchmark]
    public int Download() => client.GetByteArrayAsync(packageUrl + "?1").Result.Length;

    /// <summary>
    /// Hashes both the package and the enciphered logic, so the time grows with their combined
    /// size.
    /// </summary>
    [Benchmark]
    public string Digest() => ContentSignature.Sha256Hex(package) + ContentSignature.Sha256Hex(enciphered);

    /// <summary>
    /// From the second call on, the time includes deleting the previous call's tree.
    /// </summary>
    [Benchmark]
    public void Unpack()
    {
        if (Directory.Exists(unpackTarget))
            Directory.Delete(unpackTarget, recursive: true);
        FileBaseUtils.UnGzipDirectoryFile(package, unpackTarget);
    }

    /// <summary>
    /// Deciphering works in place, so each call takes a fresh copy; otherwise the second call would
    /// start from bytes already deciphered. The copying is part of the time.
    /// </summary>
    [Benchmark]
    public byte[] Decipher() => EnTUtils.DecryptBytes((byte[])enciphered.Clone(), BuildSettings.Current.LogicPassword);

    [Benchmark]
    public int MetadataRegistration()
    {
        // Clears what the previous call registered, so that every call starts from the same state.
        HotUpdateRuntime.Reset();
        int accepted = 0;
        foreach (byte[] file in scrambledMetadata)
        {
            byte[] image = ILRBridge.ParseBytesAOT((byte[])file.Clone());
            if (HotUpdateRuntime.RegisterMetadata(image, MetadataMode.SuperSet) == MetadataResult.Success)
                accepted++;
        }
        // The count shows how many images were accepted; a refused one is passed over without an
        // exception.
        return accepted;
    }

    // Loading alone is timed by LogicLoadBenchmarks. Each load makes a load context with executable memory of its
    // own: unloaded at once, it goes with the next full collection (the large images here bring those often).
    string? Load() => LogicLoadBenchmarks.LoadAndUnload(logic);

    /// <summary>
    /// Runs the entry from the GameLauncher assembly already in the process, not from the copy that
    /// Load loads and unloads. The root is destroyed and one frame stepped within the measurement,
    /// so roots do not pile up from call to call.
    /// </summary>
    [Benchmark]
    public void Entry()
    {
        var root = World.Create("AppLauncher");
        var entry = HotUpdateRuntime.FindStaticMethod(typeof(GameLauncher).Assembly, "GameLauncher", "AddGameLauncher");
        HotUpdateRuntime.InvokeStatic(entry, root);
        World.Destroy(root);
        EngineRuntime.Step();
    }

    [Benchmark]
    public void Whole()
    {
        AppInfo();
        Download();
        Digest();
        Unpack();
        Decipher();
        MetadataRegistration();
        Load();
        Entry();
    }
}
