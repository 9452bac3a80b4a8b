/*
 * Checks the meshes that images and labels build: corner order, positions, UVs and colours, linear
 * and radial fills, sprite padding and mesh modifiers, and also which graphics a UI pass rebuilds.
 * The shape tests call Rebuild on a graphic and read its vertices straight away, while the
 * modifier and dirty-state tests go through UiSystem.RunPass. Positions are relative to the centre
 * of the graphic's own rectangle, so an image of 100 by 50 spans -50 to 50 across and -25 to 25
 * up.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class MeshTests : UiTest
{
    static Vector2 P(UiVertex v) => new(v.Position.X, v.Position.Y);

    [Fact]
    public void Image_default_mesh_is_the_rectangle_bl_tl_tr_br_with_the_sprite_uvs()
    {
        var tex = new UiTexture("t", 200, 100);
        var img = Add<UiImage>("I", Vector2.Zero, new Vector2(100, 50));
        // The sprite's part of the 200 by 100 texture runs from 50 to 150 across and 0 to 50 up,
        // so U goes from 50/200 = 0.25 to 150/200 = 0.75 and V from 0 to 0.5.
        img.Sprite = new UiSprite("s", tex, new RectF(50, 0, 100, 50));
        img.Color = new ColorF(1, 0, 0, 0.5f);
        img.Rebuild();

        var v = img.GetBuiltVertices();
        Assert.Equal([new(-50, -25), new(-50, 25), new(50, 25), new(50, -25)], v.Select(P));
        Assert.Equal([new(0.25f, 0), new(0.25f, 0.5f), new(0.75f, 0.5f), new(0.75f, 0)], v.Select(x => new Vector2(x.Uv0.X, x.Uv0.Y)));
        // An alpha of 0.5 is 127.5 out of 255 and is rounded up to 128.
        Assert.All(v, x => Assert.Equal(new Color32(255, 0, 0, 128), x.Color));
        Assert.Equal([0, 1, 2, 2, 3, 0], Enumerable.Range(0, 6).Select(i => img.MeshIndices[i]));
    }

    [Fact]
    public void Graphics_built_one_after_another_keep_meshes_of_their_own()
    {
        // The builder hands each finished mesh over instead of copying it: no two graphics may end up
        // sharing arrays, however their sizes alternate.
        var label = Add<UiLabel>("L", Vector2.Zero, new Vector2(300, 40));
        var image = Add<UiImage>("I", new Vector2(0, 100), new Vector2(100, 50));
        label.Text = "Twelve chars";
        label.Rebuild();
        image.Rebuild();
        // Kept from the first build of the long text. The label is then built shorter and longer
        // again with image builds in between, and the last build must give these positions once
        // more.
        var labelVertices = label.GetBuiltVertices();
        label.Text = "Two";
        label.Rebuild();
        image.Color = new ColorF(0f, 1f, 0f, 1f);
        image.Rebuild();
        label.Text = "Twelve chars";
        label.Rebuild();

        Assert.Equal([new(-50, -25), new(-50, 25), new(50, 25), new(50, -25)], image.GetBuiltVertices().Select(P));
        Assert.All(image.GetBuiltVertices(), v => Assert.Equal(new Color32(0, 255, 0, 255), v.Color));
        Assert.Equal(labelVertices.Select(P), label.GetBuiltVertices().Select(P));
        Assert.False(ReferenceEquals(label.MeshVertices, image.MeshVertices));
        Assert.False(ReferenceEquals(label.MeshIndices, image.MeshIndices));
    }

    /// <summary>
    /// Origin 0 fills from the left or the bottom, origin 1 from the right or the top. A quarter of
    /// the width of 100 is 25, so the quad covers -50 to -25 or 25 to 50.
    /// </summary>
    [Theory]
    [InlineData(UiFillMethod.Horizontal, 0, 0.25f, -50f, -25f, -25f, 25f)]
    [InlineData(UiFillMethod.Horizontal, 1, 0.25f, 25f, -25f, 50f, 25f)]
    [InlineData(UiFillMethod.Vertical, 0, 0.5f, -50f, -25f, 50f, 0f)]
    [InlineData(UiFillMethod.Vertical, 1, 1f, -50f, -25f, 50f, 25f)]
    public void Linear_fill_cuts_the_quad_and_its_uvs(UiFillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var img = Add<UiImage>("I", Vector2.Zero, new Vector2(100, 50));
        img.Kind = UiImageKind.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        img.Rebuild();

        var v = img.GetBuiltVertices();
        // Corners 0 and 2 are the bottom left and the top right, which together fix the whole
        // rectangle.
        Assert.Equal(new Vector2(x0, y0), P(v[0]));
        Assert.Equal(new Vector2(x1, y1), P(v[2]));
        // The UVs must be cut in the same proportion as the quad, or the picture would be squeezed
        // instead of cut off: x = -25 gives (-25 + 50) / 100 = 0.25.
        Assert.Equal(new Vector2((x0 + 50) / 100, (y0 + 25) / 50), new Vector2(v[0].Uv0.X, v[0].Uv0.Y));
        Assert.Equal(new Vector2((x1 + 50) / 100, (y1 + 25) / 50), new Vector2(v[2].Uv0.X, v[2].Uv0.Y));
    }

    /// <summary>
    /// The share is an angle, so the area matches it only at some amounts. At 0.8 the open 72° take
    /// a full half-quadrant of 1250 up to the corner, then 27° more along the side: 50 * (50 - 50 *
    /// tan 18°) / 2, about 843.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 2500f)]
    [InlineData(0.5f, 5000f)]
    [InlineData(0.8f, 7906.25f)] // by angle: the open 72° sector holds 2093.75
    [InlineData(1f, 10000f)]
    public void Radial_fill_covers_its_share_of_the_area(float amount, float area)
    {
        var img = Add<UiImage>("I", Vector2.Zero, new Vector2(100, 100));
        img.Kind = UiImageKind.Filled;
        img.FillMethod = UiFillMethod.Radial360;
        img.FillOrigin = 2;
        img.FillAmount = amount;
        img.Rebuild();

        var tris = img.GetBuiltTriangles();
        var total = 0f;
        for (var i = 0; i < tris.Count; i += 3)
        {
            var a = P(tris[i]);
            var b = P(tris[i + 1]);
            var c = P(tris[i + 2]);
            // Half the cross product of two edges is a triangle's area. The absolute value ignores
            // the winding, and triangles that overlapped would push the total above the expected
            // area.
            total += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }

        Assert.Equal(area, total, 0.5f);
        if (amount == 0.25f)
        {
            // Clockwise from the top: the first quarter is the upper-right part.
            Assert.All(tris, v => Assert.True(v.Position.X >= -0.01f));
        }
    }

    [Fact]
    public void Trimmed_padding_insets_the_drawn_quad_and_native_size_uses_the_full_sprite()
    {
        var tex = new UiTexture("t", 64, 64);
        var img = Add<UiImage>("I", Vector2.Zero, new Vector2(10, 10));
        // The padding is left 10 and right 30, so the full width is 10 + 60 + 30 = 100. The drawn
        // quad then runs from -50 + 10 = -40 to 50 - 30 = 20.
        img.Sprite = new UiSprite("s", tex, new RectF(0, 0, 60, 40), 100f, new Vector4(10, 0, 30, 0));
        img.SetNativeSize();
        Assert.Equal(new Vector2(100, 40), img.Rect.Size);
        img.Rebuild();
        var v = img.GetBuiltVertices();
        Assert.Equal(new Vector2(-40, -20), P(v[0]));
        Assert.Equal(new Vector2(20, 20), P(v[2]));
    }

    [Fact]
    public void Override_sprite_wins_and_material_falls_back_to_the_default()
    {
        var img = Add<UiImage>("I", Vector2.Zero, new Vector2(10, 10));
        var a = UiSprite.Whole(new UiTexture("a", 4, 4));
        var b = UiSprite.Whole(new UiTexture("b", 4, 4));
        img.Sprite = a;
        img.OverrideSprite = b;
        Assert.Same(b.Texture, img.MainTexture);
        img.OverrideSprite = null;
        Assert.Same(a.Texture, img.MainTexture);

        Assert.Same(UiMaterial.Default, img.Material);
        var m = new UiMaterial("Unlit/CircleRect");
        img.Material = m;
        Assert.Same(m, img.Material);
        // Setting null does not leave the image without a material: the getter returns the shared
        // default again.
        img.Material = null!;
        Assert.Same(UiMaterial.Default, img.Material);
    }

    /// <summary>
    /// Moves the whole mesh up by 1000. It writes the mesh back as a plain triangle list without
    /// shared corners, so a quad of 4 vertices comes out with 6, and the count alone tells whether
    /// the modifier ran.
    /// </summary>
    sealed class Lift : UiMeshModifier
    {
        public override void ModifyMesh(UiMeshBuilder mesh)
        {
            var stream = new List<UiVertex>();
            mesh.ReadTriangles(stream);
            for (var i = 0; i < stream.Count; i++)
            {
                var v = stream[i];
                v.Position.Y += 1000;
                stream[i] = v;
            }

            mesh.ReplaceWithTriangles(stream);
        }
    }

    [Fact]
    public void Modifiers_change_the_mesh_only_while_enabled_and_toggling_rebuilds()
    {
        var img = Add<UiImage>("I", Vector2.Zero, new Vector2(10, 10));
        var lift = img.Owner.AddComponent<Lift>();
        UiSystem.RunPass();
        Assert.Equal(6, img.GetBuiltVertices().Length);
        // The plain image reaches only from -5 to 5, so a height above 900 can come only from the
        // modifier.
        Assert.All(img.GetBuiltVertices(), v => Assert.True(v.Position.Y > 900));

        lift.Enabled = false;
        // Checked before the next pass: switching the modifier off must itself mark the mesh
        // dirty, or the lifted mesh would stay.
        Assert.True(img.IsVerticesDirty);
        UiSystem.RunPass();
        Assert.Equal(4, img.GetBuiltVertices().Length);
    }

    [Fact]
    public void Only_dirty_or_resized_graphics_are_rebuilt()
    {
        var a = Add<UiImage>("A", Vector2.Zero, new Vector2(10, 10));
        var b = Add<UiImage>("B", new Vector2(50, 0), new Vector2(10, 10));
        UiSystem.RunPass();
        // The first pass builds both images, and the second must find nothing to do. After that, a
        // colour change and a size change each cost one rebuild.
        UiSystem.RunPass();
        Assert.Equal(0, UiSystem.LastRebuildCount);
        a.Color = ColorF.Red;
        b.Rect.SizeDelta = new Vector2(20, 20);
        UiSystem.RunPass();
        Assert.Equal(2, UiSystem.LastRebuildCount);
    }
}
