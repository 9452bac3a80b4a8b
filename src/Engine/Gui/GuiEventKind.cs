namespace Engine;

/// <summary>What a GUI event is. A control that consumes an event turns it into <see cref="Used"/>.</summary>
public enum GuiEventKind
{
    Layout,
    MouseDown,
    MouseUp,
    Repaint,
    Used,
}
