namespace Engine.UI;

/// <summary>
/// A clickable button: a click on its object (or a child without a click handler of its own) invokes
/// <see cref="OnClick"/> while the component is enabled and <see cref="Interactable"/>. Subclass it for
/// buttons that carry references to their parts.
/// </summary>
public class UiButton : Component, IUiPointerClick
{
    public bool Interactable = true;
    public UiEvent OnClick = new();

    /// <summary>Enabled, on an active object and interactable.</summary>
    public bool CanBeClicked => IsActiveAndEnabled && Interactable;

    public virtual void PointerClicked(UiPointerData data)
    {
        if (CanBeClicked)
            OnClick.Invoke();
    }
}
