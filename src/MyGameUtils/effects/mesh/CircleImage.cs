using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// An image drawn as a disc or a ring of straight segments, optionally only part of the full turn,
/// whose pointer hits are limited to that shape.
/// </summary>
public class CircleImage : BaseImage
{
    public float fillPercent = 1f;
    public bool fill = true;
    public float thickness = 5f;
    public int segements = 20;

    readonly List<Vector3> innerVertices = new();
    readonly List<Vector3> outterVertices = new();

    /// <summary>The rim points of the last build: outer, then inner (ring only).</summary>
    public IReadOnlyList<Vector3> OuterRim => outterVertices;

    public IReadOnlyList<Vector3> InnerRim => innerVertices;

    protected override void BuildMesh(UiMeshBuilder vh)
    {
        vh.Clear();
        innerVertices.Clear();
        outterVertices.Clear();
        var n = segements;
        // No segments means no rim points (k ≤ 0): a disc is then its centre vertex alone.
        var k = n > 0 ? (int)(n * fillPercent) : 0;
        var delta = 2f * MathF.PI / n;
        var rect = Rect;
        var w = rect.Rect.Width;
        var h = rect.Rect.Height;
        var outer = w * rect.Pivot.X;
        var inner = outer - thickness;
        var uv = OuterUv;
        Color32 c = Color;
        var closed = fillPercent == 1f;

        Vector2 Uv(float x, float y) => new(
            w == 0f ? 0f : x * (uv.Z - uv.X) / w + (uv.X + uv.Z) / 2f,
            h == 0f ? 0f : y * (uv.W - uv.Y) / h + (uv.Y + uv.W) / 2f);

        void Add(float x, float y) => vh.AddVertex(new Vector3(x, y, 0f), c, Uv(x, y));

        if (fill)
        {
            Add(0f, 0f);
            for (var i = 0; i < k; i++)
            {
                var a = i * delta;
                var p = new Vector3(MathF.Cos(a) * outer, MathF.Sin(a) * outer, 0f);
                Add(p.X, p.Y);
                outterVertices.Add(p);
            }

            for (var v = 1; v <= k - 1; v++)
                vh.AddTriangle(v, 0, v + 1);
            if (closed && k > 0)
                vh.AddTriangle(k, 0, 1);
            return;
        }

        for (var i = 0; i < k; i++)
        {
            var a = i * delta;
            var (cos, sin) = (MathF.Cos(a), MathF.Sin(a));
            var pi = new Vector3(cos * inner, sin * inner, 0f);
            var po = new Vector3(cos * outer, sin * outer, 0f);
            Add(pi.X, pi.Y);
            innerVertices.Add(pi);
            Add(po.X, po.Y);
            outterVertices.Add(po);
        }

        for (var v = 0; v <= 2 * (k - 2); v += 2)
        {
            vh.AddTriangle(v + 1, v, v + 3);
            vh.AddTriangle(v, v + 2, v + 3);
        }

        if (closed && k > 0)
        {
            vh.AddTriangle(2 * k - 1, 2 * k - 2, 1);
            vh.AddTriangle(2 * k - 2, 0, 1);
        }
    }

    /// <summary>Inside when the crossings over the outer and inner rims (each closed) add up to an odd number.</summary>
    public override bool AcceptsHit(Vector2 screenPoint, Camera? camera)
    {
        if (overrideSprite is null)
            return true;
        Rect.ScreenToLocal(screenPoint, camera, out var local);
        return Contains(local, outterVertices, innerVertices);
    }

    /// <summary>
    /// A point in the hole crosses each rim an odd number of times, so the sum is even and it
    /// counts as outside.
    /// </summary>
    bool Contains(Vector2 p, List<Vector3> outterVertices, List<Vector3> innerVertices)
    {
        var crossNumber = 0;
        RayCrossing(p, innerVertices, ref crossNumber);
        RayCrossing(p, outterVertices, ref crossNumber);
        return (crossNumber & 1) == 1;
    }

    void RayCrossing(Vector2 p, List<Vector3> vertices, ref int crossNumber)
    {
        for (int i = 0, count = vertices.Count; i < count; i++)
        {
            var v1 = vertices[i];
            var v2 = vertices[(i + 1) % count];
            // Horizontal edges fail both cases, so the division below never has a zero divisor.
            if ((v1.Y <= p.Y && v2.Y > p.Y) || (v1.Y > p.Y && v2.Y <= p.Y))
            {
                // Counts edges to the right: (0,0)-(4,2) meets y = 1 at x = 2, so p.X = 1 counts
                // and 3 does not.
                if (p.X < v1.X + (p.Y - v1.Y) / (v2.Y - v1.Y) * (v2.X - v1.X))
                    crossNumber++;
            }
        }
    }
}
