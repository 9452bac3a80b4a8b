/*
 * Polls the label each frame and resizes the image when the label's preferred size, scaled if
 * useTextScale is on, has moved away from the size last applied. Refresh does the resize and
 * records that size, so an unchanged text costs only the comparison. The label's scale is read
 * once at start; a later change of scale is not picked up.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Keeps a background image's rectangle fitted to a text label's preferred size plus a margin.</summary>
public class ImageFitterText : Component
{
    public UiRect? imageRectTrans;
    public UiLabel? targetText;
    Vector2 textScale;
    protected Vector2 lastTextSize;
    public Vector2 sizeOffset = new(16f, 4f);
    public bool useTextScale = true;
    public bool widthFitter;

    protected override void OnStarted() => Init();

    protected override void OnFrame()
    {
        if (targetText is null || imageRectTrans is null)
            return;
        if (Vector2.DistanceSquared(GetTextPreferredSize(), lastTextSize) >= MathEx.NearlyEqualSquared)
            Refresh();
    }

    void Init()
    {
        if (targetText is null)
        {
            EngineConsole.Error(string.Format("请检查，目标Text是否为null：{0}", targetText));
            return;
        }

        var scale = targetText.Spatial.LocalScale;
        textScale = new Vector2(scale.X, scale.Y);
        lastTextSize = new Vector2(targetText.PreferredWidth, targetText.PreferredHeight);
        Refresh();
    }

    Vector2 GetTextPreferredSize()
    {
        if (targetText is null)
            return Vector2.Zero;
        var size = new Vector2(targetText.PreferredWidth, targetText.PreferredHeight);
        return useTextScale ? size * textScale : size;
    }

    void UpdateImageSize(Vector2 size, Vector2 offset)
    {
        if (imageRectTrans is null)
            return;
        // With widthFitter off only the height follows the text and the width stays as set. A 100
        // by 20 text with the default offset gives 116 by 24, or just the height 24.
        imageRectTrans.SizeDelta = widthFitter ? size + offset : new Vector2(imageRectTrans.SizeDelta.X, size.Y + offset.Y);
    }

    public void Refresh()
    {
        UpdateImageSize(GetTextPreferredSize(), sizeOffset);
        lastTextSize = GetTextPreferredSize();
    }
}
