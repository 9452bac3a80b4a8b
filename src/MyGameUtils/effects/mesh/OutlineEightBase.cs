using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// What <see cref="OutlineEight"/> and <see cref="OutlineEightImage"/> share: an outline in eight
/// directions (four diagonal copies at 0.707 of the distance, then four axis copies) in the effect
/// colour, with an optional enlarged drop shadow behind everything.
/// </summary>
public abstract class OutlineEightBase : UiShadow
{
    public bool AddShadow;
    public Color32 ShadowColor;
    public Vector2 ShadowOffset;
    public float ShadowScale = 1f;

    public override void ModifyMesh(UiMeshBuilder mesh)
    {
        if (!IsActiveAndEnabled)
            return;
        var verts = new List<UiVertex>();
        mesh.ReadTriangles(verts);
        OutlineMesh.Build(verts, this, AddShadow, ShadowColor, ShadowOffset, ApplyShadow, ApplyShadowBase);
        mesh.ReplaceWithTriangles(verts);
    }

    void ApplyShadowBase(List<UiVertex> verts, Color32 color, int start, int end, float x, float y) =>
        base.ApplyShadow(verts, color, start, end, x, y);

    /// <summary>The drop shadow: every corner of six-vertex quads pushed outwards by <see cref="ShadowScale"/>, then offset.</summary>
    protected new void ApplyShadow(List<UiVertex> verts, Color32 color, int start, int end, float x, float y) =>
        OutlineMesh.DropShadow(verts, color, start, end, x, y, ShadowScale, UseGraphicAlpha);
}
