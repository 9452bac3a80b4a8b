namespace Engine.UI;

/// <summary>The scale factor of an overlay canvas: window pixels per canvas unit for a window size.</summary>
public static class UiCanvasScaling
{
    /// <summary>
    /// The factor for a window of <paramref name="width"/> × <paramref name="height"/> pixels; a reference side of
    /// 0 or less stands for the window's own, and an empty window gives 1.
    /// </summary>
    public static float ScaleFor(UiScreenMatchMode mode, float width, float height, float referenceWidth, float referenceHeight, float matchWidthOrHeight)
    {
        if (width <= 0f || height <= 0f)
            return 1f;
        var byWidth = width / (referenceWidth > 0f ? referenceWidth : width);
        var byHeight = height / (referenceHeight > 0f ? referenceHeight : height);
        switch (mode)
        {
            case UiScreenMatchMode.Expand:
                return MathF.Min(byWidth, byHeight);
            case UiScreenMatchMode.Shrink:
                return MathF.Max(byWidth, byHeight);
            default:
                // Blended in log space, so that a window twice as wide and half as high keeps the scale.
                var logW = MathF.Log2(byWidth);
                var logH = MathF.Log2(byHeight);
                return MathF.Pow(2f, logW + (logH - logW) * MathEx.Clamp01(matchWidthOrHeight));
        }
    }
}
