namespace Engine.UI;

/// <summary>
/// What a UI object asks of the layout that places it: minimum, preferred and flexible sizes per axis
/// (a negative value means "no answer"), and a priority that decides between several answers on one object.
/// </summary>
/// <remarks>
/// The layout calls <see cref="CalculateLayoutInputHorizontal"/> on every element of a subtree,
/// children before parents, before it reads the horizontal answers; then the same for the vertical axis.
/// </remarks>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float MinWidth { get; }

    float PreferredWidth { get; }

    float FlexibleWidth { get; }

    float MinHeight { get; }

    float PreferredHeight { get; }

    float FlexibleHeight { get; }

    int LayoutPriority { get; }
}
