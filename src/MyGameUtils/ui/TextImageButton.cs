using Engine.UI;

/// <summary>A button that carries references to its parts.</summary>
public class TextImageButton : UiButton
{
    public UiLabel? TextBtn;
    public UiImage? MyImage;

    public void SetEnabled(bool enabled) => Enabled = enabled;
}
