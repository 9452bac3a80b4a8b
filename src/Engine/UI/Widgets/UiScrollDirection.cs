namespace Engine.UI;

/// <summary>Which way a scroll bar's value grows.</summary>
public enum UiScrollDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}
