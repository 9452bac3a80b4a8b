/*
 * Builds UiImage geometry for sprites with borders and compares the raw vertices with values
 * worked out by hand. A test sets size, sprite and kind, calls Rebuild and then reads
 * GetBuiltVertices, since the vertices come from that rebuild. Positions are relative to the
 * image's centre, with y up.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class SlicedImageTests : UI.UiTest
{
    static readonly UiTexture Texture = new("t", 100, 100);

    UiImage Sliced(Vector2 size, float ppu = 100f)
    {
        var img = Add<UiImage>("I", Vector2.Zero, size);
        // The border is left 10, bottom 5, right 10, top 15; the unequal values expose swapped
        // sides.
        img.Sprite = new UiSprite("s", Texture, new RectF(0, 0, 40, 40), ppu, border: new Vector4(10, 5, 10, 15));
        img.Kind = UiImageKind.Sliced;
        img.Rebuild();
        return img;
    }

    static void Near(float x, float y, Vector2 actual) =>
        Assert.True(Vector2.Distance(new Vector2(x, y), actual) < 1e-4f, $"expected ({x}, {y}), got {actual}");

    static Vector2 P(UiVertex v) => new(v.Position.X, v.Position.Y);

    static Vector2 Uv(UiVertex v) => new(v.Uv0.X, v.Uv0.Y);

    [Fact]
    public void Borders_keep_their_size_and_texels_while_the_middle_stretches()
    {
        var v = Sliced(new Vector2(200, 100)).GetBuiltVertices();

        // Nine quads of four vertices each, so quad q starts at 4q: 16 is the centre quad, and two
        // further on is its opposite corner.
        Assert.Equal(36, v.Length);
        // Lines at x = -100, -90, 90, 100 and y = -50, -45, 35, 50; texels at u 0, 0.1, 0.3, 0.4 and v 0, 0.05, 0.25, 0.4.
        Near(-100, -50, P(v[0]));
        Near(-90, -45, P(v[2]));
        Near(0.1f, 0.05f, Uv(v[2]));
        Near(-90, -45, P(v[16])); // the centre quad
        Near(90, 35, P(v[18]));
        Near(0.3f, 0.25f, Uv(v[18]));
        Near(100, 50, P(v[34]));
        Near(0.4f, 0.4f, Uv(v[34]));
    }

    [Fact]
    public void A_narrow_rectangle_shrinks_the_borders_in_proportion_and_pixels_per_unit_scales_them()
    {
        var narrow = Sliced(new Vector2(10, 100)).GetBuiltVertices();
        Near(0, -45, P(narrow[2])); // 10 + 10 pixels squeezed into 10: 5 each

        var coarse = Sliced(new Vector2(200, 100), ppu: 50f).GetBuiltVertices();
        // The factor is 100 / 50 = 2, so left 10 becomes 20 and bottom 5 becomes 10: -100 + 20 =
        // -80 and -50 + 10 = -40.
        Near(-80, -40, P(coarse[2])); // at half the canvas's pixels per unit, borders count double
    }

    [Fact]
    public void Without_borders_a_sliced_image_is_one_quad()
    {
        var img = Add<UiImage>("I", Vector2.Zero, new Vector2(50, 50));
        img.Sprite = UiSprite.Whole(Texture);
        img.Kind = UiImageKind.Sliced;
        img.Rebuild();
        Assert.Equal(4, img.GetBuiltVertices().Length);
    }
}
