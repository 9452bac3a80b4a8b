namespace Engine.UI;

/// <summary>A label kind for rich-text heavy buttons; it lays out and draws like <see cref="UiLabel"/>.</summary>
public class UiRichLabel : UiLabel
{
}
