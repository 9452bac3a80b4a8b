using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A UI graphic that shows a sprite (or its override) over its rectangle; the base of the images that
/// build their own meshes. Its own mesh is the plain rectangle and every point of it takes hits.
/// </summary>
public class BaseImage : UiPreferredSizeGraphic
{
    [EditorField] protected UiSprite? m_Sprite;
    [EditorField] protected UiSprite? m_OverrideSprite;

    public UiSprite? sprite
    {
        get => m_Sprite;
        set
        {
            if (ReferenceEquals(m_Sprite, value))
                return;
            m_Sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>Reads as the override when one is set, else the sprite: the sprite shown.</summary>
    public UiSprite? overrideSprite
    {
        get => m_OverrideSprite ?? m_Sprite;
        set
        {
            if (ReferenceEquals(m_OverrideSprite, value))
                return;
            m_OverrideSprite = value;
            SetAllDirty();
        }
    }

    public override UiTexture MainTexture => overrideSprite?.Texture ?? UiTexture.White;

    public override float PixelsPerUnit
    {
        get
        {
            var spritePpu = overrideSprite?.PixelsPerUnit ?? 100f;
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / reference;
        }
    }

    public override float PreferredWidth => overrideSprite is { } s ? s.Rect.Width / PixelsPerUnit : 0f;

    public override float PreferredHeight => overrideSprite is { } s ? s.Rect.Height / PixelsPerUnit : 0f;

    /// <summary>The shown sprite's outer texture rectangle (u min, v min, u max, v max); zeros without one.</summary>
    protected Vector4 OuterUv => overrideSprite?.OuterUv ?? Vector4.Zero;
}
