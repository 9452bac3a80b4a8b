using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using TestSupport;

namespace Engine.Desktop.Tests.Ui;

/// <summary>
/// The UI pass keeps the draw list on the GPU: a quiet frame sends nothing, a recoloured image sends
/// only its own triangles, and the picture shows the change.
/// </summary>
public sealed class UiKeptBufferWindowTests : IDisposable
{
    const int Frames = 6;
    static readonly Color32 Red = new(255, 0, 0, 255);
    static readonly Color32 Green = new(0, 255, 0, 255);
    static readonly Color32 Blue = new(0, 0, 255, 255);

    readonly string dir = Directory.CreateTempSubdirectory("ui-kept-window-").FullName;


    public void Dispose() => Directory.Delete(dir, recursive: true);

    sealed class Driver : Component
    {
        public static UiImage? Left;

        protected override void OnFrame()
        {
            if (Clock.FrameCount == 1)
            {
                var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
                Left = Image(canvas, new Vector2(-200, 0), Red);
                Image(canvas, new Vector2(200, 0), Blue);
                var r = UiRect.Create("Text", canvas.Spatial);
                r.SizeDelta = new Vector2(600, 80);
                r.AnchoredPosition = new Vector2(0, 250);
                var label = r.Owner.AddComponent<UiLabel>();
                label.FontSize = 48;
                label.Text = "Kept";
            }

            if (Clock.FrameCount == 3)
                Left!.Color = new ColorF(0f, 1f, 0f, 1f);
        }

        static UiImage Image(UiCanvas canvas, Vector2 at, Color32 color)
        {
            var r = UiRect.Create("Image", canvas.Spatial);
            r.SizeDelta = new Vector2(200, 200);
            r.AnchoredPosition = at;
            var image = r.Owner.AddComponent<UiImage>();
            image.Color = color;
            return image;
        }
    }

    [WindowFact]
    public void A_quiet_frame_uploads_nothing_and_a_recolour_only_its_own_triangles()
    {
        var pass = UiPass.Install();
        var uploads = new List<int>();
        var file = Path.Combine(dir, "shot.png");
        var code = DesktopHost.Run(
            new DesktopOptions
            {
                FixedFrameDelta = TestClock.FrameDelta,
                Frames = Frames,
                ScreenshotPath = file,
                WindowWidth = 1280,
                WindowHeight = 720,
                ExitCheck = () =>
                {
                    uploads.Add(pass.LastUploadCount);
                    return null;
                },
            },
            () => World.Create("driver").AddComponent<Driver>());
        Assert.Equal(0, code);

        // The check runs before each frame is drawn, so entry N tells what frame N uploaded (entry 0
        // is from before this window). Frame 1 builds two quads and four glyphs (36 corners) and
        // uploads them whole; frame 3 recolours one quad (six corners); the others change nothing.
        Assert.Equal([36, 0, 6, 0, 0], uploads[1..]);
        var image = PngImage.Load(file);
        Assert.True(PngImage.Near(image[440, 360], Green, 6), $"recoloured {image[440, 360]}");
        Assert.True(PngImage.Near(image[840, 360], Blue, 6), $"unchanged {image[840, 360]}");
        Assert.True(image.Count(new RectF(340, 70, 600, 80), Color32.White, 40) > 300, "the text shows");
    }
}
