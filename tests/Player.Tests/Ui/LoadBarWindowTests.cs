/*
 * Runs the same scripted scene four times, each for a different number of frames, and judges the
 * captured images by pixel colour. Every run adds a Driver, whose OnFrame works only from the
 * frame number, so the frame count passed to Shot decides which steps have happened. Static OkRan
 * carries the callback's result from the Driver back to the test.
 */
using Engine;
using Engine.Desktop;
using Engine.UI;
using TestSupport;
using static Player.Tests.Ui.LoadBarLayout;

namespace Player.Tests.Ui;

/// <summary>
/// The loading-bar window in a real window: the bar fills frame by frame under a Chinese status line,
/// then a message box appears and a click injected on its OK button hides it and runs its callback.
/// </summary>
public sealed class LoadBarWindowTests : RecordingWindowTestBase
{
    /// <summary>
    /// Must fall between the 25-frame and 40-frame shots, as ClickFrame must between the 40-frame
    /// and 50-frame ones; otherwise the checks for box and callback miss their state.
    /// </summary>
    const int MessageFrame = 30;
    const int ClickFrame = 45;

    public LoadBarWindowTests()
        : base("loadbar-window-")
    {
    }

    /// <summary>Drives the window by frame: progress frame/60, the message box, then a click on OK.</summary>
    sealed class Driver : Component
    {
        public static bool OkRan;

        protected override void OnFrame()
        {
            var w = Window_PureLoadBar.GetOrCreate()!;
            var frame = Clock.FrameCount;
            w.Fresh(MathF.Min(1f, frame / 60f), "正在检查<size=32>版本</size>信息 " + frame);
            if (frame == MessageFrame)
                w.ShowMessage_OnlyOk("网络连接失败,请检查网络后重试", () => OkRan = true);
            if (frame == ClickFrame)
            {
                var ok = (UiRect)w.View!.OkTBtn!.Spatial;
                var corners = ok.GetWorldCorners();
                // Corners 0 and 2 are diagonal opposites, so their mean is the button's centre.
                // World y runs up and injected y runs down, hence the flip below: at height 720, y
                // 200 becomes 520.
                var centre = (corners[0] + corners[2]) / 2f;
                var at = new System.Numerics.Vector2(centre.X, Viewport.Height - centre.Y);
                UiSystem.InjectDown(at);
                UiSystem.InjectUp(at);
            }
        }
    }

    PngImage Shot(int frames)
    {
        // The flag is static and outlives a run, so it is cleared before each scene starts.
        Driver.OkRan = false;
        return WindowShot($"frame{frames}.png", frames, () => World.Create("driver").AddComponent<Driver>());
    }

    static bool Near((byte R, byte G, byte B, byte A) p, Color32 c) => PngImage.Near(p, c, 3);

    static int Count(PngImage png, RectF area, Color32 colour) => png.Count(area, colour, 3);

    [WindowFact]
    [StartEarly]
    public void The_bar_fills_the_status_shows_and_the_message_box_answers_a_click()
    {
        var early = Shot(frames: 15);
        var fillEarly = Count(early, BarArea, Fill);
        Assert.True(Count(early, StatusArea, White) > 200, "the status line is drawn");
        Assert.False(Near(early[PanelPixel.X, PanelPixel.Y], Panel), "no message box yet");

        var later = Shot(frames: 25);
        var fillLater = Count(later, BarArea, Fill);
        // Ten more frames add about 10/60 of the 21600-pixel bar, some 3600 pixels, well over the
        // 1000 required.
        Assert.True(fillLater > fillEarly + 1000, $"the bar grew from {fillEarly} to {fillLater} pixels");

        var shown = Shot(frames: 40);
        Assert.True(Near(shown[PanelPixel.X, PanelPixel.Y], Panel), "the message box is shown");
        Assert.False(Driver.OkRan);

        var after = Shot(frames: 50);
        Assert.True(Driver.OkRan, "the OK button's callback ran");
        Assert.False(Near(after[PanelPixel.X, PanelPixel.Y], Panel), "the message box is hidden again");
        Assert.DoesNotContain(messages, m => m.Kind is LogKind.Error or LogKind.Exception);
    }
}
