using System.Runtime.InteropServices;
using Engine.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The glyphs of a font chain at one size (pixels per em), packed into one texture. Glyphs are asked
/// for as text appears and added in one go by <see cref="Commit"/>: each comes from the chain's first
/// face that has it, is rasterised, packed on shelves and uploaded; a code point no face has gets the
/// replacement box. The texture only grows (taller) when the shelves are full, so earlier glyphs keep their place.
/// </summary>
/// <remarks>Needs the window's graphics context for <see cref="Commit"/> and drawing; main thread only.</remarks>
public sealed unsafe class GlyphAtlas : IDisposable
{
    const int Padding = 2;
    const int MaxHeight = 4096;
    const int BytesPerPixel = 2; // grey + alpha: white glyphs whose alpha is the coverage

    readonly FontChain chain;
    readonly Func<FontFace, FaceRasteriser> rasteriserOf;
    readonly Dictionary<int, Glyph> glyphs = new();
    readonly List<int> pending = new();
    readonly HashSet<int> pendingSet = new();
    readonly Dictionary<FontFace, List<int>> byFace = new(ReferenceEqualityComparer.Instance);
    byte[] pixels = [];
    int width;
    int height;
    int shelfX;
    int shelfY;
    int shelfHeight;
    int dirtyTop = int.MaxValue;
    int dirtyBottom;
    bool reallocate;
    bool fullReported;
    Glyph? box;
    Texture2D texture;

    internal GlyphAtlas(FontChain chain, int pixelSize, Func<FontFace, FaceRasteriser> rasteriserOf)
    {
        this.chain = chain;
        this.rasteriserOf = rasteriserOf;
        PixelSize = pixelSize;
        width = NextPowerOfTwo(Math.Clamp(pixelSize * 32, 256, 2048));
        height = NextPowerOfTwo(Math.Max(64, (pixelSize + 2 * Padding) * 2));
    }

    /// <summary>Pixels per em the glyphs were rasterised at; draw at another size by scaling.</summary>
    public int PixelSize { get; }

    public Texture2D Texture => texture;

    public int TextureWidth => width;

    public int TextureHeight => height;

    public int GlyphCount => glyphs.Count;

    /// <summary>Glyphs asked for and not yet added.</summary>
    public int PendingCount => pending.Count;

    /// <summary>The glyph once it is added; a code point no face has gets the replacement box.</summary>
    public bool TryGetGlyph(int codepoint, out Glyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>Asks for a glyph; it is added at the next <see cref="Commit"/>. False when it is known already.</summary>
    public bool Request(int codepoint)
    {
        if (glyphs.ContainsKey(codepoint) || !pendingSet.Add(codepoint))
            return false;
        pending.Add(codepoint);
        return true;
    }

    /// <summary>Rasterises and uploads every glyph asked for since the last commit.</summary>
    public void Commit()
    {
        if (pending.Count == 0)
        {
            Upload();
            return;
        }

        var batch = pending.ToArray();
        pending.Clear();
        pendingSet.Clear();
        if (pixels.Length == 0)
            pixels = NewPixels(width * height);
        foreach (var cp in batch)
        {
            var g = chain.Glyph(cp);
            var advance = g.Advance * PixelSize;
            switch (g.Kind)
            {
                case FontGlyphKind.Blank:
                    glyphs[cp] = new Glyph(0, 0, 0, 0, 0f, 0f, advance);
                    break;
                case FontGlyphKind.Replacement:
                    glyphs[cp] = Box() with { Advance = advance };
                    break;
                default:
                    if (!byFace.TryGetValue(g.Face!, out var list))
                        byFace[g.Face!] = list = new List<int>();
                    list.Add(cp);
                    break;
            }
        }

        foreach (var (face, codepoints) in byFace)
        {
            if (codepoints.Count == 0)
                continue;
            var rasteriser = rasteriserOf(face);
            var pixelHeight = rasteriser.PixelHeightFor(PixelSize);
            var scale = PixelSize / rasteriser.EmPixelsAt(pixelHeight);
            rasteriser.Rasterise(pixelHeight, CollectionsMarshal.AsSpan(codepoints), (cp, raster) => Place(cp, raster, scale));
            codepoints.Clear();
        }

        Upload();
    }

    void Place(int codepoint, RasterGlyph? raster, float scale)
    {
        var advance = chain.Advance(codepoint, PixelSize);
        if (raster is not { } g)
        {
            glyphs[codepoint] = Box() with { Advance = advance };
            return;
        }

        if (g.Width == 0 || g.Height == 0)
        {
            glyphs[codepoint] = new Glyph(0, 0, 0, 0, 0f, 0f, advance);
            return;
        }

        if (Reserve(g.Width, g.Height) is not { } spot)
        {
            glyphs[codepoint] = Box() with { Advance = advance };
            return;
        }

        var (x0, y0) = spot;

        var src = g.Pixels;
        for (var y = 0; y < g.Height; y++)
        {
            var row = (y0 + y) * width + x0;
            for (var x = 0; x < g.Width; x++)
                pixels[(row + x) * BytesPerPixel + 1] = src[y * g.Width + x];
        }

        glyphs[codepoint] = new Glyph(x0, y0, g.Width, g.Height, g.OffsetX * scale, g.Top * scale, advance, scale);
    }

    /// <summary>The replacement box: an outline drawn here, so it shows whatever the faces hold.</summary>
    Glyph Box()
    {
        if (box is { } known)
            return known;
        var r = FontChain.ReplacementBox;
        var w = Math.Max(3, (int)MathF.Round(r.Width * PixelSize));
        var h = Math.Max(3, (int)MathF.Round(r.Height * PixelSize));
        var line = Math.Max(1, (int)MathF.Round(PixelSize * 0.06f));
        if (pixels.Length == 0)
            pixels = NewPixels(width * height);
        if (Reserve(w, h) is not { } spot)
        {
            box = new Glyph(0, 0, 0, 0, 0f, 0f, FontChain.ReplacementAdvance * PixelSize);
            return box.Value;
        }

        var (x0, y0) = spot;

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var edge = x < line || y < line || x >= w - line || y >= h - line;
                pixels[((y0 + y) * width + x0 + x) * BytesPerPixel + 1] = edge ? (byte)255 : (byte)0;
            }
        }

