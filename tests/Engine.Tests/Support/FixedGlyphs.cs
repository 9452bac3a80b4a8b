using Engine.UI;

namespace Engine.Tests.Support;

/// <summary>
/// Glyphs with round, font-free metrics for layout tests: wide (CJK) characters one em, others
/// 0.55 em rounded, line height ceil(1.25 em); each visible glyph is a solid box.
/// </summary>
public sealed class FixedGlyphs : IUiGlyphSource
{
    public static readonly FixedGlyphs Instance = new();

    public UiTexture Texture => UiTexture.White;

    public int Version => 0;

    public float LineHeight(float size) => MathF.Ceiling(size * 1.25f);

    public bool TryGetBound(ReadOnlySpan<char> text, float size, out UiGlyphBound bound)
    {
        var narrow = MathF.Round(size * 0.55f);
        var top = MathF.Round(size * 0.2f);
        var overhang = MathF.Max(MathF.Max(1f, narrow - 1f) - narrow, MathF.Max(1f, size - 1f) - size);
        bound = new UiGlyphBound(MathF.Max(size, narrow), 0f, overhang, top, top + MathF.Round(size * 0.9f));
        return true;
    }

    public bool TryGetGlyph(int codepoint, float size, out UiGlyph glyph)
    {
        var wide = codepoint >= 0x2E80;
        var advance = wide ? size : MathF.Round(size * 0.55f);
        if (codepoint == ' ' || codepoint == '\t')
        {
            glyph = new UiGlyph(advance, 0f, 0f, 0f, 0f, default);
            return true;
        }

        var top = MathF.Round(size * 0.2f);
        glyph = new UiGlyph(advance, 0f, top, MathF.Max(1f, advance - 1f), MathF.Round(size * 0.9f), new(0f, 0f, 1f, 1f));
        return true;
    }
}
