using Engine.UI;

namespace Engine;

/// <summary>
/// An off-screen picture a camera can render into. Its <see cref="Texture"/> can be shown like any
/// other texture (a raw image, a material parameter); the backend keeps the GPU side.
/// </summary>
public sealed class RenderTarget : EngineObject
{
    public RenderTarget(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a render-target size.");
        Name = name;
        Width = width;
        Height = height;
        Texture = new UiTexture(name, width, height) { RenderTarget = this };
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The rendered picture as a texture (no pixels on the engine side).</summary>
    public UiTexture Texture { get; }
}
