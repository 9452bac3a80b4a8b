/*
 * Checks the effects that rewrite a graphic's mesh, the eight-way outlines with their drop shadow
 * and the vertical gradient, and also the image that builds its own rounded-rectangle material.
 * Effects are added to the same owner as the graphic and act when that graphic rebuilds, so tests
 * configure them first and then call Rebuild or Step. GlyphQuad supplies a mesh of six known
 * vertices, which lets a copy be found in the triangle list by a multiple of six. Draw order
 * follows list order, so shadow and outline copies must come before the graphic's own vertices.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using MyGameUtils.Tests.Ui;
using TestSupport;

namespace MyGameUtils.Tests.Effects;

public sealed class OutlineAndGradientTests : UiFixture
{
    /// <summary>One glyph-like quad as six stream vertices: top-left, top-right, bottom-right, bottom-right, bottom-left, top-left.</summary>
    sealed class GlyphQuad : UiGraphic
    {
        /// <summary>
        /// The two triangles share no vertices, so a corner can be told from its place among the
        /// six. The shadow test relies on this order to know which way each corner moves.
        /// </summary>
        protected override void BuildMesh(UiMeshBuilder mesh)
        {
            mesh.Clear();
            Vector2[] corners = [new(0, 10), new(10, 10), new(10, 0), new(10, 0), new(0, 0), new(0, 10)];
            Color32 c = Color;
            for (var i = 0; i < 6; i++)
                mesh.AddVertex(new Vector3(corners[i], 0f), c, Vector2.Zero);
            mesh.AddTriangle(0, 1, 2);
            mesh.AddTriangle(3, 4, 5);
        }
    }

    /// <summary>
    /// The effect has to sit on the quad's own owner to take part in its build. Nothing is built
    /// here, so a caller can still change settings before the first mesh.
    /// </summary>
    T Outlined<T>(out GlyphQuad quad) where T : UiShadow
    {
        quad = Child("q", Vector2.Zero, new Vector2(10, 10)).Owner.AddComponent<GlyphQuad>();
        quad.Color = new ColorF(1, 1, 1, 0.5f); // alpha 128
        var o = quad.Owner.AddComponent<T>();
        o.EffectColor = new Color32(255, 0, 0, 200);
        o.EffectDistance = new Vector2(2, 3);
        return o;
    }

    static Vector2 P(UiVertex v) => new(v.Position.X, v.Position.Y);

    [Theory]
    [InlineData(typeof(OutlineEight))]
    [InlineData(typeof(OutlineEightImage))]
    public void The_outline_puts_four_diagonal_then_four_axis_copies_behind_the_graphic(Type kind)
    {
        var quad = Child("q", Vector2.Zero, new Vector2(10, 10)).Owner.AddComponent<GlyphQuad>();
        // The type is known only at run time, so the effect is handled through UiShadow, which
        // holds the colour and distance that both outlines use.
        var o = (UiShadow)quad.Owner.AddComponent(kind);
        o.EffectColor = new Color32(255, 0, 0, 200);
        o.EffectDistance = new Vector2(2, 3);
        quad.Color = new ColorF(1, 1, 1, 0.5f);
        quad.Rebuild();
        var t = quad.GetBuiltTriangles();

        // Eight copies plus the graphic make nine, each with six corners: 9 × 6 = 54.
        Assert.Equal(54, t.Count);
        // Diagonal copies move by the distance divided by √2, so (2, 3) becomes (1.414, 2.121),
        // while the axis copies move by the full 2 or 3.
        Vector2[] offsets = [new(-1.414f, -2.121f), new(-1.414f, 2.121f), new(1.414f, -2.121f), new(1.414f, 2.121f), new(-2, 0), new(2, 0), new(0, -3), new(0, 3), Vector2.Zero];
        for (var copy = 0; copy < 9; copy++)
        {
            var expected = new Vector2(0, 10) + offsets[copy]; // each copy's first vertex is the top-left corner
            Assert.True(Vector2.Distance(expected, P(t[copy * 6])) < 1e-3f, $"copy {copy}: {P(t[copy * 6])}");
            // Copies take the outline colour with alpha 200 × 128 ÷ 255 = 100; the graphic keeps its own.
            Assert.Equal(copy < 8 ? new Color32(255, 0, 0, 100) : new Color32(255, 255, 255, 128), t[copy * 6 + 3].Color);
        }
    }

    [Fact]
    public void The_drop_shadow_goes_first_and_pushes_each_glyph_corner_outwards()
    {
        var o = Outlined<OutlineEight>(out var quad);
        o.AddShadow = true;
        o.ShadowColor = new Color32(0, 0, 255, 255);
        o.ShadowOffset = new Vector2(5, -5);
        // The scale is a distance added to each corner, not a factor. The top-left corner goes
        // from (0, 10) to (-1.5, 11.5), and the offset (5, -5) then brings it to (3.5, 6.5).
        o.ShadowScale = 1.5f;
        o.UseGraphicAlpha = false;
        // Marks the mesh as stale by hand, so the result does not depend on the effect's setters
        // doing so.
        quad.SetVerticesDirty();
        quad.Rebuild();
        var t = quad.GetBuiltTriangles();

        // The shadow adds one copy of six corners in front of the 54, which moves the outline to
        // index 6 and the graphic to index 54.
        Assert.Equal(60, t.Count);
        // Top-left (-1.5, +1.5), top-right (+1.5, +1.5), bottom-right (+1.5, -1.5), bottom-left (-1.5, -1.5), then the offset.
        Vector2[] shadow = [new(3.5f, 6.5f), new(16.5f, 6.5f), new(16.5f, -6.5f), new(16.5f, -6.5f), new(3.5f, -6.5f), new(3.5f, 6.5f)];
        Assert.Equal(shadow, t.Take(6).Select(P));
        Assert.All(t.Take(6), v => Assert.Equal(new Color32(0, 0, 255, 255), v.Color));
        // Without the graphic's alpha the outline keeps its own.
        Assert.Equal(200, t[6].Color.A);
        Assert.Equal(new Vector2(0, 10), P(t[54]));
    }

    [Fact]
    public void A_disabled_outline_leaves_the_mesh_and_turning_it_on_rebuilds()
    {
        var o = Outlined<OutlineEightImage>(out var quad);
        // Switched off before the first frame, so the first mesh is the quad's own six corners.
        // The later switch alone must trigger the rebuild, as nothing else touches the quad.
        o.Enabled = false;
        Step();
        Assert.Equal(6, quad.GetBuiltTriangles().Count);
        o.Enabled = true;
        Step();
        Assert.Equal(54, quad.GetBuiltTriangles().Count);
    }

    [Theory]
    [InlineData(0.5f, new[] { 0, 25, 229, 255 })]
    [InlineData(0f, new[] { 0, 0, 0, 0 })]
    [InlineData(1f, new[] { 255, 255, 255, 255 })]
    [InlineData(0.2f, new[] { 0, 63, 239, 255 })]
    public void The_gradient_runs_bottom_to_top_through_the_half_colour_at_the_centre(float centre, int[] byRow)
    {
        // Rows of a fraction nine-slice at y = -25, -20, 20, 25: t = 0, 0.1, 0.9, 1.
        var img = Child("g", Vector2.Zero, new Vector2(100, 50)).Owner.AddComponent<FillChangeImage>();
        // The translucent red must not show in the result: the gradient replaces the vertex
        // colour, alpha included, and does not multiply with it.
        img.Color = new ColorF(1, 0, 0, 0.25f);
        var g = img.Owner.AddComponent<TextGradient>();
        g.topColor = new Color32(255, 255, 255, 255);
        g.bottomColor = new Color32(0, 0, 0, 0);
        // The half colour is (0 + 255) ÷ 2 = 127. With the centre at 0.2, t = 0.1 is halfway from
        // 0 to 127, giving 63, and t = 0.9 is 0.7 ÷ 0.8 of the way from 127 to 255, giving 239. A
        // centre of 0 or 1 leaves one side with no length, and the whole mesh then takes the
        // bottom or the top colour.
        g.center = centre;
        img.Rebuild();

        float[] rows = [-25, -20, 20, 25];
        foreach (var v in img.GetBuiltVertices())
        {
            // The lookup needs exact row values: a y that is not in the list gives index -1 and
            // the array access throws, which also fails the test.
            var expected = (byte)byRow[Array.IndexOf(rows, v.Position.Y)];
            Assert.Equal(new Color32(expected, expected, expected, expected), v.Color);
        }
    }

    [Fact]
    public void A_flat_mesh_takes_the_half_colour()
    {
        // With zero height the lowest and highest y are equal, so there is no range to place a
        // vertex in and the middle colour is used. The gradient's default colours average to 127
        // with full alpha.
        var flat = Child("f", Vector2.Zero, new Vector2(100, 0)).Owner.AddComponent<UiImage>();
        var g = flat.Owner.AddComponent<TextGradient>();
        flat.Rebuild();
        Assert.All(flat.GetBuiltVertices(), v => Assert.Equal(new Color32(127, 127, 127, 255), v.Color));
        _ = g;
    }

    [Fact]
    public void A_rounded_rectangle_image_gets_its_own_material_on_the_supplied_shader_from_its_fields_at_creation()
    {
        var source = Child("src", Vector2.Zero, new Vector2(100, 50)).Owner;
        // The source is inactive while its fields are set, so the material is not created from
        // their defaults. The clone carries the values over and creates its material from them
        // once it is activated.
        source.SetActive(false);
        var first = source.AddComponent<CircleRectImage>();
        first.RadiusScale = 0.8f;
        first.RadiusRatio = 0.5f;

        var copy = World.Clone(source, Canvas.Spatial);
        copy.SetActive(true);
        var img = copy.GetComponent<CircleRectImage>()!;

        Assert.True(img.IsMaterialSet);
        Assert.Equal(EffectShaders.CircleRect, img.Material.Shader);
        Assert.Equal((0.8f, 0.5f), (img.Material.GetFloat("_RadiusScale"), img.Material.GetFloat("_RadiusRatio")));
        Assert.NotNull(ShaderLibrary.Find("Unlit/CircleRect"));
        // Each image has its own; later field changes wait for the next creation.
        img.RadiusRatio = 0.1f;
        Assert.Equal(0.5f, img.Material.GetFloat("_RadiusRatio"));
        var another = Child("b", Vector2.Zero, new Vector2(10, 10)).Owner.AddComponent<CircleRectImage>();
        Assert.NotSame(img.Material, another.Material);
    }
}
