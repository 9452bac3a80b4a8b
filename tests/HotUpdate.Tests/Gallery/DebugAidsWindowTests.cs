using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Engine.Desktop;
using Engine.UI;
using PlatformStandIns.Login;
using TestSupport;
using static HotUpdate.Tests.Gallery.GalleryDriving;

namespace HotUpdate.Tests.Gallery;

/// <summary>
/// The gallery's login and debug pages in a real window, driven by injected input (pointer events, keys,
/// axis values) step by step until each page is in the state a test wants; then the screenshot is read.
/// </summary>
public sealed class DebugAidsWindowTests : IDisposable
{
    const int FrameBound = 900;
    readonly string dir = Directory.CreateTempSubdirectory("debug-aids-window-").FullName;


    public void Dispose()
    {
        TapTapHelper.Instance.ResetInstance();
        LoginSdk.Reset();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>Runs a script of steps, one per frame while its condition holds; quits after the last.</summary>
    sealed class Driver : Component
    {
        public static List<Func<bool>> Steps = new();
        public static int Done;
        public static SignInPanelPrompt? Prompt;

        protected override void OnFrame()
        {
            if (Clock.FrameCount == 1)
            {
                UiSystem.UseMouse = false; // the virtual display's pointer must not take part
                Prompt = new SignInPanelPrompt();
                LoginSdk.Current = new StandInLoginSdk(Prompt);
                TapTapHelper.Instance.ResetInstance();
                World.Create("AppLauncher").AddComponent<GalleryApp>();
                return;
            }

            Done = Advance(Steps, Done);
            if (Done == Steps.Count)
                EngineRuntime.RequestQuit();
        }
    }

    PngImage Run(params Func<bool>[] steps)
    {
        Driver.Steps = steps.ToList();
        Driver.Done = 0;
        return RunToShot(dir, FrameBound, 1280, 720, steps.Length, () => Driver.Done, () => World.Create("driver").AddComponent<Driver>());
    }

    static GalleryApp Gallery => GalleryApp.Current!;

    static Func<bool> Open(string page) => () =>
    {
        if (GalleryApp.Current is not { Shown: GalleryApp.HomeName } g || g.PageRoot is null)
            return false;
        var button = g.PageRoot.Owner.GetComponentsInChildren<UiButton>().First(b => b.Name == "Open:" + page);
        var at = Centre((UiRect)button.Spatial);
        UiSystem.InjectDown(at);
        UiSystem.InjectUp(at);
        return true;
    };

    static Func<bool> Shown(string page) => () => Gallery.Shown == page;

    static Func<bool> Press(string caption) => () =>
    {
        var button = Gallery.PageRoot!.Owner.GetComponentsInChildren<UiButton>().First(b => b.Name == caption);
        var at = Centre((UiRect)button.Spatial);
        UiSystem.InjectDown(at);
        UiSystem.InjectUp(at);
        return true;
    };

    static Func<bool> Key(Engine.Key key) => () =>
    {
        // The window feeds the real keyboard's state each frame: this press is released by the next frame.
        Input.FeedKey(key, true);
        return true;
    };

    static LoginPage.LoginState? state;

    static LoginPage.LoginState State => state ??= Gallery.PageRoot!.Owner.GetComponent<LoginPage.LoginState>()!;

    static Func<bool> Logged(string part) => () => State.Log.Any(l => l.Contains(part, StringComparison.Ordinal));

    static Color32 C(ColorF c) => c;

    [WindowFact]
    public void Signing_in_shows_the_sdks_panel_with_the_typed_name_over_the_page()
    {
        var image = Run(
            Open("login"),
            Shown("login"),
            Press("Sign in"),
            () => Driver.Prompt!.IsShowing,
            Key(Engine.Key.M), () => true, Key(Engine.Key.E), () => true, Key(Engine.Key.I),
            () => Driver.Prompt!.TypedName == "mei");

        // The plate at the window's centre, the page dimmed around it.
        Assert.True(image.Count(new RectF(420, 240, 440, 60), C(SignInPanelPrompt.PlateColor), 4) > 20000, "the panel's plate is drawn");
        var dimmed = C((GalleryUi.Backdrop * 0.4f) with { A = 1f });
        Assert.True(image.Count(new RectF(20, 600, 300, 100), dimmed, 4) > 25000, "the page is dimmed around the panel");
    }

    [WindowFact]
    public void The_login_page_signs_in_fetches_the_name_and_shows_each_error_path()
    {
        state = null;
        var image = Run(
            Open("login"),
            Shown("login"),
            // Before any sign-in the SDK has no profile: its own error, to the page's error callback.
            Press("Fetch profile"),
            Logged("ErrorCallback: SDK error 40002"),
            Press("Sign in"),
            () => Driver.Prompt!.IsShowing,
            Key(Engine.Key.Escape),
            Logged("ErrorCallback: SDK error 40001"),
            () => !Driver.Prompt!.IsShowing && State.Running == 0,
            Press("Sign in"),
            () => Driver.Prompt!.IsShowing,
            Key(Engine.Key.A), () => true, Key(Engine.Key.N), () => true, Key(Engine.Key.N),
            () => Driver.Prompt!.TypedName == "ann",
            Key(Engine.Key.Enter),
            () => State.Running == 0 && TapTapHelper.Instance.TDSUser is not null,
            Press("Fetch profile"),
            () => State.NameLabel!.Text == "你好, ann",
            // Not the SDK's error type: the helper's task fails, the callback stays out of it.
            Press("Sign in offline"),
            Logged("offline LoginWithTapTapAsync failed: IOException"));

        Assert.Equal("ann", TapTapHelper.Instance.Profile!.Name);
        Assert.Contains("open id open-", State.DetailLabel!.Text);
        Assert.DoesNotContain(State.Log, l => l.Contains("offline") && l.Contains("ErrorCallback"));
        // The name is drawn in the page's heading area and no panel is left over the page.
        Assert.True(image.Count(new RectF(460, 215, 600, 45), C(new ColorF(0.9f, 0.92f, 1f)), 40) > 400, "the name is drawn");
        Assert.Equal(0, image.Count(new RectF(420, 240, 440, 60), C(SignInPanelPrompt.PlateColor), 2));
    }

    [StartEarly]
    [WindowFact]
    public void The_debug_page_moves_its_camera_by_axis_and_wheel_and_outlines_pointer_targets_on_F3()
    {
        EasyCameraSelf? rig = null;
        var start = Vector3.Zero;
        var fed = 0;
        var label = "";
        var view = RectF.Zero;
        var image = Run(
            Open("debug"),
            Shown("debug"),
            () =>
            {
                rig = World.FindAll<EasyCameraSelf>().Single();
                start = rig.Spatial.Position;
                return true;
            },
            // Four frames of "Horizontal": four steps of the page's speed to the right, whatever the axis value.
            () =>
            {
                Input.FeedAxis("Horizontal", fed++ % 2 == 0 ? 1f : 0.3f);
                return fed == 4;
            },
            () => rig!.Spatial.Position.X >= start.X + 4f * rig.speed - 1e-4f,
            () =>
            {
                Input.FeedWheel(new Vector2(0, -1));
                return true;
            },
            () => rig!.Spatial.Position.Y >= start.Y + 22f - 1e-3f,
            () =>
            {
                Input.FeedWheel(new Vector2(0, 1));
                return true;
            },
            () => MathF.Abs(rig!.Spatial.Position.Y - start.Y) < 1e-3f,
            Key(Engine.Key.F3),
            // Switched at the start of a frame; its lines are collected later in that frame and drawn after it.
            () =>
            {
                label = rig!.Owner.GetComponent<FPSCounter>()!.Text;
                view = ViewPixels();
                return DebugOverlay.Enabled;
            });

        Assert.True(rig!.speed > 0f);
        Assert.Equal(start.X + 4f * rig.speed, rig.Spatial.Position.X, 3);
        Assert.Matches(new Regex(@"^\d+\.\d fps$"), label);

        // The view: the sea to the right, the ground and its grid to the left.
        Assert.True(image.Count(view, DebugPage.SeaColour, 4) > 40000, "the sea plane is drawn");
        Assert.True(image.Count(view, DebugPage.GroundColour, 4) > 40000, "the ground is drawn");
        Assert.True(image.Count(view, DebugPage.GridColour, 30) > 2000, "the grid lines are drawn");
        // The outlines are pure blue; the home button's frame is one of them.
        Assert.True(image.Count(new RectF(1070, 150, 210, 60), new Color32(0, 0, 255), 10) > 300, "the pointer-target outlines are drawn");
        // The frame-rate label in the top-left corner, white.
        Assert.True(image.Count(new RectF(0, 0, 140, 30), new Color32(255, 255, 255), 40) > 80, "the frame-rate label is drawn");
    }

    /// <summary>The camera's picture on the page, in window pixels (y down).</summary>
    static RectF ViewPixels()
    {
        var shown = Gallery.PageRoot!.Owner.GetComponentsInChildren<UiRawImage>().Single(i => i.Name == "Debug View");
        var c = shown.Rect.GetWorldCorners();
        return new RectF(c[0].X, Viewport.Height - c[2].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    [WindowTheory]
    // Wheel notches: up zooms in (22 units down), down zooms out (22 up); the camera's buttons step 33.
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    [InlineData(-3, 0)]
    [InlineData(-4, 0)]
    [InlineData(0, 2)]
    [InlineData(0, -2)]
    public void Zooming_the_debug_camera_either_way_keeps_the_ground_in_view(int notches, int buttonPresses)
    {
        EasyCameraSelf? rig = null;
        var start = Vector3.Zero;
        var view = RectF.Zero;
        var fed = 0;
        var pressed = 0;
        var image = Run(
            Open("debug"),
            Shown("debug"),
            () =>
            {
                rig = World.FindAll<EasyCameraSelf>().Single();
                start = rig.Spatial.Position;
                view = ViewPixels();
                return true;
            },
            // One notch a frame: the wheel's axis gives a step per frame whatever its size.
            () =>
            {
                if (fed == Math.Abs(notches))
                    return true;
                Input.FeedWheel(new Vector2(0, Math.Sign(notches)));
                fed++;
                return false;
            },
            // One press of "放大" (zoom in, at the top) or "缩小" (zoom out, 150 pixels down) a frame, at their window pixels.
            () =>
            {
                if (pressed == Math.Abs(buttonPresses))
                    return true;
                var at = new Vector2(EasyCameraSelf.ButtonWidth / 2f, (buttonPresses > 0 ? 0f : 150f) + EasyCameraSelf.ButtonHeight / 2f);
                Input.FeedMousePosition(at);
                Input.FeedMouseButton(0, true);
                Input.FeedMouseButton(0, false);
                pressed++;
                return false;
            },
            () => MathF.Abs(rig!.Spatial.Position.Y - (start.Y - notches * EasyCameraSelf.WheelHeightStep - buttonPresses * EasyCameraSelf.ButtonHeightStep)) < 1e-3f,
            () => true);

        var height = rig!.Spatial.Position.Y;
        Assert.True(height > 5f, $"the camera at {height} stays above the ground and the boxes' feet");
        // Ground (with its grid) fills a good part of the picture; the sky shows little of it at most.
        var ground = image.Count(view, DebugPage.GroundColour, 6) + image.Count(view, DebugPage.GridColour, 30);
        Assert.True(ground > view.Width * view.Height * 0.4f, $"the ground fills {ground} of {view.Width * view.Height:0} pixels at height {height}");
        var sky = image.Count(view, new Color32(140, 179, 217), 6);
        Assert.True(sky < view.Width * view.Height * 0.02f, $"the sky fills {sky} pixels at height {height}");
    }
}
