/*
 * Checks where rectangles end up: their size and position from anchors, pivot and parent, the
 * canvas scale for a given window, and hit tests on turned or scaled images. Most tests build a
 * small tree under the fixture's canvas, change one thing and read the result. Rectangle sizes are
 * read directly after a change, while canvas scaling and raycasts need UiSystem.RunPass first. The
 * canvas centre lies at (640, 360) on screen, which is why that offset recurs in the expected
 * corners.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UiRectTests : UiTest
{
    [Fact]
    public void Anchors_size_and_anchored_position_place_the_rectangle()
    {
        var parent = Child("P", Vector2.Zero, new Vector2(400, 200));
        var r = UiRect.Create("R", parent);
        r.AnchorMin = new Vector2(0, 0);
        r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(0, 0);
        r.SizeDelta = new Vector2(-20, 30);
        r.AnchoredPosition = new Vector2(10, 5);

        // Stretched across the parent, the width is 400 - 20 = 380. Vertically the anchors
        // coincide, so the height is the size delta alone, 30.
        Assert.Equal(new Vector2(380, 30), r.Size);
        Assert.Equal(new RectF(0, 0, 380, 30), r.Rect);
        // Parent rect is (-200, -100, 400, 200): the anchor reference is its bottom-left corner.
        Assert.Equal(new Vector3(-190, -95, 0), r.LocalPosition);
        var c = r.GetWorldCorners();
        // Corners run bottom-left, top-left, top-right. The pivot is the bottom-left corner, so
        // the others add the size: -95 + 30 = -65 and -190 + 380 = 190.
        Assert.Equal(new Vector3(640 - 190, 360 - 95, 0), c[0]);
        Assert.Equal(new Vector3(640 - 190, 360 - 65, 0), c[1]);
        Assert.Equal(new Vector3(640 + 190, 360 - 65, 0), c[2]);
    }

    /// <summary>
    /// Each entry returns the rectangle to read because the clone case yields a new one; the others
    /// return the child they were given.
    /// </summary>
    static readonly Dictionary<string, Func<UiRect, UiRect, UiRect>> SizeChanges = new()
    {
        // (grandparent, stretched child) -> the rectangle to read
        ["the grandparent's size delta"] = (g, c) => { g.SizeDelta = new Vector2(300, 50); return c; },
        ["the grandparent's anchors"] = (g, c) => { g.AnchorMax = new Vector2(0.75f, 0.5f); return c; },
        ["the grandparent's inset and size"] = (g, c) => { g.SetInsetAndSize(UiEdge.Left, 0, 300); return c; },
        ["a new parent"] = (g, c) =>
        {
            // Placed beside the grandparent, so the child leaves the whole chain its earlier size
            // came from.
            var other = UiRect.Create("Other", g.Parent);
            other.SizeDelta = new Vector2(300, 50);
            c.SetParent(other, keepWorld: false);
            return c;
        },
        ["a plain parent"] = (g, c) => { c.SetParent(World.Create("Plain").Spatial, keepWorld: false); return c; },
        ["a clone under a plain parent"] = (g, c) => (UiRect)World.Clone(c.Owner, World.Create("Plain").Spatial).Spatial,
        ["its plain parent made a rectangle"] = (g, c) =>
        {
            var plain = World.Create("Plain");
            plain.Spatial.SetParent(g.Parent, keepWorld: false);
            c.SetParent(plain.Spatial, keepWorld: false);
            // Reads the size while the parent is still plain, so that a value remembered from then
            // would be caught once the parent becomes a rectangle.
            _ = c.Size;
            plain.ReplaceSpatial<UiRect>();
            return c;
        },
    };

    /// <summary>
    /// The child is always 10 smaller than its parent. With anchors up to 0.75 and 0.5, the
    /// grandparent gains a quarter of the canvas width: 0.25 * 1280 + 200 - 10 = 510, and its
    /// height stays 100 - 10 = 90. A plain parent counts as size zero, which leaves -10.
    /// </summary>
    public static TheoryData<string, float, float> SizeFollows => new()
    {
        { "the grandparent's size delta", 290, 40 },
        { "the grandparent's anchors", 510, 90 },
        { "the grandparent's inset and size", 290, 90 },
        { "a new parent", 290, 40 },
        { "a plain parent", -10, -10 },
        { "a clone under a plain parent", -10, -10 },
        // A new rectangle's default size: 100 by 100.
        { "its plain parent made a rectangle", 90, 90 },
    };

    [Theory]
    [MemberData(nameof(SizeFollows))]
    public void A_size_read_before_follows_a_change_above_or_of_the_parent(string change, float width, float height)
    {
        var grand = Child("Grand", Vector2.Zero, new Vector2(200, 100));
        var parent = UiRect.Create("Parent", grand);
        parent.AnchorMin = Vector2.Zero;
        parent.AnchorMax = Vector2.One;
        parent.SizeDelta = Vector2.Zero;
        var child = UiRect.Create("Child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = new Vector2(-10, -10);
        // This read is essential: it gives the child a size computed before the change, which must
        // not be returned again afterwards.
        Assert.Equal(new Vector2(190, 90), child.Size);

        var read = SizeChanges[change](grand, child);

        Assert.Equal(new Vector2(width, height), read.Size);
    }

    /// <summary>
    /// The change has to travel two levels: the outer rectangle grows, the stretched one follows,
    /// and the corner moves although neither of the lower two was set. At 300 by 500 the top-left
    /// is 150 left of and 250 above the centre.
    /// </summary>
    [Fact]
    public void A_grandchild_pinned_to_a_corner_stays_there_when_a_stretched_parent_grows_with_its_own_parent()
    {
        var outer = Child("Outer", Vector2.Zero, new Vector2(100, 100));
        var middle = UiRect.Create("Middle", outer);
        middle.AnchorMin = Vector2.Zero;
        middle.AnchorMax = Vector2.One;
        middle.SizeDelta = Vector2.Zero;
        var corner = UiRect.Create("Corner", middle);
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = new Vector2(0, 1);
        corner.SizeDelta = new Vector2(10, 10);
        corner.AnchoredPosition = Vector2.Zero;

        outer.SizeDelta = new Vector2(300, 500);
        var c = corner.GetWorldCorners();
        Assert.Equal(new Vector3(640 - 150, 360 + 250, 0), c[1]); // top-left of the outer rectangle
    }

    [Fact]
    public void Local_and_anchored_positions_follow_each_other_and_a_resized_parent()
    {
        var parent = Child("P", Vector2.Zero, new Vector2(400, 200));
        var r = UiRect.Create("R", parent);
        r.AnchorMin = r.AnchorMax = new Vector2(1, 1);
        r.AnchoredPosition = new Vector2(-10, -10);
        Assert.Equal(new Vector3(190, 90, 0), r.LocalPosition);

        // Setting the local position recomputes the anchored one against the parent's top-right
        // corner at (200, 100): 100 - 200 = -100 and 50 - 100 = -50.
        r.LocalPosition = new Vector3(100, 50, 0);
        Assert.Equal(new Vector2(-100, -50), r.AnchoredPosition);

        // On a resize the anchored position is the one that holds. The corner moves to (300, 200),
        // so the local position becomes (200, 150).
        parent.SizeDelta = new Vector2(600, 400);
        Assert.Equal(new Vector2(-100, -50), r.AnchoredPosition);
        Assert.Equal(new Vector3(200, 150, 0), r.LocalPosition);
    }

    [Fact]
    public void Inset_and_size_and_size_with_current_anchors()
    {
        var parent = Child("P", Vector2.Zero, new Vector2(400, 200));
        var r = UiRect.Create("R", parent);
        // The parent's top is 100 above the centre, so an inset of 20 and a height of 50 put the
        // edges at 80 and 30.
        r.SetInsetAndSize(UiEdge.Top, 20, 50);
        Assert.Equal(50, r.Height);
        r.GetWorldCorners(stackalloc Vector3[4]);
        var c = r.GetWorldCorners();
        Assert.Equal(360 + 100 - 20, c[1].Y, 3);
        Assert.Equal(360 + 100 - 70, c[0].Y, 3);

        // Only the X anchors change; the Y ones keep what the inset call set. Axis 0 is the width,
        // and reaching 300 inside a 400 wide parent takes a size delta of -100.
        r.AnchorMin = new Vector2(0, r.AnchorMin.Y);
        r.AnchorMax = new Vector2(1, r.AnchorMax.Y);
        r.SetSize(0, 300);
        Assert.Equal(300, r.Width, 3);
        Assert.Equal(-100, r.SizeDelta.X, 3);
    }

    [Fact]
    public void Canvas_scales_the_reference_resolution_to_the_window()
    {
        Viewport.SetSize(2560, 1440);
        UiSystem.RunPass();
        Assert.Equal(2f, Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1280, 720), Canvas.Rect.Size);

        // A match of 0 follows the width alone: 640 / 1280 = 0.5, so the canvas height becomes
        // 1440 / 0.5 = 2880.
        Canvas.MatchWidthOrHeight = 0f;
        Viewport.SetSize(640, 1440);
        UiSystem.RunPass();
        Assert.Equal(0.5f, Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1280, 2880), Canvas.Rect.Size);
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios and Shrink the larger: 800 by 480 gives 0.625 and
    /// 0.6667. The blend is geometric: ratios 1 and 0.5 give the square root of 0.5, 0.7071, and
    /// 1280 / 0.7071 is about 1810.
    /// </summary>
    [Theory]
    // A 1280x720 reference in windows of other shapes: Expand never gives a canvas smaller than the
    // reference, Shrink never one larger, the blend sits between the two.
    [InlineData(UiScreenMatchMode.Expand, 800, 480, 0.625f, 1280f, 768f)]
    [InlineData(UiScreenMatchMode.Expand, 1024, 768, 0.8f, 1280f, 960f)]
    [InlineData(UiScreenMatchMode.Expand, 2340, 1080, 1.5f, 1560f, 720f)]
    [InlineData(UiScreenMatchMode.Expand, 1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(UiScreenMatchMode.Shrink, 800, 480, 0.6667f, 1200f, 720f)]
    [InlineData(UiScreenMatchMode.Shrink, 2340, 1080, 1.8281f, 1280f, 590.77f)]
    [InlineData(UiScreenMatchMode.MatchWidthOrHeight, 1280, 360, 0.7071f, 1810.19f, 509.12f)]
    public void Canvas_scale_modes_fit_the_reference_to_the_window(UiScreenMatchMode mode, int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        Canvas.ScreenMatchMode = mode;
        Viewport.SetSize(width, height);
        UiSystem.RunPass();

        Assert.Equal(scale, Canvas.ScaleFactor, 3);
        Assert.Equal(canvasWidth, Canvas.Rect.Size.X, 0.05f);
        Assert.Equal(canvasHeight, Canvas.Rect.Size.Y, 0.05f);
    }

    /// <summary>
    /// A zero or negative measure gives scale 1, so no ratio of 0 or division by 0 reaches the
    /// canvas size.
    /// </summary>
    [Fact]
    public void An_empty_window_or_no_reference_leaves_the_canvas_at_window_size()
    {
        Assert.Equal(1f, UiCanvasScaling.ScaleFor(UiScreenMatchMode.Expand, 0f, 720f, 1280f, 720f, 0.5f));
        Assert.Equal(1f, UiCanvasScaling.ScaleFor(UiScreenMatchMode.Shrink, 800f, 480f, 0f, 0f, 0.5f));
        Assert.Equal(1f, UiCanvasScaling.ScaleFor(UiScreenMatchMode.MatchWidthOrHeight, 800f, 480f, -1f, 0f, 0.5f));
    }

    /// <summary>
    /// The image reaches 50 by 25 from its centre. At 45 degrees the point (0, 30) is about (21,
    /// 21) in the image's own axes and hits, while (0, 40) is about (28, 28) and passes the 25.
    /// Scale 0.5 leaves a reach of 25, so 30 misses.
    /// </summary>
    [Theory]
    // rotation about z (degrees), scale, point relative to the canvas centre, expected hit
    [InlineData(0f, 1f, 49f, 24f, true)]
    [InlineData(0f, 1f, 51f, 0f, false)]
    [InlineData(90f, 1f, 0f, 49f, true)]
    [InlineData(90f, 1f, 49f, 0f, false)]
    [InlineData(45f, 1f, 0f, 30f, true)]
    [InlineData(45f, 1f, 0f, 40f, false)]
    [InlineData(45f, 1f, 45f, 45f, false)]
    [InlineData(0f, 2f, 99f, 49f, true)]
    [InlineData(0f, 0.5f, 30f, 0f, false)]
    public void Hit_tests_follow_rotation_and_scale(float degrees, float scale, float x, float y, bool hit)
    {
        var img = Add<UiImage>("I", Vector2.Zero, new Vector2(100, 50));
        img.Spatial.LocalRotation = MathEx.FromEuler(0, 0, degrees);
        img.Spatial.LocalScale = new Vector3(scale, scale, 1);
        UiSystem.RunPass();
        // The raycast and the rectangle's own test must agree, though they are reached by
        // different calls.
        Assert.Equal(hit, UiSystem.Raycast(W(x, y)).Contains(img));
        Assert.Equal(hit, img.Rect.ContainsScreenPoint(new Vector2(640 + x, 360 + y)));
    }

    [Fact]
    public void Tilted_rectangle_is_hit_through_its_plane()
    {
        var img = Add<UiImage>("I", Vector2.Zero, new Vector2(100, 100));
        // The cosine of 60 degrees is 0.5, so the half width of 50 is seen as 25: 24 hits and 26
        // misses.
        img.Spatial.LocalRotation = MathEx.FromEuler(0, 60, 0); // width seen at half
        UiSystem.RunPass();
        Assert.Contains(img, UiSystem.Raycast(W(24, 0)));
        Assert.DoesNotContain(img, UiSystem.Raycast(W(26, 0)));
    }
}
