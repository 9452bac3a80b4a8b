namespace Engine.UI;

/// <summary>
/// A designer's override of an object's layout answers: any value set (0 or more) wins over the
/// graphics' own answers (priority 1); <see cref="IgnoreLayout"/> takes the object out of its group.
/// </summary>
public sealed class UiLayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    [EditorField] bool ignoreLayout;
    [EditorField] float minWidth = -1f;
    [EditorField] float minHeight = -1f;
    [EditorField] float preferredWidth = -1f;
    [EditorField] float preferredHeight = -1f;
    [EditorField] float flexibleWidth = -1f;
    [EditorField] float flexibleHeight = -1f;
    [EditorField] int layoutPriority = 1;

    /// <summary>Leaves the object out of its parent's group (which then arranges its other children).</summary>
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set
        {
            if (ignoreLayout == value)
                return;
            ignoreLayout = value;
            MarkParent();
        }
    }

    public float MinWidth { get => minWidth; set => Set(ref minWidth, value); }

    public float MinHeight { get => minHeight; set => Set(ref minHeight, value); }

    public float PreferredWidth { get => preferredWidth; set => Set(ref preferredWidth, value); }

    public float PreferredHeight { get => preferredHeight; set => Set(ref preferredHeight, value); }

    public float FlexibleWidth { get => flexibleWidth; set => Set(ref flexibleWidth, value); }

    public float FlexibleHeight { get => flexibleHeight; set => Set(ref flexibleHeight, value); }

    public int LayoutPriority { get => layoutPriority; set => Set(ref layoutPriority, value); }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnabled()
    {
        Mark();
        if (ignoreLayout)
            MarkParent();
    }

    protected override void OnDisabled()
    {
        Mark();
        if (ignoreLayout)
            MarkParent();
    }

    void MarkParent()
    {
        if (IsAlive && Owner.Spatial is UiRect { Parent: UiRect p })
            UiSystem.MarkLayoutForRebuild(p);
    }

    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        Mark();
    }

    // Only this object's answers change: the layout above runs when one of them differs.
    void Mark()
    {
        if (IsAlive && Owner.Spatial is UiRect r)
            World.Ui.Layout.MarkInput(r);
    }
}
