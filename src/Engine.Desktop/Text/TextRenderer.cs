using System.Numerics;
using System.Text;
using Engine.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws text with a font chain (see <see cref="FontChain"/>), adding glyphs as new characters appear.
/// Render passes call <see cref="Require"/> for the text they will draw (and UI text places its glyphs
/// while the engine builds its meshes); the window's prepare step then calls <see cref="Commit"/> once
/// per frame before drawing, so glyphs are rasterised and uploaded at most once a frame, outside the
/// engine's step, and new characters show in the frame they first appear.
/// </summary>
/// <remarks>
/// Glyphs are rasterised at a few fixed sizes and drawn scaled to the asked size, so each size of text
/// does not need an atlas of its own. Advances and line heights come from the chain's metrics, not from
/// the bitmaps, so text measures the same with and without a window. Main thread only; needs the
/// window's graphics context.
/// </remarks>
public sealed class TextRenderer : IDisposable
{
    static readonly int[] PixelSizes = [8, 10, 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128];

    readonly Dictionary<int, GlyphAtlas> atlases = new();
    readonly Dictionary<FontFace, FaceRasteriser> rasterisers = new(ReferenceEqualityComparer.Instance);

    public TextRenderer(FontChain chain) => Chain = chain ?? throw new ArgumentNullException(nameof(chain));

    /// <summary>The faces text is drawn with.</summary>
    public FontChain Chain { get; }

    /// <summary>The atlas that text of <paramref name="size"/> pixels is drawn from.</summary>
    public GlyphAtlas AtlasFor(float size)
    {
        var pixelSize = PixelSizes[^1];
        foreach (var s in PixelSizes)
        {
            if (s >= size)
            {
                pixelSize = s;
                break;
            }
        }

        if (!atlases.TryGetValue(pixelSize, out var atlas))
        {
            atlas = new GlyphAtlas(Chain, pixelSize, RasteriserOf);
            atlases.Add(pixelSize, atlas);
        }

        return atlas;
    }

    /// <summary>Notes the characters of text about to be drawn at <paramref name="size"/>.</summary>
    public void Require(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
            return;
        var atlas = AtlasFor(size);
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune))
                atlas.GlyphOf(rune.Value);
        }
    }

    /// <summary>Rasterises and uploads every glyph placed since the last call; the window calls this once per frame, before drawing.</summary>
    public void Commit()
    {
        foreach (var atlas in atlases.Values)
            atlas.Commit();
    }

    FaceRasteriser RasteriserOf(FontFace face)
    {
        if (!rasterisers.TryGetValue(face, out var r))
            rasterisers[face] = r = new FaceRasteriser(face);
        return r;
    }

    public float LineHeight(float size) => Chain.LineHeight(size);

    /// <summary>Width of the widest line and height of all lines, from the chain's metrics (known before any glyph is drawn).</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
            return Vector2.Zero;
        return Chain.Measure(text, size);
    }

    /// <summary>Draws text with its first line's top-left corner at <paramref name="position"/>; "\n" and "\r\n" break lines.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        var widest = 0f;
        var lines = 0;
        Layout(text, size, position, color, draw: true, ref widest, ref lines);
    }

    void Layout(ReadOnlySpan<char> text, float size, Vector2 origin, Color color, bool draw, ref float widest, ref int lines)
    {
        if (text.IsEmpty || !(size > 0f))
            return;
        var atlas = AtlasFor(size);
        var scale = size / atlas.PixelSize;
        var lineHeight = LineHeight(size);
        var baseline = Chain.Baseline(size);
        var x = 0f;
        var y = 0f;
        lines = 1;
        for (var i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
                rune = Rune.ReplacementChar;
            i += Math.Max(used, 1);
            var cp = rune.Value;
            if (cp == '\r')
            {
                // "\r\n" is one break, a lone "\r" another.
                if (i < text.Length && text[i] == '\n')
                    continue;
                cp = '\n';
            }

            if (cp == '\n')
            {
                widest = MathF.Max(widest, x);
                x = 0f;
                y += lineHeight;
                lines++;
                continue;
            }

            // A glyph placed only now has its pixels from the next commit on; its place is known already.
            var glyph = atlas.GlyphOf(cp);
            if (draw && !glyph.IsBlank)
            {
                var source = new Rectangle(glyph.X, glyph.Y, glyph.Width, glyph.Height);
                var dest = new Rectangle(
                    MathF.Round(origin.X + x + glyph.OffsetX * scale),
                    MathF.Round(origin.Y + y + baseline + glyph.OffsetY * scale),
                    glyph.Width * glyph.Scale * scale,
                    glyph.Height * glyph.Scale * scale);
                Raylib.DrawTexturePro(atlas.Texture, source, dest, Vector2.Zero, 0f, color);
            }

            x += glyph.Advance * scale;
        }

        widest = MathF.Max(widest, x);
    }

    public void Dispose()
    {
        foreach (var atlas in atlases.Values)
            atlas.Dispose();
        atlases.Clear();
    }
}
