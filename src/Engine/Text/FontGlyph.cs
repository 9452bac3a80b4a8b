namespace Engine.Text;

/// <summary>What a font chain draws for one code point.</summary>
public enum FontGlyphKind
{
    /// <summary>A glyph of <see cref="FontGlyph.Face"/> with ink.</summary>
    Drawn,

    /// <summary>Space, tab, controls and other characters that move the pen and draw nothing.</summary>
    Blank,

    /// <summary>No face has it: the replacement box (<see cref="FontChain.ReplacementBox"/>).</summary>
    Replacement,
}

/// <summary>
/// A code point resolved through a font chain: the face that draws it (null for blanks no face has and
/// for the replacement box), that face's glyph and the advance in ems.
/// </summary>
public readonly record struct FontGlyph(FontFace? Face, int GlyphIndex, float Advance, FontGlyphKind Kind);
