using Engine;
using Engine.Desktop;
using Engine.Text;
using TestSupport;

namespace Engine.Desktop.Tests.Hosting;

public sealed class WindowTests : RecordingWindowTestBase
{
    static readonly Color32 TextColour = new(255, 0, 255);
    static readonly Color32 BoxColour = new(0, 128, 255);

    // Where the scene below draws, in window pixels.
    static readonly RectF Box = new(600, 60, 120, 80);
    static readonly RectF First = new(100, 200, 200, 100);
    static readonly RectF Later = new(400, 200, 300, 100);
    static readonly RectF Third = new(100, 320, 100, 80);

    // Enough distinct characters at one size to make its atlas grow; drawn mostly off the window.
    static readonly string Many = string.Concat(Enumerable.Range(0, 250).Select(i => (char)(0x4E00 + i * 37)).Where(c => "中国好".IndexOf(c) < 0));

    readonly string savedDirectory = Environment.CurrentDirectory;

    public WindowTests()
        : base("desktop-window-")
    {
    }

    protected override void CleanUp()
    {
        base.CleanUp();
        RenderPasses.Remove(atlas);
        SystemFonts.ChainSource = null;
        FontChain.Default = FontChain.Empty;
        Environment.CurrentDirectory = savedDirectory;
    }

    /// <summary>
    /// A box and a Chinese character from the first frame; in frame 3 more text, with so many new
    /// characters that the atlas grows; in frame 4 one more character that fits without growing.
    /// </summary>
    sealed class Scene : Component
    {
        protected override void OnGui()
        {
            Gui.Box(Box, "", new GuiStyle { Background = BoxColour });
            var style = new GuiStyle { FontSize = 64, TextColor = TextColour };
            Gui.Label(First, "中", style);
            if (Clock.FrameCount >= 3)
            {
                Gui.Label(Later, "国 OK", style);
                Gui.Label(new RectF(300, 320, 100_000, 80), Many, style);
            }

            if (Clock.FrameCount >= 4)
                Gui.Label(Third, "好", style);
        }
    }

    /// <summary>Notes the height of the 64 px glyph atlas at each frame drawn.</summary>
    sealed class AtlasProbe : IRenderPass
    {
        public readonly Dictionary<int, int> Heights = new();

        public int Order => RenderPasses.GuiOrder + 1;

        public void Draw(RenderContext context) => Heights[context.Frame] = context.Text.AtlasFor(64).TextureHeight;
    }

    readonly AtlasProbe atlas = new();

    PngImage RunScene(int frames)
    {
        RenderPasses.Add(atlas);
        // Relative to the current directory, into a folder that does not exist yet.
        Environment.CurrentDirectory = dir;
        var code = DesktopHost.Run(
            new DesktopOptions { FixedFrameDelta = TestClock.FrameDelta, Frames = frames, ScreenshotPath = Path.Combine("shots", "last.png"), WindowWidth = 800, WindowHeight = 400 },
            () => World.Create("scene").AddComponent<Scene>());

        Assert.Equal(0, code);
        var file = Path.Combine(dir, "shots", "last.png");
        Assert.Contains(messages, m => m.Kind == LogKind.Log && m.Text.Contains("Screenshot written to " + file));
        return PngImage.Load(file);
    }

    static int CountColour(PngImage png, RectF area, Color32 colour)
    {
        var n = 0;
        for (var y = (int)area.Y; y < (int)(area.Y + area.Height); y++)
        {
            for (var x = (int)area.X; x < (int)(area.X + area.Width); x++)
            {
                if (Is(png[x, y], colour))
                    n++;
            }
        }

        return n;
    }

    static bool Is((byte R, byte G, byte B, byte A) p, Color32 c) => p.R == c.R && p.G == c.G && p.B == c.B;

    [WindowFact]
    public void Draws_the_gui_with_the_Chinese_font_including_characters_that_appear_later()
    {
        var png = RunScene(frames: 5);

        Assert.Equal((800, 400), (png.Width, png.Height));
        Assert.True(Is(png[660, 100], BoxColour));
        Assert.True(CountColour(png, First, TextColour) > 300);
        Assert.True(CountColour(png, Later, TextColour) > 300);
        Assert.True(CountColour(png, Third, TextColour) > 300);
        Assert.Equal(0, CountColour(png, new RectF(0, 0, 800, 190), TextColour));
        Assert.DoesNotContain(messages, m => m.Kind == LogKind.Warning);
        Assert.True(atlas.Heights[3] > atlas.Heights[2], "the atlas grew for the many characters of frame 3");

        // "中" has a vertical stroke through its middle; the stand-in '?' of a Latin font has none.
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (var y = (int)First.Y; y < First.Y + First.Height; y++)
        {
            for (var x = (int)First.X; x < First.X + First.Width; x++)
            {
                if (!Is(png[x, y], TextColour))
                    continue;
                (top, bottom, left, right) = (Math.Min(top, y), Math.Max(bottom, y), Math.Min(left, x), Math.Max(right, x));
            }
        }

        var middle = (left + right) / 2;
        var stroke = Enumerable.Range(top, bottom - top + 1)
            .Count(y => Enumerable.Range(middle - 3, 7).Any(x => Is(png[x, y], TextColour)));
        Assert.True(stroke >= (bottom - top + 1) * 9 / 10, $"the middle column is drawn in {stroke} of {bottom - top + 1} rows");
    }

    [WindowFact]
    public void Without_any_font_every_character_is_a_box_and_nothing_is_lost()
    {
        SystemFonts.ChainSource = _ => FontChain.Empty;

        var png = RunScene(frames: 4);

        // No face: "中", "国 OK" and the rest still show, each character as an outlined box.
        Assert.True(CountColour(png, First, TextColour) > 40);
        Assert.True(CountColour(png, Later, TextColour) > 100);
        Assert.Equal(0, CountColour(png, new RectF(0, 0, 800, 190), TextColour));
    }
}
