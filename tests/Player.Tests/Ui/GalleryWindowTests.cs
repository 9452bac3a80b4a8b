using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using Player.Tests.Desktop;

namespace Player.Tests.Ui;

/// <summary>
/// The sample logic's gallery in a real window: each test opens the home screen, clicks through to a
/// page with injected pointer events, drives it (wheel, drag, clicks) until the page is in the state
/// it wants, then quits and reads the screenshot.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class GalleryWindowTests : WindowTestBase, IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// Upper limit for a script that gets stuck: a step whose condition stays false lets the run
    /// end here, and RunToShot then fails with the number of the step reached.
    /// </summary>
    const int FrameBound = 600;

    /// <summary>
    /// xUnit creates the fixture before the class's tests run; the tests need it to exist but call
    /// nothing on it, so the value is dropped.
    /// </summary>
    public GalleryWindowTests(VirtualDisplay display)
        : base("gallery-window-") => _ = display;

    /// <summary>Runs a script of steps, one per frame while its condition holds; quits after the last.</summary>
    sealed class Driver : Component
    {
        /// <summary>
        /// Static because AddComponent creates the driver without arguments, so the script goes in
        /// and the progress comes out through the type. RunIn must set both before the window
        /// opens.
        /// </summary>
        public static List<Func<bool>> Steps = new();
        public static int Done;

        protected override void OnFrame()
        {
            if (Clock.FrameCount == 1)
            {
                UiSystem.UseMouse = false; // the virtual display's pointer must not take part
                World.Create("AppLauncher").AddComponent<GalleryApp>();
                return;
            }

            if (Done < Steps.Count && Steps[Done]())
                Done++;
            if (Done == Steps.Count)
                EngineRuntime.RequestQuit();
        }
    }

    PngImage Run(params Func<bool>[] steps)
    {
        Driver.Steps = steps.ToList();
        Driver.Done = 0;
        UiPass.Install();
        var file = Path.Combine(dir, "shot.png");
        var code = DesktopHost.Run(
            new DesktopOptions { Frames = FrameBound, ScreenshotPath = file, WindowWidth = 1280, WindowHeight = 720 },
            () => World.Create("driver").AddComponent<Driver>());
        Assert.Equal(0, code);
        Assert.True(Driver.Done == steps.Length, $"the page reached step {Driver.Done} of {steps.Length} within {FrameBound} frames");
        return PngImage.Load(file);
    }

    static GalleryApp Gallery => GalleryApp.Current!;

    static Vector2 Centre(UiRect r)
    {
        var c = r.GetWorldCorners();
        var m = (c[0] + c[2]) / 2f;
        return new Vector2(m.X, Viewport.Height - m.Y);
    }

    /// <summary>
    /// Press and release go in at the same point within one frame. The point is in window
    /// coordinates with the origin at the top left, as Centre returns it.
    /// </summary>
    static void Click(Vector2 at)
    {
        UiSystem.InjectDown(at);
        UiSystem.InjectUp(at);
    }

    /// <summary>A step that clicks the home screen's button for a page, once the home screen is up.</summary>
    static Func<bool> OpenFromHome(string page) => () =>
    {
        // False means the home screen is not ready and the step is tried again next frame. Once it
        // is ready, a page name without a matching button makes First throw instead of waiting.
        if (GalleryApp.Current is not { Shown: GalleryApp.HomeName } g || g.PageRoot is null)
            return false;
        var button = g.PageRoot.Owner.GetComponentsInChildren<UiButton>().First(b => b.Name == "Open:" + page);
        Click(Centre((UiRect)button.Spatial));
        return true;
    };

    /// <summary>
    /// Normally follows OpenFromHome, so that the steps after it read PageRoot only when the
    /// requested page has replaced the home screen.
    /// </summary>
    static Func<bool> Shown(string page) => () => Gallery.Shown == page;

    static Color32 C(ColorF c) => c;

    static readonly RectF TitleBar = new(0, GalleryApp.StatusBand, 1280, GalleryApp.TitleHeight);

    [Fact]
    public void Home_shows_a_button_for_every_page_under_its_title()
    {
        var count = 0;
        var image = Run(
            Shown(GalleryApp.HomeName),
            () =>
            {
                // Counts the buttons under the page's root, so any extra button on the home screen
                // would break the equality with the page list as surely as a missing one.
                count = Gallery.PageRoot!.Owner.GetComponentsInChildren<UiButton>().Length;
                return true;
            });

        Assert.Equal(GalleryPages.All.Count, count);
        Assert.True(image.Count(TitleBar, C(GalleryUi.TitleBar), 3) > 40000, "the title bar is drawn");
        // The buttons sit in a grid of 280x90 cells from 40 units in and 30 below the title bar.
        var firstRow = new RectF(40, 236, 1200, 90);
        // Only the first row is measured, hence at most four plates: with four or more pages the
        // limit is 4 x 280 x 90 x 0.6 = 60480 pixels. The 0.6 leaves room for pixels of other
        // colours, such as the captions.
        Assert.True(image.Count(firstRow, C(GalleryUi.Accent), 3) > Math.Min(count, 4) * 280 * 90 * 0.6, "a plate for each page");
    }

    [Fact]
    public void The_long_list_scrolls_by_wheel_and_a_row_button_answers_a_click()
    {
        ListsPage.ListWindow? list = null;
        var image = Run(
            OpenFromHome("lists"),
            Shown("lists"),
            () =>
            {
                list = Gallery.PageRoot!.Owner.GetComponent<ListsPage.ListWindow>();
                // Row 1 serves only as a point inside the list for the wheel. The following step
                // waits for row 12 to get an item before its button is looked up.
                var at = Centre((UiRect)list!.Scroller!._itemList.First(i => i.Index == 1).View!.Spatial);
                for (var i = 0; i < 8; i++)
                    UiSystem.InjectWheel(at, new Vector2(0, -2));
                return true;
            },
            () => list!.Scroller!._itemList.Any(i => i.Index == 12),
            () =>
            {
                var row = list!.Scroller!._itemList.First(i => i.Index == 12).View!;
                Click(Centre(row.GetCommon<UiRect>("Button")!));
                return true;
            },
            () => list!.Opened == 12);

        // 8 x 2 notches of 40 units: 640 of 64-unit rows, so row 10 sits at the top and row 12 two rows below.
        Assert.Equal(10, list!.Scroller!._itemList.Min(i => i.Index));
        Assert.True(image.Count(TitleBar, C(GalleryUi.TitleBar), 3) > 20000, "the title bar is drawn");
        // The list starts 52 below the page's top (206), under the status line.
        var rowTwelve = new RectF(1060, 258 + 2 * 64, 180, 60);
        Assert.True(image.Count(rowTwelve, C(GalleryUi.Pressed), 3) > 3000, "row 12's button shows it was opened");
        var otherRows = new RectF(1060, 258, 180, 2 * 64);
        // Rows 10 and 11 fill this area, so a pressed colour here would mean that the click marked
        // a row other than 12.
        Assert.Equal(0, image.Count(otherRows, C(GalleryUi.Pressed), 3));
        Assert.True(image.Count(otherRows, C(GalleryUi.Accent), 3) > 6000, "the other buttons are drawn");
    }

    [Fact]
    public void The_grid_scrolls_by_whole_lines_and_shows_the_cells_of_the_new_window()
    {
        GridPage.GridCells? cells = null;
        var image = Run(
            OpenFromHome("grid"),
            Shown("grid"),
            () =>
            {
                cells = Gallery.PageRoot!.Owner.GetComponent<GridPage.GridCells>();
                // Cell 9 is only a place to point the wheel at. Lines hold eight cells, so five
                // lines down the first cell is 5 x 8 = 40.
                var first = cells!.Grid!._itemList.First(i => i.Index == 9).View!;
                // 11 notches of 40 units: 440, five lines of 88.
                UiSystem.InjectWheel(Centre((UiRect)first.Spatial), new Vector2(0, -11));
                return true;
            },
            () => cells!.Grid!._itemList.Any(i => i.Index == 40));

        // Cell 40 now sits at the top-left of the list, cell 41 beside it.
        Assert.True(image.Count(new RectF(30, 226, 100, 60), C(GridPage.GridCells.Hue(40)), 3) > 3000, "cell 40 at the top left");
        Assert.True(image.Count(new RectF(158, 226, 100, 60), C(GridPage.GridCells.Hue(41)), 3) > 3000, "cell 41 beside it");
        // Cell 0 held this place before the scroll, so its colour must be gone.
        Assert.Equal(0, image.Count(new RectF(30, 226, 100, 60), C(GridPage.GridCells.Hue(0)), 3));
    }

    [Fact]
    public void The_layout_page_places_new_items_in_every_group()
    {
        var clicks = 0;
        var image = Run(
            OpenFromHome("layout"),
            Shown("layout"),
            () =>
            {
                var add = Gallery.PageRoot!.Owner.GetComponentsInChildren<UiButton>().Single();
                Click(Centre((UiRect)add.Spatial));
                // Returns false after the first two clicks on purpose, so the step repeats and the
                // three clicks fall in three separate frames. The next step waits for the item
                // count to reach 8.
                return ++clicks == 3;
            },
            () => Gallery.PageRoot!.Owner.GetComponent<LayoutPage.LayoutDriver>()!.Count == 8);

        // The vertical panel (second of five, 240 wide) holds eight lines of 30 with 6 between from its top.
        var eighth = new RectF(470, 306 + 8 + 7 * 36 + 4, 24, 22);
        Assert.True(image.Count(eighth, new Color32(128, 115, 204, 255), 4) > 400, "the eighth line is in place");
        var ninth = new RectF(470, 306 + 8 + 8 * 36 + 4, 24, 22);
        Assert.Equal(0, image.Count(ninth, new Color32(77, 128, 217, 255), 4));
    }

    [Fact]
    public void The_chat_fills_from_its_timer_and_shows_the_newest_line_at_the_bottom()
    {
        ChatPage.ChatFeeder? feeder = null;
        // NaN fails any comparison, so a position that was never read cannot pass the check below.
        var shown = float.NaN;
        var image = Run(
            OpenFromHome("chat"),
            Shown("chat"),
            () => (feeder = Gallery.PageRoot!.Owner.GetComponent<ChatPage.ChatFeeder>()) is not null,
            () => feeder!.Count >= 24,
            () =>
            {
                var page = Gallery.PageRoot!.Owner;
                // While the scroller is still moving to the bottom the step is retried, so
                // position and picture are taken at rest.
                if (page.GetComponentsInChildren<TextScroller>().Single().IsMovingBottom)
                    return false;
                shown = page.GetComponentsInChildren<UiScrollView>()[0].VerticalNormalizedPosition;
                return true;
            });

        Assert.True(shown < 0.01f, $"the chat shows {shown}");
        // The wide tolerance of 40 used with this colour also counts glyph edge pixels that are
        // partly blended with the panel.
        var text = new Color32(0xDD, 0xE6, 0xF2, 255);
        Assert.True(image.Count(new RectF(24, 640, 780, 60), text, 40) > 150, "the newest lines are drawn at the bottom");
        Assert.True(image.Count(new RectF(24, 222, 780, 480), text, 40) > 3000, "the panel is full of text");
    }
}
