/*
 * Gathers one camera's triangles for a pass into flat vertex and index arrays that grow as needed
 * and are reused from frame to frame. WorldSystem clears the view, sets its size, target and clear
 * colour, then calls Add once per visible renderer, already sorted back to front. Add projects
 * each mesh into surface pixels, appends it and extends or opens a batch, so array order is
 * drawing order. The post passes are read live from the camera.
 */
using System.Numerics;
using Engine.UI;

namespace Engine;

/// <summary>
/// What one camera draws this frame: its surface, clear colour, the world's triangles in the surface's
/// pixels (origin top-left, y down) in drawing order, and the post-effect passes after it.
/// </summary>
public sealed class CameraView
{
    Vector2[] positions = new Vector2[256];
    Color32[] colors = new Color32[256];
    Vector2[] uvs = new Vector2[256];
    int[] indices = new int[384];
    readonly List<UiBatch> batches = new();
    readonly List<Renderer> drawn = new();
    Vector2[] scratch = new Vector2[16];
    bool[] hidden = new bool[16];

    internal CameraView(Camera camera) => Camera = camera;

    public Camera Camera { get; }

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>Null for the window.</summary>
    public RenderTarget? Target { get; internal set; }

    public ColorF? ClearColor { get; internal set; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>
    /// Only the filled part is exposed; slots past the count hold leftovers of earlier frames. Take
    /// the span after the last Add, since growth swaps the array.
    /// </summary>
    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<Color32> Colors => colors.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public IReadOnlyList<UiBatch> Batches => batches;

    /// <summary>The renderers drawn, back to front.</summary>
    public IReadOnlyList<Renderer> Drawn => drawn;

    /// <summary>The post-effect passes of this frame, first applied first.</summary>
    public IReadOnlyList<UiMaterial> PostPasses => Camera.Passes.Materials;

    /// <summary>
    /// Resets counts but keeps the arrays, so a steady scene stops allocating.
    /// </summary>
    internal void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        batches.Clear();
        drawn.Clear();
    }

    /// <summary>
    /// Height must already be set, because the y flip below uses it.
    /// </summary>
    internal void Add(Renderer r, WorldMesh mesh)
    {
        var n = mesh.Positions.Count;
        var m = mesh.Indices.Count;
        Ensure(ref scratch, n);
        Ensure(ref hidden, n);
        var screen = scratch;
        var anyHidden = false;
        for (var i = 0; i < n; i++)
        {
            var p = Camera.WorldToScreenPoint(mesh.Positions[i]);
            // Behind a perspective camera: left out rather than drawn torn.
            hidden[i] = float.IsNaN(p.X) || (!Camera.Orthographic && p.Z < Camera.NearClip);
            if (hidden[i])
            {
                // Leaves before any count or output array changes, so the mesh is absent from
                // Drawn too.
                if (!mesh.CullPerTriangle)
                    return;
                anyHidden = true;
            }

            screen[i] = new Vector2(p.X, Height - p.Y);
        }

        Ensure(ref positions, VertexCount + n);
        Ensure(ref colors, VertexCount + n);
        Ensure(ref uvs, VertexCount + n);
        Ensure(ref indices, IndexCount + m);
        var v0 = VertexCount;
        for (var i = 0; i < n; i++)
        {
            positions[v0 + i] = screen[i];
            colors[v0 + i] = mesh.Colors[i];
            uvs[v0 + i] = mesh.Uvs[i];
        }

        var i0 = IndexCount;
        var added = 0;
        for (var t = 0; t + 2 < m; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            if (anyHidden && (hidden[a] || hidden[b] || hidden[c]))
                continue;
            // Mesh indices start at 0, so they shift by the vertices already stored: with v0 = 4,
            // a quad's 0,1,2,2,3,0 becomes 4,5,6,6,7,4.
            indices[i0 + added++] = a + v0;
            indices[i0 + added++] = b + v0;
            indices[i0 + added++] = c + v0;
        }

        m = added;
        VertexCount += n;
        IndexCount += m;
        drawn.Add(r);
        // With no triangle left, the vertices and the Drawn entry stay but no empty batch is made.
        if (m == 0)
            return;
        // Only the last batch may grow; joining an earlier one would break the back-to-front
        // order.
        if (batches.Count > 0 && ReferenceEquals(batches[^1].Texture, mesh.Texture) && ReferenceEquals(batches[^1].Material, mesh.Material))
            batches[^1] = batches[^1] with { IndexCount = batches[^1].IndexCount + m };
        else
            batches.Add(new UiBatch(mesh.Texture, mesh.Material, null, i0, m));
    }

    /// <summary>
    /// At least doubles, keeping the contents: 256 slots asked for 257 become 512, asked for 600
    /// become 600.
    /// </summary>
    static void Ensure<T>(ref T[] array, int size)
    {
        if (array.Length < size)
            Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }
}
