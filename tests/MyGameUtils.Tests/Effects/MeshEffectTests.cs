/*
 * Checks the geometry, texture coordinates, sizes and hit areas that FillChangeImage and
 * CircleImage produce. A test makes a graphic through Make, sets its fields, then either calls
 * Rebuild directly and reads GetBuiltVertices and GetBuiltTriangles, or calls Step to run a frame
 * before raycasting. Expected values are worked out from a rectangle centred on its pivot, so the
 * order of vertices matters as much as their positions. Fields must be written before the build,
 * because the built mesh is what the assertions read.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using MyGameUtils.Tests.Ui;
using TestSupport;

namespace MyGameUtils.Tests.Effects;

/// <summary>Mesh effects checked against vertices worked out by hand; graphics are 100×50 around their pivot.</summary>
public sealed class MeshEffectTests : UiFixture
{
    static readonly UiTexture Texture = new("t", 200, 100);

    /// <summary>
    /// The child sits at the origin with a 100×50 default size, so x runs from -50 to 50 and y from
    /// -25 to 25 in the expected values. Hit tests pass a 100×100 size instead.
    /// </summary>
    T Make<T>(Vector2? size = null) where T : UiGraphic => Child(typeof(T).Name, Vector2.Zero, size ?? new Vector2(100, 50)).Owner.AddComponent<T>();

    static Vector2 P(UiVertex v) => new(v.Position.X, v.Position.Y);

    static Vector2 Uv(UiVertex v) => new(v.Uv0.X, v.Uv0.Y);

    /// <summary>
    /// Compares by distance, because products such as 1.2 × 100 or the cosine of a rim angle are
    /// not exact in single precision.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    // ---- FillChangeImage ----

    [Theory]
    [InlineData(false, 32, 16)]
    [InlineData(true, 36, 18)]
    public void Fill_change_image_builds_eight_or_nine_quads(bool centre, int vertices, int triangles)
    {
        // Quads share no vertices: nine quads give 9 × 4 = 36 vertices and 9 × 2 = 18 triangles,
        // and leaving out the centre gives 32 and 16.
        var img = Make<FillChangeImage>();
        img.m_FillCenter = centre;
        img.Rebuild();

        Assert.Equal(vertices, img.GetBuiltVertices().Length);
        // GetBuiltTriangles lists three corners for each triangle, as whole vertices and not as
        // indices, hence the factor of 3.
        Assert.Equal(triangles * 3, img.GetBuiltTriangles().Count);
    }

    [Fact]
    public void Fill_change_slice_lines_sit_at_the_fractions_of_the_rectangle_and_of_the_sprite()
    {
        var img = Make<FillChangeImage>();
        // The sprite covers the left half of the 200×100 texture, which separates fractions of the
        // sprite from fractions of the texture: 0.1 across the sprite is u = 0.05, while 0.1 up is
        // v = 0.1.
        img.sprite = new UiSprite("s", Texture, new RectF(0, 0, 100, 100)); // uv (0, 0)–(0.5, 1)
        img.Rebuild();
        var v = img.GetBuiltVertices();

        // Columns at x = -50, -40, 40, 50 and rows at y = -25, -20, 20, 25; u at 0, 0.05, 0.45, 0.5.
        // The first quad is column 0, row 0; the second column 0, row 1 (columns outside, rows inside).
        Vector2[] pos = [new(-50, -25), new(-50, -20), new(-40, -20), new(-40, -25), new(-50, -20), new(-50, 20), new(-40, 20), new(-40, -20)];
        Vector2[] uv = [new(0, 0), new(0, 0.1f), new(0.05f, 0.1f), new(0.05f, 0), new(0, 0.1f), new(0, 0.9f), new(0.05f, 0.9f), new(0.05f, 0.1f)];
        for (var i = 0; i < 8; i++)
        {
            Near(pos[i], P(v[i]));
            Near(uv[i], Uv(v[i]));
        }

        // The last quad is the top-right corner.
        Near(new Vector2(50, 25), P(v[^2]));
        // Each quad is wound bottom-left, top-left, top-right, bottom-right, so the second vertex
        // from the end is the outermost corner of the last quad.
        Near(new Vector2(0.5f, 1f), Uv(v[^2]));
        var t = img.GetBuiltTriangles();
        // The quad splits along its bottom-left to top-right diagonal, as corners 0, 1, 2 and 2,
        // 3, 0.
        Assert.Equal([v[0], v[1], v[2], v[2], v[3], v[0]], t.Take(6));
    }

    [Fact]
    public void Fill_change_fractions_past_the_middle_cross_the_lines_but_clamp_the_texture_and_no_sprite_means_zero_uvs()
    {
        var img = Make<FillChangeImage>();
        // Above 0.5 the two column lines swap sides, since the second is measured from the right
        // edge by the same fraction.
        img.XFillPercent = 1.2f;
        img.Rebuild();
        var v = img.GetBuiltVertices();

        // Column line 1 at 1.2·100 - 50 = 70, line 2 at 100 - 120 - 50 = -70: the middle column (quad 3
        // onwards) runs from 70 back to -70, drawn inverted.
        Near(new Vector2(70, -25), P(v[12]));
        Near(new Vector2(-70, -20), P(v[14]));
        Assert.All(v, x => Assert.Equal(Vector2.Zero, Uv(x)));

        img.sprite = new UiSprite("s", Texture, new RectF(0, 0, 100, 100));
        img.Rebuild();
        v = img.GetBuiltVertices();
        // u of line 1 = lerp(0, 0.5, clamp(1.2)) = 0.5; u of line 2 = lerp(0, 0.5, clamp(-0.2)) = 0.
        Near(new Vector2(0.5f, 0f), Uv(v[12]));
        Near(new Vector2(0f, 0.1f), Uv(v[14]));
    }

    [Fact]
    public void Fill_change_outer_corners_move_in_by_the_trimmed_padding()
    {
        var img = Make<FillChangeImage>();
        // The padding is ordered left, bottom, right, top. At 100 pixels per unit it moves the
        // corners by its own numbers: -50 + 4 = -46, -25 + 6 = -19, 50 - 8 = 42 and 25 - 10 = 15.
        // It does not shrink with the rectangle, although 100 sprite pixels are drawn 50 units
        // high.
        img.sprite = new UiSprite("s", Texture, new RectF(0, 0, 100, 100), 100f, new Vector4(4, 6, 8, 10));
        img.Rebuild();
        var v = img.GetBuiltVertices();

        Near(new Vector2(-46, -19), P(v[0]));
        Near(new Vector2(42, 15), P(v[^2]));
    }

    [Fact]
    public void Writing_the_same_sprite_changes_nothing_and_a_new_one_marks_the_graphic_dirty()
    {
        var img = Make<FillChangeImage>();
        var s = new UiSprite("s", Texture, new RectF(0, 0, 100, 100), 50f);
        img.sprite = s;
        // The first write of the sprite has to be built away here, or its dirty flag would hide
        // whether the second write set one.
        img.Rebuild();
        img.sprite = s;
        Assert.False(img.IsVerticesDirty);
        // The override decides the preferred size even though the plain sprite is still set: its
        // 20×10 pixels are scaled by 100 ÷ 50 = 2.
        img.overrideSprite = new UiSprite("o", Texture, new RectF(0, 0, 20, 10), 50f);
        Assert.True(img.IsVerticesDirty && img.IsLayoutDirty && img.IsMaterialDirty);
        // 50 ppu against the canvas's 100: 20×10 pixels prefer 40×20 units.
        Assert.Equal((40f, 20f), (img.PreferredWidth, img.PreferredHeight));
        Assert.Same(Texture, img.MainTexture);
    }

    // ---- CircleImage ----

    [Theory]
    [InlineData(true, 1f, 21, 20)]
    [InlineData(false, 1f, 40, 40)]
    [InlineData(true, 0.5f, 11, 9)]
    [InlineData(true, 0.99f, 20, 18)]
    [InlineData(false, 0.5f, 20, 18)]
    public void Circle_vertex_and_triangle_counts(bool fill, float percent, int vertices, int triangles)
    {
        // The default is 20 segments. A disc has one centre vertex plus one for each rim point, a
        // ring has two for each point. At 0.99 the point count is 19.8 cut down to 19, so the disc
        // has 20 vertices. A full shape closes with a last piece from the end to the start, while
        // a partial one has one gap fewer than points: 10 points give 9 disc triangles or 18 ring
        // triangles.
        var c = Make<CircleImage>();
        c.fill = fill;
        c.fillPercent = percent;
        c.Rebuild();

        Assert.Equal(vertices, c.GetBuiltVertices().Length);
        Assert.Equal(triangles * 3, c.GetBuiltTriangles().Count);
    }

    [Theory]
    [InlineData(true, 0, 1)] // no segments: the disc is its centre vertex alone
    [InlineData(true, -4, 1)]
    [InlineData(false, 0, 0)] // a ring has no centre
    public void Circle_without_segments_builds_no_triangles(bool fill, int segments, int vertices)
    {
        var c = Make<CircleImage>();
        c.fill = fill;
        // A negative count behaves like zero and neither throws nor draws.
        c.segements = segments;
        c.Rebuild();

        Assert.Equal(vertices, c.GetBuiltVertices().Length);
        Assert.Empty(c.GetBuiltTriangles());
        if (vertices > 0)
            Near(Vector2.Zero, P(c.GetBuiltVertices()[0]));
    }

    [Fact]
    public void A_full_disc_fans_from_the_centre_and_closes_and_takes_uvs_from_the_sprite()
    {
        var c = Make<CircleImage>();
        // The UVs are scaled by the rectangle's 100×50, while the radius follows the width alone.
        // The disc therefore rises to y = 50, twice the rectangle's half height, and v goes past
        // 1.
        c.sprite = new UiSprite("s", Texture, new RectF(0, 0, 200, 100));
        c.Rebuild();
        var v = c.GetBuiltVertices();
        var t = c.GetBuiltTriangles();

        Near(Vector2.Zero, P(v[0]));
        Near(new Vector2(50, 0), P(v[1])); // R = width × pivot x
        Near(new Vector2(0, 50), P(v[6])); // 5 × 18°
        Near(new Vector2(0.5f, 1.5f), Uv(v[6])); // u = 0/100 + 0.5, v = 50/50 + 0.5
        Assert.Equal([v[1], v[0], v[2]], t.Take(3));
        // The closing triangle goes back to rim vertex 1, so no duplicate vertex is stored at
        // 360°.
        Assert.Equal([v[20], v[0], v[1]], t.TakeLast(3));
    }

    [Fact]
    public void A_full_ring_alternates_inner_and_outer_points_and_closes()
    {
        var c = Make<CircleImage>();
        c.fill = false;
        // The inner radius is the outer one less the thickness: 50 - 10 = 40.
        c.thickness = 10;
        c.Rebuild();
        var v = c.GetBuiltVertices();
        var t = c.GetBuiltTriangles();

        Near(new Vector2(40, 0), P(v[0]));
        Near(new Vector2(50, 0), P(v[1]));
        // Inner and outer points are stored in pairs, inner first, so the inner point of step 5
        // (90°) is at index 5 × 2 = 10.
        Near(new Vector2(0, 40), P(v[10]));
        Assert.Equal([v[1], v[0], v[3], v[0], v[2], v[3]], t.Take(6));
        // The last gap joins the pair 38, 39 to the pair 0, 1, in the same winding as the gaps
        // before it.
        Assert.Equal([v[39], v[38], v[1], v[38], v[0], v[1]], t.TakeLast(6));
        Assert.Equal(20, c.InnerRim.Count);
    }

    [Theory]
    [InlineData(0f, 0f, false)] // the hole
    [InlineData(45f, 0.5f, true)] // on the band
    [InlineData(0f, -45f, true)]
    [InlineData(55f, 0f, false)] // past the rim
    public void A_ring_with_a_sprite_takes_hits_only_on_its_band(float x, float y, bool hit)
    {
        var c = Make<CircleImage>(new Vector2(100, 100));
        c.sprite = new UiSprite("s", Texture, new RectF(0, 0, 100, 100));
        c.fill = false;
        c.thickness = 10;
        // Hits on a shape with a sprite are tested against the rim points of the last build, so a
        // frame must run before the raycast.
        Step();

        Assert.Equal(hit, UiSystem.Raycast(W(x, y)).Contains(c));
    }

    [Fact]
    public void A_half_disc_is_cut_by_its_chord_and_hit_tests_follow_rotation_and_scale()
    {
        var c = Make<CircleImage>(new Vector2(100, 100));
        c.sprite = new UiSprite("s", Texture, new RectF(0, 0, 100, 100));
        // Half of 20 segments gives 10 points, the last at 9 × 18° = 162°, so the shape stops
        // short of a true half circle.
        c.fillPercent = 0.5f; // rim points at 0°..162°
        var r = (UiRect)c.Spatial;
        r.LocalEulerAngles = new Vector3(0, 0, 90); // now from 90° to 252°
        r.LocalScale = new Vector3(2, 2, 1); // radius 100 on screen
        Step();

        // The chord runs from 90° (0, 100) to 252° (-30.9, -95.1) on screen.
        Assert.Contains(c, UiSystem.Raycast(W(-30, 20)));
        Assert.Contains(c, UiSystem.Raycast(W(-95, 0))); // inside only at the doubled radius
        Assert.DoesNotContain(c, UiSystem.Raycast(W(-110, 0)));
        Assert.DoesNotContain(c, UiSystem.Raycast(W(30, 20))); // the other half
        // At y = 0 the chord lies at x = -30.9 × 100 ÷ 195.1, about -15.8. The hit polygon joins
        // the rim's two ends directly and leaves out the disc's centre, so x = -5 falls outside
        // it.
        Assert.DoesNotContain(c, UiSystem.Raycast(W(-5, 0))); // in the pie slice, but on the chord's far side
    }

    [Fact]
    public void Without_a_sprite_the_whole_rectangle_takes_hits_and_with_one_nothing_before_the_first_build()
    {
        var c = Make<CircleImage>(new Vector2(100, 100));
        Step();
        // The corner is about 68 from the centre and the radius is 50, so only the rectangle can
        // be what accepts it.
        Assert.Contains(c, UiSystem.Raycast(W(48, 48))); // a corner, outside the disc

        c.sprite = new UiSprite("s", Texture, new RectF(0, 0, 100, 100));
        Step();
        Assert.True(c.AcceptsHit(new Vector2(640, 360), null));
        Assert.DoesNotContain(c, UiSystem.Raycast(W(48, 48)));

        var fresh = Make<CircleImage>(new Vector2(100, 100));
        fresh.sprite = c.sprite;
        // The built circle accepted this same screen point above. This one has had no frame since
        // it was made, so it has no rim to test against and refuses.
        Assert.False(fresh.AcceptsHit(new Vector2(640, 360), null));
    }
}
