/*
 * Looks up the rectangle and the fitter on first use and keeps them, then measures width (axis 0)
 * and height (axis 1) separately, each by its own fit mode.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Answers the size the content-size fitter on its object would give, after an immediate layout pass.</summary>
public class ContentImmediate : Component
{
    UiRect? m_RectTransform;
    UiContentSizeFitter? m_ContentSizeFitter;

    UiRect Rect => m_RectTransform ??= Owner.Spatial as UiRect ?? Owner.ReplaceSpatial<UiRect>();

    UiContentSizeFitter Fitter => m_ContentSizeFitter ??= GetComponent<UiContentSizeFitter>()
        ?? throw new InvalidOperationException($"{Name} needs a content-size fitter on its object.");

    public Vector2 GetPreferredSize()
    {
        // The rebuild has to precede the reads, so that they reflect the current content.
        UiSystem.ForceRebuildLayoutImmediate(Rect);
        return new Vector2(HandleSelfFittingAlongAxis(0), HandleSelfFittingAlongAxis(1));
    }

    float HandleSelfFittingAlongAxis(int axis)
    {
        // Every mode other than MinSize yields the preferred size.
        var mode = axis == 0 ? Fitter.HorizontalFit : Fitter.VerticalFit;
        return mode == UiFitMode.MinSize ? UiLayoutUtility.GetMinSize(Rect, axis) : UiLayoutUtility.GetPreferredSize(Rect, axis);
    }
}
