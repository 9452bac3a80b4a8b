using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using TestSupport;

namespace Engine.Desktop.Tests.Ui;

/// <summary>
/// UI text in a real window: characters a label first shows in a frame are drawn in that frame. The
/// engine's UI pass lays the text out with their final places and builds the draw list once; the
/// window rasterises and uploads them before drawing, and drawing never runs that pass again.
/// </summary>
public sealed class UiTextWindowTests : WindowTestBase
{
    const int Frames = 3;
    static readonly Color32 Magenta = new(255, 0, 255, 255);
    static readonly RectF NewText = new(300, 300, 700, 120);

    public UiTextWindowTests()
        : base("ui-text-window-")
    {
    }

    sealed class Driver : Component
    {
        public static UiContext? Ui;
        UiLabel? label;

        protected override void OnFrame()
        {
            if (Clock.FrameCount == 1)
            {
                Ui = UiSystem.Current;
                var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
                var r = UiRect.Create("Text", canvas.Spatial);
                r.SizeDelta = new Vector2(1280, 120);
                r.AnchoredPosition = new Vector2(0, 0);
                label = r.Owner.AddComponent<UiLabel>();
                label.FontSize = 96;
                label.Color = new ColorF(1, 0, 1, 1);
                label.Alignment = UiTextAnchor.MiddleCenter;
                label.Text = "画";
            }

            // Characters the atlas has never had, first shown in the last frame.
            if (Clock.FrameCount == Frames)
                label!.Text = "廊槐榆楠椿";
        }
    }

    [WindowFact]
    public void New_characters_show_in_the_frame_they_first_appear_from_a_draw_list_built_once()
    {
        // Per frame drawn: draw lists laid out so far, glyphs left to rasterise.
        var probe = new FrameProbe<(int Builds, int Pending)>(c => (UiSystem.DrawList.BuildCount, c.Text.AtlasFor(48).PendingCount));
        var file = Path.Combine(dir, "shot.png");
        var code = DesktopHost.Run(
            new DesktopOptions { FixedFrameDelta = TestClock.FrameDelta, Frames = Frames, ScreenshotPath = file, WindowWidth = 1280, WindowHeight = 720, RenderPasses = [probe] },
            () => World.Create("driver").AddComponent<Driver>());
        Assert.Equal(0, code);

        var image = PngImage.Load(file);
        Assert.True(image.Count(NewText, Magenta, 40) > 3000, "the new characters are drawn in the frame that shows them");
        Assert.Equal(Frames, Driver.Ui!.PassCount);
        // The first frame lays out the new canvas, the last the new text; each once, the quiet one not at all.
        var builds = Enumerable.Range(1, Frames).Select(f => probe.Seen[f].Builds - (f == 1 ? 0 : probe.Seen[f - 1].Builds));
        Assert.Equal([1, 0, 1], builds);
        Assert.All(probe.Seen.Values, s => Assert.Equal(0, s.Pending));
    }
}
