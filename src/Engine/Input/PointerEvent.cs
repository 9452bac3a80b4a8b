using System.Numerics;

namespace Engine;

/// <summary>A mouse button going down or up, in the order it happened within the frame.</summary>
public readonly record struct PointerEvent(int Button, bool Down, Vector2 Position);
