using Raylib_cs;

namespace Engine.Desktop;

/// <summary>A font face in memory and the rasteriser over it. Needs no window.</summary>
internal sealed unsafe class FontFace
{
    // Pinned so the rasteriser can read it without a copy per call.
    readonly byte[] data;

    FontFace(string path, byte[] face)
    {
        Path = path;
        data = GC.AllocateUninitializedArray<byte>(face.Length, pinned: true);
        face.CopyTo(data, 0);
    }

    public string Path { get; }

    /// <summary>Loads a font file and checks that it rasterises.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is no usable font.</exception>
    public static FontFace Load(string path)
    {
        var face = new FontFace(path, FontFile.FirstFace(File.ReadAllBytes(path)));
        var probe = face.Rasterise(16, ['A', '中'], static (_, _) => { });
        if (probe == 0)
            throw new InvalidDataException("The font's glyphs cannot be read.");
        return face;
    }

    /// <summary>
    /// Rasterises the codepoints at <paramref name="pixelSize"/> and hands each glyph to <paramref name="take"/>
    /// with its 8-bit coverage bitmap (null for codepoints the face does not have). Returns how many were found.
    /// </summary>
    public int Rasterise(int pixelSize, ReadOnlySpan<int> codepoints, RasterSink take)
    {
        if (codepoints.IsEmpty)
            return 0;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (glyphs is null)
            return 0;
        var found = 0;
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var cp = codepoints[i];
                var hasPixels = g.Image.Data is not null && g.Image.Width > 0 && g.Image.Height > 0;
                // The rasteriser leaves codepoints the face lacks without pixels and without advance.
                if (!hasPixels && g.AdvanceX == 0)
                {
                    take(cp, null);
                    continue;
                }

                found++;
                var bitmap = new RasterGlyph(
                    g.OffsetX, g.OffsetY, g.AdvanceX,
                    hasPixels && cp != ' ' ? g.Image.Width : 0,
                    hasPixels && cp != ' ' ? g.Image.Height : 0,
                    hasPixels ? (byte*)g.Image.Data : null);
                take(cp, bitmap);
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }

        return found;
    }
}

/// <summary>A rasterised glyph as the rasteriser hands it over; the pixels live only during the call.</summary>
internal readonly unsafe struct RasterGlyph(int offsetX, int offsetY, int advance, int width, int height, byte* pixels)
{
    public readonly int OffsetX = offsetX;
    public readonly int OffsetY = offsetY;
    public readonly int Advance = advance;
    public readonly int Width = width;
    public readonly int Height = height;

    public ReadOnlySpan<byte> Pixels => pixels is null ? default : new ReadOnlySpan<byte>(pixels, Width * Height);
}

internal delegate void RasterSink(int codepoint, RasterGlyph? glyph);
