using System.Numerics;
using Engine.Text;

namespace Engine;

/// <summary>
/// The immediate-mode GUI pass of the current engine. Each frame, components that override OnGui are called
/// once per GUI event: a layout event, then one per mouse button event of the frame in order, then a repaint
/// event. The repaint event fills <see cref="DrawList"/>, which the backend draws.
/// </summary>
/// <remarks>
/// Coordinates are window pixels, origin top-left, y down. Automatic layout stacks labels top-down
/// from the top-left corner, starting afresh for each component.
/// </remarks>
public static class Gui
{
    public const int DefaultFontSize = 14;

    static GuiState S => EngineInstance.Current.Gui;

    /// <summary>The event being handled.</summary>
    public static GuiEventKind EventKind => S.EventKind;

    /// <summary>Mouse position of the current event.</summary>
    public static Vector2 MousePosition => S.MousePosition;

    /// <summary>Button of the current mouse event.</summary>
    public static int MouseButton => S.MouseButton;

    /// <summary>What the last repaint event produced.</summary>
    public static IReadOnlyList<GuiDrawCommand> DrawList => S.DrawList;

    /// <summary>
    /// Measures text (text, font size) to its pixel size: by default with the metrics of
    /// <see cref="FontChain.Default"/>, the same the desktop window draws with.
    /// </summary>
    public static Func<string, int, Vector2> MeasureText
    {
        get => S.MeasureText;
        set => S.MeasureText = value ?? MeasureWithFonts;
    }

    /// <summary>Measures with the real advances and line height of <see cref="FontChain.Default"/>, rounded up to whole pixels.</summary>
    public static Vector2 MeasureWithFonts(string text, int fontSize)
    {
        var size = FontChain.Default.Measure(text, fontSize);
        return new Vector2(MathF.Ceiling(size.X), size.Y);
    }

    /// <summary>Text in automatic layout: below the previous label of the same component.</summary>
    public static void Label(string text, GuiStyle? style = null) => S.Label(text, style);

    public static void Label(RectF rect, string text, GuiStyle? style = null) => S.Label(rect, text, style);

    public static void Box(RectF rect, string text, GuiStyle? style = null) => S.Box(rect, text, style);

    /// <summary>
    /// A push button. True only while handling the mouse-up event that completes a click on it
    /// (pressed and released over it); false on every other event.
    /// </summary>
    public static bool Button(RectF rect, string text, GuiStyle? style = null) => S.Button(rect, text, style);
}
