/*
 * Switches the button and tints its label in one call, the tint being the caller's choice and not
 * derived from the enabled state. None leaves the label's colour as it is, and without a label
 * only the enabled state changes.
 */
using Engine;
using Engine.UI;

/// <summary>A button with its label; <see cref="SetEnabled"/> also recolours the label.</summary>
public class TextButton : UiButton
{
    public enum ColorText
    {
        None = 0,
        Yellow = 1,
        Gray = 2,
        White = 3,
    }

    public UiLabel? TextBtn;

    public void SetEnabled(bool enabled, ColorText textColor)
    {
        Enabled = enabled;
        if (TextBtn is null)
            return;
        switch (textColor)
        {
            case ColorText.Yellow:
                TextBtn.Color = new ColorF(1f, 0.9490196f, 0.24313726f, 1f);
                break;
            case ColorText.Gray:
                TextBtn.Color = new ColorF(0.6392157f, 0.6392157f, 0.6392157f, 1f);
                break;
            case ColorText.White:
                TextBtn.Color = new ColorF(1f, 1f, 1f, 1f);
                break;
        }
    }
}
