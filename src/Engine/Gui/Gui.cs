using System.Numerics;
using Engine.Text;

namespace Engine;

/// <summary>
/// The immediate-mode GUI pass. Each frame, components that override OnGui are called once per GUI
/// event: a layout event, then one per mouse button event of the frame in order, then a repaint event.
/// The repaint event fills <see cref="DrawList"/>, which the backend draws.
/// </summary>
/// <remarks>
/// Coordinates are window pixels, origin top-left, y down. Automatic layout stacks labels top-down
/// from the top-left corner, starting afresh for each component.
/// </remarks>
public static class Gui
{
    public const int DefaultFontSize = 14;

    static readonly List<GuiDrawCommand> drawList = new();
    static readonly List<(GuiEventKind Kind, int Button, Vector2 Position)> frameEvents = new();
    static GuiEventKind kind = GuiEventKind.Repaint;
    static Vector2 mouse;
    static int button;
    static int nextControl;
    static int hotControl;
    static Vector2 layoutCursor;

    static readonly ColorF boxFill = new(0f, 0f, 0f, 0.6f);
    static readonly ColorF buttonFill = new(0.25f, 0.25f, 0.25f, 0.9f);
    static readonly ColorF buttonHover = new(0.35f, 0.35f, 0.35f, 0.9f);
    static readonly ColorF buttonActive = new(0.15f, 0.15f, 0.15f, 0.9f);

    /// <summary>The event being handled.</summary>
    public static GuiEventKind EventKind => kind;

    /// <summary>Mouse position of the current event.</summary>
    public static Vector2 MousePosition => mouse;

    /// <summary>Button of the current mouse event.</summary>
    public static int MouseButton => button;

    /// <summary>What the last repaint event produced.</summary>
    public static IReadOnlyList<GuiDrawCommand> DrawList => drawList;

    /// <summary>
    /// Measures text (text, font size) to its pixel size: by default with the metrics of
    /// <see cref="FontChain.Default"/>, the same the desktop window draws with.
    /// </summary>
    public static Func<string, int, Vector2> MeasureText { get; set; } = MeasureWithFonts;

    /// <summary>Measures with the real advances and line height of <see cref="FontChain.Default"/>, rounded up to whole pixels.</summary>
    public static Vector2 MeasureWithFonts(string text, int fontSize)
    {
        var size = FontChain.Default.Measure(text, fontSize);
        return new Vector2(MathF.Ceiling(size.X), size.Y);
    }

    /// <summary>Text in automatic layout: below the previous label of the same component.</summary>
    public static void Label(string text, GuiStyle? style = null)
    {
        var size = MeasureText(text ?? "", (style ?? defaultStyle).Size);
        var rect = new RectF(layoutCursor, size);
        layoutCursor.Y += size.Y;
        Label(rect, text ?? "", style);
    }

    public static void Label(RectF rect, string text, GuiStyle? style = null)
    {
        if (kind != GuiEventKind.Repaint)
            return;
        var s = style ?? defaultStyle;
        if (s.Background is { } bg)
            drawList.Add(new GuiDrawCommand(GuiDrawKind.Fill, rect, bg, null, 0, GuiAlign.TopLeft));
        drawList.Add(new GuiDrawCommand(GuiDrawKind.Text, rect, s.TextColor, text ?? "", s.Size, s.Alignment ?? GuiAlign.TopLeft));
    }

    public static void Box(RectF rect, string text, GuiStyle? style = null)
    {
        if (kind != GuiEventKind.Repaint)
            return;
        var s = style ?? defaultStyle;
        drawList.Add(new GuiDrawCommand(GuiDrawKind.Fill, rect, s.Background ?? boxFill, null, 0, GuiAlign.TopLeft));
        if (!string.IsNullOrEmpty(text))
            drawList.Add(new GuiDrawCommand(GuiDrawKind.Text, rect, s.TextColor, text, s.Size, s.Alignment ?? GuiAlign.MiddleCenter));
    }

    /// <summary>
    /// A push button. True only while handling the mouse-up event that completes a click on it
    /// (pressed and released over it); false on every other event.
    /// </summary>
    public static bool Button(RectF rect, string text, GuiStyle? style = null)
    {
        var id = ++nextControl;
        switch (kind)
        {
            case GuiEventKind.MouseDown when button == 0 && rect.Contains(mouse):
                hotControl = id;
                kind = GuiEventKind.Used;
                return false;
            case GuiEventKind.MouseUp when button == 0 && hotControl == id:
                hotControl = 0;
                kind = GuiEventKind.Used;
                return rect.Contains(mouse);
            case GuiEventKind.Repaint:
                var s = style ?? defaultStyle;
                var fill = hotControl == id ? buttonActive : rect.Contains(mouse) ? buttonHover : buttonFill;
                drawList.Add(new GuiDrawCommand(GuiDrawKind.Fill, rect, s.Background ?? fill, null, 0, GuiAlign.TopLeft));
                drawList.Add(new GuiDrawCommand(GuiDrawKind.Text, rect, s.TextColor, text ?? "", s.Size, s.Alignment ?? GuiAlign.MiddleCenter));
                return false;
            default:
                return false;
        }
    }

    static readonly GuiStyle defaultStyle = new();

    /// <summary>Runs this frame's GUI events over the components on the GUI list.</summary>
    internal static void RunPass()
    {
        drawList.Clear();
        frameEvents.Clear();
        frameEvents.Add((GuiEventKind.Layout, 0, Input.MousePosition));
        var pointer = Input.PointerEvents;
        for (var i = 0; i < pointer.Count; i++)
        {
            var p = pointer[i];
            frameEvents.Add((p.Down ? GuiEventKind.MouseDown : GuiEventKind.MouseUp, p.Button, p.Position));
        }

        frameEvents.Add((GuiEventKind.Repaint, 0, Input.MousePosition));

        var list = Lifecycle.GuiList;
        list.Compact();
        foreach (var e in frameEvents)
        {
            nextControl = 0;
            var n = list.Count;
            for (var i = 0; i < n; i++)
            {
                var c = list[i];
                if (c is null)
                    continue;
                kind = e.Kind;
                mouse = e.Position;
                button = e.Button;
                layoutCursor = Vector2.Zero;
                try
                {
                    c.RunGui();
                }
                catch (Exception ex)
                {
                    EngineConsole.Exception(ex);
                }
            }

            // A release that no button claimed still ends the press.
            if (e.Kind == GuiEventKind.MouseUp && e.Button == 0)
                hotControl = 0;
        }

        kind = GuiEventKind.Repaint;
    }

    internal static void Reset()
    {
        drawList.Clear();
        frameEvents.Clear();
        hotControl = 0;
        nextControl = 0;
        kind = GuiEventKind.Repaint;
        MeasureText = MeasureWithFonts;
    }
}
