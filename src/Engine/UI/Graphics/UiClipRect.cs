namespace Engine.UI;

/// <summary>
/// Clips everything below this object to its rectangle (a scissor on the screen-aligned bounds), for
/// viewports; the pointer does not hit clipped parts either.
/// </summary>
public sealed class UiClipRect : Component
{
}
