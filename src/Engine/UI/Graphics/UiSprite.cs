using System.Numerics;

namespace Engine.UI;

/// <summary>A rectangle of a texture drawn as an image, with its pixels-per-unit and trimmed padding.</summary>
public sealed class UiSprite : EngineObject
{
    public UiSprite(string name, UiTexture texture, RectF rect, float pixelsPerUnit = 100f, Vector4 padding = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be above 0.");
        Name = name;
        Texture = texture;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit;
        Padding = padding;
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static UiSprite Whole(UiTexture texture, float pixelsPerUnit = 100f) =>
        new(texture.Name, texture, new RectF(0f, 0f, texture.Width, texture.Height), pixelsPerUnit);

    public UiTexture Texture { get; }

    /// <summary>Where the sprite sits in the texture, in pixels (origin bottom-left).</summary>
    public RectF Rect { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Transparent pixels trimmed off: left, bottom, right, top.</summary>
    public Vector4 Padding { get; }

    /// <summary>The sprite's rectangle in texture coordinates: (u min, v min, u max, v max).</summary>
    public Vector4 OuterUv => new(Rect.XMin / Texture.Width, Rect.YMin / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>The untrimmed size in pixels (the rectangle plus the padding).</summary>
    public Vector2 FullSize => new(Rect.Width + Padding.X + Padding.Z, Rect.Height + Padding.Y + Padding.W);
}
