using Engine.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The rasteriser over one face of a font chain. Needs no window.</summary>
internal sealed unsafe class FaceRasteriser
{
    public FaceRasteriser(FontFace face) => Face = face;

    public FontFace Face { get; }

    /// <summary>
    /// The rasteriser's size for glyphs of about <paramref name="emPixels"/> pixels per em: it takes
    /// the height from ascender to descender, not the em.
    /// </summary>
    public int PixelHeightFor(int emPixels) =>
        Math.Max(1, (int)MathF.Round(emPixels * (Face.Ascender - Face.Descender) / (float)Face.UnitsPerEm));

    /// <summary>Pixels per em of glyphs rasterised at <paramref name="pixelHeight"/>.</summary>
    public float EmPixelsAt(int pixelHeight) => pixelHeight * Face.UnitsPerEm / (float)(Face.Ascender - Face.Descender);

    /// <summary>
    /// Where the bitmap of a glyph rasterised at <paramref name="pixelHeight"/> lies, without rasterising
    /// it: its top-left corner relative to the pen on the baseline (y down) and its size, rounded out
    /// from the outline's box as the rasteriser does. Null for a glyph with no outline.
    /// </summary>
    public (int X0, int Y0, int Width, int Height)? BitmapBox(int glyph, int pixelHeight)
    {
        if (Face.GlyphBox(glyph) is not { } b)
            return null;
        // The rasteriser's own arithmetic, in single precision, so the boxes agree to the pixel.
        var scale = pixelHeight / (float)(Face.Ascender - Face.Descender);
        var x0 = (int)MathF.Floor(b.XMin * scale);
        var y0 = (int)MathF.Floor(-b.YMax * scale);
        var x1 = (int)MathF.Ceiling(b.XMax * scale);
        var y1 = (int)MathF.Ceiling(-b.YMin * scale);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// Rasterises the codepoints at <paramref name="pixelHeight"/> and hands each glyph to <paramref name="take"/>
    /// with its 8-bit coverage bitmap (null for codepoints the rasteriser cannot draw).
    /// </summary>
    public void Rasterise(int pixelHeight, ReadOnlySpan<int> codepoints, RasterSink take)
    {
        if (codepoints.IsEmpty)
            return;
        GlyphInfo* glyphs;
        // The rasteriser reads the face only during the call, so pinning it for the call is enough.
        var face = Face.Bytes;
        fixed (byte* bytes = face)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, face.Length, pixelHeight, cps, codepoints.Length, FontType.Default);
        if (glyphs is null)
        {
            foreach (var cp in codepoints)
                take(cp, null);
            return;
        }

        // The rasteriser puts the bitmap's top below the line top at its own (truncated) ascent.
        var ascent = (int)(Face.Ascender * (pixelHeight / (float)(Face.Ascender - Face.Descender)));
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var cp = codepoints[i];
                var hasPixels = g.Image.Data is not null && g.Image.Width > 0 && g.Image.Height > 0;
                if (!hasPixels)
                {
                    take(cp, new RasterGlyph(0, 0, 0, 0, null));
                    continue;
                }

                take(cp, new RasterGlyph(g.OffsetX, g.OffsetY - ascent, g.Image.Width, g.Image.Height, (byte*)g.Image.Data));
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }
}

/// <summary>
/// A rasterised glyph as the rasteriser hands it over: the bitmap's top-left corner relative to the
/// pen on the baseline (y down), in the rasteriser's pixels; the pixels live only during the call.
/// </summary>
internal readonly unsafe struct RasterGlyph(int offsetX, int top, int width, int height, byte* pixels)
{
    public readonly int OffsetX = offsetX;
    public readonly int Top = top;
    public readonly int Width = width;
    public readonly int Height = height;

    public ReadOnlySpan<byte> Pixels => pixels is null ? default : new ReadOnlySpan<byte>(pixels, Width * Height);
}

internal delegate void RasterSink(int codepoint, RasterGlyph? glyph);
