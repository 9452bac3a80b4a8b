using System.Numerics;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// The UI's glyphs from one atlas of the window's font, rasterised at one pixel size and scaled to
/// each label's size. Characters not in the atlas yet are asked for and measured by a guess until the
/// engine's UI pass commits them (in the same frame, before drawing).
/// </summary>
internal sealed class AtlasGlyphs : IUiGlyphSource, IUiPendingGlyphs
{
    public const int PixelSize = 48;

    readonly GlyphAtlas atlas;
    readonly UiTexture texture;
    int version;
    int knownGlyphs;
    int knownHeight;

    public AtlasGlyphs(TextRenderer text)
    {
        atlas = text.AtlasFor(PixelSize);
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

    public float LineHeight(float size) => MathF.Ceiling(size * TextRenderer.LineSpacing);

    public bool TryGetGlyph(int codepoint, float size, out UiGlyph glyph)
    {
        var scale = size / atlas.PixelSize;
        if (!atlas.TryGetGlyph(codepoint, out var g))
        {
            if (!atlas.IsMissing(codepoint) || !atlas.TryGetGlyph('?', out g))
            {
                atlas.Request(codepoint);
                glyph = new UiGlyph(codepoint >= 0x1100 ? size : size * 0.5f, 0f, 0f, 0f, 0f, default);
                return true;
            }
        }

        var w = (float)atlas.TextureWidth;
        var h = (float)atlas.TextureHeight;
        // Atlas rows run down from the top; texture coordinates here run up.
        var uv = new Vector4(g.X / w, 1f - (g.Y + g.Height) / h, (g.X + g.Width) / w, 1f - g.Y / h);
        glyph = new UiGlyph(g.Advance * scale, g.OffsetX * scale, g.OffsetY * scale, g.Width * scale, g.Height * scale, uv);
        return true;
    }
}
