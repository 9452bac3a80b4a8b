namespace Engine.UI;

// One interface per pointer event; a component implements those it wants. Handlers go to the
// nearest object (the one under the pointer or an ancestor) with an enabled component that has one.

public interface IUiPointerEnter
{
    void PointerEntered(UiPointerData data);
}

public interface IUiPointerExit
{
    void PointerExited(UiPointerData data);
}

public interface IUiPointerDown
{
    void PointerPressed(UiPointerData data);
}

public interface IUiPointerUp
{
    void PointerReleased(UiPointerData data);
}

public interface IUiPointerClick
{
    void PointerClicked(UiPointerData data);
}

public interface IUiBeginDrag
{
    void DragBegan(UiPointerData data);
}

public interface IUiDrag
{
    void Dragged(UiPointerData data);
}

public interface IUiEndDrag
{
    void DragEnded(UiPointerData data);
}

public interface IUiDrop
{
    void Dropped(UiPointerData data);
}

/// <summary>Wheel movement over the object; <see cref="UiPointerData.ScrollDelta"/> holds the notches.</summary>
public interface IUiScroll
{
    void Scrolled(UiPointerData data);
}

/// <summary>
/// Lets a drag handler decline a drag when it begins, so it goes on to the nearest ancestor that
/// handles drags (a button in a scrolling list passes the list's drags on). At that moment
/// <see cref="UiPointerData.Delta"/> is the movement from the press.
/// </summary>
public interface IUiDragClaim
{
    bool TakesDrag(UiPointerData data);
}
