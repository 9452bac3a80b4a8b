using System.Numerics;
using Engine.Text;
using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// The UI's glyphs from one atlas of the window's font chain, rasterised at one size and scaled to
/// each label's size. Metrics come from the chain, as without a window (<see cref="FontGlyphs"/>), so
/// layouts agree. A character new to the atlas gets its place, and so its final box and texture
/// coordinates, when the engine's UI pass asks for it; the window rasterises it before drawing that
/// frame. The atlas keeps its texture size, so coordinates never go stale and text is never rebuilt
/// for the font's sake.
/// </summary>
internal sealed class AtlasGlyphs : IUiGlyphSource
{
    public const int PixelSize = 48;

    readonly GlyphAtlas atlas;
    readonly FontChain chain;

    public AtlasGlyphs(TextRenderer text, GpuResources gpu)
    {
        atlas = text.AtlasFor(PixelSize);
        atlas.KeepTextureSize();
        chain = text.Chain;
        Texture = new UiTexture("FontAtlas", atlas.TextureWidth, atlas.TextureHeight);
        gpu.AddAtlas(Texture, atlas);
    }

    public UiTexture Texture { get; }

    public int Version => 0;

    public GlyphAtlas Atlas => atlas;

    public float LineHeight(float size) => chain.LineHeight(size);

    public bool TryGetGlyph(int codepoint, float size, out UiGlyph glyph)
    {
        var g = atlas.GlyphOf(codepoint);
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
