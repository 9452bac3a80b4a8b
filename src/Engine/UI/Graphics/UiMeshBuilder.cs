using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Collects the vertices and triangles of one graphic's mesh while it is built and modified.
/// The mesh can also be read and replaced as a flat triangle list (three vertices per triangle).
/// </summary>
public sealed class UiMeshBuilder
{
    // Plain arrays, so that a finished mesh changes hands with the graphic that keeps it (see Swap)
    // instead of being copied.
    UiVertex[] vertices = [];
    int[] indices = [];
    int vertexCount;
    int indexCount;

    public int VertexCount => vertexCount;

    /// <summary>Number of index entries (three per triangle).</summary>
    public int IndexCount => indexCount;

    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
    }

    public void AddVertex(Vector3 position, Color32 color, Vector2 uv0) => AddVertex(new UiVertex(position, color, uv0));

    public void AddVertex(in UiVertex v)
    {
        if (vertexCount == vertices.Length)
            Array.Resize(ref vertices, Math.Max(16, vertices.Length * 2));
        vertices[vertexCount++] = v;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (indexCount + 3 > indices.Length)
            Array.Resize(ref indices, Math.Max(24, indices.Length * 2));
        indices[indexCount] = a;
        indices[indexCount + 1] = b;
        indices[indexCount + 2] = c;
        indexCount += 3;
    }

    /// <summary>
    /// Hands the built mesh to its keeper and takes the keeper's last arrays as the next scratch, which
    /// fit a rebuild of the same graphic without growing.
    /// </summary>
    internal void Swap(ref UiVertex[] keptVertices, ref int[] keptIndices)
    {
        (vertices, keptVertices) = (keptVertices, vertices);
        (indices, keptIndices) = (keptIndices, indices);
        Clear();
    }

    /// <summary>Adds four corners as two triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddQuad(in UiVertex v0, in UiVertex v1, in UiVertex v2, in UiVertex v3)
    {
        var i = vertexCount;
        AddVertex(v0);
        AddVertex(v1);
        AddVertex(v2);
        AddVertex(v3);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>An axis-aligned rectangle: corners min-min, min-max, max-max, max-min with their texture coordinates, as (0, 1, 2) and (2, 3, 0).</summary>
    public void AddRect(Vector2 posMin, Vector2 posMax, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        var i = vertexCount;
        AddVertex(new Vector3(posMin.X, posMin.Y, 0f), color, new Vector2(uvMin.X, uvMin.Y));
        AddVertex(new Vector3(posMin.X, posMax.Y, 0f), color, new Vector2(uvMin.X, uvMax.Y));
        AddVertex(new Vector3(posMax.X, posMax.Y, 0f), color, new Vector2(uvMax.X, uvMax.Y));
        AddVertex(new Vector3(posMax.X, posMin.Y, 0f), color, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    public UiVertex GetVertex(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)vertexCount, nameof(index));
        return vertices[index];
    }

    public void SetVertex(int index, in UiVertex v)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)vertexCount, nameof(index));
        vertices[index] = v;
    }

    public int GetIndex(int i)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)i, (uint)indexCount, nameof(i));
        return indices[i];
    }

    /// <summary>Appends the mesh as a flat triangle list to <paramref name="stream"/>.</summary>
    public void ReadTriangles(List<UiVertex> stream)
    {
        for (var i = 0; i < indexCount; i++)
            stream.Add(vertices[indices[i]]);
    }

    /// <summary>Replaces the mesh by a flat triangle list (its length a multiple of three).</summary>
    public void ReplaceWithTriangles(List<UiVertex> stream)
    {
        if (stream.Count % 3 != 0)
            throw new ArgumentException($"A triangle list needs a multiple of three vertices, not {stream.Count}.", nameof(stream));
        Clear();
        for (var i = 0; i < stream.Count; i += 3)
        {
            AddVertex(stream[i]);
            AddVertex(stream[i + 1]);
            AddVertex(stream[i + 2]);
            AddTriangle(i, i + 1, i + 2);
        }
    }
}
