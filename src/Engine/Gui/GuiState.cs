using System.Numerics;
using Engine.Text;

namespace Engine;

/// <summary>One engine's immediate-mode GUI (see <see cref="Gui"/>).</summary>
internal sealed class GuiState
{
    readonly List<GuiDrawCommand> drawList = new();
    readonly List<(GuiEventKind Kind, int Button, Vector2 Position)> frameEvents = new();
    GuiEventKind kind = GuiEventKind.Repaint;
    Vector2 mouse;
    int button;
    int nextControl;
    int hotControl;
    Vector2 layoutCursor;

    static readonly ColorF boxFill = new(0f, 0f, 0f, 0.6f);
    static readonly ColorF buttonFill = new(0.25f, 0.25f, 0.25f, 0.9f);
    static readonly ColorF buttonHover = new(0.35f, 0.35f, 0.35f, 0.9f);
    static readonly ColorF buttonActive = new(0.15f, 0.15f, 0.15f, 0.9f);

    /// <summary>The event being handled.</summary>
    internal GuiEventKind EventKind => kind;

    /// <summary>Mouse position of the current event.</summary>
    internal Vector2 MousePosition => mouse;

    /// <summary>Button of the current mouse event.</summary>
    internal int MouseButton => button;

    /// <summary>What the last repaint event produced.</summary>
    internal IReadOnlyList<GuiDrawCommand> DrawList => drawList;

    // Measures text (text, font size) to its pixel size.
    internal Func<string, int, Vector2> MeasureText = Gui.MeasureWithFonts;

    /// <summary>Text in automatic layout: below the previous label of the same component.</summary>
    internal void Label(string text, GuiStyle? style = null)
    {
        var size = MeasureText(text ?? "", (style ?? defaultStyle).Size);
        var rect = new RectF(layoutCursor, size);
        layoutCursor.Y += size.Y;
        Label(rect, text ?? "", style);
    }

    internal void Label(RectF rect, string text, GuiStyle? style = null)
    {
        if (kind != GuiEventKind.Repaint)
            return;
        var s = style ?? defaultStyle;
        if (s.Background is { } bg)
            drawList.Add(new GuiDrawCommand(GuiDrawKind.Fill, rect, bg, null, 0, GuiAlign.TopLeft));
        drawList.Add(new GuiDrawCommand(GuiDrawKind.Text, rect, s.TextColor, text ?? "", s.Size, s.Alignment ?? GuiAlign.TopLeft));
    }

    internal void Box(RectF rect, string text, GuiStyle? style = null)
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
    internal bool Button(RectF rect, string text, GuiStyle? style = null)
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
    internal void RunPass()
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

        var list = EngineInstance.Current.Lifecycle.GuiList;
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

}
