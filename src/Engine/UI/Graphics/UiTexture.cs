namespace Engine.UI;

/// <summary>
/// A picture the backend can draw: its size and either RGBA pixels kept here or a file it loads.
/// The backend keeps its own handle in <see cref="BackendHandle"/>.
/// </summary>
public sealed class UiTexture : EngineObject
{

    public UiTexture(string name, int width, int height, byte[]? rgba = null, string? filePath = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a texture size.");
        if (rgba is not null && rgba.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA pixels take {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
        FilePath = filePath;
    }

    /// <summary>A 1×1 opaque white texture: what untextured graphics draw with.</summary>
    public static UiTexture White { get; } = new("White", 1, 1, [255, 255, 255, 255]);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public byte[]? Pixels { get; private set; }

    public string? FilePath { get; }

    /// <summary>Bumped whenever the pixels or size change, so the backend uploads again.</summary>
    public int Version { get; private set; }

    UiSprite? wholeSprite;

    /// <summary>A sprite over the whole texture at 100 pixels per unit, made once (what an image resource is as a sprite).</summary>
    public UiSprite WholeSprite => wholeSprite ??= UiSprite.Whole(this);

    /// <summary>The render target this texture shows, when it is one (its pixels live on the GPU only).</summary>
    public RenderTarget? RenderTarget { get; internal init; }

    /// <summary>The backend's own object for this texture.</summary>
    public object? BackendHandle { get; set; }

    public void SetPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException("The pixel count does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }
}
