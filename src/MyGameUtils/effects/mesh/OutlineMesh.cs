using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The steps of the eight-direction outline (<see cref="OutlineEightBase"/>).</summary>
internal static class OutlineMesh
{
    internal delegate void ShadowStep(List<UiVertex> verts, Color32 color, int start, int end, float x, float y);

    // Diagonal copies stand at this fraction of the distance on each axis (not exactly √½).
    const float Diagonal = 0.707f;

    /// <summary>Back to front: the drop shadow (if any), four diagonal copies, four axis copies, then the graphic.</summary>
    public static void Build(List<UiVertex> verts, UiShadow effect, bool addShadow, Color32 shadowColor, Vector2 shadowOffset, ShadowStep dropShadow, ShadowStep copy)
    {
        var n = verts.Count;
        var s = 0;
        if (addShadow)
        {
            s = n;
            dropShadow(verts, shadowColor, 0, n, shadowOffset.X, shadowOffset.Y);
        }

        var d = effect.EffectDistance;
        var color = effect.EffectColor;
        foreach (var (i, j) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            var count = verts.Count;
            copy(verts, color, s, verts.Count, d.X * i * Diagonal, d.Y * j * Diagonal);
            s = count;
        }

        foreach (var (x, y) in new[] { (-d.X, 0f), (d.X, 0f), (0f, -d.Y), (0f, d.Y) })
        {
            var count = verts.Count;
            copy(verts, color, s, verts.Count, x, y);
            s = count;
        }
    }

    public static void DropShadow(List<UiVertex> verts, Color32 color, int start, int end, float x, float y, float scale, bool useGraphicAlpha)
    {
        if (verts.Capacity < verts.Count * 2)
            verts.Capacity = verts.Count * 2;
        for (var k = start; k < end; k++)
        {
            var v = verts[k];
            verts.Add(v);
            var corner = k % 6;
            v.Position.X += (corner is 1 or 2 or 3 ? scale : -scale) + x;
            v.Position.Y += (corner is 2 or 3 or 4 ? -scale : scale) + y;
            var c = color;
            c.A = useGraphicAlpha ? (byte)(color.A * v.Color.A / 255) : color.A;
            v.Color = c;
            verts[k] = v;
        }
    }
}
