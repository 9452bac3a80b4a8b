using System.Numerics;
using Engine.Text;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// The UI's glyphs from one atlas of the window's font chain, rasterised at one size and scaled to
/// each label's size. Metrics come from the chain, as without a window (<see cref="FontGlyphs"/>), so
/// layouts agree; characters not in the atlas yet are asked for and drawn once the UI pass commits
/// them (in the same frame, before drawing).
/// </summary>
internal sealed class AtlasGlyphs : IUiGlyphSource, IUiPendingGlyphs
{
    public const int PixelSize = 48;

    readonly GlyphAtlas atlas;
    readonly FontChain chain;
    readonly UiTexture texture;
    int version;
    int knownGlyphs;
    int knownHeight;

    public AtlasGlyphs(TextRenderer text)
    {
        atlas = text.AtlasFor(PixelSize);
        chain = text.Chain;
        texture = new UiTexture("FontAtlas", 1, 1) { BackendHandle = atlas };
        knownGlyphs = atlas.GlyphCount;
        knownHeight = atlas.TextureHeight;
    }

    public UiTexture Texture => texture;

    public int Version => version;

    public GlyphAtlas Atlas => atlas;

    public bool HasPending => atlas.PendingCount > 0;

    public bool CommitPending() => Commit();

    /// <summary>Adds the glyphs asked for; true when labels must be rebuilt for them.</summary>
    public bool Commit()
    {
        if (atlas.PendingCount > 0)
            atlas.Commit();
        if (atlas.GlyphCount == knownGlyphs && atlas.TextureHeight == knownHeight)
            return false;
        knownGlyphs = atlas.GlyphCount;
        knownHeight = atlas.TextureHeight;
        version++;
        return true;
    }

    public float LineHeight(float size) => chain.LineHeight(size);

    public bool TryGetGlyph(int codepoint, float size, out UiGlyph glyph)
    {
        if (!atlas.TryGetGlyph(codepoint, out var g))
        {
            atlas.Request(codepoint);
            glyph = new UiGlyph(chain.Advance(codepoint, size), 0f, 0f, 0f, 0f, default);
            return true;
        }

        var scale = size / atlas.PixelSize;
        var w = (float)atlas.TextureWidth;
        var h = (float)atlas.TextureHeight;
        // Atlas rows run down from the top; texture coordinates here run up.
        var uv = new Vector4(g.X / w, 1f - (g.Y + g.Height) / h, (g.X + g.Width) / w, 1f - g.Y / h);
        var top = chain.Baseline(size) + g.OffsetY * scale;
        glyph = new UiGlyph(g.Advance * scale, g.OffsetX * scale, top, g.Width * g.Scale * scale, g.Height * g.Scale * scale, uv);
        return true;
    }
}
