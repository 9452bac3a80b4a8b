using Engine;
using Engine.UI;

/// <summary>
/// A vertical two-colour gradient written into the vertex colours (alpha included): bottom colour at
/// the lowest vertex, top colour at the highest, the half-and-half colour at <see cref="center"/>.
/// </summary>
public class TextGradient : UiMeshModifier
{
    public Color32 topColor = Color32.White;
    public Color32 bottomColor = Color32.Black;
    public float center = 0.5f;

    public override void ModifyMesh(UiMeshBuilder mesh)
    {
        if (!IsActiveAndEnabled || mesh.VertexCount == 0)
            return;
        var lowest = mesh.GetVertex(0).Position.Y;
        var highest = lowest;
        for (var i = 1; i < mesh.VertexCount; i++)
        {
            var y = mesh.GetVertex(i).Position.Y;
            if (y > highest)
                highest = y;
            else if (y < lowest)
                lowest = y;
        }

        var height = highest - lowest;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var v = mesh.GetVertex(i);
            // All on one line: the whole mesh takes the half-and-half colour.
            var t = height == 0f ? 0.5f : (v.Position.Y - lowest) / height;
            v.Color = CenterColor(bottomColor, topColor, t);
            mesh.SetVertex(i, v);
        }
    }

    public Color32 CenterColor(Color32 bottom, Color32 top, float t)
    {
        if (center == 0f)
            return bottom;
        if (center == 1f)
            return top;
        var mid = Blend(bottom, top, 0.5f);
        return t < center ? Blend(bottom, mid, t / center) : Blend(mid, top, (t - center) / (1f - center));
    }

    /// <summary>Each channel a + (b − a)·factor, truncated; the factor clamped to 0..1.</summary>
    static Color32 Blend(Color32 a, Color32 b, float factor)
    {
        var f = Math.Clamp(factor, 0f, 1f);
        static byte Channel(byte x, byte y, float f) => (byte)(int)(x + (y - x) * f);
        return new Color32(Channel(a.R, b.R, f), Channel(a.G, b.G, f), Channel(a.B, b.B, f), Channel(a.A, b.A, f));
    }
}
