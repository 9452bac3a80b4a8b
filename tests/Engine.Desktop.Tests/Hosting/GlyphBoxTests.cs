using Engine.Desktop;
using Engine.Text;
using TestSupport;

namespace Engine.Desktop.Tests.Hosting;

/// <summary>
/// A glyph's bitmap box is known from the face alone, before rasterising: it is what lets text be laid
/// out with final places in the engine's step while the window rasterises later. No window is needed.
/// </summary>
public sealed class GlyphBoxTests
{
    [Theory]
    [InlineData(false, 12)]
    [InlineData(false, 48)]
    [InlineData(true, 48)]
    [InlineData(true, 97)]
    public void The_box_known_beforehand_is_the_box_the_rasteriser_draws(bool chinese, int emPixels)
    {
        var face = FontFace.Load(chinese ? InstalledFonts.WenQuanYi : InstalledFonts.DejaVuSans);
        var rasteriser = new FaceRasteriser(face);
        var pixelHeight = rasteriser.PixelHeightFor(emPixels);
        var codepoints = face.Mappings()
            .Select(m => m.Codepoint)
            .Where(cp => chinese ? cp >= 0x4E00 && cp % 7 == 0 : cp is > 0x20 and < 0x500)
            .Take(400)
            .ToArray();
        Assert.True(codepoints.Length > 150, $"{codepoints.Length} code points to try");

        var wrong = new List<string>();
        var inked = 0;
        rasteriser.Rasterise(pixelHeight, codepoints, (cp, raster) =>
        {
            Assert.True(raster.HasValue, $"U+{cp:X4} rasterised");
            var r = raster.Value;
            var box = rasteriser.BitmapBox(face.GlyphIndex(cp), pixelHeight);
            var known = box ?? (0, 0, 0, 0);
            var drawn = r.Width == 0 || r.Height == 0 ? (0, 0, 0, 0) : (r.OffsetX, r.Top, r.Width, r.Height);
            if (drawn.Item3 > 0)
                inked++;
            if (known.Width == 0 || known.Height == 0 ? drawn.Item3 != 0 : known != drawn)
                wrong.Add($"U+{cp:X4} known {known} drawn {drawn}");
        });

        Assert.True(inked > 100, $"{inked} glyphs with ink");
        Assert.Empty(wrong);
    }
}
