namespace Engine.UI;

/// <summary>One engine's scratch lists for laying text out (see <see cref="UiTextLayout"/>).</summary>
internal sealed class UiTextScratch
{
    internal readonly List<UiTextLayout.StyledChar> Chars = new();
    internal readonly List<UiTextLayout.Line> Lines = new();
    internal readonly List<float> SizeStack = new();
    internal readonly List<ColorF> ColorStack = new();
    // The glyphs of Chars, looked up for the parse numbered GlyphsFor from GlyphSource.
    internal readonly List<UiGlyph> Glyphs = new();
    internal int Parsed;
    internal int GlyphsFor = -1;
    internal IUiGlyphSource? GlyphSource;
}
