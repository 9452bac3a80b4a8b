namespace Engine.UI;

/// <summary>The corner where a grid's first cell sits.</summary>
public enum UiGridCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

/// <summary>The direction a grid fills first.</summary>
public enum UiGridAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>How a grid counts its lines: as many as fit, or a fixed count of columns or rows.</summary>
public enum UiGridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}
