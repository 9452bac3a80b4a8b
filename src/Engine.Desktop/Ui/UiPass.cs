using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the UI layer's draw list: textured, coloured triangles, one texture, scissor and draw call per
/// batch, from vertex buffers kept on the GPU that take only the ranges rewritten since the last frame.
/// Makes the window's font the UI's glyph source when the window attaches. It only reads what the
/// engine's UI pass built during the frame; it never runs that pass itself. Its prepare step uploads
/// the list's vertices and textures; the font's new glyphs are rasterised by the window's text step.
/// </summary>
public sealed unsafe class UiPass : IRenderPass
{
    AtlasGlyphs? glyphs;
    TextRenderer? glyphsFor;
    UiVertexBuffers? buffers;
    GpuResources? buffersFor;

    internal UiPass()
    {
    }

    public int Order => RenderPasses.UiOrder;

    /// <summary>Batches drawn in the last frame.</summary>
    public int LastBatchCount { get; private set; }

    /// <summary>Vertices (triangle corners) sent to the GPU in the last frame.</summary>
    public int LastUploadCount { get; private set; }

    /// <summary>Makes the window's font the UI's glyph source; the next UI pass rebuilds text with it.</summary>
    internal void Attach(RenderContext context)
    {
        if (glyphs is not null && ReferenceEquals(glyphsFor, context.Text) && ReferenceEquals(UiFont.DefaultSource, glyphs))
            return;
        glyphs = new AtlasGlyphs(context.Text, context.Gpu);
        glyphsFor = context.Text;
        UiFont.DefaultSource = glyphs;
    }

    public void Prepare(RenderContext context)
    {
        var list = UiSystem.DrawList;
        foreach (var batch in list.Batches)
        {
            context.Gpu.Prepare(batch.Texture);
            context.Gpu.Prepare(batch.Material);
        }

        // Buffers belong to the window's context; a new window starts new ones (the old died with it).
        if (!ReferenceEquals(buffersFor, context.Gpu))
        {
            buffers = new UiVertexBuffers();
            buffersFor = context.Gpu;
        }

        buffers!.Sync(list);
        LastUploadCount = buffers.LastUploadCount;
        // A new window brings a new font, and an engine reset drops the source; the frames after that
        // rebuild their labels with it.
        Attach(context);
    }

    public void Draw(RenderContext context)
    {
        var list = UiSystem.DrawList;
        var positions = list.Positions;
        var colors = list.Colors;
        var uvs = list.Uvs;
        var indices = list.Indices;
        LastBatchCount = list.Batches.Count;
        var buffers = this.buffers!;
        // Meshes come in either winding (mirrored scales flip them); draw both faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var batch in list.Batches)
        {
            var clipped = batch.Clip is { } clip;
            if (clipped)
            {
                var c = batch.Clip!.Value;
                Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }

            var textureId = context.Gpu.TextureIdOf(batch.Texture);
            var bottomUp = GpuResources.IsBottomUp(batch.Texture);
            context.Gpu.BeginMaterial(batch.Material);
            // A material's own textures are bound by the graphics library's batch at its draw, so those
            // batches go through it; the rest draw straight from the kept buffers.
            if (batch.Material.Textures.Count == 0)
            {
                Rlgl.DrawRenderBatchActive();
                if (context.Gpu.TryGetBoundShader(out var shader))
                    buffers.Draw(batch.IndexStart, batch.IndexCount, shader.Id, shader.Locs, textureId);
                else
                    buffers.Draw(batch.IndexStart, batch.IndexCount, Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault(), textureId);
                context.Gpu.EndMaterial();
                if (clipped)
                    Raylib.EndScissorMode();
                continue;
            }

            TriangleRuns.Draw(textureId, bottomUp, batch.IndexStart, batch.IndexCount, positions, colors, uvs, indices);
            context.Gpu.EndMaterial();
            if (clipped)
                Raylib.EndScissorMode();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }
}
