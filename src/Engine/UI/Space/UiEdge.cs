namespace Engine.UI;

/// <summary>An edge of a parent rectangle, for <see cref="UiRect.SetInsetAndSize"/>.</summary>
public enum UiEdge
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}
