using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using BuildRuntime.Crypto;
using Content.Packing;
using Engine;
using PlatformStandIns;
using TestSupport;

namespace MyGameUtils.Tests.Boot;

/// <summary>The boot against mirrors, cut downloads, damaged installs and hostile peers.</summary>
public sealed class DeliveryTests : BootEnvironment
{
    const string AppInfoPath = "/Android/1.0.0/Self/AppInfo.html", PackagePath = "/Android/1.0.0/Self/l.bytes";
    const string AppInfoFailed = "获取游戏信息失败0:", PackageFailed = "获取游戏信息失败，请检查网络并重进游戏:";

    readonly List<string> causes = new();
    readonly List<string> offline = new();

    public DeliveryTests()
    {
        BootEvents.FailureCause += causes.Add;
        BootEvents.OfflineStart += offline.Add;
    }

    public override void Dispose()
    {
        BootEvents.FailureCause -= causes.Add;
        BootEvents.OfflineStart -= offline.Add;
        base.Dispose();
    }

    // The trickle row must end within the test's patience.
    protected override TimeSpan RateGrace => TimeSpan.FromSeconds(1);

    string[] Warnings() => Console.Where(c => c.Kind == LogKind.Warning).Select(c => c.Text).ToArray();

    // ---- mirrors ----

    public static TheoryData<string> DownHosts => ["refused", "500", "stalled"];

    [ParallelTheory]
    [MemberData(nameof(DownHosts))]
    public void A_first_host_that_is_down_hands_over_to_the_next_and_the_status_line_names_it(string how)
    {
        Pack(2f);
        using var down = new FaultyServer(ContentRoot) { Faults = _ => how == "500" ? Fault.Status500 : Fault.StallThenDrop };
        string refusing = how == "refused" ? FaultyServer.RefusingHost() : down.HostAndPort;
        WriteResources(AppSettingWithMirrors(refusing, Server.HostAndPort));
        var statuses = new List<string>();
        Boot();
        StepUntil(() =>
        {
            if (Window?.View?.DescText?.Text is { } text && (statuses.Count == 0 || statuses[^1] != text))
                statuses.Add(text);
            return HotUpdatedScreens("AppLauncher").Length > 0 || MessageShown;
        }, "the hand-over");

        AssertHotUpdated(2f);
        Assert.Equal([AppInfoPath, PackagePath], Server.Requests.Select(r => r.Split('?')[0]));
        Assert.Contains(Warnings(), w => w.StartsWith($"http://{refusing}{AppInfoPath}: ", StringComparison.Ordinal) && w.EndsWith("; trying the next host, " + Server.HostAndPort, StringComparison.Ordinal));
        Assert.Contains(statuses, s => s.EndsWith(" · " + Server.HostAndPort, StringComparison.Ordinal) && s.StartsWith("获取游戏信息 ", StringComparison.Ordinal));
    }

    [ParallelTheory]
    [MemberData(nameof(DownHosts))]
    public void With_every_host_down_the_box_shows_with_the_last_hosts_cause(string how)
    {
        Pack(2f);
        using var second = new FaultyServer(ContentRoot);
        string first = FaultyServer.RefusingHost();
        second.Faults = how switch
        {
            "500" => _ => Fault.Status500,
            "stalled" => _ => Fault.StallThenDrop,
            _ => null,
        };
        string last = how == "refused" ? FaultyServer.RefusingHost() : second.HostAndPort;
        WriteResources(AppSettingWithMirrors(first, last));
        Boot();
        StepUntil(() => MessageShown, "the box");

        Assert.StartsWith(AppInfoFailed, Window!.View!.DescText!.Text);
        string cause = Assert.Single(causes);
        Assert.StartsWith($"http://{last}{AppInfoPath}: ", cause);
        if (how == "500")
            Assert.EndsWith(": HTTP 500 Internal Server Error", cause);
        Assert.Empty(HotUpdateRuntime.LoadedFromBytes);
    }

