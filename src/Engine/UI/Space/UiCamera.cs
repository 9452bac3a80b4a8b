using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A camera for a canvas drawn in camera mode: it maps world space to UI-screen pixels (y up,
/// origin bottom-left). Orthographic, looking down +z, centred on its position.
/// </summary>
public sealed class UiCamera : Component
{
    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize = 5f;

    public Matrix4x4 WorldToScreen
    {
        get
        {
            var w = Viewport.Width;
            var h = Viewport.Height;
            var unitsToPixels = OrthographicSize == 0f ? 1f : h / (2f * OrthographicSize);
            var p = Spatial.Position;
            return Matrix4x4.CreateTranslation(-p.X, -p.Y, -p.Z)
                * Matrix4x4.CreateScale(unitsToPixels, unitsToPixels, 1f)
                * Matrix4x4.CreateTranslation(w / 2f, h / 2f, 0f);
        }
    }
}
