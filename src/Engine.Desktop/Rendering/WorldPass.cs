using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws what the cameras saw (<see cref="WorldSystem.Views"/>), below the UI: each camera clears its
/// surface (the window or its render target), draws the world's triangles by batch with their
/// materials, then runs its post-effect passes: the picture so far goes through each pass's material
/// into the next off-screen picture, the last pass writing to the camera's surface. In a post-effect
/// shader <c>fragTexCoord</c> runs from (0, 0) at the bottom-left of the picture to (1, 1) at the top-right.
/// </summary>
public sealed class WorldPass : IRenderPass
{
    internal WorldPass()
    {
    }

    public int Order => RenderPasses.WorldOrder;

    /// <summary>Uploads what the views draw with and makes their render targets.</summary>
    public void Prepare(RenderContext context)
    {
        var gpu = context.Gpu;
        foreach (var view in WorldSystem.Views)
        {
            if (view.Target is { } t)
                gpu.TargetOf(t);
            foreach (var batch in view.Batches)
            {
                gpu.Prepare(batch.Texture);
                gpu.Prepare(batch.Material);
            }

            foreach (var post in view.PostPasses)
                gpu.Prepare(post);
        }
    }

    /// <summary>Full-screen passes run in the last frame.</summary>
    public int LastPostPassCount { get; private set; }

    public void Draw(RenderContext context)
    {
        var gpu = context.Gpu;
        LastPostPassCount = 0;
        foreach (var view in WorldSystem.Views)
        {
            RenderTexture2D? surface = view.Target is { } t ? gpu.TargetOf(t) : null;
            var posts = view.PostPasses;
            if (posts.Count == 0)
            {
                Begin(surface);
                DrawScene(gpu, view);
                End(surface);
                continue;
            }

            var slot = 0;
            var picture = gpu.Scratch(view.Width, view.Height, slot);
            Begin(picture);
            DrawScene(gpu, view);
            End(picture);
            for (var i = 0; i < posts.Count; i++)
            {
                var last = i == posts.Count - 1;
                RenderTexture2D? output = last ? surface : gpu.Scratch(view.Width, view.Height, 1 - slot);
                Begin(output);
                Raylib.ClearBackground(Color.Black);
                gpu.BeginMaterial(posts[i]);
                FullScreen(picture.Texture.Id, view.Width, view.Height);
                gpu.EndMaterial();
                End(output);
                LastPostPassCount++;
                if (!last)
                {
                    slot = 1 - slot;
                    picture = output!.Value;
                }
            }
        }
    }

    static void Begin(RenderTexture2D? target)
    {
        Rlgl.DrawRenderBatchActive();
        if (target is { } t)
            Raylib.BeginTextureMode(t);
    }

    static void End(RenderTexture2D? target)
    {
        Rlgl.DrawRenderBatchActive();
        if (target is not null)
            Raylib.EndTextureMode();
    }

    static void DrawScene(GpuResources gpu, CameraView view)
    {
        if (view.ClearColor is { } c)
            Raylib.ClearBackground(Colors.ToRaylib(c));
        var positions = view.Positions;
        var colors = view.Colors;
        var uvs = view.Uvs;
        var indices = view.Indices;
        Rlgl.DisableBackfaceCulling();
        foreach (var batch in view.Batches)
        {
            var textureId = gpu.TextureIdOf(batch.Texture);
            var bottomUp = GpuResources.IsBottomUp(batch.Texture);
            gpu.BeginMaterial(batch.Material);
            TriangleRuns.Draw(textureId, bottomUp, batch.IndexStart, batch.IndexCount, positions, colors, uvs, indices);
            gpu.EndMaterial();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The picture of an off-screen target over the whole surface (its rows are stored bottom first).</summary>
    static void FullScreen(uint textureId, int width, int height)
    {
        Span<(Vector2 P, Vector2 T)> corners = [(new(0, 0), new(0, 1)), (new(0, height), new(0, 0)), (new(width, height), new(1, 0)), (new(width, 0), new(1, 1))];
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
        foreach (var i in (ReadOnlySpan<int>)[0, 1, 2, 2, 3, 0])
        {
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(corners[i].T.X, corners[i].T.Y);
            Rlgl.Vertex2f(corners[i].P.X, corners[i].P.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
