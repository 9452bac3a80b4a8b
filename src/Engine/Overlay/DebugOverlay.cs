using System.Numerics;

namespace Engine;

/// <summary>
/// The debug overlay: lines and outlines drawn over everything else (the desktop backend draws
/// <see cref="Lines"/> last). <see cref="ToggleKey"/> switches it; while it is off nothing is collected and
/// registered drawers are not called. Lines are given in UI space (pixels, y up, origin bottom-left, as UI
/// rectangles' world corners on a screen-overlay canvas) or in world space (through a camera, the main one
/// by default, cut at the near plane) and are kept in window pixels.
/// </summary>
/// <remarks>
/// Each frame: after input the toggle key is read and last frame's lines are dropped; lines drawn during the
/// frame are collected; after the render hooks the registered drawers add theirs.
/// </remarks>
public static class DebugOverlay
{
    static DebugOverlayState S => EngineInstance.Current.Overlay;

    /// <summary>Whether the overlay shows. Off when an engine boots.</summary>
    public static bool Enabled
    {
        get => S.Enabled;
        set => S.Enabled = value;
    }

    /// <summary>The key that switches the overlay on and off (None: no key).</summary>
    public static Key ToggleKey
    {
        get => S.ToggleKey;
        set => S.ToggleKey = value;
    }

    /// <summary>This frame's lines, in window pixels (y down), in the order drawn.</summary>
    public static IReadOnlyList<OverlayLine> Lines => S.Lines;

    /// <summary>Adds a drawer called every frame while the overlay is on (once, however often it is added).</summary>
    public static void Register(IDebugOverlayDrawer drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        var drawers = S.Drawers;
        if (!drawers.Contains(drawer))
            drawers.Add(drawer);
    }

    public static bool Unregister(IDebugOverlayDrawer drawer) => S.Drawers.Remove(drawer);

    /// <summary>A line in UI space: pixels from the window's bottom-left corner, y up.</summary>
    public static void DrawLine(Vector2 from, Vector2 to, ColorF color)
    {
        if (!Enabled)
            return;
        var h = Viewport.Height;
        S.Lines.Add(new OverlayLine(new Vector2(from.X, h - from.Y), new Vector2(to.X, h - to.Y), color));
    }

    /// <summary>A line in world space as <paramref name="camera"/> (else the main camera) sees it; nothing without a camera.</summary>
    public static void DrawWorldLine(Vector3 from, Vector3 to, ColorF color, Camera? camera = null)
    {
        if (!Enabled || (camera ?? Camera.Main) is not { } cam || cam.TargetTexture is not null)
            return;
        if (!cam.Orthographic)
        {
            // Only the part ahead of the near plane projects; the rest would come out mirrored.
            var toView = cam.WorldToView;
            var za = Vector3.Transform(from, toView).Z - cam.NearClip;
            var zb = Vector3.Transform(to, toView).Z - cam.NearClip;
            if (za < 0f && zb < 0f)
                return;
            if (za < 0f)
                from = Vector3.Lerp(from, to, za / (za - zb));
            else if (zb < 0f)
                to = Vector3.Lerp(from, to, za / (za - zb));
        }

        var a = cam.WorldToScreenPoint(from);
        var b = cam.WorldToScreenPoint(to);
        if (float.IsNaN(a.X) || float.IsNaN(b.X))
            return;
        var h = cam.PixelSize.Height;
        S.Lines.Add(new OverlayLine(new Vector2(a.X, h - a.Y), new Vector2(b.X, h - b.Y), color));
    }

    /// <summary>A closed outline through the corners, in UI space (<paramref name="world"/> false) or world space.</summary>
    public static void DrawOutline(ReadOnlySpan<Vector3> corners, ColorF color, bool world = false)
    {
        if (!Enabled || corners.Length < 2)
            return;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            if (world)
                DrawWorldLine(a, b, color);
            else
                DrawLine(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), color);
        }
    }
}
