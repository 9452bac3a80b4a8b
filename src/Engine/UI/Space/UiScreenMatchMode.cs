namespace Engine.UI;

/// <summary>How an overlay canvas scales its reference resolution to the window.</summary>
public enum UiScreenMatchMode
{
    /// <summary>Blends matching the width and matching the height by <see cref="UiCanvas.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The smaller of the two scales: the canvas is never smaller than the reference either way, so a screen laid out for it always fits.</summary>
    Expand = 1,

    /// <summary>The larger of the two scales: the canvas is never larger than the reference either way.</summary>
    Shrink = 2,
}