    [Fact]
    public void A_busy_host_with_a_short_retry_after_is_asked_again_once_before_the_next()
    {
        Pack(2f);
        int busy = 1;
        Server.Faults = p => p == AppInfoPath && Interlocked.Exchange(ref busy, 0) == 1 ? Fault.Busy : Fault.None;
        Boot();
        WaitForHandOver();

        AssertHotUpdated(2f);
        Assert.Equal([AppInfoPath, AppInfoPath, PackagePath], Server.Requests.Select(r => r.Split('?')[0]));
        Assert.Contains(Warnings(), w => w.EndsWith("HTTP 503 Service Unavailable; asked again in 1 s, as the server asks", StringComparison.Ordinal));
    }

    // ---- keep, then resume ----

    /// <summary>Serves the content tree with a strong ETag per file, Range and If-Range; cuts the package once at <paramref name="cutAt"/> of it.</summary>
    PeerServer RangeServer(double? cutAt)
    {
        int cuts = cutAt is null ? 0 : 1;
        return new PeerServer(async request =>
        {
            string file = Path.Combine(ContentRoot, request.Path.TrimStart('/'));
            if (!File.Exists(file))
            {
                await request.WriteHead(404, "Not Found", "Content-Length: 0");
                return;
            }
            byte[] body = File.ReadAllBytes(file);
            string etag = "\"" + ContentSignature.Sha256Hex(body)[..16] + "\"";
            long from = 0;
            if (request.Header("Range") is { } range && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-')
                && (request.Header("If-Range") is not { } ifRange || ifRange == etag))
                from = long.Parse(range[6..^1]);
            if (from > 0)
                await request.WriteHead(206, "Partial Content", $"ETag: {etag}", $"Content-Range: bytes {from}-{body.Length - 1}/{body.Length}", $"Content-Length: {body.Length - from}");
            else
                await request.WriteHead(200, "OK", $"ETag: {etag}", $"Content-Length: {body.Length}");
            if (request.Path == PackagePath && Interlocked.Exchange(ref cuts, 0) == 1)
            {
                // The server goes away part-way through the package.
                await request.Write(body[(int)from..(int)(body.Length * cutAt!.Value)]);
                request.Cut();
                return;
            }
            await request.Write(body[(int)from..]);
        });
    }

