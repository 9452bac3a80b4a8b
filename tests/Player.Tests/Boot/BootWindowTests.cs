using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json.Nodes;
using Content.Packing;
using Content.Serving;
using Content.Signing;
using Engine;
using Player.Running;
using TestSupport;
using static Player.Tests.Ui.LoadBarLayout;

namespace Player.Tests.Boot;

/// <summary>
/// The real player in a window, booting from a content server of the test's own that sends the package
/// slowly: screenshots of separate runs show the loading bar growing during the download, with the bytes and
/// the speed beside the percentage, and the hot-updated logic's screen once it is through.
/// </summary>
public sealed class BootWindowTests : IDisposable
{
    // The package takes some 20 s at this rate, whatever the logic's size, so both shots fall well inside the download.
    const int DownloadSeconds = 20;
    readonly int slowRate;

    readonly string dir = Directory.CreateTempSubdirectory("boot-window-").FullName;
    // The same tree twice: sent slowly for the download shots, at full speed for the end's run beside them.
    readonly StaticContentServer server, fastServer;
    readonly ConcurrentQueue<string> served = new();

    public BootWindowTests()
    {
        // Signed with the key the player is given as the developer's: a development build whose settings name
        // no key trusts it, so nothing of the player build is rewritten.
        using var key = SigningKeyStore.LoadOrCreate(SigningKey, out _);
        string root = Path.Combine(dir, "content");
        ContentPacker.Pack(new PackRequest(root, "Android", "1.0.0", 2f, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "HotUpdate.dll")), key));
        var package = new FileInfo(Path.Combine(root, "Android", "1.0.0", "Self", ContentPacker.PackageFile)).Length;
        slowRate = (int)Math.Max(1, package / DownloadSeconds);

        server = new StaticContentServer(root).Start();
        fastServer = new StaticContentServer(root).Start();
        fastServer.RequestLogged += served.Enqueue;
    }

    public void Dispose()
    {
        server.DisposeAsync().AsTask().Wait();
        fastServer.DisposeAsync().AsTask().Wait();
        Directory.Delete(dir, recursive: true);
    }

    string SigningKey => Path.Combine(dir, "signing-key.pem");

    // The download shots are taken when a run's time is up, some seconds into a download that lasts far longer:
    // what the bar shows then depends on the seconds the download ran, not on how many frames the machine drew.
    Task<(PngImage Image, string Output, string Persistent)> ShotAfter(string name, int seconds) => Task.Run(() =>
        Shot(name, server, RunOutcome.TimeoutExitCode, "--until-handover", "--timeout", seconds.ToString(CultureInfo.InvariantCulture)));

    (PngImage Image, string Output, string Persistent) Shot(string name, StaticContentServer from, int expectedExit, params string[] until)
    {
        string shot = Path.Combine(dir, name + ".png"), persistent = Path.Combine(dir, name);
        var (exitCode, output) = PlayerProcess.Run(SigningKey,
            [.. until, "--screenshot", shot, "--persistent-dir", persistent, "--content-server", from.HostAndPort]);
        Assert.True(exitCode == expectedExit, output);
        return (PngImage.Load(shot), output, persistent);
    }

    static int LogicText(PngImage image, RectF area) => image.Count(area, LogicScreen.TextColor, 23);

    static void AssertDownloading(PngImage image, string output)
    {
        Assert.True(image.Count(StatusArea, White, 3) > 200, "the status line is drawn");
        // Centred, the percentage alone ends left of this; the bytes and the speed beside it reach into it.
        Assert.True(image.Count(new RectF(780, StatusArea.Y, 360, StatusArea.Height), White, 3) > 100, "the bytes and the speed are drawn beside the percentage");
        Assert.DoesNotContain("LoadMetadataForAOTAssembly:", output);
        Assert.Equal(0, LogicText(image, LogicScreen.TitleRect));
    }

    [WindowFact]
    [StartEarly]
    public async Task The_bar_grows_during_a_slow_download_and_the_hot_updated_logic_shows_at_the_end()
    {
        server.RateLimit = path => path.EndsWith("/" + ContentPacker.PackageFile, StringComparison.Ordinal) ? slowRate : 0;
        // Side by side: each run's own clock decides how far its download got. The end's run needs neither; it
        // starts once the early shot is taken, so that it does not slow the start of the first download.
        var earlyRun = ShotAfter("early", seconds: 7);
        var laterRun = ShotAfter("later", seconds: 14);
        var early = await earlyRun;
        var endRun = Task.Run(() => Shot("end", fastServer, 0, "--until-handover", "5", "--timeout", "90"));
        var (later, end) = (await laterRun, await endRun);

        AssertDownloading(early.Image, early.Output);
        AssertDownloading(later.Image, later.Output);
        int fillEarly = early.Image.Count(BarArea, Fill, 3), fillLater = later.Image.Count(BarArea, Fill, 3);
        Assert.True(fillEarly > 300, $"the bar has started to fill ({fillEarly} pixels)");
        Assert.True(fillLater > fillEarly + 1000, $"the bar grew from {fillEarly} to {fillLater} pixels");
        Assert.True(fillLater < FullBar * 0.95, $"the download is still running ({fillLater} of {FullBar} pixels)");

        Assert.Contains(served, line => line.Contains("/Android/1.0.0/Self/l.bytes?", StringComparison.Ordinal) && line.Contains("-> 200", StringComparison.Ordinal));
        Assert.Contains("LoadMetadataForAOTAssembly:Engine.Desktop.dll.bytes. mode:SuperSet ret:Success", end.Output);
        Assert.Equal(0, end.Image.Count(BarArea, Fill, 3));
        Assert.True(LogicText(end.Image, LogicScreen.TitleRect) > 500, "the logic's title is drawn");
        Assert.True(LogicText(end.Image, LogicScreen.LineRect) > 200, "the logic's status line is drawn");
        // The downloaded version is the one in force, not the built-in one.
        var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(end.Persistent, "stored-settings.json")));
        Assert.Equal(2f, stored?["LogicVersion"]?["float"]?.GetValue<float>());
    }
}
