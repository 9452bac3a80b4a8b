namespace Engine;

/// <summary>Something that draws into the debug overlay each frame while it is on (see <see cref="DebugOverlay.Register"/>).</summary>
public interface IDebugOverlayDrawer
{
    /// <summary>Called once per frame after the render passes, only while the overlay is on.</summary>
    void DrawOverlay();
}