    /// <summary>A 20 MiB package: the logic and incompressible padding beside it.</summary>
    void PackBig(float version, int seed)
    {
        byte[] logic = ContentCiphers.EncipherLogic((byte[])LogicBuild.Clone());
        var padding = new byte[20 * 1024 * 1024 - logic.Length];
        new Random(seed).NextBytes(padding);
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in new[] { ("l", logic), ("padding", padding) })
            {
                using var s = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                s.Write(data);
            }
        }
        byte[] package = buffer.ToArray();
        Directory.CreateDirectory(ContentPacker.ContentFolder(ContentRoot, "Android", AppVersion));
        File.WriteAllBytes(ContentFile(AppVersion, ContentPacker.PackageFile), package);
        WriteAppInfo(AppVersion, ContentPacker.AppInfoJson(AppVersion, version, NextSequence(AppVersion), AssemblyType.Ilr,
            ContentSignature.Sha256Hex(package), ContentSignature.Sha256Hex(logic), Key));
    }

    [ParallelTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_download_cut_at_60_percent_resumes_with_only_the_rest_unless_the_package_changed(bool changed)
    {
        PackBig(2f, seed: 1);
        using var server = RangeServer(cutAt: 0.6);
        WriteResources(AppSettingJson(host: server.HostAndPort));
        Boot();
        StepUntil(() => MessageShown, "the cut download's box");
        Assert.StartsWith(PackageFailed, Window!.View!.DescText!.Text);
        string partial = Assert.Single(Directory.GetFiles(LogicFolder, "2.*.download"));
        long kept = new FileInfo(partial).Length;
        // At most what the server sent before it went away: 60 % of the package as served (a little over 20 MiB).
        Assert.InRange(kept, 1, (long)(new FileInfo(ContentFile(AppVersion, ContentPacker.PackageFile)).Length * 0.6));

        if (changed)
            PackBig(2f, seed: 2);
        Window.BtnEvt_Ok();
        WaitForHandOver();

        AssertHotUpdated(2f);
        var packageRequests = server.Requests.Where(r => r.Path == PackagePath).ToArray();
        Assert.Equal(2, packageRequests.Length);
        Assert.Null(packageRequests[0].Header("Range"));
        // A new release's package is another file: it comes whole.
        Assert.Equal(changed ? null : $"bytes={kept}-", packageRequests[1].Header("Range"));
        Assert.Equal(changed ? null : "\"" + ContentSignature.Sha256Hex(File.ReadAllBytes(ContentFile(AppVersion, "l.bytes")))[..16] + "\"", packageRequests[1].Header("If-Range"));
        Assert.Equal(changed ? [] : [$"the package download resumed at byte {kept}"], Warnings().Where(w => w.StartsWith("the package download resumed", StringComparison.Ordinal)));
        // Installed and in force: the cut download is gone, nothing else beside the version.
        Assert.Equal(["2"], Directory.GetFileSystemEntries(LogicFolder).Select(Path.GetFileName));
    }

    /// <summary>
    /// A real server over the content tree on a fixed port, sending slowly enough that a test can kill it part-way
    /// through a package, and start it again on the same port: nginx as documented, or the content server.
    /// </summary>
    /// <remarks>
    /// The kill must come before the rest of the package is on its way: a killed nginx's socket still delivers what it
    /// has sent, and the client's buffers can take megabytes. nginx sends the first 10 MiB of an answer at full speed
    /// and then 2 MiB a second, so the 8 MiB after 60 % take 4 s, and a resumed answer comes at once; the content
    /// server, which aborts its connections when stopped, sends at 5 MiB a second throughout.
    /// </remarks>
    sealed class KillableOrigin(string kind, string root, string work) : IDisposable
    {
        const int BytesPerSecond = 5 * 1024 * 1024;
        const int NginxBytesPerSecond = 2 * 1024 * 1024;
        const long NginxBytesAtFullSpeed = 10 * 1024 * 1024;
        readonly int port = FreePort();
        readonly System.Collections.Concurrent.ConcurrentQueue<string> served = new();
        NginxServer? nginx;
        Content.Serving.StaticContentServer? server;

        public string HostAndPort => "127.0.0.1:" + port;

        public void Start()
        {
            if (kind == "nginx")
            {
                nginx = new NginxServer(root, work, port, NginxBytesPerSecond, NginxBytesAtFullSpeed);
                return;
            }
            server = new Content.Serving.StaticContentServer(root, System.Net.IPAddress.Loopback, port) { RateLimit = _ => BytesPerSecond };
            server.RequestLogged += served.Enqueue;
            server.Start();
        }

        public void Kill()
        {
            nginx?.Dispose();
            server?.DisposeAsync().AsTask().Wait();
            (nginx, server) = (null, null);
        }

        /// <summary>What each logged package request got, as both servers' logs tell it: "206 bytes FROM-TO/LENGTH", "200", or "200, its range not taken".</summary>
        public string[] PackageAnswers()
        {
            if (kind == "nginx")
            {
                var lines = nginx?.RangeRequests() ?? [];
                return [.. lines.Select(l => Regex.Match(l, @"^/Android/1\.0\.0/Self/l\.bytes\?\S+ (\d+) ""([^""]*)"" ""([^""]*)""$")).Where(m => m.Success)
                    .Select(m => m.Groups[1].Value == "206" ? "206 " + m.Groups[3].Value : m.Groups[2].Value == "-" ? "200" : "200, its range not taken")];
            }
            return [.. served.Select(l => Regex.Match(l, @"^GET /Android/1\.0\.0/Self/l\.bytes\?\S+ HTTP/1\.1 -> (\d+) \(\d+ bytes(?:; (bytes [^;)]+|Range ignored: If-Range names another version of the file))?")).Where(m => m.Success)
                .Select(m => m.Groups[1].Value == "206" ? "206 " + m.Groups[2].Value : m.Groups[2].Success ? "200, its range not taken" : "200")];
        }

        static int FreePort()
        {
            var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            probe.Start();
            int free = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return free;
        }

        public void Dispose() => Kill();
    }

    public static TheoryData<string, string> ServerKilledMidPackage => new()
    {
        { "nginx", "the same package" },
        { "nginx", "the file touched" },
        { "nginx", "a new release" },
        { "content server", "the same package" },
        { "content server", "the file touched" },
        { "content server", "a new release" },
    };

    [ParallelTheory]
    [MemberData(nameof(ServerKilledMidPackage))]
    public void A_server_killed_at_60_percent_of_the_package_and_started_again_sends_only_the_rest(string kind, string between)
    {
        const long Size = 20 * 1024 * 1024;
        PackBig(2f, seed: 1);
        using var origin = new KillableOrigin(kind, ContentRoot, Path.Combine(Dir, "origin"));
        origin.Start();
        WriteResources(AppSettingJson(host: origin.HostAndPort));
        Boot();
        string? partial = null;
        StepUntil(() => MessageShown
            || (partial ??= Directory.Exists(LogicFolder) ? Directory.GetFiles(LogicFolder, "2.*.download").FirstOrDefault() : null) is { } p
                && new FileInfo(p).Length >= Size * 6 / 10, "60 % of the package");
        origin.Kill();
        StepUntil(() => MessageShown, "the cut download's box");
        Assert.StartsWith(PackageFailed, Window!.View!.DescText!.Text);
        long kept = new FileInfo(partial!).Length;
        Assert.InRange(kept, Size * 6 / 10, Size - 1);

        string package = ContentFile(AppVersion, ContentPacker.PackageFile);
        long length = new FileInfo(package).Length;
        if (between == "a new release")
            PackBig(2f, seed: 2);
        else if (between == "the file touched")
            File.SetLastWriteTimeUtc(package, File.GetLastWriteTimeUtc(package).AddMinutes(1));
        origin.Start();
        Window.BtnEvt_Ok();
        WaitForHandOver();

        AssertHotUpdated(2f);
        string[] answers = [];
        Assert.True(SpinWait.SpinUntil(() => (answers = origin.PackageAnswers()).Length > 0, TimeSpan.FromSeconds(5)), "the package request after the restart is not logged");
        Assert.Equal(between switch
        {
            "the same package" => $"206 bytes {kept}-{length - 1}/{length}",
            "the file touched" => "200, its range not taken",
            _ => "200",
        }, answers[^1]);
        Assert.Equal(ContentSignature.Sha256Hex(File.ReadAllBytes(Path.Combine(LogicFolder, "2", "l"))), JsonReader.ParseObject(FileBaseUtils.gameLogicName)["LogicSha256"]);
        Assert.Equal(["2"], Directory.GetFileSystemEntries(LogicFolder).Select(Path.GetFileName));
    }

    [Fact]
    public void The_installed_version_stays_until_its_replacement_is_in_place_and_then_older_ones_go()
    {
        Pack(2f);
        Boot();
        WaitForHandOver();
        HotUpdateRuntime.Reset();
        Assert.True(File.Exists(Path.Combine(LogicFolder, "2", "l")));

        // The next release's download fails: version 2 is still there, whole.
        Pack(3f);
        Server.Faults = p => p == PackagePath ? Fault.Truncate : Fault.None;
        Boot();
        StepUntil(() => MessageShown, "the failed update");
        Assert.True(File.Exists(Path.Combine(LogicFolder, "2", "l")), "the installed version went before its replacement came");
        Assert.Equal(2f, StoredSettings.GetFloat("LogicVersion"));

        Server.Faults = null;
        Window!.BtnEvt_Ok();
        WaitForHandOver();
        AssertHotUpdated(3f);
        Assert.Equal(["3"], Directory.GetFileSystemEntries(LogicFolder).Select(Path.GetFileName));
    }

    // ---- repair in place ----

    public static TheoryData<string, string> Damage => new()
    {
        { "same version re-packed", "the logic file does not match its signed digest" },
        { "damaged", "the logic file does not match its signed digest" },
        { "truncated", "the logic file does not match its signed digest" },
        { "unreadable", "the logic file cannot be read: " },
        { "dangling link", "the logic file is a link to " },
        { "folder in place of the file", "a folder is in place of the logic file" },
    };

    [ParallelTheory]
    [MemberData(nameof(Damage))]
    public void An_installed_version_that_does_not_match_its_signed_digests_is_downloaded_again_in_the_same_run(string damage, string reason)
    {
        string logic = Path.Combine(LogicFolder, "2", "l");
        if (damage == "same version re-packed")
        {
            // Installed: another build of version 2; the server then re-packs version 2 with the real one.
            WriteSignedLogic(2f, ContentCiphers.EncipherLogic(LogicFixtures.Assembly()));
            Boot();
            StepUntil(() => HotUpdateRuntime.LoadedFromBytes.Count > 0 || MessageShown, "the first install");
            Pack(2f);
        }
        else
        {
            Pack(2f);
            Boot();
            WaitForHandOver();
        }
        Assert.False(MessageShown);
        HotUpdateRuntime.Reset();
        Server.Requests.Clear();
        Console.Clear();
        byte[] installed = File.ReadAllBytes(logic);
        switch (damage)
        {
            case "damaged":
                installed[installed.Length / 2] ^= 0x40;
                File.WriteAllBytes(logic, installed);
                break;
            case "truncated":
                File.WriteAllBytes(logic, installed[..(installed.Length / 2)]);
                break;
            case "unreadable":
                // A link to itself: no user, root included, can read it.
                File.Delete(logic);
                File.CreateSymbolicLink(logic, logic);
                break;
            case "dangling link":
                File.Delete(logic);
                File.CreateSymbolicLink(logic, Path.Combine(Dir, "gone"));
                break;
            case "folder in place of the file":
                File.Delete(logic);
                Directory.CreateDirectory(logic);
                break;
        }

        Boot();
        WaitForHandOver();

        AssertHotUpdated(2f);
        Assert.Equal([AppInfoPath, PackagePath], Server.Requests.Select(r => r.Split('?')[0]));
        Assert.Contains(Warnings(), w => w.StartsWith($"installed logic version 2 is damaged ({reason}", StringComparison.Ordinal)
            && w.EndsWith("): it is removed and downloaded again", StringComparison.Ordinal));
        Assert.Equal(ContentSignature.Sha256Hex(File.ReadAllBytes(logic)), JsonReader.ParseObject(FileBaseUtils.gameLogicName)["LogicSha256"]);
    }

    // ---- bounds against hostile peers ----

    // 32 MiB of zeros in some 32 KiB: under the app info's bound as sent, far over it unpacked.
    static byte[] GzipBomb()
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 32; i++)
                gzip.Write(zeros);
        }
        return buffer.ToArray();
    }

    // A signed document with one more member in front: its text is refused before its signature is looked at.
    static byte[] SignedAppInfoWith(string member)
    {
        string json = ContentPacker.AppInfoJson(AppVersion, 2f, 1, AssemblyType.Ilr, new string('0', 64), new string('0', 64), Key);
        return Encoding.UTF8.GetBytes(json[..1] + " " + member + "," + json[1..]);
    }

    public static TheoryData<string, string, string> HostilePeers => new()
    {
        { "endless body", AppInfoFailed + "the body passed the bound of 65536 bytes", "" },
        { "huge Content-Length", AppInfoFailed + "the answer announces 1000000000000 bytes, more than the bound of 65536", "" },
        { "gzip bomb", AppInfoFailed + "app info is not valid text (invalid UTF-8 or a lone surrogate)", "" },
        { "trickle", AppInfoFailed + "Download too slow: ", " bytes/s on average, below the minimum of 1024 bytes/s" },
        { "lone surrogate", AppInfoFailed + "app info is not valid text (invalid UTF-8 or a lone surrogate)", "" },
        { "invalid UTF-8", AppInfoFailed + "app info is not valid text (invalid UTF-8 or a lone surrogate)", "" },
        { "endless package", PackageFailed + "the body passed the bound of ", " bytes" },
    };

    [ParallelTheory]
    [MemberData(nameof(HostilePeers))]
    public void A_hostile_peer_ends_in_the_box_with_a_clear_text_and_the_retry(string peer, string status, string statusEnd)
    {
        Pack(2f);
        byte[] chunk = new byte[64 * 1024];
        using var server = new PeerServer(async request =>
        {
            bool appInfo = request.Path == AppInfoPath;
            switch (peer)
            {
                case "endless body" when appInfo:
                case "endless package" when !appInfo:
                    await request.WriteHead(200, "OK");
                    while (!request.Stopping.IsCancellationRequested)
                        await request.Write(chunk);
                    return;
                case "huge Content-Length" when appInfo:
                    await request.WriteHead(200, "OK", "Content-Length: 1000000000000");
                    await request.Write(chunk);
                    return;
                case "gzip bomb" when appInfo:
                    byte[] bomb = GzipBomb();
                    await request.WriteHead(200, "OK", "Content-Encoding: gzip", $"Content-Length: {bomb.Length}");
                    await request.Write(bomb);
                    return;
                case "trickle" when appInfo:
                    await request.WriteHead(200, "OK", "Content-Length: 1000");
                    for (int i = 0; i < 1000; i++)
                    {
                        await request.Write([(byte)'{']);
                        await Task.Delay(200, request.Stopping);
                    }
                    return;
                case "lone surrogate" or "invalid UTF-8" when appInfo:
                    byte[] text = peer == "lone surrogate" ? SignedAppInfoWith("\"Note\": \"\\ud800\"") : [.. SignedAppInfoWith("\"Note\": \"x\""), 0xC3, 0x28];
                    byte[] body = ContentCiphers.EncipherAppInfo(text);
                    await request.WriteHead(200, "OK", $"Content-Length: {body.Length}");
                    await request.Write(body);
                    return;
            }
            byte[] file = File.ReadAllBytes(Path.Combine(ContentRoot, request.Path.TrimStart('/')));
            await request.WriteHead(200, "OK", $"Content-Length: {file.Length}");
            await request.Write(file);
        });
        WriteResources(AppSettingJson(host: server.HostAndPort));
        Boot();
        StepUntil(() => MessageShown, "the box");

        Assert.StartsWith(status, Window!.View!.DescText!.Text);
        Assert.EndsWith(statusEnd, Window.View.DescText.Text);
        Assert.Empty(HotUpdateRuntime.LoadedFromBytes);

        // The retry, against a sound server, gets the logic.
        WriteResources(AppSettingJson());
        Window.BtnEvt_Ok();
        WaitForHandOver();
        AssertHotUpdated(2f);
    }

    [Fact]
    public void The_release_mark_survives_a_damaged_settings_file_through_the_installed_version()
    {
        Pack(2f);
        byte[] older = File.ReadAllBytes(ContentFile(AppVersion, ContentPacker.AppInfoFile));
        Pack(2f);
        Boot();
        WaitForHandOver();
        HotUpdateRuntime.Reset();

        // The stored mark is lost; the older release is served again.
        StoredSettings.Reset();
        File.WriteAllText(Path.Combine(Persistent, StoredSettings.FileName), "garbage");
        File.WriteAllBytes(ContentFile(AppVersion, ContentPacker.AppInfoFile), older);
        Boot();
        StepUntil(() => MessageShown || HotUpdateRuntime.LoadedFromBytes.Count > 0, "the refusal");

        Assert.True(MessageShown);
        Assert.Matches(@"^获取游戏信息失败0:app info release \d+ is older than release \d+ already accepted$", Window!.View!.DescText!.Text);
    }

    // ---- offline start ----

    [ParallelTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_host_answering_an_installed_version_starts_only_when_offline_start_is_on(bool offlineStart)
    {
        Pack(2f);
        Boot();
        WaitForHandOver();
        HotUpdateRuntime.Reset();
        LoadDllHelper.OfflineStart = offlineStart;
        string refusing = FaultyServer.RefusingHost();
        WriteResources(AppSettingJson(host: refusing));

        Boot();
        StepUntil(() => MessageShown || HotUpdateRuntime.LoadedFromBytes.Count > 0, "the end of the offline boot");

        if (offlineStart)
        {
            Assert.False(MessageShown);
            Assert.StartsWith($"http://{refusing}{AppInfoPath}: ", Assert.Single(offline));
            Assert.Contains(Warnings(), w => w.StartsWith("no content server answered (", StringComparison.Ordinal) && w.EndsWith("); starting the installed logic version 2 offline", StringComparison.Ordinal));
            StepUntil(() => HotUpdatedScreens("AppLauncher").Length > 0, "the offline hand-over");
        }
        else
        {
            Assert.True(MessageShown);
            Assert.StartsWith(AppInfoFailed, Window!.View!.DescText!.Text);
            Assert.Empty(offline);
            Assert.Empty(HotUpdateRuntime.LoadedFromBytes);
        }
    }
}
