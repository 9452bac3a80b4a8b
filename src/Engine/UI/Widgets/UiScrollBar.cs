using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A bar with a handle: <see cref="HandleSize"/> is the handle's share of the bar (0..1) and
/// <see cref="Value"/> its position along the free part (0..1), in <see cref="NumberOfSteps"/> steps
/// when that is 2 or more. The handle rectangle's anchors follow both; the drawn handle is never
/// shorter than <see cref="MinHandleSize"/> units, and the value still spans the whole track.
/// Dragging moves the handle with the pointer; a press on the bar beside the handle moves the value
/// one handle size toward it.
/// </summary>
public class UiScrollBar : Component, IUiPointerDown, IUiBeginDrag, IUiDrag, IUiRectResized
{
    [EditorField] float value;
    [EditorField] float handleSize = 0.2f;
    [EditorField] int numberOfSteps;
    [EditorField] float minHandleSize;

    public UiRect? Handle;
    public UiScrollDirection Direction = UiScrollDirection.LeftToRight;
    public UiFloatEvent OnValueChanged = new();

    // Where on the handle the pointer took it, from the handle's centre, in the bar's space.
    Vector2 grabOffset;

    public UiRect Rect => (UiRect)Owner.Spatial;

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float HandleSize
    {
        get => handleSize;
        set
        {
            var v = MathEx.Clamp01(value);
            if (handleSize == v)
                return;
            handleSize = v;
            PlaceHandle();
        }
    }

    /// <summary>
    /// The shortest the drawn handle gets, in the bar's own units along its track (canvas pixels); 0 (the
    /// default) keeps the handle exactly <see cref="HandleSize"/> of the track, as a bar whose handle
    /// shows a quantity (a progress bar) needs. <see cref="HandleSize"/> itself, and so paging, is unchanged.
    /// </summary>
    public float MinHandleSize
    {
        get => minHandleSize;
        set
        {
            var v = MathF.Max(0f, value);
            if (minHandleSize == v)
                return;
            minHandleSize = v;
            PlaceHandle();
        }
    }

    /// <summary>The drawn handle's share of the track: <see cref="HandleSize"/>, raised to <see cref="MinHandleSize"/>.</summary>
    public float DrawnHandleSize
    {
        get
        {
            var length = TrackLength;
            if (minHandleSize <= 0f || length <= 0f)
                return handleSize;
            return MathF.Max(handleSize, MathF.Min(1f, minHandleSize / length));
        }
    }

    float TrackLength => Owner.Spatial is UiRect r ? (Axis == 0 ? r.Rect.Width : r.Rect.Height) : 0f;

    /// <summary>0 or 1: any value; 2 or more: the value snaps to that many evenly spaced steps.</summary>
    public int NumberOfSteps
    {
        get => numberOfSteps;
        set
        {
            numberOfSteps = Math.Max(0, value);
            Set(this.value, notify: true);
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (a scroll view following its content).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        v = Snap(MathEx.Clamp01(v));
        if (value == v)
            return;
        value = v;
        PlaceHandle();
        if (notify)
            OnValueChanged.Invoke(v);
    }

    float Snap(float v)
    {
        if (numberOfSteps < 2)
            return v;
        var step = numberOfSteps - 1;
        return MathF.Round(v * step) / step;
    }

    int Axis => Direction is UiScrollDirection.LeftToRight or UiScrollDirection.RightToLeft ? 0 : 1;

    bool Reversed => Direction is UiScrollDirection.RightToLeft or UiScrollDirection.TopToBottom;

    protected override void OnCreated()
    {
        if (Owner.Spatial is not UiRect)
            Owner.ReplaceSpatial<UiRect>();
    }

    protected override void OnEnabled() => PlaceHandle();

    // A longer or shorter track changes the share the minimum handle takes.
    void IUiRectResized.RectResized() => PlaceHandle();

    /// <summary>Sets the handle's anchors from the value and size.</summary>
    public void PlaceHandle()
    {
        if (!Exists(Handle))
            return;
        var size = DrawnHandleSize;
        var start = value * (1f - size);
        if (Reversed)
            start = 1f - start - size;
        Vector2 min, max;
        if (Axis == 0)
        {
            min = new Vector2(start, 0f);
            max = new Vector2(start + size, 1f);
        }
        else
        {
            min = new Vector2(0f, start);
            max = new Vector2(1f, start + size);
        }

        Handle.AnchorMin = min;
        Handle.AnchorMax = max;
    }

    public void PointerPressed(UiPointerData data)
    {
        grabOffset = Vector2.Zero;
        if (!Exists(Handle) || !Rect.ScreenToLocal(data.Position, data.Camera, out var local))
            return;
        if (Handle.ContainsScreenPoint(data.Position, data.Camera))
        {
            grabOffset = local - HandleCentre();
            return;
        }

        // Beside the handle: one page toward the pointer.
        var along = local[Axis];
        var centre = HandleCentre()[Axis];
        var towardGreater = along > centre;
        var step = Reversed == towardGreater ? -handleSize : handleSize;
        Value = value + step;
    }

    public void DragBegan(UiPointerData data)
    {
        if (Exists(Handle) && Rect.ScreenToLocal(data.PressPosition, data.Camera, out var local) && Handle.ContainsScreenPoint(data.PressPosition, data.Camera))
            grabOffset = local - HandleCentre();
        else
            grabOffset = Vector2.Zero;
    }

    public void Dragged(UiPointerData data)
    {
        if (!Rect.ScreenToLocal(data.Position, data.Camera, out var local))
            return;
        var r = Rect.Rect;
        var axis = Axis;
        var length = axis == 0 ? r.Width : r.Height;
        var size = DrawnHandleSize;
        var free = length * (1f - size);
        if (free <= 0f)
            return;
        var min = axis == 0 ? r.XMin : r.YMin;
        // The handle's start edge where the pointer (less the grab offset) would put its centre.
        var start = (local - grabOffset)[axis] - min - length * size * 0.5f;
        var v = start / free;
        Value = Reversed ? 1f - v : v;
    }

    Vector2 HandleCentre()
    {
        var r = Rect.Rect;
        var size = DrawnHandleSize;
        var start = value * (1f - size);
        if (Reversed)
            start = 1f - start - size;
        var mid = start + size * 0.5f;
        return Axis == 0
            ? new Vector2(r.XMin + r.Width * mid, r.Y + r.Height * 0.5f)
            : new Vector2(r.X + r.Width * 0.5f, r.YMin + r.Height * mid);
    }
}
