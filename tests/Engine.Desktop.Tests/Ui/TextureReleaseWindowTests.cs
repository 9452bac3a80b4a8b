using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using TestSupport;

namespace Engine.Desktop.Tests.Ui;

/// <summary>
/// The window keeps the GPU side of a texture or render target only while the engine's object is
/// reachable: screens replaced one a frame, each with a picture and a camera's target of its own, leave
/// one of each on the GPU once the old ones are collected.
/// </summary>
public sealed class TextureReleaseWindowTests : IDisposable
{
    const int Screens = 6;
    const int Frames = Screens + 3;

    readonly string dir = Directory.CreateTempSubdirectory("texture-release-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    static Color32 ColorOf(int screen) => new((byte)(40 * screen), 255, (byte)(255 - 40 * screen), 255);

    sealed class Driver : Component
    {
        SceneObject? shown;

        protected override void OnFrame()
        {
            var frame = Clock.FrameCount;
            if (frame <= Screens)
            {
                World.Destroy(shown);
                shown = Screen(frame);
                return;
            }

            // The replaced screens are gone from every list by now; their pictures can be collected.
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        static SceneObject Screen(int screen)
        {
            var root = World.Create("Screen " + screen);
            var eye = World.Create("Eye").AddComponent<Camera>();
            eye.Spatial.SetParent(root.Spatial, keepWorld: false);
            eye.TargetTexture = new RenderTarget("Target " + screen, 32, 32);
            var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
            canvas.Spatial.SetParent(root.Spatial, keepWorld: false);
            var r = UiRect.Create("Picture", canvas.Spatial);
            r.SizeDelta = new Vector2(256, 256);
            var c = ColorOf(screen);
            var pixels = new byte[64 * 64 * 4];
            for (var i = 0; i < pixels.Length; i += 4)
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (c.R, c.G, c.B, c.A);
            r.Owner.AddComponent<UiRawImage>().Texture = new UiTexture("Picture " + screen, 64, 64, pixels);
            return root;
        }
    }

    [WindowFact]
    public void Pictures_and_targets_of_replaced_screens_leave_the_gpu_once_nobody_holds_them()
    {
        var uploaded = new FrameProbe<(int Textures, int Targets)>(c => (c.Gpu.UploadedCount, c.Gpu.TargetCount));
        var file = Path.Combine(dir, "shot.png");
        var code = DesktopHost.Run(
            new DesktopOptions { FixedFrameDelta = TestClock.FrameDelta, Frames = Frames, ScreenshotPath = file, WindowWidth = 1280, WindowHeight = 720, RenderPasses = [uploaded] },
            () => World.Create("driver").AddComponent<Driver>());
        Assert.Equal(0, code);

        Assert.Equal((1, 1), uploaded.Seen[Frames]);
        // The copy kept is the live one: the last screen's picture shows.
        var image = PngImage.Load(file);
        Assert.True(PngImage.Near(image[640, 360], ColorOf(Screens), 6), $"shown {image[640, 360]}");
    }
}
