using Engine;

namespace Player.Tests.Ui;

/// <summary>Where the "InitRoot" template draws the loading bar at 1280×720 (scale 1), in window pixels, and in which colours.</summary>
public static class LoadBarLayout
{
    /// <summary>The bar (900×28 at 150 px above the bottom), its top and bottom two pixels left off.</summary>
    public static readonly RectF BarArea = new(190, 558, 900, 24);
    public static readonly RectF StatusArea = new(140, 595, 1000, 60);
    public static readonly (int X, int Y) PanelPixel = (340, 215);
    public static readonly Color32 Fill = new(0x35, 0xC4, 0x6A);
    public static readonly Color32 Panel = new(0xE8, 0xEC, 0xF2);
    public static readonly Color32 White = new(255, 255, 255);

    /// <summary>Fill-coloured pixels of a completely filled bar.</summary>
    public static int FullBar => (int)(BarArea.Width * BarArea.Height);
}
