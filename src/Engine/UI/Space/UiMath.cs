using System.Numerics;

namespace Engine.UI;

/// <summary>Geometry shared by hit tests and conversions.</summary>
public static class UiMath
{
    /// <summary>
    /// Intersects the view ray through a screen point with the local z = 0 plane of the transform
    /// <paramref name="localToScreen"/> (local space to UI-screen pixels, y up).
    /// </summary>
    public static bool ScreenToPlane(in Matrix4x4 localToScreen, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (!Matrix4x4.Invert(localToScreen, out var inv))
            return false;
        var origin = Vector3.Transform(new Vector3(screen, 0f), inv);
        var dir = Vector3.TransformNormal(Vector3.UnitZ, inv);
        if (MathF.Abs(dir.Z) < 1e-12f)
        {
            // The ray runs in the plane only when the rectangle is edge-on.
            return false;
        }

        var t = -origin.Z / dir.Z;
        var p = origin + dir * t;
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Inside including all four edges, so a point on a border counts.</summary>
    public static bool Inside(RectF r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    public static RectF Intersect(RectF a, RectF b)
    {
        var x0 = MathF.Max(a.XMin, b.XMin);
        var y0 = MathF.Max(a.YMin, b.YMin);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return x1 <= x0 || y1 <= y0 ? new RectF(x0, y0, 0f, 0f) : RectF.FromMinMax(x0, y0, x1, y1);
    }

    /// <summary>Window-pixel bounds (y down) of a local rectangle under a local-to-UI-screen transform.</summary>
    public static RectF ScreenBounds(RectF r, in Matrix4x4 m, int height)
    {
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
        var x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return RectF.FromMinMax(x0, height - y1, x1, height - y0);
    }
}
