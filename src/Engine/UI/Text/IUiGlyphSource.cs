namespace Engine.UI;

/// <summary>Glyph metrics and the texture they are drawn from; the desktop backend supplies a real font.</summary>
public interface IUiGlyphSource
{
    /// <summary>The texture every glyph of this source is drawn from.</summary>
    UiTexture Texture { get; }

    /// <summary>Changes whenever glyph texture coordinates handed out earlier stop being valid.</summary>
    int Version { get; }

    /// <summary>Distance from one line's top to the next at this size.</summary>
    float LineHeight(float size);

    /// <summary>
    /// Metrics and texture coordinates at this size, final at once: a source whose pixels are made
    /// later (the window's font atlas) notes the glyph for its backend to draw before the frame shows.
    /// False when the font has none.
    /// </summary>
    bool TryGetGlyph(int codepoint, float size, out UiGlyph glyph);

    /// <summary>
    /// A bound on the glyphs of every code point in <paramref name="text"/> at this size, found without
    /// asking for them; false when the source cannot tell (then text is laid out to find its extent).
    /// </summary>
    bool TryGetBound(ReadOnlySpan<char> text, float size, out UiGlyphBound bound)
    {
        bound = default;
        return false;
    }
}
