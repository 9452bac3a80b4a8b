namespace Engine.UI;

/// <summary>The kinds of pointer event a <see cref="PointerTrigger"/> can react to.</summary>
public enum UiPointerKind
{
    Enter = 0,
    Exit = 1,
    Down = 2,
    Up = 3,
    Click = 4,
    Drag = 5,
    Drop = 6,
    BeginDrag = 13,
    EndDrag = 14,
}
