using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// A sprite in the world: its rectangle in world units (pixels ÷ pixels per unit) placed by the
/// sprite's pivot at the object's origin, tinted and optionally mirrored, moved by the object's transform.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public UiSprite? Sprite;

    /// <summary>Multiplies the sprite's pixels.</summary>
    public ColorF Color = ColorF.White;

    /// <summary>Mirrors the sprite about its pivot, left to right.</summary>
    public bool FlipX;

    /// <summary>Mirrors the sprite about its pivot, top to bottom.</summary>
    public bool FlipY;

    /// <summary>Null draws with the default material.</summary>
    public UiMaterial? Material;

    /// <summary>The four corners in local units: bottom-left, top-left, top-right, bottom-right (after flipping).</summary>
    public Vector3[] LocalCorners()
    {
        if (Sprite is null)
            return [];
        var (x0, y0, x1, y1) = Extent(Sprite);
        return [new(x0, y0, 0f), new(x0, y1, 0f), new(x1, y1, 0f), new(x1, y0, 0f)];
    }

    (float X0, float Y0, float X1, float Y1) Extent(UiSprite s)
    {
        var w = s.Rect.Width / s.PixelsPerUnit;
        var h = s.Rect.Height / s.PixelsPerUnit;
        var x0 = -s.Pivot.X * w;
        var y0 = -s.Pivot.Y * h;
        float x1 = x0 + w, y1 = y0 + h;
        if (FlipX)
            (x0, x1) = (-x0, -x1);
        if (FlipY)
            (y0, y1) = (-y0, -y1);
        return (x0, y0, x1, y1);
    }

    internal override bool Build(WorldMesh mesh)
    {
        if (Sprite is not { } s)
            return false;
        var m = Spatial.LocalToWorld;
        var uv = s.OuterUv;
        Color32 c = Color;
        var (x0, y0, x1, y1) = Extent(s);
        mesh.Positions.Add(Vector3.Transform(new Vector3(x0, y0, 0f), m));
        mesh.Positions.Add(Vector3.Transform(new Vector3(x0, y1, 0f), m));
        mesh.Positions.Add(Vector3.Transform(new Vector3(x1, y1, 0f), m));
        mesh.Positions.Add(Vector3.Transform(new Vector3(x1, y0, 0f), m));
        for (var i = 0; i < 4; i++)
            mesh.Colors.Add(c);

        mesh.Uvs.Add(new Vector2(uv.X, uv.Y));
        mesh.Uvs.Add(new Vector2(uv.X, uv.W));
        mesh.Uvs.Add(new Vector2(uv.Z, uv.W));
        mesh.Uvs.Add(new Vector2(uv.Z, uv.Y));
        mesh.Indices.Add(0);
        mesh.Indices.Add(1);
        mesh.Indices.Add(2);
        mesh.Indices.Add(2);
        mesh.Indices.Add(3);
        mesh.Indices.Add(0);
        mesh.Texture = s.Texture;
        mesh.Material = Material ?? UiMaterial.Default;
        return true;
    }
}
