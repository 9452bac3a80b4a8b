/*
 * Steps a headless engine frame by frame and checks which lines DebugOverlay has collected by the
 * end. Drawers registered with the overlay are called during Step while it is on, whereas
 * DrawLine, DrawWorldLine and DrawOutline can also be called straight from a test between steps.
 * Every route ends in DebugOverlay.Lines, which holds window pixels with y down, so the tests
 * compare plain end points. World lines also pass through the main camera, which a test has to
 * create first.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Overlay;

/// <summary>The debug overlay's switch, its lines in window pixels from UI and world space, and its drawers.</summary>
public sealed class DebugOverlayTests : EngineTest
{
    /// <summary>
    /// Projection leaves rounding errors, so points closer than 0.001 pixel count as equal. The
    /// hash is constant because points that compare equal must also hash alike.
    /// </summary>
    static readonly IEqualityComparer<Vector2> Near = EqualityComparer<Vector2>.Create((a, b) => Vector2.Distance(a, b) < 1e-3f, _ => 0);

    sealed class Drawer : IDebugOverlayDrawer
    {
        public int Calls;

        public void DrawOverlay()
        {
            Calls++;
            DebugOverlay.DrawLine(new Vector2(0, 0), new Vector2(100, 20), ColorF.White);
        }
    }

    [Fact]
    public void F3_switches_the_overlay_and_drawers_run_only_while_it_is_on()
    {
        var drawer = new Drawer();
        DebugOverlay.Register(drawer);
        // The second registration of the same object must not lead to a second call: the count
        // below is 1 after the first step with the overlay on.
        DebugOverlay.Register(drawer);
        Step();
        Assert.Equal(0, drawer.Calls);
        Assert.Empty(DebugOverlay.Lines);

        Engine.Input.FeedKey(Key.F3, true);
        Step();
        Assert.True(DebugOverlay.Enabled);
        Assert.Equal(1, drawer.Calls);
        // UI space is y up from the bottom-left; the lines are window pixels, y down.
        var line = Assert.Single(DebugOverlay.Lines);
        Assert.Equal(new Vector2(0, 720), line.From);
        Assert.Equal(new Vector2(100, 700), line.To);

        // The key is still down here, and holding it must not switch again. The single line also
        // shows that a frame's lines replace those of the frame before.
        Step();
        Assert.Single(DebugOverlay.Lines);
        Engine.Input.FeedKey(Key.F3, false);
        Step();
        Engine.Input.FeedKey(Key.F3, true);
        Step();
        Assert.False(DebugOverlay.Enabled);
        Assert.Empty(DebugOverlay.Lines);
        // The three calls come from the steps with the key pressed, held and released; the step
        // that switches the overlay off adds none.
        Assert.Equal(3, drawer.Calls);
    }

    [Fact]
    public void A_throwing_drawer_is_reported_and_the_others_still_draw()
    {
        DebugOverlay.Enabled = true;
        // Registered ahead of the counting drawer, so an exception that ended a loop in
        // registration order would leave that drawer's count at 0.
        DebugOverlay.Register(new Throwing());
        var drawer = new Drawer();
        DebugOverlay.Register(drawer);
        Step();
        Assert.Equal(1, drawer.Calls);
        Assert.Contains(Texts(LogKind.Exception), t => t.Contains("overlay drawer broke"));
    }

    sealed class Throwing : IDebugOverlayDrawer
    {
        public void DrawOverlay() => throw new InvalidOperationException("overlay drawer broke");
    }

    [Fact]
    public void World_lines_project_through_the_main_camera_and_are_cut_at_its_near_plane()
    {
        var camera = World.Create("Cam").AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.Orthographic = false;
        camera.FieldOfView = 90f;
        camera.NearClip = 1f;
        DebugOverlay.Enabled = true;
        Step();

        // At distance 10 with a 90° view, 10 units span half the picture height (360 px).
        DebugOverlay.DrawWorldLine(new Vector3(0, 0, 10), new Vector3(10, 10, 10), ColorF.White);
        // From behind the camera to 10 ahead: only the part from the near plane on shows.
        DebugOverlay.DrawWorldLine(new Vector3(0, 1, -10), new Vector3(0, 1, 10), ColorF.White);
        // Runs from z = -5 to z = -1, wholly behind the near plane at 1, so it adds nothing and
        // the count stays at 2.
        DebugOverlay.DrawWorldLine(new Vector3(0, 0, -5), new Vector3(1, 0, -1), ColorF.White);

        Assert.Equal(2, DebugOverlay.Lines.Count);
        Assert.Equal(new Vector2(640, 360), DebugOverlay.Lines[0].From, Near);
        Assert.Equal(new Vector2(1000, 0), DebugOverlay.Lines[0].To, Near);
        // The cut falls at z = 1, where a height of 1 unit spans 360 px and reaches the top edge;
        // at z = 10 the same height spans 36 px.
        Assert.Equal(new Vector2(640, 360 - 360), DebugOverlay.Lines[1].From, Near);
        Assert.Equal(new Vector2(640, 360 - 36), DebugOverlay.Lines[1].To, Near);
    }

    [Fact]
    public void While_off_nothing_is_collected()
    {
        // With a main camera present, the empty list below is due to the switch and not to a
        // missing projection.
        World.Create("Cam").AddComponent<Camera>().IsMainCamera = true;
        Step();
        DebugOverlay.DrawLine(Vector2.Zero, Vector2.One, ColorF.White);
        DebugOverlay.DrawOutline([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], ColorF.White, world: true);
        Assert.Empty(DebugOverlay.Lines);

        DebugOverlay.Enabled = true;
        DebugOverlay.DrawOutline([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], ColorF.White);
        // Three points give three lines, because the outline closes itself: the last line ends
        // where the first begins.
        Assert.Equal(3, DebugOverlay.Lines.Count);
        Assert.Equal(DebugOverlay.Lines[2].To, DebugOverlay.Lines[0].From);
    }
}
