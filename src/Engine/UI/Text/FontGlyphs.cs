using Engine.Text;

namespace Engine.UI;

/// <summary>
/// Glyph metrics straight from a font chain's files, with no window: the same advances and line
/// heights the desktop window uses, so layouts agree with it. Each visible glyph is a box on the
/// baseline (drawn with the white texture); no pixels are rasterised.
/// </summary>
public sealed class FontGlyphs : IUiGlyphSource
{
    // Height of the box standing in for a glyph's ink, in ems above the baseline.
    const float InkHeight = 0.7f;

    public FontGlyphs(FontChain chain) => Chain = chain ?? throw new ArgumentNullException(nameof(chain));

    public FontChain Chain { get; }

    /// <summary>The source over <see cref="FontChain.Default"/>, the same instance while that chain stays.</summary>
    public static FontGlyphs Default
    {
        get
        {
            var setup = EngineInstance.Current.Setup;
            var chain = setup.FontChain;
            var last = setup.DefaultGlyphs;
            if (last is null || !ReferenceEquals(last.Chain, chain))
                setup.DefaultGlyphs = last = new FontGlyphs(chain);
            return last;
        }
    }

    public UiTexture Texture => UiTexture.White;

    public int Version => 0;

    public float LineHeight(float size) => Chain.LineHeight(size);

    public bool TryGetBound(ReadOnlySpan<char> text, float size, out UiGlyphBound bound)
    {
        bound = default;
        if (!(size > 0f) || !Chain.TryMaxAdvance(text, out var em))
            return false;
        // The boxes TryGetGlyph hands out: a drawn glyph's ink on the baseline, at least a pixel wide; a replacement box.
        var advance = em * size;
        var baseline = Chain.Baseline(size);
        var box = FontChain.ReplacementBox;
        bound = new UiGlyphBound(advance,
            Left: MathF.Min(0f, box.X * size),
            // A drawn box is max(1, advance) wide; a replacement box ends before the next pen position.
            Overhang: 1f,
            Top: MathF.Min(baseline - InkHeight * size, baseline + box.Y * size),
            Bottom: MathF.Max(baseline, baseline + (box.Y + box.Height) * size));
        return true;
    }

    public bool TryGetGlyph(int codepoint, float size, out UiGlyph glyph)
    {
        var g = Chain.Glyph(codepoint);
        var advance = g.Advance * size;
        var baseline = Chain.Baseline(size);
        switch (g.Kind)
        {
            case FontGlyphKind.Blank:
                glyph = new UiGlyph(advance, 0f, 0f, 0f, 0f, default);
                break;
            case FontGlyphKind.Replacement:
                var box = FontChain.ReplacementBox;
                glyph = new UiGlyph(advance, box.X * size, baseline + box.Y * size, box.Width * size, box.Height * size, new(0f, 0f, 1f, 1f));
                break;
            default:
                glyph = new UiGlyph(advance, 0f, baseline - InkHeight * size, MathF.Max(1f, advance), InkHeight * size, new(0f, 0f, 1f, 1f));
                break;
        }

        return true;
    }
}
