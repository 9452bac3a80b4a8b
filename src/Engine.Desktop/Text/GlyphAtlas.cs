using System.Runtime.InteropServices;
using Engine.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The glyphs of a font chain at one size (pixels per em), packed into one texture. A glyph gets its
/// place the moment it is first asked for (<see cref="GlyphOf"/>): its face comes from the chain, its
/// bitmap's box from the face's outline header, so text can be laid out with final positions and
/// texture coordinates before anything is rasterised. <see cref="Commit"/>, the backend's step before
/// drawing, rasterises the glyphs placed since the last one into their places and uploads them; a code
/// point no face has gets the replacement box. Earlier glyphs keep their place; the texture grows
/// taller when the shelves are full, unless it keeps its size (<see cref="KeepTextureSize"/>).
/// </summary>
/// <remarks>Placing needs no window; <see cref="Commit"/> and drawing need its graphics context. Main thread only.</remarks>
public sealed unsafe class GlyphAtlas : IDisposable
{
    const int Padding = 2;
    const int MaxHeight = 4096;
    const int BytesPerPixel = 2; // grey + alpha: white glyphs whose alpha is the coverage

    readonly FontChain chain;
    readonly Func<FontFace, FaceRasteriser> rasteriserOf;
    readonly Dictionary<int, Glyph> glyphs = new();
    readonly Dictionary<FontFace, List<Placed>> pending = new(ReferenceEqualityComparer.Instance);
    readonly List<int> codepoints = new();
    byte[] pixels = [];
    int width;
    int height;
    int textureHeight;
    int pendingCount;
    int shelfX;
    int shelfY;
    int shelfHeight;
    int dirtyTop = int.MaxValue;
    int dirtyBottom;
    bool reallocate;
    bool fixedTexture;
    bool fullReported;
    Glyph? box;
    Texture2D texture;

    // A glyph placed and not drawn yet: where its bitmap's box starts relative to the pen, in the
    // rasteriser's pixels, so the bitmap lands in its place whatever box the rasteriser hands over.
    readonly record struct Placed(int Codepoint, Glyph Glyph, int X0, int Y0);

    internal GlyphAtlas(FontChain chain, int pixelSize, Func<FontFace, FaceRasteriser> rasteriserOf)
    {
        this.chain = chain;
        this.rasteriserOf = rasteriserOf;
        PixelSize = pixelSize;
        width = NextPowerOfTwo(Math.Clamp(pixelSize * 32, 256, 2048));
        height = NextPowerOfTwo(Math.Max(64, (pixelSize + 2 * Padding) * 2));
        textureHeight = height;
    }

    /// <summary>Pixels per em the glyphs were rasterised at; draw at another size by scaling.</summary>
    public int PixelSize { get; }

    public Texture2D Texture => texture;

    public int TextureWidth => width;

    /// <summary>Height of the texture the glyphs' places refer to (texture coordinates divide by it).</summary>
    public int TextureHeight => textureHeight;

    public int GlyphCount => glyphs.Count;

    /// <summary>Glyphs placed and not yet rasterised.</summary>
    public int PendingCount => pendingCount;

    /// <summary>
    /// From now on the texture has its largest size, so texture coordinates handed out stay valid as
    /// glyphs are added (text meshes keep them); rows are uploaded as they fill.
    /// </summary>
    public void KeepTextureSize()
    {
        if (fixedTexture)
            return;
        fixedTexture = true;
        textureHeight = MaxHeight;
        reallocate = texture.Id != 0;
    }

    /// <summary>The glyph if it has its place already.</summary>
    public bool TryGetGlyph(int codepoint, out Glyph glyph) => glyphs.TryGetValue(codepoint, out glyph);

    /// <summary>The glyph, placed now if it is new; its pixels arrive at the next <see cref="Commit"/>.</summary>
    public Glyph GlyphOf(int codepoint)
    {
        if (!glyphs.TryGetValue(codepoint, out var glyph))
        {
            glyph = Place(codepoint);
            glyphs[codepoint] = glyph;
        }

        return glyph;
    }

