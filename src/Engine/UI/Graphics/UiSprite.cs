using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A rectangle of a texture drawn as an image or a world sprite: its pixels per unit, pivot, borders
/// for nine-slicing and the transparent padding trimmed off it.
/// </summary>
public sealed class UiSprite : EngineObject
{
    public UiSprite(string name, UiTexture texture, RectF rect, float pixelsPerUnit = 100f, Vector4 padding = default, Vector2? pivot = null, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f))
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be above 0.");
        if (rect.Width < 0f || rect.Height < 0f || rect.XMin < 0f || rect.YMin < 0f || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), rect, $"The sprite '{name}' does not lie within its {texture.Width}x{texture.Height} texture.");
        if (border.X < 0f || border.Y < 0f || border.Z < 0f || border.W < 0f || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentOutOfRangeException(nameof(border), border, $"The borders of the sprite '{name}' do not fit its rectangle.");
        Name = name;
        Texture = texture;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit;
        Padding = padding;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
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

    /// <summary>The point the sprite is placed by, as a fraction of its rectangle (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>The sprite's rectangle in texture coordinates: (u min, v min, u max, v max).</summary>
    public Vector4 OuterUv => new(Rect.XMin / Texture.Width, Rect.YMin / Texture.Height, Rect.XMax / Texture.Width, Rect.YMax / Texture.Height);

    /// <summary>The rectangle inside the borders in texture coordinates.</summary>
    public Vector4 InnerUv => new(
        (Rect.XMin + Border.X) / Texture.Width,
        (Rect.YMin + Border.Y) / Texture.Height,
        (Rect.XMax - Border.Z) / Texture.Width,
        (Rect.YMax - Border.W) / Texture.Height);

    /// <summary>The untrimmed size in pixels (the rectangle plus the padding).</summary>
    public Vector2 FullSize => new(Rect.Width + Padding.X + Padding.Z, Rect.Height + Padding.Y + Padding.W);
}
