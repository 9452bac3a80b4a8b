using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The one scale of the logic's screens: every canvas is laid out for 1280×720 units and expands to the
/// window's shape, so a screen made for the reference fits whole in any window and grows with it.
/// </summary>
public static class ScreenScale
{
    public static readonly Vector2 Reference = new(1280f, 720f);

    /// <summary>An overlay canvas under <paramref name="parent"/> scaled from the reference resolution.</summary>
    public static UiCanvas CreateCanvas(string name, Spatial parent)
    {
        var o = World.Create<UiRect>(name);
        o.Spatial.SetParent(parent, keepWorld: false);
        var canvas = o.AddComponent<UiCanvas>();
        canvas.ReferenceResolution = Reference;
        canvas.ScreenMatchMode = UiScreenMatchMode.Expand;
        return canvas;
    }

    /// <summary>Window pixels per canvas unit for the window as it is now (the canvas itself follows in the UI pass).</summary>
    public static float Now => UiCanvasScaling.ScaleFor(UiScreenMatchMode.Expand, Viewport.Width, Viewport.Height, Reference.X, Reference.Y, 0f);
}
