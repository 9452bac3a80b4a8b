/*
 * Makes x the main axis of the shared line layout: child widths and gaps add up, heights take the
 * tallest child, and the horizontal measure first refreshes the child list.
 */
namespace Engine.UI;

/// <summary>Places its children side by side from the left, spacing apart.</summary>
public sealed class UiHorizontalLayoutGroup : UiHorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, isVertical: false);
}
