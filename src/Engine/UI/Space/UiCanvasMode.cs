namespace Engine.UI;

/// <summary>How a canvas reaches the screen.</summary>
public enum UiCanvasMode
{
    /// <summary>Drawn over everything in window pixels.</summary>
    ScreenOverlay = 0,

    /// <summary>Placed in the world and seen through a <see cref="Engine.Camera"/>.</summary>
    Camera = 1,
}
