namespace Engine.UI;

/// <summary>
/// Base of the layout groups: places the active children of its object (those not asking to be left
/// out) inside its rectangle less the padding, and answers for its object the sizes its children need.
/// </summary>
public abstract class UiLayoutGroup : Component, ILayoutElement, ILayoutGroup
{
    [EditorField] UiPadding padding = new();
    [EditorField] UiChildAlignment childAlignment = UiChildAlignment.UpperLeft;

    readonly List<UiRect> children = new();
    readonly float[] totalMin = new float[2];
    readonly float[] totalPreferred = new float[2];
    readonly float[] totalFlexible = new float[2];

    public UiPadding Padding
    {
        get => padding;
        set
        {
            padding = value ?? new UiPadding();
            MarkDirty();
        }
    }

    public UiChildAlignment ChildAlignment
    {
        get => childAlignment;
        set => SetProperty(ref childAlignment, value);
    }

    public UiRect Rect => (UiRect)Owner.Spatial;

    /// <summary>The children placed by the last measure, in order.</summary>
    protected List<UiRect> RectChildren => children;

    public virtual void CalculateLayoutInputHorizontal()
    {
        children.Clear();
        var r = Rect;
        for (var i = 0; i < r.ChildCount; i++)
        {
            if (r.GetChild(i) is UiRect child && child.Owner.ActiveInHierarchy && !UiLayoutUtility.IsIgnored(child))
                children.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    public float MinWidth => totalMin[0];

    public float PreferredWidth => totalPreferred[0];

    public float FlexibleWidth => totalFlexible[0];

    public float MinHeight => totalMin[1];

    public float PreferredHeight => totalPreferred[1];

    public float FlexibleHeight => totalFlexible[1];

    public virtual int LayoutPriority => 0;

    /// <summary>
    /// Whether the children's sizes or layout answers change what this group does; a group that gives
    /// every child a fixed cell does not, so a change inside a child stays that child's own layout.
    /// </summary>
    public virtual bool ReadsChildSizes => true;

    protected float TotalMin(int axis) => totalMin[axis];

    protected float TotalPreferred(int axis) => totalPreferred[axis];

    protected float TotalFlexible(int axis) => totalFlexible[axis];

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        totalMin[axis] = min;
        totalPreferred[axis] = preferred;
        totalFlexible[axis] = flexible;
    }

    /// <summary>Share of the free space put before the block along an axis: 0, 0.5 or 1.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Where the block of <paramref name="required"/> units (padding excluded) starts from the left or top edge.</summary>
    protected float StartOffset(int axis, float required)
    {
        var withPadding = required + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var surplus = Rect.Size[axis] - withPadding;
        return (axis == 0 ? padding.Left : padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Puts a child at <paramref name="position"/> from the left (axis 0) or top (axis 1) edge with the given size.</summary>
    protected static void SetChildAlongAxis(UiRect child, int axis, float position, float size) =>
        child.SetInsetAndSize(axis == 0 ? UiEdge.Left : UiEdge.Top, position, size);

    /// <summary>Puts a child at <paramref name="position"/> from the left or top edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(UiRect child, int axis, float position) =>
        child.SetInsetAndSize(axis == 0 ? UiEdge.Left : UiEdge.Top, position, child.Size[axis]);

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        MarkDirty();
    }

    /// <summary>Queues this group's layout for the frame's layout step.</summary>
    public void MarkDirty()
    {
        if (IsAlive && Owner.Spatial is UiRect r)
            UiSystem.MarkLayoutForRebuild(r);
    }

    protected override void OnCreated()
    {
        if (Owner.Spatial is not UiRect)
            Owner.ReplaceSpatial<UiRect>();
    }

    protected override void OnEnabled() => MarkDirty();

    protected override void OnDisabled()
    {
        // Without this group the parent's layout reads other answers.
        if (IsAlive && Owner.Spatial is UiRect { Parent: UiRect p })
            UiSystem.MarkLayoutForRebuild(p);
    }
}
