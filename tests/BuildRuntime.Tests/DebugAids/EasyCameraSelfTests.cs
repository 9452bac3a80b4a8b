/*
 * Drives the inspection camera through fed input and checks where the rig or its camera ends up.
 * The constructor boots the engine and puts a main camera and the rig on one object; a test then
 * feeds axes, pointer or buttons, steps a frame and reads the result. Input has to be fed before
 * the Step that should see it. Dispose shuts down the static engine state between tests.
 */
using System.Numerics;
using BuildRuntime.Tests.Logging;
using Engine;

namespace BuildRuntime.Tests.DebugAids;

/// <summary>The inspection camera: axis steps, drags, the wheel on orthographic and perspective main cameras, the three buttons.</summary>
public sealed class EasyCameraSelfTests : IDisposable
{
    /// <summary>
    /// Positions count as equal within 0.00001 units, to absorb float rounding. The constant hash
    /// keeps the rule that equal values share a hash, which no hash of the coordinates could do for
    /// nearly equal vectors.
    /// </summary>
    static readonly IEqualityComparer<Vector3> Near = EqualityComparer<Vector3>.Create((a, b) => Vector3.Distance(a, b) < 1e-5f, _ => 0);

    readonly EasyCameraSelf rig;
    readonly Camera camera;

    public EasyCameraSelfTests()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
        var o = World.Create("Debug Camera");
        camera = o.AddComponent<Camera>();
        camera.IsMainCamera = true;
        rig = o.AddComponent<EasyCameraSelf>();
        // Runs one frame before any input, so each test starts from a rig that is already going.
        EngineRuntime.Step();
    }

    public void Dispose() => EngineRuntime.Shutdown();

    static void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            EngineRuntime.Step();
    }

    Vector3 Position => rig.Spatial.Position;

    [Theory]
    [InlineData("Horizontal", 0.3f, 1f, 0f, 0f)]
    [InlineData("Horizontal", 7f, 1f, 0f, 0f)]
    [InlineData("Horizontal", -0.01f, -1f, 0f, 0f)]
    // Forward × right of an unturned object is its up.
    [InlineData("Vertical", 0.5f, 0f, 1f, 0f)]
    [InlineData("Vertical", -3f, 0f, -1f, 0f)]
    public void An_axis_steps_speed_along_the_objects_own_directions_whatever_its_size(string axis, float value, float x, float y, float z)
    {
        for (var i = 0; i < 3; i++)
        {
            Input.FeedAxis(axis, value);
            Step();
        }

        // Three frames at the default speed of 0.01 give 0.03. The value 7 moves no further than
        // 0.3, because only the sign of the axis counts.
        Assert.Equal(new Vector3(x, y, z) * 0.03f, Position, Near);
    }

    [Fact]
    public void Axis_steps_follow_a_turned_object()
    {
        // Turned 90° about y: right is world -z, forward world +x, forward × right world +y.
        rig.Spatial.LocalEulerAngles = new Vector3(0, 90, 0);
        // A large speed makes a single frame enough to tell the directions apart.
        rig.speed = 0.5f;
        Input.FeedAxis("Horizontal", 1f);
        Step();
        Assert.Equal(new Vector3(0, 0, -0.5f), Position, Near);

        // Tilted down 90° about x: forward is world -y, right +x, their product world +z.
        rig.Spatial.Position = Vector3.Zero;
        // The position was put back to zero first, so the next expectation holds this one step
        // alone.
        rig.Spatial.LocalEulerAngles = new Vector3(90, 0, 0);
        Input.FeedAxis("Vertical", 1f);
        Step();
        Assert.Equal(new Vector3(0, 0, 0.5f), Position, Near);
    }

    [Fact]
    public void A_drag_pans_opposite_to_the_mouse_in_the_ground_plane_from_its_second_held_frame()
    {
        rig.speed = 0.1f;
        Input.FeedMousePosition(new Vector2(100, 100));
        Step();
        Input.FeedMouseButton(0, true);
        // The pointer moves 50 px in the very frame of the press. The rig must stay put although
        // IsDragging is already true, or every press would make the view jump.
        Input.FeedMousePosition(new Vector2(150, 100));
        Step();
        Assert.Equal(Vector3.Zero, Position);
        Assert.True(rig.IsDragging);

        // 20 px right and 10 px up: "Mouse X" 2, "Mouse Y" 1 at the default 0.1 per pixel.
        Input.FeedMousePosition(new Vector2(170, 90));
        Step();
        // Each axis is the negated mouse value times speed: -2 × 0.1 = -0.2 on x and -1 × 0.1 =
        // -0.1 on z, with y untouched.
        Assert.Equal(new Vector3(-0.2f, 0f, -0.1f), Position, Near);

        Input.FeedMouseButton(0, false);
        // The pointer moves 30 px more in the release frame, which must no longer pan.
        Input.FeedMousePosition(new Vector2(200, 90));
        Step();
        Assert.False(rig.IsDragging);
        Assert.Equal(new Vector3(-0.2f, 0f, -0.1f), Position, Near);

        // A new press starts over: its first frame moves nothing.
        Input.FeedMouseButton(0, true);
        Input.FeedMousePosition(new Vector2(300, 300));
        Step();
        Assert.Equal(new Vector3(-0.2f, 0f, -0.1f), Position, Near);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_moves_nothing()
    {
        Input.FeedMousePosition(new Vector2(100, 100));
        Step();
        Input.FeedMousePosition(new Vector2(400, 300));
        Input.FeedMouseButton(0, true);
        // Press and release both come before the Step, so one frame sees them together. The later
        // move with no button held shows that no drag was left behind.
        Input.FeedMouseButton(0, false);
        Step();
        Input.FeedMousePosition(new Vector2(500, 300));
        Step();
        Assert.Equal(Vector3.Zero, Position);
        Assert.False(rig.IsDragging);
    }

    [Theory]
    // Ten steps down on size 20 give 60; up steps have no lower limit.
    [InlineData(-1f, 10, 20f, 60f)]
    [InlineData(-0.1f, 1, 5f, 9f)]
    [InlineData(0.1f, 6, 20f, -4f)]
    public void The_wheel_changes_an_orthographic_main_cameras_size_by_four_per_step(float notch, int steps, float size, float expected)
    {
        // Only the direction of the notch matters: -1 and -0.1 both add 4. So 20 + 10 × 4 = 60, 5
        // + 4 = 9, and 20 - 6 × 4 = -4, which is not clamped.
        camera.OrthographicSize = size;
        for (var i = 0; i < steps; i++)
        {
            Input.FeedAxis("Mouse ScrollWheel", notch);
            Step();
        }

        Assert.Equal(expected, camera.OrthographicSize, 4);
        Assert.Equal(Vector3.Zero, Position);
    }

    [Theory]
    [InlineData(-0.1f, 22f)]
    [InlineData(0.3f, -22f)]
    public void The_wheel_moves_a_perspective_rig_22_along_world_up_or_down(float notch, float dy)
    {
        // Without orthographic projection the wheel moves the rig and leaves the size alone, as
        // the last assertion confirms.
        camera.Orthographic = false;
        // The tilt separates world up from the object's own axes; a move along the object's up or
        // forward would also change z.
        rig.Spatial.LocalEulerAngles = new Vector3(40, 0, 0);
        // The raw wheel is ten times the axis value, so -0.1 is fed as -1. A notch of 0.3 still
        // moves 22, not 66.
        Input.FeedWheel(new Vector2(0, notch * 10f));
        Step();
        Assert.Equal(new Vector3(0, dy, 0), Position, Near);
        Assert.Equal(5f, camera.OrthographicSize);
    }

    [Theory]
    [InlineData(50f, -33f)]
    [InlineData(200f, 33f)]
    public void The_first_two_buttons_move_the_rig_33_along_world_down_and_up(float y, float dy)
    {
        // The y values fall inside the first button (0 to 100) and the second (150 to 250),
        // measured down from the top.
        Click(new Vector2(100, y));
        Assert.Equal(new Vector3(0, dy, 0), Position, Near);
    }

    [Fact]
    public void The_third_button_toggles_the_sea_and_does_nothing_without_one()
    {
        // No sea is assigned yet, so a hit on the third button (y 300 to 400) must pass without
        // effect or error.
        Click(new Vector2(100, 350));
        Assert.Equal(Vector3.Zero, Position);

        var sea = World.Create("Sea");
        rig.oceanObj = sea;
        Click(new Vector2(100, 350));
        Assert.False(sea.ActiveSelf);
        Click(new Vector2(100, 350));
        Assert.True(sea.ActiveSelf);

        // Gone from the scene: nothing to toggle, and no error.
        World.Destroy(sea);
        // The rig still holds its reference to the destroyed object when the next click arrives.
        Step();
        Click(new Vector2(100, 350));
        // Between the buttons (y 100..150) nothing is hit.
        Click(new Vector2(100, 120));
        // Covers all the clicks above, so neither the third button nor the gap may set off the
        // move of a neighbouring button.
        Assert.Equal(Vector3.Zero, Position);
    }

    [Fact]
    public void The_buttons_are_200_by_100_at_the_left_edge_with_their_texts()
    {
        // The draw list is read after a frame has been drawn. Fills and texts are compared in draw
        // order, which ties each text to its rectangle.
        Step();
        var fills = Gui.DrawList.Where(c => c.Kind == GuiDrawKind.Fill).Select(c => c.Rect).ToList();
        var texts = Gui.DrawList.Where(c => c.Kind == GuiDrawKind.Text).Select(c => c.Text).ToList();
        Assert.Equal([new RectF(0, 0, 200, 100), new RectF(0, 150, 200, 100), new RectF(0, 300, 200, 100)], fills);
        Assert.Equal(["放大", "缩小", "关闭海水"], texts);
    }

    /// <summary>
    /// Feeds a whole click into one frame. A press and release within one frame pans nothing, so
    /// any movement after it comes from a button.
    /// </summary>
    static void Click(Vector2 at)
    {
        Input.FeedMousePosition(at);
        Input.FeedMouseButton(0, true);
        Input.FeedMouseButton(0, false);
        Step();
    }
}
