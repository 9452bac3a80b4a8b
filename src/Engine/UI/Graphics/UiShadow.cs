using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A drop shadow: a copy of the graphic's triangles moved by <see cref="EffectDistance"/> in
/// <see cref="EffectColor"/>, drawn behind it. Outline effects build on <see cref="ApplyShadow"/>.
/// </summary>
public class UiShadow : UiMeshModifier
{
    [EditorField] Color32 effectColor = new(0, 0, 0, 128);
    [EditorField] Vector2 effectDistance = new(1f, -1f);
    [EditorField] bool useGraphicAlpha = true;

    public Color32 EffectColor
    {
        get => effectColor;
        set
        {
            effectColor = value;
            Graphic?.SetVerticesDirty();
        }
    }

    public Vector2 EffectDistance
    {
        get => effectDistance;
        set
        {
            effectDistance = value;
            Graphic?.SetVerticesDirty();
        }
    }

    /// <summary>Multiply the shadow's alpha by each vertex's own alpha.</summary>
    public bool UseGraphicAlpha
    {
        get => useGraphicAlpha;
        set
        {
            useGraphicAlpha = value;
            Graphic?.SetVerticesDirty();
        }
    }

    public override void ModifyMesh(UiMeshBuilder mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        var list = new List<UiVertex>(mesh.IndexCount * 2);
        mesh.ReadTriangles(list);
        ApplyShadow(list, effectColor, 0, list.Count, effectDistance.X, effectDistance.Y);
        mesh.ReplaceWithTriangles(list);
    }

    /// <summary>
    /// For every vertex k in [start, end): appends a copy of it, then moves vertex k by (x, y) and gives
    /// it <paramref name="color"/> (alpha times the vertex's alpha ÷ 255 with <see cref="UseGraphicAlpha"/>).
    /// The range becomes the shadow and the untouched vertices move to the end, where later calls find them.
    /// </summary>
    protected void ApplyShadow(List<UiVertex> verts, Color32 color, int start, int end, float x, float y)
    {
        for (var k = start; k < end; k++)
        {
            var v = verts[k];
            verts.Add(v);
            v.Position.X += x;
            v.Position.Y += y;
            var c = color;
            if (useGraphicAlpha)
                c.A = (byte)(c.A * v.Color.A / 255);
            v.Color = c;
            verts[k] = v;
        }
    }
}
