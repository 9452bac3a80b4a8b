/*
 * Builds gallery pages directly on a canvas, without the gallery app around them. The theory lets
 * the desktop host run each page for 40 frames and then samples the screenshot. The other two
 * tests boot the engine themselves, step it by hand and read its state, so they must shut it down
 * in a finally block. PageRoot supplies the page rectangle to all of them and needs a running
 * engine, which is why the theory calls it inside the host's start callback.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using TestSupport;

namespace HotUpdate.Tests.Gallery;

/// <summary>The render gallery pages, built the way the gallery builds a page: under a rectangle that fills the page area.</summary>
public sealed class GalleryPageTests : RecordingWindowTestBase
{

    public GalleryPageTests()
        : base("gallery-pages-")
    {
    }

    public static TheoryData<string> Pages => new() { "effects", "sprites", "values", "login", "debug" };

    /// <summary>
    /// An unknown name falls through to ValuesPage; the theory's check of page.Name catches a name
    /// added to Pages without an arm here.
    /// </summary>
    static IGalleryPage PageNamed(string name) => name switch
    {
        "effects" => new EffectsPage(),
        "sprites" => new SpritesPage(),
        "login" => new LoginPage(),
        "debug" => new DebugPage(),
        _ => new ValuesPage(),
    };

    /// <summary>
    /// The rect stretches over the canvas, is 80 units shorter and sits 40 lower, so the whole 80
    /// comes off the top. In a 720-pixel window at scale 1 the page spans y 80 to 720.
    /// </summary>
    static SceneObject PageRoot()
    {
        var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
        var root = UiRect.Create("page", canvas.Spatial);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = new Vector2(0, -80);
        root.AnchoredPosition = new Vector2(0, -40);
        return root.Owner;
    }

    [WindowTheory]
    [MemberData(nameof(Pages))]
    public void Each_page_builds_and_runs_in_the_window_without_errors(string name)
    {
        var page = PageNamed(name);
        Assert.Equal(name, page.Name);
        UiPass.Install();
        var file = Path.Combine(dir, name + ".png");
        var code = DesktopHost.Run(new DesktopOptions { FixedFrameDelta = TestClock.FrameDelta, Frames = 40, ScreenshotPath = file, WindowWidth = 1280, WindowHeight = 720 }, () => page.Build(PageRoot()));

        Assert.Equal(0, code);
        Assert.DoesNotContain(messages, m => m.Kind is LogKind.Error or LogKind.Exception);
        // Something besides the black window shows in the page area.
        var png = PngImage.Load(file);
        // Samples every tenth pixel: 60 rows by 128 columns, 7680 in all, of which more than 100
        // must be lit. One channel above its threshold is enough.
        var lit = 0;
        for (var y = 100; y < 700; y += 10)
            for (var x = 0; x < 1280; x += 10)
                lit += png[x, y] is { R: > 40 } or { G: > 40 } or { B: > 60 } ? 1 : 0;
        Assert.True(lit > 100, $"{name}: {lit} lit samples");
    }

    [WindowFact]
    public void The_effects_page_counts_clicks_on_a_ring_only_on_its_band()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
        try
        {
            UiSystem.UseMouse = false;
            new EffectsPage().Build(PageRoot());
            EngineRuntime.Step();
            // Found by its initial text, so the lookup must come before any counted click changes
            // it.
            var counter = World.FindAll<UiLabel>().Single(l => l.Text == "ring");

            // The ring's centre sits 190 px from the page's left and 300 px below its top (80 px down the window).
            Click(new Vector2(190, 380)); // the hole
            Click(new Vector2(190 + 110, 380)); // beside it, outside
            Assert.Equal("ring", counter.Text);
            // 41 pixels from the centre is on the band, while 0 and 110 are not; the hole lies
            // inside the ring's bounds, so a plain rectangle test would wrongly count it.
            Click(new Vector2(190 + 41, 380)); // the band
            Assert.Equal("ring: 1", counter.Text);
        }
        finally
        {
            EngineRuntime.Shutdown();
        }
    }

    static void Click(Vector2 at)
    {
        UiSystem.InjectDown(at);
        UiSystem.InjectUp(at);
        // The injected click takes effect in this step, so the label can be read right after Click
        // returns.
        EngineRuntime.Step();
    }

    [WindowFact]
    public void The_sprites_pages_camera_and_world_sprites_come_and_go_with_the_page()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
        try
        {
            var root = PageRoot();
            new SpritesPage().Build(root);
            EngineRuntime.Step();
            var view = Assert.Single(WorldSystem.Views);
            Assert.Equal(4, view.Drawn.Count);
            // The sprites must be drawn in ascending sorting order.
            Assert.Equal([0, 10001, 10005, 20000], view.Drawn.Select(r => r.SortingOrder));

            root.SetActive(false);
            EngineRuntime.Step();
            Assert.Empty(WorldSystem.Views);

            // Switched on again first, so that destroying an active page is what gets tested.
            root.SetActive(true);
            World.Destroy(root);
            EngineRuntime.Step();
            EngineRuntime.Step();
            Assert.Empty(WorldSystem.Views);
            // Shows that the sprite components themselves are gone, not merely left undrawn.
            Assert.Empty(World.FindAll<SpriteRenderer>());
        }
        finally
        {
            // Runs even when an assertion throws; otherwise the engine would stay booted for the
            // next test.
            EngineRuntime.Shutdown();
        }
    }
}
