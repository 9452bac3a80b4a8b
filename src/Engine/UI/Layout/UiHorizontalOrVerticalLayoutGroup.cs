/*
 * Works in two stages per axis: CalcAlongAxis turns the children's sizes into the group's min,
 * preferred and flexible totals, and SetChildrenAlongAxis reads those totals back to place the
 * children. Both use the child list gathered by the base horizontal measure, so that measure has
 * to run first. Each stage splits on whether the axis is the line's own, where children share the
 * space, or crosses it, where each child is fitted alone.
 */
namespace Engine.UI;

/// <summary>
/// Places children in one line, along x (horizontal) or y (vertical, top down), with spacing. With
/// "control child size" the group sets each child's size from its layout answers (min, preferred,
/// then the free space shared by flexibility); "force expand" counts every child as flexible.
/// </summary>
public abstract class UiHorizontalOrVerticalLayoutGroup : UiLayoutGroup
{
    [EditorField] float spacing;
    [EditorField] bool childForceExpandWidth = true;
    [EditorField] bool childForceExpandHeight = true;
    [EditorField] bool childControlWidth = true;
    [EditorField] bool childControlHeight = true;

    public float Spacing { get => spacing; set => SetProperty(ref spacing, value); }

    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => SetProperty(ref childForceExpandWidth, value); }

    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => SetProperty(ref childForceExpandHeight, value); }

    public bool ChildControlWidth { get => childControlWidth; set => SetProperty(ref childControlWidth, value); }

    public bool ChildControlHeight { get => childControlHeight; set => SetProperty(ref childControlHeight, value); }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True when the axis crosses the line: a horizontal group passes false, so axis 0 gives
        // false (sum) and axis 1 gives true (largest child).
        var across = isVertical ^ (axis == 1);
        var children = RectChildren;
        foreach (var child in children)
        {
            ChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            if (across)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }

        // The loop adds a gap after each child, so the last is taken back: widths 50 and 30 with
        // spacing 10 reach 100, then 90. An empty group added none and answers its padding alone.
        if (!across && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }

        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = Rect.Size[axis];
        var control = axis == 0 ? childControlWidth : childControlHeight;
        var expand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignment = AlignmentOnAxis(axis);
        var across = isVertical ^ (axis == 1);
        var children = RectChildren;
        if (across)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (var child in children)
            {
                ChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // A flexible child fills the inner size, others stop at preferred, and none goes
                // below min even if it overflows. With size 100, padding 20, min 20 and preferred
                // 50 the result is 50, or 80 when flexible. The inner Max keeps the upper bound
                // from dropping under min, on which Clamp would throw.
                var required = Math.Clamp(inner, min, MathF.Max(min, flexible > 0f ? size : preferred));
                var start = StartOffset(axis, required);
                // An uncontrolled child keeps its size and only shifts within its slot: 30 units
                // in a slot of 80, centred, move by 25.
                if (control)
                    SetChildAlongAxis(child, axis, start, required);
                else
                    SetChildAlongAxis(child, axis, start + (required - child.Size[axis]) * alignment);
            }

            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        var multiplier = 0f;
        var surplus = size - TotalPreferred(axis);
        if (surplus > 0f)
        {
            // Without flexibility the whole block is aligned; padding comes off because
            // StartOffset adds it again. Otherwise a surplus of 60 over flexibilities 1 and 2
            // gives 20 per unit, so 20 and 40.
            if (TotalFlexible(axis) == 0f)
                pos = StartOffset(axis, TotalPreferred(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            else if (TotalFlexible(axis) > 0f)
                multiplier = surplus / TotalFlexible(axis);
        }

        var lerp = 0f;
        // Children grow from min to preferred by one common fraction: totals 100 and 200 in 150
        // units give 0.5. Equal totals would divide by zero, and below the total min the fraction
        // stays 0, so children run past the far edge.
        if (TotalMin(axis) != TotalPreferred(axis))
            lerp = Math.Clamp((size - TotalMin(axis)) / (TotalPreferred(axis) - TotalMin(axis)), 0f, 1f);
        foreach (var child in children)
        {
            ChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * lerp + flexible * multiplier;
            if (control)
                SetChildAlongAxis(child, axis, pos, childSize);
            else
                SetChildAlongAxis(child, axis, pos + (childSize - child.Size[axis]) * alignment);
            // Advances by the slot, not the child's own size, so uncontrolled children stay evenly
            // laid out too.
            pos += childSize + spacing;
        }
    }

    /// <summary>
    /// Without control the current size serves as both min and preferred, so the fraction has no
    /// effect on it. Expand only raises flexibility to 1; a child answering 3 keeps 3.
    /// </summary>
    static void ChildSizes(UiRect child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            min = child.Size[axis];
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = UiLayoutUtility.GetMinSize(child, axis);
            preferred = UiLayoutUtility.GetPreferredSize(child, axis);
            flexible = UiLayoutUtility.GetFlexibleSize(child, axis);
        }

        if (expand)
            flexible = MathF.Max(flexible, 1f);
    }
}
