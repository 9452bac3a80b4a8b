namespace Engine;

public enum GuiDrawKind
{
    /// <summary>A filled rectangle.</summary>
    Fill,

    /// <summary>A run of text placed inside the rectangle.</summary>
    Text,
}

/// <summary>One thing for the backend to draw; rectangles are window pixels, origin top-left, y down.</summary>
public readonly record struct GuiDrawCommand(GuiDrawKind Kind, RectF Rect, ColorF Color, string? Text, int FontSize, GuiAlign Alignment);
