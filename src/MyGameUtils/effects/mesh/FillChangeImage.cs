using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A nine-slice image whose slice lines sit at fixed fractions of the rectangle and of the sprite
/// (<see cref="XFillPercent"/>, <see cref="YFillPercent"/>) instead of at the sprite's borders, so one
/// picture frames panels of any size with corners that scale with the panel.
/// </summary>
public class FillChangeImage : BaseImage
{
    public float XFillPercent = 0.1f;
    public float YFillPercent = 0.1f;
    public bool m_FillCenter;

    public override bool AcceptsHit(Vector2 screenPoint, Camera? camera) => true;

    protected override void BuildMesh(UiMeshBuilder vh)
    {
        var s = overrideSprite;
        var outer = s?.OuterUv ?? Vector4.Zero;
        var padding = s?.Padding ?? Vector4.Zero;
        var r = PixelAdjustedRect;
        var p = PixelsPerUnit;
        float fx = XFillPercent, fy = YFillPercent;
        float w = r.Width, h = r.Height;

        // On the stack: two engines may build meshes on two threads at once, and a build allocates nothing.
        Span<Vector2> verts = stackalloc Vector2[4];
        Span<Vector2> uvs = stackalloc Vector2[4];
        verts[0] = new Vector2(padding.X / p, padding.Y / p);
        verts[1] = new Vector2(fx * w, fy * h);
        verts[2] = new Vector2(w - fx * w, h - fy * h);
        verts[3] = new Vector2(w - padding.Z / p, h - padding.W / p);
        for (var i = 0; i < 4; i++)
            verts[i] += new Vector2(r.X, r.Y);

        // A scaled slice can put a texel edge exactly on a pixel centre, where the two triangles of one quad
        // round to different texels and the edge shows notches. Sampling a thirty-second of a texel towards
        // the sprite's middle settles every such pixel the same way, on both sides alike.
        var nudge = s is null ? Vector2.Zero : new Vector2(1f / (32f * s.Texture.Width), 1f / (32f * s.Texture.Height));
        uvs[0] = new Vector2(outer.X, outer.Y) + nudge;
        uvs[1] = new Vector2(Lerp(outer.X, outer.Z, fx), Lerp(outer.Y, outer.W, fy)) + nudge;
        uvs[2] = new Vector2(Lerp(outer.X, outer.Z, 1f - fx), Lerp(outer.Y, outer.W, 1f - fy)) - nudge;
        uvs[3] = new Vector2(outer.Z, outer.W) - nudge;

        vh.Clear();
        Color32 c = Color;
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (!m_FillCenter && x == 1 && y == 1)
                    continue;
                AddQuad(
                    vh,
                    new Vector2(verts[x].X, verts[y].Y),
                    new Vector2(verts[x + 1].X, verts[y + 1].Y),
                    c,
                    new Vector2(uvs[x].X, uvs[y].Y),
                    new Vector2(uvs[x + 1].X, uvs[y + 1].Y));
            }
        }
    }

    /// <summary>Four corners (min-min, min-max, max-max, max-min) and the triangles (i, i+1, i+2), (i+2, i+3, i).</summary>
    public static void AddQuad(UiMeshBuilder vertexHelper, Vector2 posMin, Vector2 posMax, Color32 color, Vector2 uvMin, Vector2 uvMax) =>
        vertexHelper.AddRect(posMin, posMax, color, uvMin, uvMax);

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
