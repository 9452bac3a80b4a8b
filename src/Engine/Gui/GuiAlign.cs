namespace Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum GuiAlign
{
    TopLeft,
    TopCenter,
    MiddleLeft,
    MiddleCenter,
}
