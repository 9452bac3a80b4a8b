using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using TestSupport;

namespace HotUpdate.Tests.Gallery;

/// <summary>
/// What the gallery's window tests share: opening the gallery on the first frame, a script of steps
/// taken one per frame while each one's condition holds, the run to a screenshot, and screen points.
/// </summary>
static class GalleryDriving
{
    /// <summary>The first frame: pointer input only injected, and the gallery on its home screen.</summary>
    public static void OpenGallery()
    {
        UiSystem.UseMouse = false; // the virtual display's pointer must not take part
        World.Create("AppLauncher").AddComponent<GalleryApp>();
    }

    /// <summary>Takes the next step if its condition holds; the count of steps done after this frame.</summary>
    public static int Advance(List<Func<bool>> steps, int done) =>
        done < steps.Count && steps[done]() ? done + 1 : done;

    /// <summary>
    /// Runs the window until the driver quits (after its last step) or <paramref name="frameBound"/>
    /// frames pass, checks every step was done, and reads the screenshot. The frames last <paramref name="frameDelta"/> on the test clock.
    /// </summary>
    public static PngImage RunToShot(string dir, int frameBound, int width, int height, int stepCount, Func<int> done, Action createDriver, float frameDelta = TestClock.FrameDelta)
    {
        UiPass.Install();
        var file = Path.Combine(dir, "shot.png");
        var code = DesktopHost.Run(
            new DesktopOptions { FixedFrameDelta = frameDelta, Frames = frameBound, ScreenshotPath = file, WindowWidth = width, WindowHeight = height },
            createDriver);
        Assert.Equal(0, code);
        Assert.True(done() == stepCount, $"the page reached step {done()} of {stepCount} within {frameBound} frames");
        return PngImage.Load(file);
    }

    /// <summary>Window pixels per canvas unit of the logic's screens in a window of that size.</summary>
    public static float ScaleIn(int width, int height) =>
        UiCanvasScaling.ScaleFor(UiScreenMatchMode.Expand, width, height, ScreenScale.Reference.X, ScreenScale.Reference.Y, 0f);

    /// <summary>The gallery's title bar in window pixels (origin top-left) in a window of that size, on a page without a column.</summary>
    public static RectF TitleBarIn(int width, int height)
    {
        var s = ScaleIn(width, height);
        return new RectF(0, GalleryApp.StatusBand * s, width, GalleryApp.TitleHeight * s);
    }

    /// <summary>The centre of a UI rect in window coordinates (origin top-left).</summary>
    public static Vector2 Centre(UiRect r)
    {
        var c = r.GetWorldCorners();
        var m = (c[0] + c[2]) / 2f;
        return new Vector2(m.X, Viewport.Height - m.Y);
    }
}
