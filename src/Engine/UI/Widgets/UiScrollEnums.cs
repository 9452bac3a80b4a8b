namespace Engine.UI;

/// <summary>What happens when a scroll view's content is moved past its edges.</summary>
public enum UiScrollMovement
{
    /// <summary>The content goes wherever it is moved.</summary>
    Unrestricted = 0,

    /// <summary>It can be pulled past an edge against a growing resistance and springs back on release.</summary>
    Elastic = 1,

    /// <summary>It stops at the edges.</summary>
    Clamped = 2,
}

/// <summary>When a scroll view shows a scrollbar.</summary>
public enum UiScrollbarVisibility
{
    Permanent = 0,

    /// <summary>Hidden while the content fits the viewport along the bar's axis.</summary>
    AutoHide = 1,

    /// <summary>Hidden while the content fits, and the viewport takes the bar's place then.</summary>
    AutoHideAndExpandViewport = 2,
}
