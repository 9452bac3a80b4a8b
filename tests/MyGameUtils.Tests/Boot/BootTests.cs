using System.IO.Compression;
using System.Security.Cryptography;
using Content.Packing;
using Engine;
using Microsoft.Extensions.Time.Testing;
using PlatformStandIns;
using TestSupport;

namespace MyGameUtils.Tests.Boot;

/// <summary>The whole boot of the Android player against a real loopback content server.</summary>
public sealed class BootTests : BootEnvironment
{
    /// <summary>
    /// Both prefixes start with the same eight characters and differ only after them, so StartsWith
    /// with the full constant is what tells an app info failure from a package failure.
    /// </summary>
    const string AppInfoFailed = "获取游戏信息失败0:";
    const string PackageFailed = "获取游戏信息失败，请检查网络并重进游戏:";

    // The requests' bounds run on this clock, which only the stall case moves: no other case can stall, however
    // loaded the machine, and the stall case stalls when the test says.
    readonly FakeTimeProvider clock = new();

    protected override TimeProvider RealTime => clock;

    protected override TimeSpan StallTimeout => TimeSpan.FromSeconds(3);

    /// <summary>
    /// Cuts the query off each request, because its digits differ from run to run, and keeps the
    /// order in which the server saw them.
    /// </summary>
    string[] PathsRequested() => Server.Requests.Select(r => r.Split('?')[0]).ToArray();

    [Fact]
    public void A_newer_logic_is_downloaded_verified_registered_loaded_and_started()
    {
        var packed = Pack(2f);
        Boot();
        WaitForHandOver();

        AssertHotUpdated(2f);
        // The app info is asked afresh (the time); the package by the digest the signed app info names.
        Assert.Collection(Server.Requests,
            r => Assert.Matches(@"^/Android/1\.0\.0/Self/AppInfo\.html\?\d{11,}$", r),
            r => Assert.Equal("/Android/1.0.0/Self/l.bytes?" + packed.PackageSha256, r));
        Assert.True(File.Exists(Path.Combine(LogicFolder, "2", "l")));
        Assert.Equal(["2"], Directory.GetDirectories(LogicFolder).Select(Path.GetFileName));

        // One metadata file per frame, in list order, each accepted.
        var lines = Console.Where(c => c.Text.StartsWith("LoadMetadataForAOTAssembly:", StringComparison.Ordinal)).ToList();
        Assert.Equal(8, lines.Count);
        Assert.All(lines, l => Assert.EndsWith(". mode:SuperSet ret:Success", l.Text));
        Assert.Equal(Enumerable.Range(lines[0].Frame, 8), lines.Select(l => l.Frame));

        EngineRuntime.Step();
        Assert.Null(World.Find("FirstInitRoot"));
    }

    [Fact]
    public void A_second_run_finds_the_version_installed_and_skips_the_download_but_not_the_check()
    {
        Pack(2f);
        Boot();
        WaitForHandOver();
        Server.Requests.Clear();
        HotUpdateRuntime.Reset();

        Boot();
        StepUntil(() => HotUpdateRuntime.LoadedFromBytes.Count > 0, "the second hand-over");
        Assert.Equal(["/Android/1.0.0/Self/AppInfo.html"], PathsRequested());

        // An installed file that no longer matches its digest is not loaded: it is fetched again in the same run, without the box.
        Server.Requests.Clear();
        HotUpdateRuntime.Reset();
        File.AppendAllText(Path.Combine(LogicFolder, "2", "l"), "x");
        Boot();
        StepUntil(() => HotUpdateRuntime.LoadedFromBytes.Count > 0 || MessageShown, "the repaired hand-over");
        Assert.False(MessageShown, Window?.View?.DescText?.Text);
        Assert.Equal(["/Android/1.0.0/Self/AppInfo.html", "/Android/1.0.0/Self/l.bytes"], PathsRequested());
        Assert.Contains(Console, c => c.Kind == LogKind.Warning && c.Text == "installed logic version 2 is damaged (the logic file does not match its signed digest): it is removed and downloaded again");
    }

