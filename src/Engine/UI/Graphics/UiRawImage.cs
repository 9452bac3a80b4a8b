/*
 * Draws one textured quad over the graphic's pixel-adjusted rectangle. The setters only store a
 * value and mark the graphic dirty; BuildMesh later turns the rectangle, the uv rectangle and
 * Color into four vertices, while MainTexture supplies the picture.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A texture (or plain colour) drawn over the rectangle through a uv rectangle.</summary>
public class UiRawImage : UiGraphic
{
    [EditorField] UiTexture? texture;
    [EditorField] RectF uvRect = new(0f, 0f, 1f, 1f);

    public UiTexture? Texture
    {
        get => texture;
        set
        {
            texture = value;
            SetAllDirty();
        }
    }

    public RectF UvRect
    {
        get => uvRect;
        set
        {
            uvRect = value;
            // The uv rectangle feeds only the vertices, so the texture and material need no
            // refresh.
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// With no texture set, the white one leaves the plain vertex colour.
    /// </summary>
    public override UiTexture MainTexture => texture ?? UiTexture.White;

    protected override void BuildMesh(UiMeshBuilder mesh)
    {
        mesh.Clear();
        var r = PixelAdjustedRect;
        var u = uvRect;
        Color32 c = Color;
        mesh.AddVertex(new Vector3(r.XMin, r.YMin, 0f), c, new Vector2(u.XMin, u.YMin));
        mesh.AddVertex(new Vector3(r.XMin, r.YMax, 0f), c, new Vector2(u.XMin, u.YMax));
        mesh.AddVertex(new Vector3(r.XMax, r.YMax, 0f), c, new Vector2(u.XMax, u.YMax));
        mesh.AddVertex(new Vector3(r.XMax, r.YMin, 0f), c, new Vector2(u.XMax, u.YMin));
        mesh.AddTriangle(0, 1, 2);
        mesh.AddTriangle(2, 3, 0);
    }
}
