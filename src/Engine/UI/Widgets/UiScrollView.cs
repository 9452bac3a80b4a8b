/*
 * Scrolls a content rectangle by writing its position, and reports the result to two optional
 * scroll bars and the listeners. Methods that move or measure the content first call UpdateBounds,
 * which puts both rectangles in the viewport's space; CalculateOffset then gives the distance back
 * to an edge, and SetContentAnchoredPosition does the write for drag, wheel and glide. The late
 * pass applies spring and glide, samples the drag speed, and ends in Settle, which compares the
 * state with the prev fields and updates bars and listeners on a difference. A bar moved by the
 * user comes back through SetNormalizedPosition, while Settle sets bars without notification, so
 * the two do not feed each other.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging and the wheel: horizontal and vertical on
/// or off, unrestricted, elastic or clamped at the edges, with inertia after a drag. Its normalised
/// position runs 0..1 per axis (0 left and bottom, 1 right and top); scrollbars follow it and move it.
/// </summary>
/// <remarks>
/// The movement runs in the late pass; the scrollbars and <see cref="OnValueChanged"/> follow whenever
/// the content, the viewport or their sizes changed, then and again after the layout step. Children that do not
/// use a drag (a list of buttons) pass it on to the scroll view.
/// </remarks>
public sealed class UiScrollView : Component, IUiBeginDrag, IUiDrag, IUiEndDrag, IUiScroll, IUiDragClaim
{
    public UiRect? Content;

    /// <summary>The visible area; the scroll view's own rectangle when unset.</summary>
    public UiRect? Viewport;

    public bool Horizontal = true;
    public bool Vertical = true;
    public UiScrollMovement MovementType = UiScrollMovement.Elastic;

    /// <summary>Seconds an elastic pull takes to spring back.</summary>
    public float Elasticity = 0.1f;

    /// <summary>
    /// When off, the late pass zeroes the velocity on an axis that is not springing back, so a
    /// released drag stops there.
    /// </summary>
    public bool Inertia = true;

    /// <summary>Share of the velocity kept after one second of gliding.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>UI units per wheel notch.</summary>
    public float ScrollSensitivity = 40f;

    public UiScrollbarVisibility HorizontalScrollbarVisibility;
    public UiScrollbarVisibility VerticalScrollbarVisibility;
    /// <summary>
    /// The spacings count only in the expanding visibility mode, as the gap left between the
    /// viewport and a bar that shows.
    /// </summary>
    public float HorizontalScrollbarSpacing;
    public float VerticalScrollbarSpacing;

    /// <summary>Raised with the normalised position whenever the content or the bounds moved.</summary>
    public UiVector2Event OnValueChanged = new();

    /// <summary>
    /// Assigned through Attach alone, so that the listener moves along with the bar.
    /// </summary>
    UiScrollBar? horizontalBar;
    UiScrollBar? verticalBar;
    /// <summary>
    /// Kept in fields because removing a listener needs the same delegate that was added.
    /// </summary>
    readonly Action<float> onHorizontalBar;
    readonly Action<float> onVerticalBar;

    /// <summary>
    /// Both are in the viewport's local space and go stale as soon as the content or viewport
    /// moves, so refresh them with UpdateBounds before reading.
    /// </summary>
    RectF viewBounds;
    RectF contentBounds;
    /// <summary>
    /// Snapshot from the last full Settle. The late pass also reads prevPosition to measure how far
    /// a drag moved the content.
    /// </summary>
    RectF prevViewBounds;
    RectF prevContentBounds;
    Vector2 prevPosition;
    /// <summary>
    /// False forces the next Settle to do a full update even if nothing moved.
    /// </summary>
    bool hasPrev;
    Vector2 velocity;
    bool dragging;
    /// <summary>
    /// Where the drag started: the pointer in the viewport's space and the content's anchored
    /// position. Each drag event is computed from this pair.
    /// </summary>
    Vector2 pointerStart;
    Vector2 contentStart;
    /// <summary>
    /// Reused buffer, so that the frequent UpdateBounds calls allocate nothing.
    /// </summary>
    readonly Vector3[] corners = new Vector3[4];

    public UiScrollView()
    {
        onHorizontalBar = v => SetNormalizedPosition(v, 0);
        onVerticalBar = v => SetNormalizedPosition(v, 1);
    }

    /// <summary>
    /// The cast relies on OnCreated having given the owner a UiRect.
    /// </summary>
    public UiRect ViewRect => Exists(Viewport) ? Viewport : (UiRect)Owner.Spatial;

    public UiScrollBar? HorizontalScrollbar
    {
        get => horizontalBar;
        set => Attach(ref horizontalBar, value, onHorizontalBar);
    }

    public UiScrollBar? VerticalScrollbar
    {
        get => verticalBar;
        set => Attach(ref verticalBar, value, onVerticalBar);
    }

    /// <summary>Content units per second of the current glide or drag.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedAlong(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedAlong(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>Ends any glide at once.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>
    /// Moves the listener from the old bar to the new one; null just detaches. Clearing hasPrev
    /// makes the next Settle push size and value to the new bar, which would otherwise wait until
    /// the content moved.
    /// </summary>
    void Attach(ref UiScrollBar? field, UiScrollBar? bar, Action<float> listener)
    {
        if (ReferenceEquals(field, bar))
            return;
        field?.OnValueChanged.RemoveListener(listener);
        field = bar;
        bar?.OnValueChanged.AddListener(listener);
        hasPrev = false;
    }

    protected override void OnCreated()
    {
        if (Owner.Spatial is not UiRect)
            Owner.ReplaceSpatial<UiRect>();
    }

    protected override void OnEnabled() => World.Ui.AddScrollView(this);

    /// <summary>
    /// Drops the drag and the velocity too, so that enabling the view again does not resume an old
    /// movement.
    /// </summary>
    protected override void OnDisabled()
    {
        World.Ui.RemoveScrollView(this);
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>After the frame's layout step: the scrollbars and listeners follow a content the layout resized.</summary>
    internal void AfterLayout()
    {
        // Settle dereferences Content without a check, so its callers must make sure that it
        // exists.
        if (IsActiveAndEnabled && Exists(Content))
            Settle();
    }

    /// <summary>
    /// Hidden length to the left of (or below) the view, divided by the whole hidden length. With a
    /// view 0..100 and content -50..250 this is 50 / 200 = 0.25. The result is not clamped: an
    /// elastic pull past an edge gives values outside 0..1.
    /// </summary>
    float NormalizedAlong(int axis)
    {
        UpdateBounds();
        var content = Along(contentBounds, axis);
        var view = Along(viewBounds, axis);
        var contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        var viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        // Nothing is hidden, so the division below would be by zero or nearly so; the answer is
        // whichever end the content is shifted to.
        if (content <= view || MathF.Abs(content - view) < 0.001f)
            return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (content - view);
    }

    /// <summary>Moves the content so that its normalised position along the axis (0 x, 1 y) is <paramref name="value"/>.</summary>
    public void SetNormalizedPosition(float value, int axis)
    {
        if (!Exists(Content))
            return;
        UpdateBounds();
        var hidden = Along(contentBounds, axis) - Along(viewBounds, axis);
        var viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        var contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        // The inverse of NormalizedAlong: for value 0.25, a view starting at 0 and 200 hidden
        // units, the content's minimum goes to -50. Content that fits has 0 hidden, so any value
        // lands it on the view's minimum.
        var targetMin = viewMin - value * hidden;
        var lp = Content.LocalPosition;
        var current = axis == 0 ? lp.X : lp.Y;
        // The shift is measured in the viewport's space but added to the local position, so the
        // content's parent and the viewport must share scale and orientation.
        var next = current + targetMin - contentMin;
        // Tiny differences are ignored, which also leaves a running glide untouched.
        if (MathF.Abs(current - next) <= 0.01f)
            return;
        if (axis == 0)
            lp.X = next;
        else
            lp.Y = next;
        Content.LocalPosition = lp;
        // A glide on this axis would carry the content away from the requested place; the other
        // axis keeps its velocity.
        if (axis == 0)
            velocity.X = 0f;
        else
            velocity.Y = 0f;
        UpdateBounds();
    }

    // Drags: the content follows the pointer from where the drag began; past an edge an elastic view resists.

    public bool TakesDrag(UiPointerData data)
    {
        // With both axes on, any drag is taken. With one, the movement along it must be at least
        // as large as across it: a vertical view takes (3, -5) and declines (5, -3). With neither,
        // none is taken.
        var d = data.Delta;
        if (Horizontal && Vertical)
            return true;
        if (Vertical)
            return MathF.Abs(d.Y) >= MathF.Abs(d.X);
        return Horizontal && MathF.Abs(d.X) >= MathF.Abs(d.Y);
    }

    public void DragBegan(UiPointerData data)
    {
        if (!Exists(Content))
            return;
        UpdateBounds();
        velocity = Vector2.Zero;
        // Uses the press position rather than the current one, so movement made before the drag
        // was recognised still counts.
        ViewRect.ScreenToLocal(data.PressPosition, data.Camera, out pointerStart);
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void Dragged(UiPointerData data)
    {
        if (!dragging || !Exists(Content))
            return;
        if (!ViewRect.ScreenToLocal(data.Position, data.Camera, out var local))
            return;
        UpdateBounds();
        // Computed from the start of the drag rather than added to the last position, so the edge
        // resistance does not compound from event to event.
        var position = contentStart + (local - pointerStart);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // First pins the content to the edge; an elastic view then gives back a reduced part of
        // the pull, because the rubber delta has the sign of the offset and is subtracted.
        position += offset;
        if (MovementType == UiScrollMovement.Elastic)
        {
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }

        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The velocity is left as it is, for the late pass to glide or spring back with.
    /// </summary>
    public void DragEnded(UiPointerData data) => dragging = false;

    public void Scrolled(UiPointerData data)
    {
        if (!Exists(Content))
            return;
        UpdateBounds();
        // Wheel up (away from the user) shows what is above: the content moves down.
        var delta = new Vector2(data.ScrollDelta.X, -data.ScrollDelta.Y);
        // With a single axis on, the larger wheel component drives it, so a sideways wheel still
        // scrolls a vertical view: (5, 2) becomes (0, 5).
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        else if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }

        var position = Content.AnchoredPosition + delta * ScrollSensitivity * World.Ui.WheelUnitsPerNotch;
        // Elastic views are held at the edge here as well, so the wheel does not stretch them.
        if (MovementType == UiScrollMovement.Clamped || MovementType == UiScrollMovement.Elastic)
            position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// The order matters: spring or glide first, then the drag speed measured against prevPosition,
    /// and Settle last, because it overwrites prevPosition.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (!Exists(Content))
            return;
        UpdateBounds();
        var dt = Clock.UnscaledDelta;
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0f)
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                // Decided per axis: one can spring back while the other glides. The target is the
                // edge position, and the current velocity feeds the spring, so a fast release
                // carries on smoothly.
                if (MovementType == UiScrollMovement.Elastic && offset[axis] != 0f)
                {
                    var speed = velocity[axis];
                    position[axis] = MathEx.SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, Elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(speed) < 1f)
                        speed = 0f;
                    velocity[axis] = speed;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of the frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second and 135 after
                    // one. Below 1 unit per second it becomes 0, which lets the block go idle.
                    var v = velocity[axis] * MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                        v = 0f;
                    velocity[axis] = v;
                    position[axis] += v * dt;
                }
                else
                    velocity[axis] = 0f;
            }

            if (MovementType == UiScrollMovement.Clamped)
                position += CalculateOffset(position - Content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }

        // Blends the measured speed in gradually: a 0.02 s frame takes 20 % of the difference, 0.1
        // s or longer takes all of it. Holding the pointer still thus drains the velocity before
        // release.
        if (dragging && Inertia && dt > 0f)
        {
            var moved = (Content.AnchoredPosition - prevPosition) / dt;
            velocity += (moved - velocity) * MathF.Min(1f, dt * 10f);
        }

        Settle();
    }

    /// <summary>Brings the scrollbars and listeners up to date when anything moved; the frame calls it after the late pass and after layout.</summary>
    void Settle()
    {
        UpdateBounds();
        var position = Content!.AnchoredPosition;
        if (hasPrev && viewBounds == prevViewBounds && contentBounds == prevContentBounds && position == prevPosition)
        {
            // Still needed when nothing moved, because the visibility modes are plain fields that
            // can change by themselves.
            UpdateVisibility();
            return;
        }

        // The bars are updated before the event, so listeners find them already following.
        UpdateScrollbars(CalculateOffset(Vector2.Zero));
        UpdateVisibility();
        OnValueChanged.Invoke(NormalizedPosition);
        // Listeners may have moved the content, so the snapshot is taken from fresh bounds; their
        // own move then does not raise the event again.
        UpdateBounds();
        prevViewBounds = viewBounds;
        prevContentBounds = contentBounds;
        prevPosition = Content.AnchoredPosition;
        hasPrev = true;
    }

    void UpdateScrollbars(Vector2 offset)
    {
        if (horizontalBar is { } h && Exists(h))
        {
            // The visible share of the content, less any overstretch: a view of 100 over content
            // of 400 gives 0.25, and 0.2 while pulled 20 past an edge. Zero-width content fills
            // the bar instead of dividing by zero.
            h.HandleSize = contentBounds.Width > 0f ? MathEx.Clamp01((viewBounds.Width - MathF.Abs(offset.X)) / contentBounds.Width) : 1f;
            // A notifying set would call back into SetNormalizedPosition and could cancel the
            // glide.
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }

        if (verticalBar is { } v && Exists(v))
        {
            v.HandleSize = contentBounds.Height > 0f ? MathEx.Clamp01((viewBounds.Height - MathF.Abs(offset.Y)) / contentBounds.Height) : 1f;
            v.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    void UpdateVisibility()
    {
        // Content that fits is counted at the view's size, so the comparison is then between
        // equals; the margin absorbs rounding.
        var hNeeded = contentBounds.Width > viewBounds.Width + 0.01f;
        var vNeeded = contentBounds.Height > viewBounds.Height + 0.01f;
        var hShown = Show(horizontalBar, HorizontalScrollbarVisibility, hNeeded);
        var vShown = Show(verticalBar, VerticalScrollbarVisibility, vNeeded);
        if (!Exists(Viewport) || ReferenceEquals(Viewport, Owner.Spatial))
            return;
        var expandH = HorizontalScrollbarVisibility == UiScrollbarVisibility.AutoHideAndExpandViewport;
        var expandV = VerticalScrollbarVisibility == UiScrollbarVisibility.AutoHideAndExpandViewport;
        if (!expandH && !expandV)
            return;
        // The viewport fills the scroll view less the space of the bars that show, from the top-left.
        var parentSize = ((UiRect)Owner.Spatial).Size;
        // With anchors stretched over the parent, this difference is the size delta that keeps the
        // current size, so an axis that does not expand stays as large as it was.
        var size = Viewport.Size - parentSize;
        if (expandV)
            size.X = vShown && verticalBar is { } vb ? -(vb.Rect.Width + VerticalScrollbarSpacing) : 0f;
        if (expandH)
            size.Y = hShown && horizontalBar is { } hb ? -(hb.Rect.Height + HorizontalScrollbarSpacing) : 0f;
        if (Viewport.AnchorMin != Vector2.Zero)
            Viewport.AnchorMin = Vector2.Zero;
        if (Viewport.AnchorMax != Vector2.One)
            Viewport.AnchorMax = Vector2.One;
        // These properties are written only on a difference, since this runs on each Settle, even
        // when nothing moved.
        if (Viewport.SizeDelta != size)
            Viewport.SizeDelta = size;
        var p = Viewport.Pivot;
        // Shifts the pivot to hold the top-left corner: a bar 20 wide with spacing 3 gives size.X
        // = -23, and a pivot of 0.5 moves X by -11.5.
        var at = new Vector2(p.X * size.X, -(1f - p.Y) * size.Y);
        if (Viewport.AnchoredPosition != at)
            Viewport.AnchoredPosition = at;
    }

    /// <summary>
    /// Returns whether the bar takes up space; a missing bar counts as hidden, so no room is
    /// reserved for it.
    /// </summary>
    static bool Show(UiScrollBar? bar, UiScrollbarVisibility visibility, bool needed)
    {
        if (bar is null || !Exists(bar))
            return false;
        var shown = visibility == UiScrollbarVisibility.Permanent || needed;
        if (bar.Owner.ActiveSelf != shown)
            bar.Owner.SetActive(shown);
        return shown;
    }

    /// <summary>
    /// An axis that is switched off keeps its current coordinate, so callers can pass a full
    /// vector. The bounds are refreshed after a move, ready for the next offset calculation.
    /// </summary>
    void SetContentAnchoredPosition(Vector2 position)
    {
        var current = Content!.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        if (position == current)
            return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>How far the content must move so it covers the viewport, after moving it by <paramref name="delta"/>.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        // A zero offset means no clamping, resistance or spring for the callers.
        if (MovementType == UiScrollMovement.Unrestricted)
            return offset;
        if (Horizontal)
        {
            var min = contentBounds.XMin + delta.X;
            var max = contentBounds.XMax + delta.X;
            var maxOffset = viewBounds.XMax - max;
            var minOffset = viewBounds.XMin - min;
            // A gap at the left gives a negative offset: for a view 0..100, content 10..310 gives
            // -10, while content -220..80 gives +20 from the right. Bounds are at least as large
            // as the view, so both gaps cannot occur together.
            if (minOffset < -0.001f)
                offset.X = minOffset;
            else if (maxOffset > 0.001f)
                offset.X = maxOffset;
        }

        if (Vertical)
        {
            var min = contentBounds.YMin + delta.Y;
            var max = contentBounds.YMax + delta.Y;
            var maxOffset = viewBounds.YMax - max;
            var minOffset = viewBounds.YMin - min;
            if (maxOffset > 0.001f)
                offset.Y = maxOffset;
            else if (minOffset < -0.001f)
                offset.Y = minOffset;
        }

        return offset;
    }

    /// <summary>
    /// Turns the pull past an edge into the stretch shown, approaching but not reaching the view's
    /// size. With a view of 400, a pull of 100 gives (1 - 1 / 1.1375) * 400, about 48.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    static float Along(RectF r, int axis) => axis == 0 ? r.Width : r.Height;

    /// <summary>The viewport's rectangle and the content's, in the viewport's space; content smaller than the view counts as the view's size.</summary>
    void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (!Exists(Content))
        {
            contentBounds = default;
            return;
        }

        Content.GetWorldCorners(corners);
        var toView = view.WorldToLocal;
        // Starts inverted so the first corner sets all four limits. Taking the extremes of the
        // corners gives an upright box even when the content is rotated relative to the view.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }

        var pivot = Content.Pivot;
        var w = x1 - x0;
        var h = y1 - y0;
        var excessX = viewBounds.Width - w;
        var excessY = viewBounds.Height - h;
        var cx = (x0 + x1) * 0.5f;
        var cy = (y0 + y1) * 0.5f;
        // Widens small content to the view, on the side its pivot leaves free. Content 0..40 with
        // pivot 0 in a view 0..100 has excess 60, so the centre goes from 20 to 50 and the bounds
        // become 0..100: it counts as in place and no spring pulls it.
        if (excessX > 0f)
        {
            cx -= excessX * (pivot.X - 0.5f);
            w = viewBounds.Width;
        }

        if (excessY > 0f)
        {
            cy -= excessY * (pivot.Y - 0.5f);
            h = viewBounds.Height;
        }

        contentBounds = new RectF(cx - w * 0.5f, cy - h * 0.5f, w, h);
    }
}
