/*
 * Draws labels through a chosen font chain in a real window, then loads the screenshot and counts
 * or locates the pixels in the text colour. One test instead compares a label's preferred size
 * between a window run and a headless run. Each run sets SystemFonts.ChainSource before
 * DesktopHost.Run, and results come back through the screenshot, the recorded messages or the
 * static Measured.Size. CleanUp resets the static font settings.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Text;
using Engine.UI;
using TestSupport;

namespace Engine.Desktop.Tests.Text;

/// <summary>Text through a chain of faces in a real window: per-glyph fallback, the replacement box, and metrics that match a headless run.</summary>
public sealed class TextWindowTests : RecordingWindowTestBase
{
    /// <summary>
    /// Only the labels use this colour, so a matching pixel is taken as text.
    /// </summary>
    static readonly Color32 Ink = new(255, 0, 255);

    /// <summary>
    /// The three areas do not overlap: x runs from 40 to 340 and from 400 to 600 in the upper row,
    /// and the box area starts lower, at y 200. Ink found in one is therefore credited to one
    /// label.
    /// </summary>
    static readonly RectF LatinArea = new(40, 40, 300, 100);
    static readonly RectF ChineseArea = new(400, 40, 200, 100);
    static readonly RectF BoxArea = new(40, 200, 200, 100);

    // What the logic's title mixes: Latin, Chinese, digits and punctuation.
    const string Title = "游戏逻辑已启动 · HotUpdate logic v2 (hot update)";

    public TextWindowTests()
        : base("text-window-")
    {
    }

    protected override void CleanUp()
    {
        base.CleanUp();
        // Both settings are static and would otherwise carry this test's fonts into the next one.
        SystemFonts.ChainSource = null;
        FontChain.Default = FontChain.Empty;
    }

    sealed class Labels : Component
    {
        /// <summary>
        /// Static because Run sets it before the component exists. While it is empty the third
        /// label is not drawn.
        /// </summary>
        public static string Box = "";

        protected override void OnGui()
        {
            var style = new GuiStyle { FontSize = 64, TextColor = Ink };
            Gui.Label(LatinArea, "Hg OK", style);
            Gui.Label(ChineseArea, "中文", style);
            if (Box.Length > 0)
                Gui.Label(BoxArea, Box, style);
        }
    }

    PngImage Run(FontChain chain, int frames = 4, string box = "")
    {
        SystemFonts.ChainSource = _ => chain;
        Labels.Box = box;
        // A fresh name for each run, so a picture from an earlier run cannot be loaded by mistake.
        var file = Path.Combine(dir, $"shot-{Guid.NewGuid():N}.png");
        var code = DesktopHost.Run(
            new DesktopOptions { FixedFrameDelta = TestClock.FrameDelta, Frames = frames, ScreenshotPath = file, WindowWidth = 800, WindowHeight = 400 },
            () => World.Create("labels").AddComponent<Labels>());
        Assert.Equal(0, code);
        return PngImage.Load(file);
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_chain_whose_first_face_lacks_Latin_still_draws_Latin(bool chineseOnlyFirst)
    {
        // In either order one of the two labels depends on the second face: the Latin one when the
        // Chinese-only face leads, the Chinese one when DejaVu leads.
        var chain = chineseOnlyFirst
            ? InstalledFonts.Chain(InstalledFonts.WriteChineseOnly(dir), InstalledFonts.DejaVuSans)
            : InstalledFonts.Chain(InstalledFonts.DejaVuSans, InstalledFonts.WenQuanYi);

        var png = Run(chain);

        Assert.True(png.Count(LatinArea, Ink, 0) > 400, "the Latin label is drawn");
        Assert.True(png.Count(ChineseArea, Ink, 0) > 400, "the Chinese label is drawn");
        Assert.DoesNotContain(messages, m => m.Kind == LogKind.Warning);
        Assert.Contains(messages, m => m.Kind == LogKind.Log && m.Text.StartsWith("Text font 2: ", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_code_point_no_face_has_draws_an_outlined_box_and_is_reported_once()
    {
        // U+10FFFD is a private-use code point, written as two chars in a string. It is drawn in
        // several frames, yet the warning below must come just once.
        var png = Run(InstalledFonts.Chain(InstalledFonts.DejaVuSans, InstalledFonts.WenQuanYi), frames: 5, box: "\U0010FFFD");

        // An outline: ink on the box's edges, none in its middle.
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        // Finds the bounding rectangle of the ink. With no ink at all the start values remain,
        // right - left is negative, and the size check below fails before any pixel is read at
        // those coordinates.
        for (var y = (int)BoxArea.Y; y < BoxArea.Y + BoxArea.Height; y++)
        {
            for (var x = (int)BoxArea.X; x < BoxArea.X + BoxArea.Width; x++)
            {
                if (PngImage.Near(png[x, y], Ink, 0))
                    (top, bottom, left, right) = (Math.Min(top, y), Math.Max(bottom, y), Math.Min(left, x), Math.Max(right, x));
            }
        }

        Assert.True(bottom - top > 30 && right - left > 15, $"a box is drawn ({left},{top})-({right},{bottom})");
        Assert.False(PngImage.Near(png[(left + right) / 2, (top + bottom) / 2], Ink, 0), "the box is hollow");
        Assert.True(PngImage.Near(png[left + 1, (top + bottom) / 2], Ink, 40), "its left edge is drawn");
        var warning = Assert.Single(messages, m => m.Kind == LogKind.Warning);
        Assert.Equal("No font has a glyph for U+10FFFD; it is drawn as a box.", warning.Text);
    }

    /// <summary>A label on a canvas that notes its preferred size once the window's glyphs are in.</summary>
    sealed class Measured : Component
    {
        /// <summary>
        /// Static so that it can be read after the run, when the component has been torn down.
        /// </summary>
        public static Vector2 Size;
        UiLabel? label;

        protected override void OnStarted()
        {
            var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
            var rect = UiRect.Create("Title", canvas.Spatial);
            rect.SizeDelta = new Vector2(1200, 80);
            label = rect.Owner.AddComponent<UiLabel>();
            label.FontSize = 24;
            // Without wrapping, the preferred width covers the whole title on one line, so a
            // difference in any glyph's advance adds to it.
            label.Wrap = false;
            label.Text = Title;
        }

        protected override void OnFrame()
        {
            // Measuring waits for the third frame and repeats in each later one, so the value that
            // remains is from the last of the five.
            if (Clock.FrameCount >= 3)
                Size = new Vector2(label!.PreferredWidth, label.PreferredHeight);
        }
    }

    float[] PreferredSize(bool headless, FontChain chain)
    {
        SystemFonts.ChainSource = _ => chain;
        // Cleared so that a run that never measures returns zero instead of the previous run's
        // size.
        Measured.Size = default;
        UiPass.Install();
        var code = DesktopHost.Run(
            new DesktopOptions { FixedFrameDelta = TestClock.FrameDelta, Headless = headless, Frames = 5, WindowWidth = 1280, WindowHeight = 720 },
            () => World.Create("measured").AddComponent<Measured>());
        Assert.Equal(0, code);
        return [Measured.Size.X, Measured.Size.Y];
    }

    [WindowFact]
    public void Headless_and_window_agree_on_a_labels_preferred_size()
    {
        var chain = InstalledFonts.Chain(InstalledFonts.DejaVuSans, InstalledFonts.WenQuanYi);

        var window = PreferredSize(headless: false, chain);
        var headless = PreferredSize(headless: true, chain);

        // Two runs that both measured nothing would agree as well, so the window's width must
        // first be plausible. The headless size may then differ by at most one pixel either way.
        Assert.True(window[0] > 400, $"the title measures {window[0]} px wide");
        Assert.InRange(headless[0], window[0] - 1f, window[0] + 1f);
        Assert.InRange(headless[1], window[1] - 1f, window[1] + 1f);
    }
}
