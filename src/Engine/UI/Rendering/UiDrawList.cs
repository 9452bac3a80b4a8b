using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What the UI looks like this frame, ready for the backend: vertices in window pixels (origin
/// top-left, y down), 8-bit colours, texture coordinates (v up), triangle indices and the batches.
/// </summary>
public sealed class UiDrawList
{
    Vector2[] positions = new Vector2[1024];
    Color32[] colors = new Color32[1024];
    Vector2[] uvs = new Vector2[1024];
    int[] indices = new int[1536];
    readonly List<UiBatch> batches = new();

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<Color32> Colors => colors.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public IReadOnlyList<UiBatch> Batches => batches;

    internal void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        batches.Clear();
    }

    internal void Add(UiGraphic g, UiTexture texture, UiMaterial material, RectF? clip)
    {
        var s = g.Screen;
        var n = s.Count;
        var m = g.MeshIndexCount;
        if (n == 0 || m == 0)
            return;
        Ensure(ref positions, VertexCount + n);
        Ensure(ref colors, VertexCount + n);
        Ensure(ref uvs, VertexCount + n);
        Ensure(ref indices, IndexCount + m);
        var v0 = VertexCount;
        s.Positions.AsSpan(0, n).CopyTo(positions.AsSpan(v0));
        s.Colors.AsSpan(0, n).CopyTo(colors.AsSpan(v0));
        s.Uvs.AsSpan(0, n).CopyTo(uvs.AsSpan(v0));
        var src = g.MeshIndices;
        var dst = indices;
        var i0 = IndexCount;
        for (var i = 0; i < m; i++)
            dst[i0 + i] = src[i] + v0;
        VertexCount += n;
        IndexCount += m;

        if (batches.Count > 0)
        {
            var last = batches[^1];
            if (ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material) && last.Clip == clip)
            {
                batches[^1] = last with { IndexCount = last.IndexCount + m };
                return;
            }
        }

        batches.Add(new UiBatch(texture, material, clip, i0, m));
    }

    static void Ensure<T>(ref T[] array, int size)
    {
        if (array.Length < size)
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }
}
