/*
 * Packs signed content into a temporary folder, serves it locally, runs the player against it
 * three times and judges the screenshots by counting pixels of known colours. The constructor
 * changes the public key in the app settings file beside the tests, and Dispose must write the
 * saved text back. The package is throttled for the first two shots and unthrottled for the last.
 * Shot gives a run its own persistent folder, so no run can profit from an earlier download.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Content.Packing;
using Content.Serving;
using Engine;
using Player.Tests.Desktop;
using static Player.Tests.Ui.LoadBarLayout;

namespace Player.Tests.Boot;

/// <summary>
/// The real player in a window, booting from a content server of the test's own that sends the package
/// slowly: screenshots of separate runs show the loading bar growing during the download, and the
/// hot-updated logic's screen once it is through.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class BootWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    // The package takes some 20 s, whatever the logic's size, so both shots fall well inside the download.
    const int SlowSeconds = 20;

    readonly string dir = Directory.CreateTempSubdirectory("boot-window-").FullName;
    readonly string appSetting = AppSettingFile.PathIn(AppContext.BaseDirectory, "Android");
    readonly string originalAppSetting;
    readonly StaticContentServer server;
    /// <summary>
    /// Filled by the server's callback while the test thread waits for the player, so the
    /// collection has to be thread-safe.
    /// </summary>
    readonly ConcurrentQueue<string> served = new();

    public BootWindowTests(VirtualDisplay display)
    {
        _ = display;
        // The player build trusts the key the content is signed with, as "pack --player" arranges.
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string root = Path.Combine(dir, "content");
        ContentPacker.Pack(new PackRequest(root, "Android", "1.0.0", 2f, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "HotUpdate.dll")), key));
        // Must be read before the update below, or the original key could not be restored.
        originalAppSetting = File.ReadAllText(appSetting);
        AppSettingFile.Update(appSetting, new Dictionary<string, string> { [AppSettingFile.PublicKeyMember] = ContentSignature.ExportPublicKey(key) });

        server = new StaticContentServer(root).Start();
        // Attached before a player is started, so no request of a run is missed.
        server.RequestLogged += served.Enqueue;
    }

    public void Dispose()
    {
        // The server goes first because it serves files from the folder deleted below.
        server.DisposeAsync().AsTask().Wait();
        File.WriteAllText(appSetting, originalAppSetting);
        Directory.Delete(dir, recursive: true);
    }

    (PngImage Image, string Output, string Persistent) Shot(string name, int frames)
    {
        // Both paths come from the name, so names must differ between shots to keep the runs
        // independent.
        string shot = Path.Combine(dir, name + ".png"), persistent = Path.Combine(dir, name);
        var (exitCode, output) = PlayerProcess.Run(Path.Combine(dir, "signing-key.pem"),
            "--frames", frames.ToString(), "--screenshot", shot, "--persistent-dir", persistent, "--content-server", server.HostAndPort);
        Assert.True(exitCode == 0, output);
        return (PngImage.Load(shot), output, persistent);
    }

    static int LogicText(PngImage image, RectF area) => image.Count(area, LogicScreen.TextColor, 23);

    /// <summary>
    /// Download still running means three things: the status line is visible, no metadata has been
    /// loaded, and the logic's title is not drawn.
    /// </summary>
    static void AssertDownloading(PngImage image, string output)
    {
        Assert.True(image.Count(StatusArea, White, 3) > 200, "the status line is drawn");
        Assert.DoesNotContain("LoadMetadataForAOTAssembly:", output);
        Assert.Equal(0, LogicText(image, LogicScreen.TitleRect));
    }

    [Fact]
    public void The_bar_grows_during_a_slow_download_and_the_hot_updated_logic_shows_at_the_end()
    {
        // Dividing the package size by the seconds gives the rate: 2,000,000 bytes would be sent
        // at 100,000 per second. The floor of 64 keeps a tiny package from yielding 0.
        var slowRate = (int)Math.Max(64, Directory.EnumerateFiles(dir, ContentPacker.PackageFile, SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) / SlowSeconds);
        server.RateLimit = path => path.EndsWith("/" + ContentPacker.PackageFile, StringComparison.Ordinal) ? slowRate : 0;
        var early = Shot("early", frames: 90);
        var later = Shot("later", frames: 240);

        AssertDownloading(early.Image, early.Output);
        AssertDownloading(later.Image, later.Output);
        int fillEarly = early.Image.Count(BarArea, Fill, 3), fillLater = later.Image.Count(BarArea, Fill, 3);
        Assert.True(fillEarly > 300, $"the bar has started to fill ({fillEarly} pixels)");
        Assert.True(fillLater > fillEarly + 1000, $"the bar grew from {fillEarly} to {fillLater} pixels");
        // An upper bound as well, since a nearly full bar would not prove that the download was
        // still under way.
        Assert.True(fillLater < FullBar * 0.95, $"the download is still running ({fillLater} of {FullBar} pixels)");

        // With the limit lifted, 120 frames are enough to finish, although 240 were not before.
        server.RateLimit = null;
        var end = Shot("end", frames: 120);

        // Proves that the package came from this server, not from content the player carries
        // itself.
        Assert.Contains(served, line => line.Contains("/Android/1.0.0/Self/l.bytes?", StringComparison.Ordinal) && line.Contains("-> 200", StringComparison.Ordinal));
        Assert.Contains("LoadMetadataForAOTAssembly:Engine.Desktop.dll.bytes. mode:SuperSet ret:Success", end.Output);
        Assert.Equal(0, end.Image.Count(BarArea, Fill, 3));
        Assert.True(LogicText(end.Image, LogicScreen.TitleRect) > 500, "the logic's title is drawn");
        Assert.True(LogicText(end.Image, LogicScreen.LineRect) > 200, "the logic's status line is drawn");
        // The downloaded version is the one in force, not the built-in one.
        var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(end.Persistent, "stored-settings.json")));
        // 2 is the logic version packed in the constructor; a missing member gives null and fails
        // the comparison.
        Assert.Equal(2f, stored?["LogicVersion"]?["float"]?.GetValue<float>());
    }
}
