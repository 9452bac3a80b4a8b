namespace Engine;

/// <summary>How a GUI control looks: font size (0: the default size), text colour, optional background.</summary>
public sealed class GuiStyle
{
    public int FontSize { get; set; }

    public ColorF TextColor { get; set; } = ColorF.White;

    /// <summary>Fill behind the control; null uses the control's own default (none for labels).</summary>
    public ColorF? Background { get; set; }

    /// <summary>Text placement; null uses the control's default (labels top-left, boxes and buttons centred).</summary>
    public GuiAlign? Alignment { get; set; }

    internal int Size => FontSize > 0 ? FontSize : Gui.DefaultFontSize;
}
