using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using static HotUpdate.Tests.Gallery.GalleryDriving;

namespace HotUpdate.Tests.Gallery;

/// <summary>
/// The logic's screen (its status lines and the gallery) at a small, the reference and a large window size, on
/// every page: after layout, every element lies in the window, every text fits its box at a readable size, and
/// nothing of a page (its UI or the controls it draws in window pixels) covers the status lines or the title bar.
/// </summary>
/// <remarks>Set GALLERY_SCREENSHOTS to a folder to keep each run's screenshot there for a look.</remarks>
public sealed class GallerySizeWindowTests : WindowTestBase
{
    const int FrameBound = 600;

    // 11 pixels is where a text is still read without effort; below, the values page's captions were 9.
    const float SmallestTextPixels = 11f;

    public GallerySizeWindowTests()
        : base("gallery-size-window-")
    {
    }

    sealed class Driver : Component
    {
        public static List<Func<bool>> Steps = new();
        public static int Done;

        protected override void OnFrame()
        {
            if (Clock.FrameCount == 1)
            {
                UiSystem.UseMouse = false;
                GameLauncher.AddGameLauncher(World.Create("AppLauncher"));
                return;
            }

            Done = Advance(Steps, Done);
            if (Done == Steps.Count)
                EngineRuntime.RequestQuit();
        }
    }

