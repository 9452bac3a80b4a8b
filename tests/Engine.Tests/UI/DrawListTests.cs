/*
 * Checks the draw list the UI builds: how graphics are gathered into batches and what positions,
 * colours and clips the vertices carry. Each test sets up rectangles around the centre of the
 * window, calls UiSystem.RunPass to rebuild the list without running a whole frame, and reads the
 * result. Graphics may be drawn out of hierarchy order to save batches only where they do not
 * overlap.
 */
using System.Numerics;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawListTests : UiTest
{
    [Fact]
    public void Alike_graphics_that_do_not_overlap_share_a_batch_across_interleaving()
    {
        // Ten cells, each an image with a label on top: two batches, labels after all images.
        for (var i = 0; i < 10; i++)
        {
            // Cells are 100 wide and 110 apart, so neighbours leave a gap of 10 and never overlap.
            var cell = Add<UiImage>("Cell" + i, new Vector2(-500 + i * 110, 0), new Vector2(100, 40));
            var label = Add<UiLabel>("Label" + i, Vector2.Zero, new Vector2(100, 40), cell.Spatial);
            label.Text = "x";
            // Each label gets its own font object, but all of them share one static atlas, which
            // is what lets the labels join in a batch.
            label.Font = new UiFont("Other", new OtherTexture());
        }

        UiSystem.RunPass();
        var batches = UiSystem.DrawList.Batches;
        Assert.Equal(2, batches.Count);
        Assert.Same(UiTexture.White, batches[0].Texture);
        // Ten quads of two triangles: 10 * 6 = 60 indices. Each label has one letter and so the
        // same number.
        Assert.Equal(60, batches[0].IndexCount);
        Assert.Equal(60, batches[1].IndexCount);
    }

    [Fact]
    public void Overlapping_graphics_keep_hierarchy_order()
    {
        var other = new UiTexture("o", 2, 2);
        // Across, A covers -50 to 50, B -30 to 70 and C -10 to 90. A and C share a texture, but
        // joining them would put C below B, so three batches are needed.
        var a = Add<UiImage>("A", Vector2.Zero, new Vector2(100, 100));
        var b = Add<UiRawImage>("B", new Vector2(20, 0), new Vector2(100, 100));
        b.Texture = other;
        var c = Add<UiImage>("C", new Vector2(40, 0), new Vector2(100, 100));
        UiSystem.RunPass();
        var batches = UiSystem.DrawList.Batches;
        Assert.Equal([UiTexture.White, other, UiTexture.White], batches.Select(x => x.Texture));
    }

    [Fact]
    public void Vertices_are_window_pixels_with_group_alpha_and_clip()
    {
        var group = Child("G", Vector2.Zero, new Vector2(200, 200));
        group.Owner.AddComponent<UiGroupAlpha>().Alpha = 0.5f;
        group.Owner.AddComponent<UiClipRect>();
        var img = Add<UiImage>("I", new Vector2(0, 0), new Vector2(100, 50), group);
        img.Color = new ColorF(1, 1, 1, 0.5f);
        UiSystem.RunPass();
        var list = UiSystem.DrawList;
        // The window's centre is at (640, 360) and the image is 100 by 50: 640 - 50 = 590 and 360
        // + 25 = 385.
        Assert.Equal(new Vector2(590, 385), list.Positions[0]); // bottom-left, y down
        Assert.Equal(new Vector2(590, 335), list.Positions[1]);
        // Image alpha times group alpha is 0.5 * 0.5 = 0.25, and 0.25 * 255 = 63.75 rounds to 64.
        Assert.Equal(64, list.Colors[0].A);
        // The clip is the group's rectangle given by its top-left corner: 640 - 100 and 360 - 100.
        Assert.Equal(new RectF(540, 260, 200, 200), list.Batches[0].Clip);

        img.Owner.SetActive(false);
        UiSystem.RunPass();
        Assert.Equal(0, UiSystem.DrawList.VertexCount);
    }

    /// <summary>
    /// Measures like FixedGlyphs but has a texture of its own, so labels using it cannot share a
    /// batch with plain white images.
    /// </summary>
    sealed class OtherTexture : IUiGlyphSource
    {
        static readonly UiTexture atlas = new("atlas", 8, 8);
        public UiTexture Texture => atlas;
        public int Version => 0;
        public float LineHeight(float size) => FixedGlyphs.Instance.LineHeight(size);
        public bool TryGetGlyph(int codepoint, float size, out UiGlyph glyph) => FixedGlyphs.Instance.TryGetGlyph(codepoint, size, out glyph);
    }
}
