using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Indexed, textured, coloured triangles sent through the graphics library's batch, in runs.</summary>
static class TriangleRuns
{
    const int TrianglesPerChunk = 1024;

    public static void Draw(uint textureId, bool bottomUp, int indexStart, int indexCount,
        ReadOnlySpan<Vector2> positions, ReadOnlySpan<Color32> colors, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices)
    {
        var end = indexStart + indexCount;
        for (var start = indexStart; start < end; start += TrianglesPerChunk * 3)
        {
            var stop = Math.Min(end, start + TrianglesPerChunk * 3);
            // Each run starts a fresh rlgl batch: switching mode or texture inside a batch can
            // open a draw entry that keeps a stale mode or the default texture.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textureId);
            for (var i = start; i < stop; i++)
            {
                var v = indices[i];
                var col = colors[v];
                var uv = uvs[v];
                var p = positions[v];
                Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                Rlgl.TexCoord2f(uv.X, bottomUp ? uv.Y : 1f - uv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }
}
