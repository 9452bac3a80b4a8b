using Engine.UI;

/// <summary>A button that carries references to its parts.</summary>
public class TTextIImageButton : UiButton
{
    public UiLabel? TextBtn;
    public UiLabel? TextBtn2;
    public UiImage? MyImage;
    public UiImage? MyImage2;

    public void SetEnabled(bool enabled) => Enabled = enabled;
}
