namespace Engine.UI;

/// <summary>
/// What the glyphs of some text at one size stay within (the axes of <see cref="UiGlyph"/>): no advance
/// is below zero or above <paramref name="MaxAdvance"/>; every glyph box starts at least
/// <paramref name="Left"/> right of the pen, ends at most <paramref name="Overhang"/> past the pen's
/// next position, and lies between <paramref name="Top"/> and <paramref name="Bottom"/> below the line
/// top. A label bounds its text with it without laying the text out.
/// </summary>
public readonly record struct UiGlyphBound(float MaxAdvance, float Left, float Overhang, float Top, float Bottom);
