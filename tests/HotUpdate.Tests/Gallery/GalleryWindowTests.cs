/*
 * Plays scripted steps inside a real window and checks the screenshot taken at the end. Run and
 * RunIn lead to RunOn, which stores the steps in Driver's static fields and hands RunToShot a
 * callback that creates the Driver. Driver opens the gallery on the first frame, advances through
 * the steps on later ones and asks the engine to quit once they are done. Steps also copy live
 * values into the test's locals, because the assertions run after the window run has ended. Those
 * assertions mostly count pixels near a colour inside rectangles given in window pixels, with y
 * down.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using TestSupport;
using static HotUpdate.Tests.Gallery.GalleryDriving;

namespace HotUpdate.Tests.Gallery;

/// <summary>
/// The sample logic's gallery in a real window: each test opens the home screen, clicks through to a
/// page with injected pointer events, drives it (wheel, drag, clicks) until the page is in the state
/// it wants, then quits and reads the screenshot.
/// </summary>
public sealed class GalleryWindowTests : WindowTestBase
{
    const int FrameBound = 600;

    public GalleryWindowTests()
        : base("gallery-window-")
    {
    }

    /// <summary>Runs a script of steps, one per frame while its condition holds; quits after the last.</summary>
    sealed class Driver : Component
    {
        /// <summary>
        /// Static because the test fills them before the component exists and reads progress from
        /// outside it. They are shared by all runs, so only one run can use them at a time.
        /// </summary>
        public static List<Func<bool>> Steps = new();
        public static int Done;

        protected override void OnFrame()
        {
            // The first frame only creates the gallery; the script starts on the second.
            if (Clock.FrameCount == 1)
            {
                OpenGallery();
                return;
            }

            Done = Advance(Steps, Done);
            // Done counts finished steps, so it equals the list's length only after the last step
            // has returned true.
            if (Done == Steps.Count)
                EngineRuntime.RequestQuit();
        }
    }

    PngImage Run(params Func<bool>[] steps) => RunIn(1280, 720, steps);

    PngImage RunIn(int width, int height, params Func<bool>[] steps) => RunOn(TestClock.FrameDelta, width, height, steps);

    /// <summary>
    /// Every run ends up here. Done must go back to 0 before the window starts, or the count left
    /// by an earlier run would make the script begin part way through or quit at once. A larger
    /// frameDelta makes timer-driven pages progress in fewer frames.
    /// </summary>
    PngImage RunOn(float frameDelta, int width, int height, params Func<bool>[] steps)
    {
        Driver.Steps = steps.ToList();
        Driver.Done = 0;
        return RunToShot(dir, FrameBound, width, height, steps.Length, () => Driver.Done, () => World.Create("driver").AddComponent<Driver>(), frameDelta);
    }

    static GalleryApp Gallery => GalleryApp.Current!;

    /// <summary>
    /// Press and release land on the same point with no frame or move between them, so the pair
    /// counts as a click and not as a drag.
    /// </summary>
    static void Click(Vector2 at)
    {
        UiSystem.InjectDown(at);
        UiSystem.InjectUp(at);
    }

    /// <summary>A step that clicks the home screen's button for a page, once the home screen is up.</summary>
    static Func<bool> OpenFromHome(string page) => () =>
    {
        // The pattern fails while there is no gallery, while another page is shown or while the
        // page has no root yet. Returning false leaves the step to be tried again on a later
        // frame, so the click happens once, when the button exists.
        if (GalleryApp.Current is not { Shown: GalleryApp.HomeName } g || g.PageRoot is null)
            return false;
        var button = g.PageRoot.Owner.GetComponentsInChildren<UiButton>().First(b => b.Name == "Open:" + page);
        Click(Centre((UiRect)button.Spatial));
        return true;
    };

    static Func<bool> Shown(string page) => () => Gallery.Shown == page;

    /// <summary>
    /// Gives the colour a Color32 type through the implicit conversion, as the pixel counts compare
    /// in that type.
    /// </summary>
    static Color32 C(ColorF c) => c;

    /// <summary>
    /// Holds for the default 1280x720 only; tests at other sizes call TitleBarIn with their own.
    /// </summary>
    static readonly RectF TitleBar = TitleBarIn(1280, 720);

    [WindowFact]
    public void Home_shows_a_button_for_every_page_under_its_title()
    {
        var count = 0;
        var image = Run(
            Shown(GalleryApp.HomeName),
            () =>
            {
                // Counted inside the run, while the page is alive.
                count = Gallery.PageRoot!.Owner.GetComponentsInChildren<UiButton>().Length;
                return true;
            });

        Assert.Equal(GalleryPages.All.Count, count);
        // The bar covers 1280 x 56, or 71680 pixels; a bit over half is enough, as the title and
        // other content hide part of it.
        Assert.True(image.Count(TitleBar, C(GalleryUi.TitleBar), 3) > 40000, "the title bar is drawn");
        // The buttons sit in a grid of 280x90 cells from 40 units in and 30 below the title bar.
        var firstRow = new RectF(40, 236, 1200, 90);
        // The first row has four cells at most, so further buttons don't raise the demand. With
        // four or more it is 4 x 280 x 90 x 0.6, or 60480 pixels, which leaves room for the
        // captions.
        Assert.True(image.Count(firstRow, C(GalleryUi.Accent), 3) > Math.Min(count, 4) * 280 * 90 * 0.6, "a plate for each page");
    }

    [WindowFact]
    public void The_long_list_scrolls_by_wheel_and_a_row_button_answers_a_click()
    {
        ListsPage.ListWindow? list = null;
        var image = Run(
            OpenFromHome("lists"),
            Shown("lists"),
            () =>
            {
                list = Gallery.PageRoot!.Owner.GetComponent<ListsPage.ListWindow>();
                // Row 1 only supplies a point over the list for the wheel to act on.
                var at = Centre((UiRect)list!.Scroller!._itemList.First(i => i.Index == 1).View!.Spatial);
                for (var i = 0; i < 8; i++)
                    UiSystem.InjectWheel(at, new Vector2(0, -2));
                return true;
            },
            () => list!.Scroller!._itemList.Any(i => i.Index == 12),
            () =>
            {
                // Looked up again after scrolling because views are recycled: the one now showing
                // row 12 may have shown another row before.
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
        // Rows 10 and 11 sit above row 12. A pressed colour there would mean that the click
        // reached the wrong row or that a recycled view kept its old state.
        Assert.Equal(0, image.Count(otherRows, C(GalleryUi.Pressed), 3));
        Assert.True(image.Count(otherRows, C(GalleryUi.Accent), 3) > 6000, "the other buttons are drawn");
    }

    [WindowTheory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1f, false)]
    [InlineData(0.25f, true)]
    [InlineData(1f, true)]
    public void The_long_lists_scrollbar_handle_is_visible_and_moves_with_the_list(float along, bool byList)
    {
        ListsPage.ListWindow? list = null;
        UiScrollBar? bar = null;
        // The list frame spans y 258..704 of the window with its 16-wide bar at the right edge.
        const float trackTop = 258, trackLength = 446, handle = 32;
        // The script ends once the first row's index is within two of the expected one. About
        // seven 64-unit rows fit in the 446-pixel frame, so the furthest first row is RowCount -
        // 7, and along scales that.
        var image = Run(
            OpenFromHome("lists"),
            Shown("lists"),
            () =>
            {
                list = Gallery.PageRoot!.Owner.GetComponent<ListsPage.ListWindow>();
                bar = list!.Scroller!.ScrollView!.VerticalScrollbar!;
                // The two cases test opposite directions of the link: here the list moves and the
                // handle must follow, below the handle is dragged and the list must follow. The
                // position counts from 1 at the top to 0 at the bottom, hence 1 - along.
                if (byList)
                {
                    // The list scrolls (as a jump to a row would) and the handle follows it.
                    list.Scroller.ScrollView.VerticalNormalizedPosition = 1f - along;
                    return true;
                }

                var from = Centre(bar.Handle!);
                UiSystem.InjectDown(from);
                // The handle can travel the track less its own length, 446 - 32 = 414 pixels, so
                // along 0.5 is a drag of 207. It goes in two moves, halfway and then the full
                // distance.
                UiSystem.InjectMove(from + new Vector2(0, along * (trackLength - handle) / 2));
                UiSystem.InjectMove(from + new Vector2(0, along * (trackLength - handle)));
                UiSystem.InjectUp(from + new Vector2(0, along * (trackLength - handle)));
                return true;
            },
            () => Math.Abs(list!.Scroller!._itemList.Min(i => i.Index) - along * (ListsPage.RowCount - 7)) < 2);

        Assert.Equal(1f - along, bar!.Value, 3);
        var handleColour = new Color32(140, 158, 184, 255);
        // For along 0.25 this is 258 + 103.5 = 361.5. The two-pixel margins in the counts below
        // keep such fractional edges out.
        var top = trackTop + along * (trackLength - handle);
        Assert.True(image.Count(new RectF(1240, top + 2, 16, handle - 4), handleColour, 4) > 16 * 28 * 0.9, $"the handle is drawn {top} down the track");
        // Together with the next check this shows the handle is nowhere else on the track, neither
        // left at its old place nor drawn too long.
        Assert.Equal(0, image.Count(new RectF(1240, trackTop, 16, top - 2 - trackTop), handleColour, 4));
        Assert.Equal(0, image.Count(new RectF(1240, top + handle + 2, 16, trackTop + trackLength - top - handle - 2), handleColour, 4));
    }

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(960, 540)]
    public void The_sprites_pages_world_sprites_show_in_their_sorting_bands_in_its_window_onto_the_world(int width, int height)
    {
        var region = RectF.Zero;
        var image = RunIn(
            width,
            height,
            OpenFromHome("sprites"),
            Shown("sprites"),
            () => WorldSystem.Views is [{ Drawn.Count: 4 }],
            () =>
            {
                // Any image directly under "world window" will do, since only its parent's
                // rectangle is used. Corner 2 is the top right in y-up space, so the viewport
                // height less its y gives the region's top in the screenshot.
                var edge = Gallery.PageRoot!.Owner.GetComponentsInChildren<UiImage>().First(g => g.Spatial.Parent?.Owner.Name == "world window");
                var c = ((UiRect)edge.Spatial.Parent!).GetWorldCorners();
                region = new RectF(c[0].X, Viewport.Height - c[2].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
                return true;
            });

        // The camera shows world (3, -1.1) at the window's centre, 100 canvas units a world unit.
        var ppu = region.Width / 400f * 100f;
        // Turns a world rectangle into window pixels: x is measured from the camera's 3, y from
        // -1.1 and flipped, so y1 becomes the top edge. Each side is pulled in by 3 pixels to
        // avoid blended edges. At 100 pixels a unit the ground strip from 2.1 to 2.3 starts 87
        // pixels left of the centre and is 14 wide.
        RectF World(float x0, float x1, float y0, float y1) => new(
            region.X + region.Width / 2 + (x0 - 3f) * ppu + 3, region.Y + region.Height / 2 - (y1 + 1.1f) * ppu + 3, (x1 - x0) * ppu - 6, (y1 - y0) * ppu - 6);
        // Squares of one unit from x 2.1 (ground) to 3.9 (upper), each drawn over the one before by band and order, so a strip of each shows.
        (RectF Area, Color32 Colour, string What)[] strips =
        [
            (World(2.1f, 2.3f, -1.7f, -0.7f), new Color32(60, 140, 80, 255), "the ground sprite, lowest"),
            (World(2.3f, 2.5f, -1.65f, -0.65f), new Color32(90, 120, 230, 255), "the role sprite of order 1 over it"),
            (World(2.5f, 2.9f, -1.45f, -0.45f), new Color32(220, 90, 90, 255), "the role sprite of order 5 over that"),
            (World(2.9f, 3.9f, -1.7f, -0.7f), new Color32(250, 200, 60, 255), "the upper sprite on top"),
        ];
        foreach (var (area, colour, what) in strips)
            Assert.True(image.Count(area, colour, 4) > area.Width * area.Height * 0.9, $"{what}, in {area}");
        // The world view must leave the UI intact, so the title bar still has to show.
        Assert.True(image.Count(TitleBarIn(width, height), C(GalleryUi.TitleBar), 3) > 20000, "the UI is drawn over the world");
    }

    public static TheoryData<string> PageNames => new(GalleryPages.All.Select(p => p.Name).Prepend(GalleryApp.HomeName));

    /// <summary>
    /// Opens the page directly and not through a home button, because home itself is one of the
    /// names.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(PageNames))]
    public void Every_text_of_a_page_fits_its_box(string page)
    {
        var cut = new List<string>();
        Run(
            () => Gallery is not null,
            () =>
            {
                Gallery.Open(page);
                return true;
            },
            () =>
            {
                foreach (var label in Gallery.PageRoot!.Owner.GetComponentsInChildren<UiLabel>())
                {
                    // An empty label has nothing to cut and an inactive one is not drawn.
                    if (label.Text.Length == 0 || !label.IsActiveAndEnabled)
                        continue;
                    // Height must fit in every case, but width only when the label doesn't wrap,
                    // since a wrapping one trades width for more lines. Half a unit is allowed for
                    // rounding.
                    var size = label.Rect.Rect.Size;
                    if (label.PreferredHeight > size.Y + 0.5f || (!label.Wrap && label.PreferredWidth > size.X + 0.5f))
                        cut.Add($"'{label.Text}' needs {label.PreferredWidth:0}x{label.PreferredHeight:0} in {size.X:0}x{size.Y:0}");
                }

                return true;
            });

        Assert.Empty(cut);
    }

    [WindowFact]
    public void The_effects_page_fits_the_window_with_both_nine_slice_rows_in_sight()
    {
        var outside = new List<string>();
        var image = Run(
            OpenFromHome("effects"),
            Shown("effects"),
            () =>
            {
                // Offenders are collected by name, so a failure lists them all at once.
                foreach (var g in Gallery.PageRoot!.Owner.GetComponentsInChildren<UiGraphic>())
                {
                    var c = g.Rect.GetWorldCorners();
                    // UI space is y-up: the page area is x 0..1280, y 0..514 under the title bar.
                    if (c[0].X < -0.5f || c[2].X > 1280.5f || c[0].Y < -0.5f || c[2].Y > 720.5f - GalleryApp.StatusBand - GalleryApp.TitleHeight)
                        outside.Add($"{g.Name} at {c[0]}..{c[2]}");
                }

                return true;
            });

        Assert.Empty(outside);
        // The row by sprite borders: the flat insides of its three panels, from x 580 and 290 below the page's top.
        var inside = new Color32(230, 236, 250, 255);
        // These rectangles lie inside the panels, clear of their borders: the first starts 20
        // right of x 580 and 14 below y 496, which is the page's top of 206 plus 290.
        foreach (var r in new[] { new RectF(600, 510, 50, 30), new RectF(706, 510, 120, 60), new RectF(882, 510, 220, 90) })
            Assert.True(image.Count(r, inside, 4) > r.Width * r.Height * 0.95, $"a panel by sprite borders at {r}");
    }

    [WindowFact]
    public void The_smallest_panel_by_fractions_has_clean_straight_inner_edges()
    {
        var box = new RectF();
        var image = Run(
            OpenFromHome("effects"),
            Shown("effects"),
            () =>
            {
                var smallest = Gallery.PageRoot!.Owner.GetComponentsInChildren<FillChangeImage>().MinBy(f => f.Rect.Rect.Width)!;
                var c = smallest.Rect.GetWorldCorners();
                // Rounded to whole pixels because the box is used as an offset for reading single
                // pixels; the y of the top edge is flipped from 720.
                box = new RectF(MathF.Round(c[0].X), MathF.Round(720 - c[2].Y), MathF.Round(c[2].X - c[0].X), MathF.Round(c[2].Y - c[0].Y));
                return true;
            });

        // The panel picture is symmetric: its dark rim, light bevel and flat inside must show so, and the
        // flat inside as one rectangle (a notch is a pixel of the bevel in it, or of it in the bevel).
        var flat = new Color32(230, 236, 250, 255);
        var rim = new Color32(40, 50, 90, 255);
        // Sorts a pixel, addressed from the box's corner, into 2 for the flat inside, 0 for the
        // rim and 1 for anything else, which takes in the bevel. Both matches allow a difference
        // of 12.
        int Kind(int x, int y) => PngImage.Near(image[(int)box.X + x, (int)box.Y + y], flat, 12) ? 2 : PngImage.Near(image[(int)box.X + x, (int)box.Y + y], rim, 12) ? 0 : 1;
        int w = (int)box.Width, h = (int)box.Height;
        Assert.True(w > 50 && h > 30, $"the panel at {box}");
        var uneven = new List<string>();
        // The bounds start inside out, so the first flat pixel sets all four and later ones only
        // widen them.
        int left = w, right = -1, top = h, bottom = -1;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var k = Kind(x, y);
                // Compares each pixel with its mirror across both axes; in a box 60 wide, column 0
                // is held against column 59. Only the kind is compared, so slight shade
                // differences don't count.
                if (k != Kind(w - 1 - x, y) || k != Kind(x, h - 1 - y))
                    uneven.Add($"({x}, {y})");
                if (k == 2)
                    (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
            }
        }

        Assert.Empty(uneven);
        // The loop above found the smallest rectangle around the flat pixels. If another kind
        // turns up within it, the inside is not one clean rectangle.
        for (var y = top; y <= bottom; y++)
            for (var x = left; x <= right; x++)
                Assert.True(Kind(x, y) == 2, $"a notch in the flat inside at ({x}, {y}) of the panel at {box}");
    }

    [WindowTheory]
    [InlineData(1024, 768)]
    [InlineData(960, 540)]
    [InlineData(1600, 900)]
    [InlineData(800, 480)]
    [InlineData(2340, 1080)]
    public void In_any_window_the_title_bar_starts_under_the_logics_status_lines(int width, int height)
    {
        var image = RunIn(width, height, Shown(GalleryApp.HomeName), () => true);

        // The band and the bar scale with the window: 150 and 56 units of a canvas at least 1280x720.
        var bar = C(GalleryUi.TitleBar);
        var at = TitleBarIn(width, height);
        // The bar's edges can fall between pixels, as at 800x480, where a scale of 0.625 puts its
        // top at 93.75. The checks therefore stay a pixel away from each edge: none of its colour
        // above, mostly its colour within, none in the 20 rows below.
        Assert.Equal(0, image.Count(new RectF(0, 0, width, at.Y - 1), bar, 3));
        Assert.True(image.Count(new RectF(0, at.Y + 1, width, at.Height - 2), bar, 3) > width * (at.Height - 2) * 0.6, "the title bar right under the band");
        Assert.Equal(0, image.Count(new RectF(0, at.Y + at.Height + 1, width, 20), bar, 3));
    }

    [WindowTheory]
    [InlineData(1024, 768)]
    [InlineData(800, 480)]
    public void In_a_narrower_window_the_effects_page_shows_whole_to_its_right_edge_without_scrolling(int width, int height)
    {
        UiScrollView? view = null;
        var panel = RectF.Zero;
        // The canvas expands to at least 1280x720 units: the page's content fits, so neither scrollbar shows.
        var image = RunIn(
            width,
            height,
            OpenFromHome("effects"),
            Shown("effects"),
            () => (view = Gallery.PageRoot!.Owner.GetComponentsInChildren<UiScrollView>().SingleOrDefault()) is not null,
            () => true,
            () =>
            {
                // Several images are named "sliced"; the widest is the one that reaches furthest
                // right and would be cut off first.
                var widest = Gallery.PageRoot!.Owner.GetComponentsInChildren<UiImage>().Where(i => i.Name == "sliced").MaxBy(i => i.Rect.Rect.Width)!;
                var c = widest.Rect.GetWorldCorners();
                panel = new RectF(c[0].X, Viewport.Height - c[2].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
                return true;
            });

        // A scrollbar shows only when content overflows, so both being inactive means the page
        // fits in both directions.
        Assert.False(view!.VerticalScrollbar!.Owner.ActiveSelf, "the page is not too tall for the window");
        Assert.False(view.HorizontalScrollbar!.Owner.ActiveSelf, "the page is not too wide for the window");
        var s = ScaleIn(width, height);
        // The panel must end between 120 and 260 canvas units from the window's right edge. At
        // 1024 wide, with a scale of 0.8, that is x 816 to 928.
        Assert.InRange(panel.X + panel.Width, width - 260 * s, width - 120 * s);
        // A strip 15 units wide, starting 30 units before the panel's right end and 20 units clear
        // of its top and bottom, so it stays on the flat inside.
        var inside = new RectF(panel.X + panel.Width - 30 * s, panel.Y + 20 * s, 15 * s, panel.Height - 40 * s);
        Assert.True(image.Count(inside, new Color32(230, 236, 250, 255), 4) > inside.Width * inside.Height * 0.9, $"the right end of the widest panel by sprite borders shows at {inside}");
    }

    [WindowFact]
    public void In_a_narrower_window_the_battle_log_keeps_its_width_beside_the_chat()
    {
        var image = RunIn(1024, 768, OpenFromHome("chat"), Shown("chat"), () => true);

        // The canvas is 1280 units wide at a scale of 0.8: the chat ends 460 units and the log starts 440 units from the right.
        var s = ScaleIn(1024, 768);
        var panel = C(GalleryUi.Panel);
        // The log starts at 1024 - 440 x 0.8 = 672 and the sample at 680, so it lies wholly on the
        // panel if the width was kept.
        Assert.True(image.Count(new RectF(1024 - 430 * s, 400, 300, 300), panel, 3) > 300 * 300 * 0.95, "the log panel fills its width");
        // The gap between chat and log runs from x 656 to 672, and this 14-pixel strip fits inside
        // it. Panel colour here would mean that one of the two has grown into the other.
        Assert.Equal(0, image.Count(new RectF(1024 - 458 * s, 400, 14, 300), panel, 3));
    }

    [WindowFact]
    public void The_grid_scrolls_by_whole_lines_and_shows_the_cells_of_the_new_window()
    {
        GridPage.GridCells? cells = null;
        var image = Run(
            OpenFromHome("grid"),
            Shown("grid"),
            () =>
            {
                cells = Gallery.PageRoot!.Owner.GetComponent<GridPage.GridCells>();
                // Cell 9 is just a spot for the wheel. Five lines down brings cell 40 to the top
                // left, as a line holds eight cells.
                var first = cells!.Grid!._itemList.First(i => i.Index == 9).View!;
                // 11 notches of 40 units: 440, five lines of 88.
                UiSystem.InjectWheel(Centre((UiRect)first.Spatial), new Vector2(0, -11));
                return true;
            },
            () => cells!.Grid!._itemList.Any(i => i.Index == 40));

        // Cell 40 now sits at the top-left of the list, cell 41 beside it.
        Assert.True(image.Count(new RectF(30, 226, 100, 60), C(GridPage.GridCells.Hue(40)), 3) > 3000, "cell 40 at the top left");
        Assert.True(image.Count(new RectF(158, 226, 100, 60), C(GridPage.GridCells.Hue(41)), 3) > 3000, "cell 41 beside it");
        // Cell 0 stood here before scrolling; its colour must be gone now that another cell has
        // the place.
        Assert.Equal(0, image.Count(new RectF(30, 226, 100, 60), C(GridPage.GridCells.Hue(0)), 3));
    }

    [WindowFact]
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
                // Returns false after the first two clicks, so the step runs again and clicks once
                // more each time. Three clicks take the count to the eight that the next step
                // waits for.
                return ++clicks == 3;
            },
            () => Gallery.PageRoot!.Owner.GetComponent<LayoutPage.LayoutDriver>()!.Count == 8);

        // The vertical panel (second of five, 240 wide) holds eight lines of 30 with 6 between from its top.
        var eighth = new RectF(470, 306 + 8 + 7 * 36 + 4, 24, 22);
        // Lines are 36 apart (30 and a gap of 6), so the eighth starts 7 x 36 below the first, at
        // y 566 with the 8 of padding. The sample begins 4 lower and has 528 pixels, of which 400
        // must match.
        Assert.True(image.Count(eighth, new Color32(128, 115, 204, 255), 4) > 400, "the eighth line is in place");
        // The spot one line further down, where a ninth item would stand.
        var ninth = new RectF(470, 306 + 8 + 8 * 36 + 4, 24, 22);
        Assert.Equal(0, image.Count(ninth, new Color32(77, 128, 217, 255), 4));
    }

    [StartEarly]
    [WindowFact]
    public void The_chat_fills_from_its_timer_and_shows_the_newest_line_at_the_bottom()
    {
        ChatPage.ChatFeeder? feeder = null;
        // NaN makes the comparison below fail unless the last step has stored a real position.
        var shown = float.NaN;
        // Tenth-second frames: the 24 lines at 0.4 s each come within a hundred frames.
        var image = RunOn(0.1f, 1280, 720,
            OpenFromHome("chat"),
            Shown("chat"),
            () => (feeder = Gallery.PageRoot!.Owner.GetComponent<ChatPage.ChatFeeder>()) is not null,
            () => feeder!.Count >= 24,
            () =>
            {
                var page = Gallery.PageRoot!.Owner;
                // The view may still be gliding when the last line arrives. Returning false
                // repeats the step until it has come to rest, so that both the position and the
                // screenshot show the settled state.
                if (page.GetComponentsInChildren<TextScroller>().Single().IsMovingBottom)
                    return false;
                shown = page.GetComponentsInChildren<UiScrollView>()[0].VerticalNormalizedPosition;
                return true;
            });

        Assert.True(shown < 0.01f, $"the chat shows {shown}");
        var text = new Color32(0xDD, 0xE6, 0xF2, 255);
        // Letters are thin and blended at their edges, hence the wide tolerance of 40 and the low
        // pixel count.
        Assert.True(image.Count(new RectF(24, 640, 780, 60), text, 40) > 150, "the newest lines are drawn at the bottom");
        // Takes in nearly the whole panel, so lines at the bottom alone would not reach the count.
        Assert.True(image.Count(new RectF(24, 222, 780, 480), text, 40) > 3000, "the panel is full of text");
    }
}
