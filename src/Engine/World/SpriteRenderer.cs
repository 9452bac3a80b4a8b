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
        if (Sprite is not { } s)
            return [];
        var w = s.Rect.Width / s.PixelsPerUnit;
        var h = s.Rect.Height / s.PixelsPerUnit;
        var x0 = -s.Pivot.X * w;
        var y0 = -s.Pivot.Y * h;
        float x1 = x0 + w, y1 = y0 + h;
        if (FlipX)
            (x0, x1) = (-x0, -x1);
        if (FlipY)
            (y0, y1) = (-y0, -y1);
        return [new(x0, y0, 0f), new(x0, y1, 0f), new(x1, y1, 0f), new(x1, y0, 0f)];
    }

    internal override bool Build(WorldMesh mesh)
    {
        if (Sprite is not { } s)
            return false;
        var m = Spatial.LocalToWorld;
        var uv = s.OuterUv;
        Color32 c = Color;
        var corners = LocalCorners();
        foreach (var p in corners)
        {
            mesh.Positions.Add(Vector3.Transform(p, m));
            mesh.Colors.Add(c);
        }

        mesh.Uvs.Add(new Vector2(uv.X, uv.Y));
        mesh.Uvs.Add(new Vector2(uv.X, uv.W));
        mesh.Uvs.Add(new Vector2(uv.Z, uv.W));
        mesh.Uvs.Add(new Vector2(uv.Z, uv.Y));
        mesh.Indices.AddRange([0, 1, 2, 2, 3, 0]);
        mesh.Texture = s.Texture;
        mesh.Material = Material ?? UiMaterial.Default;
        return true;
    }
}
