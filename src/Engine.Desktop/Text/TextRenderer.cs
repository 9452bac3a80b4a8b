using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws text with a font that covers Chinese, adding glyphs as new characters appear.
/// Render passes call <see cref="Require"/> for the text they will draw; the host then calls
/// <see cref="Commit"/> once per frame before drawing, so the atlases are rebuilt at most once a frame
/// and new characters show in the frame they first appear.
/// </summary>
/// <remarks>
/// Glyphs are rasterised at a few fixed pixel sizes and drawn scaled down to the asked size, so each
/// size of text does not need an atlas of its own. Main thread only; needs the window's graphics context.
/// </remarks>
public sealed class TextRenderer : IDisposable
{
    static readonly int[] PixelSizes = [8, 10, 12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 80, 96, 112, 128];

    /// <summary>Line advance as a multiple of the text size.</summary>
    public const float LineSpacing = 1.25f;

    readonly FontFace? face;
    readonly GlyphAtlas? builtIn;
    readonly Dictionary<int, GlyphAtlas> atlases = new();

    TextRenderer(FontFace? face, GlyphAtlas? builtIn)
    {
        this.face = face;
        this.builtIn = builtIn;
    }

    /// <summary>The font file in use, or null when drawing with the built-in Latin font.</summary>
    public string? FontPath => face?.Path;

    /// <summary>
    /// Finds a font (see <see cref="FontLocator"/>) and loads it; with none usable, falls back to the
    /// graphics library's Latin font after one warning. Call after the window is open.
    /// </summary>
    public static TextRenderer Create(string? fontOption)
    {
        foreach (var candidate in FontLocator.Candidates(fontOption))
        {
            try
            {
                return new TextRenderer(FontFace.Load(candidate.Path), null);
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                EngineConsole.Warning($"The font {candidate.Path} (from {candidate.Source}) cannot be used: {e.Message}");
            }
        }

        EngineConsole.Warning(
            "No font with Chinese glyphs was found, so text is drawn with the built-in Latin font and Chinese characters show as '?'. "
            + $"Install one (on Debian: apt-get install fonts-wqy-microhei) or name a font file with {DesktopOptions.FontOption} FILE or {DesktopOptions.FontVariable}.");
        return CreateBuiltIn();
    }

    /// <summary>A renderer over the built-in Latin font only (no warning).</summary>
    internal static TextRenderer CreateBuiltIn() => new(null, new GlyphAtlas(Raylib.GetFontDefault()));

    /// <summary>The atlas that text of <paramref name="size"/> pixels is drawn from.</summary>
    public GlyphAtlas AtlasFor(float size)
    {
        if (builtIn is not null)
            return builtIn;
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
            atlas = new GlyphAtlas(face!, pixelSize);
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
                atlas.Request(rune.Value);
        }
    }

    /// <summary>Adds every glyph asked for since the last call; the host calls this once per frame.</summary>
    public void Commit()
    {
        foreach (var atlas in atlases.Values)
            atlas.Commit();
        builtIn?.Commit();
    }

    public float LineHeight(float size) => MathF.Ceiling(size * LineSpacing);

    /// <summary>Width of the widest line and height of all lines. Characters not yet added count as a guess until the next frame.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        var widest = 0f;
        var lines = 0;
        Layout(text, size, Vector2.Zero, default, draw: false, ref widest, ref lines);
        return new Vector2(widest, lines * LineHeight(size));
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

            if (cp == '\t')
            {
                x += Advance(atlas, ' ', size) * 4;
                continue;
            }

            if (Rune.IsControl(rune))
                continue;

            if (!atlas.TryGetGlyph(cp, out var glyph))
            {
                if (!atlas.IsMissing(cp) || !atlas.TryGetGlyph('?', out glyph))
                {
                    // Not added yet: it will be at the next commit.
                    atlas.Request(cp);
                    x += Guess(cp, size);
                    continue;
                }
            }

            if (draw && !glyph.IsBlank)
            {
                var source = new Rectangle(glyph.X, glyph.Y, glyph.Width, glyph.Height);
                var dest = new Rectangle(
                    MathF.Round(origin.X + x + glyph.OffsetX * scale),
                    MathF.Round(origin.Y + y + glyph.OffsetY * scale),
                    glyph.Width * scale,
                    glyph.Height * scale);
                Raylib.DrawTexturePro(atlas.Texture, source, dest, Vector2.Zero, 0f, color);
            }

            x += glyph.Advance * scale;
        }

        widest = MathF.Max(widest, x);
    }

    static float Advance(GlyphAtlas atlas, int cp, float size)
    {
        if (atlas.TryGetGlyph(cp, out var g))
            return g.Advance * size / atlas.PixelSize;
        atlas.Request(cp);
        return Guess(cp, size);
    }

    // Wide (CJK) characters take about a square, others about half of one.
    static float Guess(int cp, float size) => cp >= 0x1100 ? size : size * 0.5f;

    public void Dispose()
    {
        foreach (var atlas in atlases.Values)
            atlas.Dispose();
        atlases.Clear();
        builtIn?.Dispose();
    }
}
