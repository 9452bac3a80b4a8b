using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The glyphs of one font at one pixel size, packed into one texture. Glyphs are asked for as text
/// appears and added in one go by <see cref="Commit"/>: new ones are rasterised, packed on shelves and
/// uploaded, and the texture only grows (taller) when the shelves are full, so earlier glyphs keep their place.
/// </summary>
/// <remarks>Needs the window's graphics context for <see cref="Commit"/> and drawing; main thread only.</remarks>
public sealed unsafe class GlyphAtlas : IDisposable
{
    const int Padding = 2;
    const int MaxHeight = 4096;
    const int BytesPerPixel = 2; // grey + alpha: white glyphs whose alpha is the coverage

    readonly FontFace? face;
    readonly Dictionary<int, Glyph> glyphs = new();
    readonly HashSet<int> missing = new();
    readonly List<int> pending = new();
    readonly HashSet<int> pendingSet = new();
    readonly bool ownsTexture;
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
    Texture2D texture;

    internal GlyphAtlas(FontFace face, int pixelSize)
    {
        this.face = face;
        PixelSize = pixelSize;
        ownsTexture = true;
        width = NextPowerOfTwo(Math.Clamp(pixelSize * 32, 256, 2048));
        height = NextPowerOfTwo(Math.Max(64, (pixelSize + 2 * Padding) * 2));
    }

    /// <summary>An atlas over the graphics library's built-in Latin font; it cannot add glyphs.</summary>
    internal GlyphAtlas(Font builtIn)
    {
        PixelSize = builtIn.BaseSize;
        texture = builtIn.Texture;
        width = texture.Width;
        height = texture.Height;
        for (var i = 0; i < builtIn.GlyphCount; i++)
        {
            var g = builtIn.Glyphs[i];
            var r = builtIn.Recs[i];
            // Its glyphs carry no advance of their own, and it is drawn with one pixel between glyphs.
            var advance = (g.AdvanceX == 0 ? r.Width : g.AdvanceX) + 1;
            glyphs[g.Value] = new Glyph((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, g.OffsetX, g.OffsetY, advance);
        }
    }

    /// <summary>The pixel size the glyphs were rasterised at; draw at another size by scaling.</summary>
    public int PixelSize { get; }

    public Texture2D Texture => texture;

    public int TextureWidth => width;

    public int TextureHeight => height;

    public int GlyphCount => glyphs.Count;

    /// <summary>Glyphs asked for and not yet added.</summary>
    public int PendingCount => pending.Count;

    public bool TryGetGlyph(int codepoint, out Glyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>True once a commit found that the font has no glyph for the codepoint.</summary>
    public bool IsMissing(int codepoint) => missing.Contains(codepoint);

    /// <summary>Asks for a glyph; it is added at the next <see cref="Commit"/>. False when it is known already.</summary>
    public bool Request(int codepoint)
    {
        if (glyphs.ContainsKey(codepoint) || missing.Contains(codepoint) || !pendingSet.Add(codepoint))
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
        if (face is null)
        {
            missing.UnionWith(batch);
        }
        else
        {
            if (pixels.Length == 0)
                pixels = NewPixels(width * height);
            face.Rasterise(PixelSize, batch, Place);
            // Codepoints the font lacks are drawn as '?', so make sure that one is there.
            if (missing.Count > 0 && !glyphs.ContainsKey('?') && !missing.Contains('?'))
                face.Rasterise(PixelSize, ['?'], Place);
        }

        Upload();
    }

    void Place(int codepoint, RasterGlyph? raster)
    {
        if (raster is not { } g)
        {
            missing.Add(codepoint);
            return;
        }

        if (g.Width == 0 || g.Height == 0)
        {
            glyphs[codepoint] = new Glyph(0, 0, 0, 0, g.OffsetX, g.OffsetY, g.Advance);
            return;
        }

        var cellWidth = g.Width + 2 * Padding;
        var cellHeight = g.Height + 2 * Padding;
        if (cellWidth > width)
        {
            missing.Add(codepoint);
            return;
        }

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
                EngineConsole.Warning($"The glyph atlas for {PixelSize} px text is full ({width}x{height}); further new characters at that size are not drawn.");
            }

            missing.Add(codepoint);
            return;
        }

        var src = g.Pixels;
        var x0 = shelfX + Padding;
        var y0 = shelfY + Padding;
        for (var y = 0; y < g.Height; y++)
        {
            var row = (y0 + y) * width + x0;
            for (var x = 0; x < g.Width; x++)
                pixels[(row + x) * BytesPerPixel + 1] = src[y * g.Width + x];
        }

        glyphs[codepoint] = new Glyph(x0, y0, g.Width, g.Height, g.OffsetX, g.OffsetY, g.Advance);
        dirtyTop = Math.Min(dirtyTop, shelfY);
        dirtyBottom = Math.Max(dirtyBottom, shelfY + cellHeight);
        shelfX += cellWidth;
        shelfHeight = Math.Max(shelfHeight, cellHeight);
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
        if (face is null || pixels.Length == 0)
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
        if (ownsTexture && texture.Id != 0)
            Raylib.UnloadTexture(texture);
        texture = default;
    }
}
