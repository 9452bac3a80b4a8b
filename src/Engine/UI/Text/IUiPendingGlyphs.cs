namespace Engine.UI;

/// <summary>
/// A glyph source that adds the glyphs asked for in batches (a texture atlas). After rebuilding, the
/// UI pass commits them and rebuilds the text that asked, in the same frame, before anything draws.
/// </summary>
public interface IUiPendingGlyphs
{
    /// <summary>Adds the glyphs asked for since the last call; true when text must be rebuilt for them.</summary>
    bool CommitPending();
}