        box = new Glyph(x0, y0, w, h, r.X * PixelSize, r.Y * PixelSize, FontChain.ReplacementAdvance * PixelSize);
        return box.Value;
    }

    /// <summary>Finds room for a bitmap on the shelves (growing the texture if need be); null when the atlas is full.</summary>
    (int X, int Y)? Reserve(int w, int h)
    {
        var cellWidth = w + 2 * Padding;
        var cellHeight = h + 2 * Padding;
        if (cellWidth > width)
            return null;
        if (shelfX + cellWidth > width)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }

        if (shelfY + cellHeight > height && !Grow(shelfY + cellHeight))
        {
            if (!fullReported)
            {
                fullReported = true;
                EngineConsole.Warning($"The glyph atlas for {PixelSize} px text is full ({width}x{height}); further new characters at that size are drawn as boxes.");
            }

            return null;
        }

        var at = (shelfX + Padding, shelfY + Padding);
        dirtyTop = Math.Min(dirtyTop, shelfY);
        dirtyBottom = Math.Max(dirtyBottom, shelfY + cellHeight);
        shelfX += cellWidth;
        shelfHeight = Math.Max(shelfHeight, cellHeight);
        return at;
    }

    bool Grow(int needed)
    {
        var newHeight = height;
        while (newHeight < needed)
            newHeight *= 2;
        if (newHeight > MaxHeight)
            return false;
        // Rows keep their layout when only the height grows, so the old pixels copy over as they are.
        var grown = NewPixels(width * newHeight);
        pixels.CopyTo(grown, 0);
        pixels = grown;
        height = newHeight;
        reallocate = true;
        return true;
    }

    static byte[] NewPixels(int count)
    {
        var p = new byte[count * BytesPerPixel];
        for (var i = 0; i < p.Length; i += BytesPerPixel)
            p[i] = 255;
        return p;
    }

    void Upload()
    {
        if (pixels.Length == 0)
            return;
        fixed (byte* p = pixels)
        {
            if (texture.Id == 0 || reallocate)
            {
                if (texture.Id != 0)
                    Raylib.UnloadTexture(texture);
                var image = new Image
                {
                    Data = p,
                    Width = width,
                    Height = height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedGrayAlpha,
                };
                texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            }
            else if (dirtyBottom > dirtyTop)
            {
                var area = new Rectangle(0, dirtyTop, width, dirtyBottom - dirtyTop);
                Raylib.UpdateTextureRec(texture, area, p + (long)dirtyTop * width * BytesPerPixel);
            }
        }

        reallocate = false;
        dirtyTop = int.MaxValue;
        dirtyBottom = 0;
    }

    static int NextPowerOfTwo(int n)
    {
        var p = 1;
        while (p < n)
            p <<= 1;
        return p;
    }

    public void Dispose()
    {
        if (texture.Id != 0)
            Raylib.UnloadTexture(texture);
        texture = default;
    }
}
