using System.Numerics;

namespace Engine;

/// <summary>One line of the debug overlay, in window pixels (origin top-left, y down).</summary>
public readonly record struct OverlayLine(Vector2 From, Vector2 To, ColorF Color);
