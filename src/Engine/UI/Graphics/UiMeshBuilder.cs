using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Collects the vertices and triangles of one graphic's mesh while it is built and modified.
/// The mesh can also be read and replaced as a flat triangle list (three vertices per triangle).
/// </summary>
public sealed class UiMeshBuilder
{
    readonly List<UiVertex> vertices = new();
    readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    /// <summary>Number of index entries (three per triangle).</summary>
    public int IndexCount => indices.Count;

    internal List<UiVertex> Vertices => vertices;

    internal List<int> Indices => indices;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public void AddVertex(Vector3 position, Color32 color, Vector2 uv0) => vertices.Add(new UiVertex(position, color, uv0));

    public void AddVertex(in UiVertex v) => vertices.Add(v);

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds four corners as two triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddQuad(in UiVertex v0, in UiVertex v1, in UiVertex v2, in UiVertex v3)
    {
        var i = vertices.Count;
        vertices.Add(v0);
        vertices.Add(v1);
        vertices.Add(v2);
        vertices.Add(v3);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>An axis-aligned rectangle: corners min-min, min-max, max-max, max-min with their texture coordinates, as (0, 1, 2) and (2, 3, 0).</summary>
    public void AddRect(Vector2 posMin, Vector2 posMax, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        var i = vertices.Count;
        AddVertex(new Vector3(posMin.X, posMin.Y, 0f), color, new Vector2(uvMin.X, uvMin.Y));
        AddVertex(new Vector3(posMin.X, posMax.Y, 0f), color, new Vector2(uvMin.X, uvMax.Y));
        AddVertex(new Vector3(posMax.X, posMax.Y, 0f), color, new Vector2(uvMax.X, uvMax.Y));
        AddVertex(new Vector3(posMax.X, posMin.Y, 0f), color, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    public UiVertex GetVertex(int index) => vertices[index];

    public void SetVertex(int index, in UiVertex v) => vertices[index] = v;

    public int GetIndex(int i) => indices[i];

    /// <summary>Appends the mesh as a flat triangle list to <paramref name="stream"/>.</summary>
    public void ReadTriangles(List<UiVertex> stream)
    {
        foreach (var i in indices)
            stream.Add(vertices[i]);
    }

    /// <summary>Replaces the mesh by a flat triangle list (its length a multiple of three).</summary>
    public void ReplaceWithTriangles(List<UiVertex> stream)
    {
        if (stream.Count % 3 != 0)
            throw new ArgumentException($"A triangle list needs a multiple of three vertices, not {stream.Count}.", nameof(stream));
        Clear();
        for (var i = 0; i < stream.Count; i++)
        {
            vertices.Add(stream[i]);
            indices.Add(i);
        }
    }
}
