/*
 * Caches a graphic's mesh as flat arrays in window pixels, so an unchanged graphic costs only a
 * comparison per call. Update compares mesh version, alpha, matrix and view height with the values
 * stored by its last rebuild; on any difference it recomputes the rectangle's bounds, then
 * converts each vertex and gathers the mesh bounds.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>A graphic's mesh turned into window pixels (y down) for drawing and hit pre-tests.</summary>
internal sealed class UiScreenMesh
{
    /// <summary>
    /// The three arrays share one index and may be longer than the mesh; only the first Count
    /// entries are current.
    /// </summary>
    public Vector2[] Positions = [];
    public Color32[] Colors = [];
    public Vector2[] Uvs = [];
    public int Count;

    public Matrix4x4 Matrix;
    public int MeshVersion = -1;
    public float Alpha = -1f;
    public int ViewHeight;
    public RectF Bounds;

    /// <summary>Local space to UI-screen pixels (y up) as of the last frame.</summary>
    public Matrix4x4 LocalToScreen;
    public Camera? Camera;
    public RectF? Clip;
    public bool RaycastBlocked;

    /// <summary>Window-pixel bounds of the graphic's rectangle (not its mesh), for hit pre-tests.</summary>
    public RectF RectBounds;

    public void Update(UiGraphic g, in Matrix4x4 m, float alpha, int viewHeight)
    {
        LocalToScreen = m;
        if (MeshVersion == g.MeshVersion && Alpha == alpha && ViewHeight == viewHeight && Matrix.Equals(m))
            return;
        var r = g.Rect.Rect;
        var h0 = (float)viewHeight;
        var c0 = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var c1 = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        var c2 = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        var c3 = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
        // All four corners are needed because a rotated rectangle's extremes can lie at any of
        // them. Flipping y swaps top and bottom: with a view height of 600, y from 100 to 150
        // becomes 450 to 500.
        RectBounds = RectF.FromMinMax(
            MathF.Min(MathF.Min(c0.X, c1.X), MathF.Min(c2.X, c3.X)),
            h0 - MathF.Max(MathF.Max(c0.Y, c1.Y), MathF.Max(c2.Y, c3.Y)),
            MathF.Max(MathF.Max(c0.X, c1.X), MathF.Max(c2.X, c3.X)),
            h0 - MathF.Min(MathF.Min(c0.Y, c1.Y), MathF.Min(c2.Y, c3.Y)));
        MeshVersion = g.MeshVersion;
        Alpha = alpha;
        Matrix = m;
        ViewHeight = viewHeight;
        var n = g.MeshVertexCount;
        if (Positions.Length < n)
        {
            // Growth at least doubles, so 100 slots needing 120 become 200. Old contents can be
            // dropped because the loop rewrites all n entries.
            var cap = Math.Max(n, Positions.Length * 2);
            Positions = new Vector2[cap];
            Colors = new Color32[cap];
            Uvs = new Vector2[cap];
        }

        Count = n;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var src = g.MeshVertices;
        var h = (float)viewHeight;
        for (var i = 0; i < n; i++)
        {
            ref readonly var v = ref src[i];
            var p = Vector3.Transform(v.Position, m);
            var x = p.X;
            var y = h - p.Y;
            Positions[i] = new Vector2(x, y);
            var c = v.Color;
            // Adding 0.5 rounds to nearest: 255 at alpha 0.5 gives 128.
            if (alpha < 1f)
                c.A = (byte)(c.A * alpha + 0.5f);
            Colors[i] = c;
            Uvs[i] = v.Uv0;
            if (x < x0) x0 = x;
            if (x > x1) x1 = x;
            if (y < y0) y0 = y;
            if (y > y1) y1 = y;
        }

        // Without vertices the extremes would still be inverted sentinels.
        Bounds = n == 0 ? default : RectF.FromMinMax(x0, y0, x1, y1);
    }
}