    public static TheoryData<string, int, int> PagesAndSizes()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var page in GalleryPages.All.Select(p => p.Name).Prepend(GalleryApp.HomeName))
        {
            foreach (var (w, h) in new[] { (800, 480), (1280, 720), (1920, 1080) })
                data.Add(page, w, h);
        }

        return data;
    }

    [WindowTheory]
    [MemberData(nameof(PagesAndSizes))]
    public void Every_page_fits_the_window_with_readable_texts_and_clear_of_the_status_lines_and_the_title_bar(string page, int width, int height)
    {
        var faults = new List<string>();
        var passAtOpen = 0;
        var status = RectF.Zero;
        var bar = RectF.Zero;
        Driver.Steps =
        [
            () => GalleryApp.Current is not null,
            () =>
            {
                GalleryApp.Current!.Open(page);
                passAtOpen = UiSystem.Current.PassCount;
                return true;
            },
            // Two UI passes: the page's layout, and what reacts to it (scroll views, fitted cameras), are done.
            () => UiSystem.Current.PassCount > passAtOpen + 1,
            () =>
            {
                Inspect(width, height, faults, out status, out bar);
                return true;
            },
        ];
        Driver.Done = 0;
        var image = RunToShot(dir, FrameBound, width, height, Driver.Steps.Count, () => Driver.Done, () => World.Create("driver").AddComponent<Driver>());
        Keep(page, width, height);

        Assert.True(faults.Count == 0, $"{page} at {width}x{height}:\n" + string.Join("\n", faults));
        Assert.Equal((width, height), (image.Width, image.Height));
        // What a person sees: the logic's yellow text in the band, the title bar's blue right under it.
        Assert.True(image.Count(status, LogicScreen.TextColor, 23) > status.Width * 2, $"the status lines are drawn in {status}");
        var inBar = new RectF(bar.X, bar.Y + 2, bar.Width, bar.Height - 4);
        Assert.True(image.Count(inBar, (Color32)GalleryUi.TitleBar, 3) > inBar.Width * inBar.Height * 0.5f, $"the title bar is drawn at {bar}");
    }

    /// <summary>Checks the UI tree as laid out now; <paramref name="status"/> and <paramref name="bar"/> come back in window pixels (y down).</summary>
    static void Inspect(int width, int height, List<string> faults, out RectF status, out RectF bar)
    {
        var gallery = GalleryApp.Current!;
        var screen = gallery.Owner.GetComponent<LogicScreen>()!;
        var window = new RectF(0, 0, width, height);
        var scale = ScaleIn(width, height);
        var title = Pixels(screen.Title!.Rect);
        var line = Pixels(screen.Line!.Rect);
        status = Union(title, line);
        bar = Pixels(gallery.TitleBar!);

        foreach (var canvas in new[] { screen.Canvas!, gallery.Canvas! })
        {
            foreach (var g in canvas.Owner.GetComponentsInChildren<UiGraphic>())
            {
                if (!g.IsActiveAndEnabled || Shown(g) is not { } r)
                    continue;
                if (!Inside(window, r))
                    faults.Add($"'{Path(g)}' at {r} is not inside the window");
                if (g is UiLabel { Text.Length: > 0 } label)
                {
                    var size = label.Rect.Rect.Size;
                    if (label.PreferredHeight > size.Y + 0.5f || (!label.Wrap && label.PreferredWidth > size.X + 0.5f))
                        faults.Add($"'{label.Text}' needs {label.PreferredWidth:0}x{label.PreferredHeight:0} units in {size.X:0}x{size.Y:0}");
                }
            }

            // Texts that are empty or hidden for now (a tip, a log still to fill) will show at their size too.
            foreach (var label in canvas.Owner.GetComponentsInChildren<UiLabel>(includeInactive: true))
            {
                if (label.FontSize * scale < SmallestTextPixels)
                    faults.Add($"'{Path(label)}' ('{label.Text}') is drawn {label.FontSize * scale:0.#} pixels high");
            }
        }

        var pageElements = gallery.PageRoot!.Owner.GetComponentsInChildren<UiGraphic>()
            .Where(g => g.IsActiveAndEnabled)
            .Select(g => (What: $"'{Path(g)}'", At: Shown(g)))
            .Concat(Gui.DrawList.Select(c => (What: $"the window-pixel {c.Kind} '{c.Text}'", At: (RectF?)c.Rect)));
        foreach (var (what, at) in pageElements)
        {
            if (at is not { } r)
                continue;
            foreach (var (name, area) in new[] { ("status title", title), ("status line", line), ("title bar", bar) })
            {
                if (Overlap(r, area))
                    faults.Add($"{what} at {r} covers the {name} at {area}");
            }
        }

        if (Overlap(bar, status))
            faults.Add($"the title bar at {bar} covers the status lines at {status}");
    }

    /// <summary>The part of a graphic that shows: its rect within every mask above it, in window pixels; null when none shows.</summary>
    static RectF? Shown(UiGraphic g)
    {
        var r = Pixels(g.Rect);
        for (var s = g.Spatial.Parent; s is not null; s = s.Parent)
        {
            if (s.Owner.GetComponent<UiRectMask>() is { IsActiveAndEnabled: true } && s is UiRect mask)
                r = Intersect(r, Pixels(mask));
            if (r.Width <= 0.5f || r.Height <= 0.5f)
                return null;
        }

        return r;
    }

    static RectF Pixels(UiRect r)
    {
        var c = r.GetWorldCorners();
        var minX = MathF.Min(c[0].X, c[2].X);
        var maxX = MathF.Max(c[0].X, c[2].X);
        var minY = MathF.Min(c[0].Y, c[2].Y);
        var maxY = MathF.Max(c[0].Y, c[2].Y);
        return new RectF(minX, Viewport.Height - maxY, maxX - minX, maxY - minY);
    }

    static bool Inside(RectF outer, RectF r) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.X + r.Width <= outer.X + outer.Width + 0.5f && r.Y + r.Height <= outer.Y + outer.Height + 0.5f;

    static bool Overlap(RectF a, RectF b)
    {
        var i = Intersect(a, b);
        return i.Width > 0.5f && i.Height > 0.5f;
    }

    static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.X + a.Width, b.X + b.Width);
        var y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    static RectF Union(RectF a, RectF b)
    {
        var x0 = MathF.Min(a.X, b.X);
        var y0 = MathF.Min(a.Y, b.Y);
        return new RectF(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    static string Path(UiGraphic g)
    {
        var names = new List<string>();
        for (Spatial? s = g.Spatial; s is not null && names.Count < 4; s = s.Parent)
            names.Add(s.Owner.Name);
        names.Reverse();
        return string.Join("/", names) + " " + g.GetType().Name;
    }

    void Keep(string page, int width, int height)
    {
        if (Environment.GetEnvironmentVariable("GALLERY_SCREENSHOTS") is not { Length: > 0 } folder)
            return;
        Directory.CreateDirectory(folder);
        File.Copy(System.IO.Path.Combine(dir, "shot.png"), System.IO.Path.Combine(folder, $"{page}-{width}x{height}.png"), overwrite: true);
    }
}
