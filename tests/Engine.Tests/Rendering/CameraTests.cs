/*
 * Builds small worlds and checks, as plain numbers, where cameras put points and what they draw.
 * MakeCamera and Sprite add objects to the static World; projection and Camera.Main are queried at
 * once, while drawing is observed by calling Step and then reading the views of WorldSystem or the
 * draw list of UiSystem. A test that changes a sprite or an effect steps again and fetches the
 * view anew before asserting. Pixel values rest on the 1280×720 window, whose centre is (640,
 * 360).
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>Cameras, world sprites in drawing order and post-effect passes, headless at 1280×720.</summary>
public sealed class CameraTests : EngineTest
{
    static readonly UiTexture Texture = new("t", 200, 100);

    /// <summary>
    /// Stands at z = −10 looking toward +z, hence the depth of 10 in the screen points expected for
    /// objects at z = 0.
    /// </summary>
    static Camera MakeCamera(string name = "Cam", int depth = 0)
    {
        var c = World.Create(name).AddComponent<Camera>();
        c.Spatial.Position = new Vector3(0, 0, -10);
        c.IsMainCamera = true;
        c.Depth = depth;
        return c;
    }

    static SpriteRenderer Sprite(string name, int layer, int order, Vector3 at, Color32? tint = null)
    {
        var r = World.Create(name).AddComponent<SpriteRenderer>();
        r.Sprite = new UiSprite(name, Texture, new RectF(0, 0, 100, 50), 100f);
        r.SortingLayer = layer;
        r.SortingOrder = order;
        r.Spatial.Position = at;
        if (tint is { } t)
            r.Color = t;
        return r;
    }

    [Fact]
    public void An_orthographic_camera_maps_its_size_to_half_the_picture_height_around_its_position()
    {
        var c = MakeCamera();
        c.OrthographicSize = 3.6f;
        c.Spatial.Position = new Vector3(1, 0, -10);

        Assert.Equal(new Vector3(640, 360, 10), c.WorldToScreenPoint(new Vector3(1, 0, 0)), Near);
        // Half the height, 360 pixels, spans 3.6 units, so a unit is 100 pixels: one unit right of
        // and above the camera gives (640 + 100, 360 + 100), y growing upward. The third component
        // is the distance, 0 − (−10) = 10, which the inverse call needs back.
        Assert.Equal(new Vector3(740, 460, 10), c.WorldToScreenPoint(new Vector3(2, 1, 0)), Near);
        Assert.Equal(new Vector3(2, 1, 0), c.ScreenToWorldPoint(new Vector2(740, 460), 10), Near);
    }

    [Fact]
    public void A_perspective_camera_shrinks_with_distance_and_turns_with_its_object()
    {
        var c = MakeCamera();
        c.Orthographic = false;
        c.FieldOfView = 90f;

        // At distance 10 with a 90° view, half the picture height (360 px) spans 10 units.
        Assert.Equal(new Vector3(640 + 36, 360 + 36, 10), c.WorldToScreenPoint(new Vector3(1, 1, 0)), Near);
        Assert.Equal(new Vector3(640 + 18, 360 + 18, 20), c.WorldToScreenPoint(new Vector3(1, 1, 10)), Near);
        // Near could not test this by equality, since a distance involving NaN never compares as
        // below its limit.
        Assert.True(float.IsNaN(c.WorldToScreenPoint(new Vector3(0, 0, -20)).X), "behind the camera");

        // Turned 90° about y, the camera looks along world +x.
        c.Spatial.Position = Vector3.Zero;
        c.Spatial.LocalEulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(new Vector3(640, 360, 10), c.WorldToScreenPoint(new Vector3(10, 0, 0)), Near);
    }

    [Fact]
    public void Main_is_the_marked_enabled_camera_of_lowest_depth()
    {
        var far = MakeCamera("far", depth: 5);
        var near = MakeCamera("near", depth: 1);
        var unmarked = MakeCamera("unmarked", depth: -3);
        unmarked.IsMainCamera = false;

        // The unmarked camera has the lowest depth, −3, yet is passed over; of the marked two,
        // depth 1 beats 5.
        Assert.Same(near, Camera.Main);
        near.Enabled = false;
        Assert.Same(far, Camera.Main);
        far.Owner.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void World_sprites_draw_by_layer_then_order_then_distance_then_enabling()
    {
        MakeCamera();
        // Creation order matters only for the two ground-near sprites, equal in layer, order and
        // distance: the one enabled first draws first.
        var names = new[]
        {
            Sprite("upper", 2, 0, Vector3.Zero),
            Sprite("ground-late", 0, 5, Vector3.Zero),
            Sprite("ground-far", 0, 1, new Vector3(0, 0, 5)),
            Sprite("ground-near", 0, 1, Vector3.Zero),
            Sprite("ground-near-2", 0, 1, Vector3.Zero),
            Sprite("role", 1, -100, Vector3.Zero),
        };
        var hidden = Sprite("hidden", 0, 0, Vector3.Zero);
        hidden.Owner.SetActive(false);

        Step();

        var view = Assert.Single(WorldSystem.Views);
        // Layer outranks order: role, on layer 1, follows ground-late despite its order of −100.
        // Within layer 0, order 1 precedes 5, and at equal order the farther sprite, z = 5, is
        // painted before the nearer ones.
        Assert.Equal(["ground-far", "ground-near", "ground-near-2", "ground-late", "role", "upper"], view.Drawn.Select(r => r.Owner.Name));
        Assert.Single(view.Batches);
        _ = names;
    }

    [Fact]
    public void A_sprite_is_placed_by_its_pivot_tinted_flipped_and_moved_by_its_parents()
    {
        var c = MakeCamera();
        c.OrthographicSize = 3.6f; // 100 px per unit
        var parent = World.Create("parent");
        parent.Spatial.Position = new Vector3(2, 0, 0);
        parent.Spatial.LocalScale = new Vector3(2, 2, 1);
        var r = Sprite("s", 0, 0, Vector3.Zero, new Color32(255, 0, 0, 128));
        r.Spatial.SetParent(parent.Spatial, keepWorld: false);
        // Selects the upper right quarter of the 200×100 texture, so u and v both run from 0.5 to
        // 1.
        r.Sprite = new UiSprite("s", Texture, new RectF(100, 50, 100, 50), 100f, pivot: new Vector2(0, 0));

        Step();
        // Positions are window pixels with y downward: the base lies at 360 and the top, 0.5 × 2
        // units or 100 pixels higher, at 260. Corners run bottom-left, top-left, top-right,
        // bottom-right, and the UVs keep that order.
        var view = WorldSystem.Views[0];
        // 1×0.5 units from the pivot at the bottom-left, doubled by the parent, at x = 2 units.
        Assert.Equal([new(840, 360), new(840, 260), new(1040, 260), new(1040, 360)], view.Positions.ToArray());
        Assert.Equal([new(0.5f, 0.5f), new(0.5f, 1f), new(1f, 1f), new(1f, 0.5f)], view.Uvs.ToArray());
        Assert.All(view.Colors.ToArray(), col => Assert.Equal(new Color32(255, 0, 0, 128), col));

        r.FlipX = true;
        Step();
        // Flipping mirrors around the pivot, not the middle: the 200 pixel width now extends left
        // from 840 to 640, while the corner order stays.
        Assert.Equal([new(840, 360), new(840, 260), new(640, 260), new(640, 360)], WorldSystem.Views[0].Positions.ToArray());
    }

    // One camera, two users: a world sprite and a camera-mode canvas image covering the same world
    // rectangle (1 × 0.5 units centred at the point) must land on the same window pixels, and a pointer
    // at those pixels must find the image. Turned cameras are in the table: both users follow the turn.
    [Theory]
    [InlineData(0f, 0f, 3.6f, 0f, 0f, 0f)]
    [InlineData(2f, -1f, 5f, 0f, 2.5f, -0.5f)]
    [InlineData(1f, 1f, 3.6f, 90f, 0f, 2f)]
    [InlineData(-3f, 0.5f, 2f, 30f, -2.6f, 1f)]
    public void A_world_sprite_and_a_camera_canvas_image_on_the_same_rectangle_share_pixels_and_hits(
        float cameraX, float cameraY, float size, float roll, float x, float y)
    {
        var c = MakeCamera();
        c.Spatial.Position = new Vector3(cameraX, cameraY, -10);
        c.Spatial.LocalEulerAngles = new Vector3(0, 0, roll);
        c.OrthographicSize = size;
        var at = new Vector3(x, y, 0);
        Sprite("s", 0, 0, at);

        var canvasObject = World.Create<UiRect>("On camera");
        var canvas = canvasObject.AddComponent<UiCanvas>();
        canvas.Mode = UiCanvasMode.Camera;
        canvas.Camera = c;
        var root = (UiRect)canvasObject.Spatial;
        // Enabled as an overlay first, it was fitted to the window; in camera mode it sits in the world.
        root.LocalPosition = Vector3.Zero;
        root.LocalScale = Vector3.One;
        root.SizeDelta = new Vector2(20, 20);
        var rect = UiRect.Create("Image", root);
        // Anchored to the middle of a root that lies at the world origin with unit scale, the
        // image can use the sprite's world numbers as its position and size.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(1f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, y);
        var image = rect.Owner.AddComponent<UiImage>();

        Step();

        var world = WorldSystem.ViewOf(c)!.Positions.ToArray();
        var ui = UiSystem.DrawList.Positions.ToArray();
        Assert.Equal(4, world.Length);
        Assert.Equal(4, ui.Length);
        Assert.All(world, p => Assert.Contains(ui, q => Vector2.Distance(p, q) < 1e-2f));

        var centre = c.WorldToScreenPoint(at);
        Assert.Equal(at, c.ScreenToWorldPoint(new Vector2(centre.X, centre.Y), 10), Near);
        // Raycast takes y from the top of the window, while WorldToScreenPoint and
        // ContainsScreenPoint count from the bottom, so only Raycast gets the subtraction.
        var height = c.PixelSize.Height;
        Assert.Contains(image, UiSystem.Raycast(new Vector2(centre.X, height - centre.Y)));
        Assert.True(rect.ContainsScreenPoint(new Vector2(centre.X, centre.Y), c));
        // The image reaches 0.5 units to either side of its centre, so 0.6 is just outside,
        // whatever the roll.
        var beside = c.WorldToScreenPoint(at + new Vector3(0.6f, 0, 0));
        Assert.DoesNotContain(image, UiSystem.Raycast(new Vector2(beside.X, height - beside.Y)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(beside.X, beside.Y), c));
        Assert.False(rect.ContainsScreenPoint(new Vector2(centre.X, centre.Y)), "without the camera the point is read as overlay pixels");
    }

    /// <summary>
    /// Adds one blit per call and counts the calls, so the test can tell an effect that was not
    /// asked from one whose pass was dropped.
    /// </summary>
    sealed class Darken : Component, IPostEffect
    {
        public readonly UiMaterial Material = new("Test/Darken");
        public int Calls;

        public void OnRenderImage(PostEffectPasses passes)
        {
            Calls++;
            Material.SetFloat("_Frame", Clock.FrameCount);
            passes.Blit(Material);
        }
    }

    [Fact]
    public void Post_effects_on_the_camera_add_their_passes_each_frame_while_enabled()
    {
        var c = MakeCamera();
        var effect = c.Owner.AddComponent<Darken>();

        Step();
        var view = Assert.Single(WorldSystem.Views);
        Assert.Equal([effect.Material], view.PostPasses);
        Assert.Equal(1, effect.Calls);

        effect.Enabled = false;
        Step();
        Assert.Empty(WorldSystem.Views[0].PostPasses);
        Assert.Equal(1, effect.Calls);
    }

    [Fact]
    public void A_camera_with_a_target_renders_at_the_target_size_and_cameras_go_by_depth()
    {
        // Created first but with the higher depth, so the view order asserted below cannot follow
        // from creation order.
        var onTarget = MakeCamera("target", depth: 2);
        onTarget.TargetTexture = new RenderTarget("rt", 256, 128);
        onTarget.Clear = false;
        var screen = MakeCamera("screen", depth: 1);
        screen.ClearColor = new ColorF(0, 0, 0);

        Step();

        Assert.Equal([screen, onTarget], WorldSystem.Views.Select(v => v.Camera));
        var t = WorldSystem.ViewOf(onTarget)!;
        // Clear = false shows up as a null clear colour.
        Assert.Equal((256, 128, onTarget.TargetTexture, (ColorF?)null), (t.Width, t.Height, t.Target, t.ClearColor));
        Assert.Same(onTarget.TargetTexture, onTarget.TargetTexture.Texture.RenderTarget);
        Assert.Equal(new ColorF(0, 0, 0), WorldSystem.ViewOf(screen)!.ClearColor);
    }

    /// <summary>
    /// Equality within 0.001, to absorb float rounding. The hash is constant because values that
    /// count as equal must hash alike, which no finer hash could promise for nearby points.
    /// </summary>
    static readonly IEqualityComparer<Vector3> Near = EqualityComparer<Vector3>.Create((a, b) => Vector3.Distance(a, b) < 1e-3f, _ => 0);
}