    Glyph Place(int codepoint)
    {
        var g = chain.Glyph(codepoint);
        var advance = g.Advance * PixelSize;
        switch (g.Kind)
        {
            case FontGlyphKind.Blank:
                return new Glyph(0, 0, 0, 0, 0f, 0f, advance);
            case FontGlyphKind.Replacement:
                return Box() with { Advance = advance };
        }

        var face = g.Face!;
        var rasteriser = rasteriserOf(face);
        var pixelHeight = rasteriser.PixelHeightFor(PixelSize);
        var scale = PixelSize / rasteriser.EmPixelsAt(pixelHeight);
        if (rasteriser.BitmapBox(g.GlyphIndex, pixelHeight) is not { } b || b.Width == 0 || b.Height == 0)
            return new Glyph(0, 0, 0, 0, 0f, 0f, advance);
        if (Reserve(b.Width, b.Height) is not { } spot)
            return Box() with { Advance = advance };
        var glyph = new Glyph(spot.X, spot.Y, b.Width, b.Height, b.X0 * scale, b.Y0 * scale, advance, scale);
        if (!pending.TryGetValue(face, out var list))
            pending[face] = list = new List<Placed>();
        list.Add(new Placed(codepoint, glyph, b.X0, b.Y0));
        pendingCount++;
        return glyph;
    }

    /// <summary>Rasterises the glyphs placed since the last commit into their places and uploads what changed.</summary>
    public void Commit()
    {
        if (pendingCount > 0)
        {
            if (pixels.Length == 0)
                pixels = NewPixels(width * height);
            foreach (var (face, placed) in pending)
            {
                if (placed.Count == 0)
                    continue;
                var rasteriser = rasteriserOf(face);
                codepoints.Clear();
                foreach (var p in placed)
                    codepoints.Add(p.Codepoint);
                var at = 0;
                rasteriser.Rasterise(rasteriser.PixelHeightFor(PixelSize), CollectionsMarshal.AsSpan(codepoints), (_, raster) => Draw(placed[at++], raster));
                placed.Clear();
            }

            pendingCount = 0;
        }

        Upload();
    }

    // Copies the bitmap into the glyph's place by where it starts relative to the pen, cut to the place.
    void Draw(Placed p, RasterGlyph? raster)
    {
        var g = p.Glyph;
        if (raster is not { } r)
        {
            Outline(g.X, g.Y, g.Width, g.Height);
            return;
        }

        var dx = r.OffsetX - p.X0;
        var dy = r.Top - p.Y0;
        var src = r.Pixels;
        for (var y = Math.Max(0, -dy); y < r.Height && y + dy < g.Height; y++)
        {
            var row = (g.Y + y + dy) * width + g.X + dx;
            for (var x = Math.Max(0, -dx); x < r.Width && x + dx < g.Width; x++)
                pixels[(row + x) * BytesPerPixel + 1] = src[y * r.Width + x];
        }
    }

    /// <summary>The replacement box: an outline drawn here, so it shows whatever the faces hold.</summary>
    Glyph Box()
    {
        if (box is { } known)
            return known;
        var r = FontChain.ReplacementBox;
        var w = Math.Max(3, (int)MathF.Round(r.Width * PixelSize));
        var h = Math.Max(3, (int)MathF.Round(r.Height * PixelSize));
        if (pixels.Length == 0)
            pixels = NewPixels(width * height);
        if (Reserve(w, h) is not { } spot)
        {
            box = new Glyph(0, 0, 0, 0, 0f, 0f, FontChain.ReplacementAdvance * PixelSize);
            return box.Value;
        }

        var (x0, y0) = spot;
        Outline(x0, y0, w, h);
        box = new Glyph(x0, y0, w, h, r.X * PixelSize, r.Y * PixelSize, FontChain.ReplacementAdvance * PixelSize);
        return box.Value;
    }

    void Outline(int x0, int y0, int w, int h)
    {
        var line = Math.Max(1, (int)MathF.Round(PixelSize * 0.06f));
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var edge = x < line || y < line || x >= w - line || y >= h - line;
                pixels[((y0 + y) * width + x0 + x) * BytesPerPixel + 1] = edge ? (byte)255 : (byte)0;
            }
        }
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
        if (fixedTexture)
            return true;
        textureHeight = newHeight;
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
                if (fixedTexture)
                {
                    // The rows below the filled ones are never sampled: every glyph's place is written before it draws.
                    var id = Rlgl.LoadTexture(null, width, textureHeight, PixelFormat.UncompressedGrayAlpha, 1);
                    texture = new Texture2D { Id = id, Width = width, Height = textureHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                    dirtyTop = 0;
                    dirtyBottom = height;
                }
                else
                {
                    var image = new Image
                    {
                        Data = p,
                        Width = width,
                        Height = height,
                        Mipmaps = 1,
                        Format = PixelFormat.UncompressedGrayAlpha,
                    };
                    texture = Raylib.LoadTextureFromImage(image);
                    dirtyTop = int.MaxValue;
                    dirtyBottom = 0;
                }

                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            }

            if (dirtyBottom > dirtyTop)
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
