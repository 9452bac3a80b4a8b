/*
 * Resizes its own rectangle, one axis at a time, to the minimum or preferred size that
 * UiLayoutUtility reports for it. A changed mode, or turning the component on or off, only marks
 * the rectangle for rebuild; the size itself is written when the layout calls the SetLayout
 * methods, horizontal before vertical.
 */
namespace Engine.UI;

/// <summary>How a content-size fitter sizes one axis of its rectangle.</summary>
public enum UiFitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>Sizes its own rectangle to the minimum or preferred size of what it holds, per axis.</summary>
public sealed class UiContentSizeFitter : Component, ILayoutSelfController
{
    [EditorField] UiFitMode horizontalFit;
    [EditorField] UiFitMode verticalFit;

    public UiFitMode HorizontalFit { get => horizontalFit; set => Set(ref horizontalFit, value); }

    public UiFitMode VerticalFit { get => verticalFit; set => Set(ref verticalFit, value); }

    public UiRect Rect => (UiRect)Owner.Spatial;

    public void SetLayoutHorizontal() => Fit(0);

    public void SetLayoutVertical() => Fit(1);

    void Fit(int axis)
    {
        var mode = axis == 0 ? horizontalFit : verticalFit;
        if (mode == UiFitMode.Unconstrained)
            return;
        var r = Rect;
        var size = mode == UiFitMode.MinSize ? UiLayoutUtility.GetMinSize(r, axis) : UiLayoutUtility.GetPreferredSize(r, axis);
        // Writing only a differing size avoids needless resizes once the rectangle already fits.
        if (r.Size[axis] != size)
            r.SetSize(axis, size);
    }

    void Set(ref UiFitMode field, UiFitMode value)
    {
        if (field == value)
            return;
        field = value;
        Mark();
    }

    protected override void OnCreated()
    {
        // Rect casts the spatial to UiRect without a check, so the owner must have one before any
        // fitting.
        if (Owner.Spatial is not UiRect)
            Owner.ReplaceSpatial<UiRect>();
    }

    protected override void OnEnabled() => Mark();

    protected override void OnDisabled() => Mark();

    void Mark()
    {
        if (IsAlive && Owner.Spatial is UiRect r)
            UiSystem.MarkLayoutForRebuild(r);
    }
}
