using System.Numerics;

namespace Engine.UI;

/// <summary>What a pointer handler is told. Positions are UI-screen pixels (origin bottom-left, y up).</summary>
public sealed class UiPointerData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer update.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel notches of a scroll event (positive Y away from the user); zero otherwise.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public int Button { get; internal set; }

    /// <summary>The object under the pointer, if any.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public SceneObject? Pressed { get; internal set; }

    /// <summary>The object that handles dragging for the current press (set from the press on).</summary>
    public SceneObject? Dragged { get; internal set; }

    /// <summary>True from the begin-drag event until the end-drag event.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The camera of the canvas under the pointer; null for overlay canvases.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>A handler may mark the event used; nothing in the engine reads it.</summary>
    public bool Used { get; set; }
}
