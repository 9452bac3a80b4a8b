using Engine.UI;

/// <summary>A button that carries references to its parts.</summary>
public class TmpButton : UiButton
{
    public UiRichLabel? TextBtn;

    public void SetEnabled(bool enabled) => Enabled = enabled;
}
