using System.Numerics;

namespace Engine;

/// <summary>Point-in-polygon by the even–odd rule over closed outlines.</summary>
public static class Polygon2D
{
    /// <summary>
    /// Crossings of a ray from <paramref name="p"/> towards +x with the outline (the last point joins the
    /// first). An edge counts when p.y lies in its half-open height span (lower end included) and p.x
    /// is strictly left of the edge there, so a point level with a vertex counts once.
    /// </summary>
    public static int Crossings(ReadOnlySpan<Vector2> outline, Vector2 p)
    {
        var count = 0;
        var n = outline.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y <= p.Y && p.Y < b.Y) || (b.Y <= p.Y && p.Y < a.Y))
            {
                var x = a.X + (b.X - a.X) * ((p.Y - a.Y) / (b.Y - a.Y));
                if (p.X < x)
                    count++;
            }
        }

        return count;
    }

    /// <summary>Whether <paramref name="p"/> is inside the outline (even–odd); an empty outline holds nothing.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> outline, Vector2 p) => (Crossings(outline, p) & 1) == 1;
}
