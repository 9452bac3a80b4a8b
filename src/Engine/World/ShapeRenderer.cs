using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// Flat-coloured shapes in the world (triangles, quads, line strips, boxes) in the object's local space,
/// for debug scenes and simple props. There is no depth buffer: within the renderer triangles draw in the
/// order added, so add far or hidden faces first. A triangle with a corner behind a perspective camera is
/// left out on its own, so large shapes are better made of small pieces (<see cref="AddLine"/> splits its
/// strip; <see cref="AddQuadGrid"/> splits a quad into cells).
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    readonly List<Vector3> positions = new();
    readonly List<Color32> colors = new();
    readonly List<int> indices = new();

    /// <summary>Multiplies every shape's colour.</summary>
    public ColorF Tint = ColorF.White;

    /// <summary>Null draws with the default material.</summary>
    public UiMaterial? Material;

    public int TriangleCount => indices.Count / 3;

    public void Clear()
    {
        positions.Clear();
        colors.Clear();
        indices.Clear();
    }

    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color32 color)
    {
        var i = positions.Count;
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        colors.Add(color);
        colors.Add(color);
        colors.Add(color);
        indices.Add(i);
        indices.Add(i + 1);
        indices.Add(i + 2);
    }

    /// <summary>A quad through its corners in order (a, b, c, d around the edge).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color32 color)
    {
        var i = positions.Count;
        positions.Add(a);
        positions.Add(b);
        positions.Add(c);
        positions.Add(d);
        for (var k = 0; k < 4; k++)
            colors.Add(color);
        indices.AddRange([i, i + 1, i + 2, i + 2, i + 3, i]);
    }

    /// <summary>The parallelogram at <paramref name="origin"/> spanned by <paramref name="u"/> and <paramref name="v"/>, in <paramref name="cells"/> × <paramref name="cells"/> pieces.</summary>
    public void AddQuadGrid(Vector3 origin, Vector3 u, Vector3 v, int cells, Color32 color)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
        var du = u / cells;
        var dv = v / cells;
        for (var y = 0; y < cells; y++)
        {
            for (var x = 0; x < cells; x++)
            {
                var p = origin + du * x + dv * y;
                AddQuad(p, p + dv, p + du + dv, p + du, color);
            }
        }
    }

    /// <summary>
    /// A flat strip <paramref name="width"/> wide from <paramref name="from"/> to <paramref name="to"/>, lying in the
    /// plane whose normal is <paramref name="normal"/>, in pieces at most <paramref name="pieceLength"/> long.
    /// </summary>
    public void AddLine(Vector3 from, Vector3 to, float width, Vector3 normal, Color32 color, float pieceLength = 1f)
    {
        var along = to - from;
        var length = along.Length();
        if (length <= 0f || width <= 0f)
            return;
        var side = Vector3.Cross(along, normal);
        if (side.LengthSquared() < 1e-12f)
            return;
        side = Vector3.Normalize(side) * (width / 2f);
        var pieces = Math.Max(1, (int)MathF.Ceiling(length / Math.Max(pieceLength, 1e-3f)));
        for (var k = 0; k < pieces; k++)
        {
            var a = from + along * (k / (float)pieces);
            var b = from + along * ((k + 1) / (float)pieces);
            AddQuad(a - side, b - side, b + side, a + side, color);
        }
    }

    /// <summary>
    /// An axis-aligned box, its faces shaded so the shape reads: drawn bottom, back (+z), left, right, front
    /// (-z), top, which is right for a camera in front of and above it.
    /// </summary>
    public void AddBox(Vector3 center, Vector3 size, Color32 color)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), Shade(color, 0.4f));
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Shade(color, 0.5f));
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), Shade(color, 0.65f));
        AddQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), Shade(color, 0.65f));
        AddQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), Shade(color, 0.8f));
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);
    }

    static Color32 Shade(Color32 c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    internal override bool Build(WorldMesh mesh)
    {
        if (indices.Count == 0)
            return false;
        var m = Spatial.LocalToWorld;
        var tint = Tint;
        for (var i = 0; i < positions.Count; i++)
        {
            mesh.Positions.Add(Vector3.Transform(positions[i], m));
            var c = colors[i];
            mesh.Colors.Add(new Color32((byte)(c.R * tint.R), (byte)(c.G * tint.G), (byte)(c.B * tint.B), (byte)(c.A * tint.A)));
            mesh.Uvs.Add(new Vector2(0.5f, 0.5f));
        }

        mesh.Indices.AddRange(indices);
        mesh.Material = Material ?? UiMaterial.Default;
        mesh.CullPerTriangle = true;
        return true;
    }
}
