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
    readonly List<UiDrawRange> changed = new();
    const int MaxChangedRanges = 4096;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<Color32> Colors => colors.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public IReadOnlyList<UiBatch> Batches => batches;

    /// <summary>
    /// Bumped whenever the list is laid out anew (batches, ranges and indices may all differ); a
    /// backend that kept an earlier generation takes the whole list again.
    /// </summary>
    public int Generation { get; private set; }

    /// <summary>Bumped by every change: a new layout or a graphic rewritten in place.</summary>
    public int Revision { get; private set; }

    /// <summary>Times the list was laid out from its graphics; one frame lays it out at most once.</summary>
    public int BuildCount { get; private set; }

    /// <summary>The ranges rewritten in place since the list was laid out, oldest first, one per rewrite.</summary>
    public IReadOnlyList<UiDrawRange> ChangedRanges => changed;

    internal void Clear()
    {
        BuildCount++;
        Generation++;
        Revision++;
        changed.Clear();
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
        var i0 = IndexCount;
        g.DrawVertexStart = v0;
        g.DrawVertexCount = n;
        g.DrawIndexStart = i0;
        g.DrawIndexCount = m;
        Write(g);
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

    /// <summary>Writes a graphic's screen mesh over the range it holds (same vertex and index counts).</summary>
    internal void Rewrite(UiGraphic g)
    {
        Write(g);
        Revision++;
        if (changed.Count >= MaxChangedRanges)
        {
            // Past this many the backend is better off taking the whole list again.
            changed.Clear();
            Generation++;
        }
        else
            changed.Add(new UiDrawRange(g.DrawVertexStart, g.DrawVertexCount, g.DrawIndexStart, g.DrawIndexCount));
    }

    void Write(UiGraphic g)
    {
        var s = g.Screen;
        var n = g.DrawVertexCount;
        var v0 = g.DrawVertexStart;
        s.Positions.AsSpan(0, n).CopyTo(positions.AsSpan(v0));
        s.Colors.AsSpan(0, n).CopyTo(colors.AsSpan(v0));
        s.Uvs.AsSpan(0, n).CopyTo(uvs.AsSpan(v0));
        var src = g.MeshIndices;
        var dst = indices.AsSpan(g.DrawIndexStart, g.DrawIndexCount);
        for (var i = 0; i < dst.Length; i++)
            dst[i] = src[i] + v0;
    }

    static void Ensure<T>(ref T[] array, int size)
    {
        if (array.Length < size)
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }
}
