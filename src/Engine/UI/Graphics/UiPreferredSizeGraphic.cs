namespace Engine.UI;

/// <summary>
/// A graphic whose layout answers are its content's size as preferred, nothing below it and no
/// stretch: what images and labels tell the layout.
/// </summary>
public abstract class UiPreferredSizeGraphic : UiGraphic, ILayoutElement
{
    public abstract float PreferredWidth { get; }

    public abstract float PreferredHeight { get; }

    public float MinWidth => 0f;

    public float MinHeight => 0f;

    public float FlexibleWidth => -1f;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }
}
