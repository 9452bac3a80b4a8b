using Engine.UI;

/// <summary>A button that carries a reference to its image.</summary>
public class ImageButton : UiButton
{
    public UiImage? MyImage;
}
