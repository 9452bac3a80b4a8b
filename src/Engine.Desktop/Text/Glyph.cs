namespace Engine.Desktop;

/// <summary>
/// One glyph in an atlas: where its bitmap sits in the atlas texture (texels), where the bitmap's
/// top-left corner goes relative to the pen on the baseline (y down) and how far the pen moves on,
/// both in the atlas's pixels per em. A texel covers <see cref="Scale"/> of those pixels (faces of a
/// chain are rasterised at slightly different sizes to share one em).
/// </summary>
public readonly record struct Glyph(int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance, float Scale = 1f)
{
    /// <summary>True for glyphs with no pixels (such as a space).</summary>
    public bool IsBlank => Width == 0 || Height == 0;
}