    [ParallelTheory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_server_version_not_newer_starts_the_built_in_logic_without_a_download(float serverVersion)
    {
        Pack(serverVersion);
        Boot();
        WaitForHandOver();

        Assert.Equal("GameLauncher", Assert.Single(Screens()).Owner.Name);
        Assert.Equal(["/Android/1.0.0/Self/AppInfo.html"], PathsRequested());
        // The version stored must be the built-in one: after serving 0.5, a stored 0.5 would be
        // wrong, as that logic was not installed.
        Assert.Equal(LocalVersion, StoredSettings.GetFloat("LogicVersion"));
        Assert.Empty(HotUpdateRuntime.Registered);
    }

    [ParallelTheory]
    [InlineData("0.9.0", "2.0.0", false)]
    [InlineData("1.0.0", "1.0.0", false)]
    [InlineData("1.0.0", "1.1.0", true)]
    public void A_version_jump_is_followed_once_and_only_for_the_apps_own_version(string from, string to, bool jumps)
    {
        Pack(2f, verJump: new Dictionary<string, string> { [from] = to });
        Pack(3f, "1.1.0", verJump: new Dictionary<string, string> { ["1.1.0"] = "9.9.9" });
        Boot();
        WaitForHandOver();

        string inForce = jumps ? "1.1.0" : "1.0.0";
        AssertHotUpdated(jumps ? 3f : 2f);
        Assert.Equal(jumps, LoadDllHelper.IsJumpVersion);
        // After a jump this still holds the first document's table: in the third row only that
        // document has an entry for 1.0.0.
        Assert.Equal(to, ServerInfoJustJump.VerJump[from].ToString());
        // Despite its name, gameLogicName holds app info text here, and it must be the document of
        // the version that ended up in force.
        Assert.Contains($"\"AppVersion\": \"{inForce}\"", FileBaseUtils.gameLogicName);
        Assert.Equal(
            jumps ? ["/Android/1.0.0/Self/AppInfo.html", "/Android/1.1.0/Self/AppInfo.html", "/Android/1.1.0/Self/l.bytes"]
                  : ["/Android/1.0.0/Self/AppInfo.html", "/Android/1.0.0/Self/l.bytes"],
            PathsRequested());
    }

    [Fact]
    public void The_stored_app_version_for_the_logic_replaces_the_settings_version_in_every_url()
    {
        // Set before Boot so that it outranks the 1.0.0 of the settings; the request list then
        // shows that 1.0.0 is not asked for at all.
        StoredSettings.SetString("AppVersionForDll", "1.2.0");
        Pack(2f, "1.2.0");
        Boot();
        WaitForHandOver();

        AssertHotUpdated(2f);
        Assert.Equal(["/Android/1.2.0/Self/AppInfo.html", "/Android/1.2.0/Self/l.bytes"], PathsRequested());
    }

    [Fact]
    public void A_package_without_the_logic_file_starts_the_built_in_logic()
    {
        byte[] package = Zip(("other", [1, 2, 3]));
        // The package digest is the true one, so the download passes its check. The logic digest
        // belongs to an unrelated byte, yet no failure is shown, because there is no "l" entry to
        // compare it with.
        WriteContent(2f, package, ContentSignature.Sha256Hex([9]));
        Boot();
        WaitForHandOver();

        Assert.Equal("GameLauncher", Assert.Single(Screens()).Owner.Name);
        // the built-in logic runs, so its version is the one in force
        Assert.Equal(LocalVersion, StoredSettings.GetFloat("LogicVersion"));
        Assert.Empty(HotUpdateRuntime.LoadedFromBytes);
    }

    /// <summary>
    /// Each name needs a case of its own in Break, which throws for a name it does not know.
    /// </summary>
    public static TheoryData<string> Faults =>
    [
        "no network", "connection refused", "app info 404", "app info 500", "package 404", "package stalled then dropped",
        "package stalled after its headers",
        "package truncated", "wrong package digest", "wrong logic digest", "bad signature", "document for another app version",
        "malformed JSON", "damaged ZIP", "entry escaping the folder", "settings without a member", "missing settings",
    ];

    [ParallelTheory]
    [MemberData(nameof(Faults))]
    public void A_fault_ends_in_its_message_with_nothing_loaded_and_the_retry_succeeds_once_mended(string fault)
    {
        Pack(2f);
        string expected = Break(fault);
        Boot();
        bool moved = false;
        StepUntil(() =>
        {
            // Its headers are in once the download's file is there; from then on the bound passing is a stall.
            if (fault == "package stalled after its headers" && !moved && Directory.Exists(LogicFolder)
                && Directory.GetFiles(LogicFolder, "2.*.download").Length > 0)
            {
                clock.Advance(StallTimeout);
                moved = true;
            }
            return MessageShown;
        }, "the failure message");

        Assert.StartsWith(expected, Window!.View!.DescText!.Text);
        Assert.Equal(0f, Window.View.ProgressScrollbar!.HandleSize);
        string message = Window.View.MessageContentText!.Text;
        Assert.Equal(expected.StartsWith(AppInfoFailed, StringComparison.Ordinal)
            ? "获取游戏信息失败,请检查网络或稍后重试（若检测网络正常后仍多次失败，请联系官方或等一段时间再重试）"
            : Window.View.DescText.Text, message);
        Assert.Empty(HotUpdateRuntime.LoadedFromBytes);
        Assert.Empty(HotUpdateRuntime.Registered);
        Assert.False(BuiltInScreenShown);
        // No version is installed; only a cut download's bytes may stay beside where it goes, to be resumed.
        Assert.False(Directory.Exists(LogicFolder) && Directory.EnumerateDirectories(LogicFolder).Any(), "a version is installed");
        if (fault is "package truncated" or "package stalled after its headers")
            Assert.Single(Directory.GetFiles(LogicFolder, "2.*.download"));

        Mend();
        Window.BtnEvt_Ok();
        Assert.False(Window.IsMessageShown);
        WaitForHandOver();
        AssertHotUpdated(2f);
    }

    /// <summary>
    /// Applies one named fault and returns the text the description must start with. Where the
    /// message is fully known it is returned whole; otherwise just the prefix.
    /// </summary>
    string Break(string fault)
    {
        const string appInfo = "/Android/1.0.0/Self/AppInfo.html", package = "/Android/1.0.0/Self/l.bytes";
        switch (fault)
        {
            case "no network":
                AppInfo.ReachabilityOverride = NetworkReach.None;
                return "网络未连接,请检查网络后重试";
            case "connection refused":
                WriteResources(AppSettingJson(host: FaultyServer.RefusingHost()));
                return AppInfoFailed;
            case "app info 404":
                Server.Faults = p => p == appInfo ? Fault.Status404 : Fault.None;
                return AppInfoFailed + "HTTP 404";
            case "app info 500":
                Server.Faults = p => p == appInfo ? Fault.Status500 : Fault.None;
                return AppInfoFailed + "HTTP 500";
            case "package 404":
                Server.Faults = p => p == package ? Fault.Status404 : Fault.None;
                return PackageFailed + "HTTP 404";
            case "package stalled then dropped":
                Server.Faults = p => p == package ? Fault.StallThenDrop : Fault.None;
                return PackageFailed;
            case "package stalled after its headers":
                Server.Faults = p => p == package ? Fault.HeadersThenStall : Fault.None;
                return PackageFailed + "Download stalled: nothing received for 3 s";
            case "package truncated":
                Server.Faults = p => p == package ? Fault.Truncate : Fault.None;
                return PackageFailed;
            case "wrong package digest":
                // Reuses the valid package and signs a document with a wrong package digest, so
                // the signature holds and the digest comparison is what fails.
                WriteContent(2f, File.ReadAllBytes(ContentFile(AppVersion, "l.bytes")), null, packageSha: ContentSignature.Sha256Hex([1]));
                return PackageFailed + "package digest does not match";
            case "wrong logic digest":
                // Here the package digest is true and the logic digest is wrong, which lets the
                // boot get past the download check and fail on the unpacked file.
                WriteContent(2f, File.ReadAllBytes(ContentFile(AppVersion, "l.bytes")), ContentSignature.Sha256Hex([1]));
                return PackageFailed + "logic file digest does not match";
            case "bad signature":
                // A fresh key signs the document, while the settings carry the public half of Key,
                // so everything but the signature is in order.
                using (var other = ECDsa.Create(ECCurve.NamedCurves.nistP256))
                    WriteContent(2f, File.ReadAllBytes(ContentFile(AppVersion, "l.bytes")), null, key: other);
                return AppInfoFailed + "app info signature is not valid";
            case "document for another app version":
                // The document copied over is properly signed for 1.1.0, so the signature check
                // passes and only the comparison with the requested version can reject it.
                Pack(2f, "1.1.0");
                File.Copy(ContentFile("1.1.0", "AppInfo.html"), ContentFile(AppVersion, "AppInfo.html"), overwrite: true);
                return AppInfoFailed + "app info is for app version 1.1.0, not 1.0.0";
            case "malformed JSON":
                WriteAppInfo(AppVersion, "{ \"LogicVersion\": 2, ");
                return AppInfoFailed + "app info is not a JSON object";
            case "damaged ZIP":
                // The bytes open with a ZIP entry header but hold no archive. WriteContent signs
                // their true digest, so the failure comes from unpacking and not from the digest
                // check.
                WriteContent(2f, "PK\u0003\u0004 this is no archive"u8.ToArray(), null);
                return PackageFailed + "package cannot be unpacked";
            case "entry escaping the folder":
                // The escaping entry comes first and a usable "l" follows, yet the package as a
                // whole must be refused. Mend checks that no such file turned up in Dir.
                WriteContent(2f, Zip(("../../escaped", [1]), ("l", [2])), null);
                return PackageFailed + "package cannot be unpacked";
            case "settings without a member":
                WriteResources($$"""{ "LogicVersion": 1, "Version": "1.0.0", "ContentPublicKey": "{{ContentSignature.ExportPublicKey(Key)}}" }""");
                return "应用设置错误:AppSetting: member \"AppHost\" is missing";
            case "missing settings":
                WriteResources(null);
                return "应用设置错误:AppSetting: the file is missing";
            default:
                throw new ArgumentOutOfRangeException(nameof(fault), fault, null);
        }
    }

    /// <summary>
    /// Undoes every kind of fault whichever one was set, so a new case in Break that touches other
    /// state needs its reset here.
    /// </summary>
    void Mend()
    {
        AppInfo.ReachabilityOverride = NetworkReach.LocalArea;
        Server.Faults = null;
        WriteResources(AppSettingJson());
        Pack(2f);
        Assert.False(File.Exists(Path.Combine(Dir, "escaped")));
    }

    static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                // Each entry stream is closed at the end of its turn, as an archive in create mode
                // allows one open entry at a time. Names are written as given, including
                // "../../escaped".
                using var s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        }
        // Read after the inner block has ended, because the archive writes its central directory
        // when it is disposed.
        return buffer.ToArray();
    }

    /// <summary>A package and a signed document for it, with the given or the true digests.</summary>
    void WriteContent(float logicVersion, byte[] package, string? logicSha, string? packageSha = null, ECDsa? key = null)
    {
        Directory.CreateDirectory(ContentPacker.ContentFolder(ContentRoot, "Android", AppVersion));
        File.WriteAllBytes(ContentFile(AppVersion, "l.bytes"), package);
        // Null asks for the true digest. A wrong one passed in is signed like any other, so the
        // boot gets beyond the signature and reaches the digest check under test.
        logicSha ??= TrueLogicSha(package);
        WriteAppInfo(AppVersion, ContentPacker.AppInfoJson(AppVersion, logicVersion, NextSequence(AppVersion), AssemblyType.Ilr,
            packageSha ?? ContentSignature.Sha256Hex(package), logicSha, key ?? Key));
    }

    /// <summary>
    /// Hashes the "l" entry as it would be unpacked. A package without that entry, or one that is
    /// no archive, gets the digest of zero bytes, so a signed document can still be written for it.
    /// </summary>
    static string TrueLogicSha(byte[] package)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(package));
            using var s = zip.GetEntry("l")?.Open();
            if (s is null) return ContentSignature.Sha256Hex([]);
            using var m = new MemoryStream();
            s.CopyTo(m);
            return ContentSignature.Sha256Hex(m.ToArray());
        }
        catch (InvalidDataException)
        {
            return ContentSignature.Sha256Hex([]);
        }
    }
}
