namespace Engine.Desktop;

/// <summary>
/// One glyph in an atlas, in the atlas's own pixel size: where it sits in the atlas texture, where its
/// top-left corner goes relative to the pen (y down from the line top), and how far the pen moves on.
/// </summary>
public readonly record struct Glyph(int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance)
{
    /// <summary>True for glyphs with no pixels (such as a space).</summary>
    public bool IsBlank => Width == 0 || Height == 0;
}
