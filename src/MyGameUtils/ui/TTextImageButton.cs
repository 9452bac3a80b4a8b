using Engine.UI;

/// <summary>A button that carries references to its parts.</summary>
public class TTextImageButton : UiButton
{
    public UiLabel? TextBtn;
    public UiLabel? TextBtn2;
    public UiImage? MyImage;

    public void SetEnabled(bool enabled) => Enabled = enabled;
}
