using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A bar with a handle: <see cref="HandleSize"/> is the handle's share of the bar (0..1) and
/// <see cref="Value"/> its position along the free part (0..1). The handle rectangle's anchors follow both.
/// </summary>
public class UiScrollBar : Component
{
    [EditorField] float value;
    [EditorField] float handleSize = 0.2f;

    public UiRect? Handle;
    public UiScrollDirection Direction = UiScrollDirection.LeftToRight;
    public UiFloatEvent OnValueChanged = new();

    public float Value
    {
        get => value;
        set
        {
            var v = MathEx.Clamp01(value);
            if (this.value == v)
                return;
            this.value = v;
            PlaceHandle();
            OnValueChanged.Invoke(v);
        }
    }

    public float HandleSize
    {
        get => handleSize;
        set
        {
            handleSize = MathEx.Clamp01(value);
            PlaceHandle();
        }
    }

    protected override void OnEnabled() => PlaceHandle();

    /// <summary>Sets the handle's anchors from the value and size.</summary>
    public void PlaceHandle()
    {
        if (!Exists(Handle))
            return;
        var start = value * (1f - handleSize);
        var reversed = Direction is UiScrollDirection.RightToLeft or UiScrollDirection.TopToBottom;
        if (reversed)
            start = 1f - start - handleSize;
        var axis = Direction is UiScrollDirection.LeftToRight or UiScrollDirection.RightToLeft ? 0 : 1;
        Vector2 min, max;
        if (axis == 0)
        {
            min = new Vector2(start, 0f);
            max = new Vector2(start + handleSize, 1f);
        }
        else
        {
            min = new Vector2(0f, start);
            max = new Vector2(1f, start + handleSize);
        }

        Handle.AnchorMin = min;
        Handle.AnchorMax = max;
    }
}
