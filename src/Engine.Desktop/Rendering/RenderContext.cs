namespace Engine.Desktop;

/// <summary>What a render pass gets to draw a frame with.</summary>
public sealed class RenderContext
{
    internal RenderContext(TextRenderer text, RenderPasses passes)
    {
        Text = text;
        Passes = passes;
    }

    /// <summary>The window's textures, render targets and shaders.</summary>
    public GpuResources Gpu { get; } = new();

    /// <summary>The font, for measuring and drawing text and for the glyph atlases of text meshes.</summary>
    public TextRenderer Text { get; }

    /// <summary>Every pass the window draws, its own and the app's.</summary>
    public RenderPasses Passes { get; }

    /// <summary>Size of the drawing surface in pixels (the window's render size).</summary>
    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>The engine frame being drawn.</summary>
    public int Frame { get; internal set; }
}
