using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. In screen-overlay mode it covers the window: its rectangle is the window
/// size divided by the scale factor, and the scale factor fits the reference resolution to the window
/// as <see cref="ScreenMatchMode"/> says (by default blending between matching width and matching height).
/// </summary>
/// <remarks>Graphics below it are drawn in hierarchy order; canvases are drawn by <see cref="SortOrder"/>.</remarks>
public sealed class UiCanvas : Component
{
    public UiCanvasMode Mode = UiCanvasMode.ScreenOverlay;
    public Camera? Camera;
    public Vector2 ReferenceResolution = new(1280f, 720f);

    public UiScreenMatchMode ScreenMatchMode = UiScreenMatchMode.MatchWidthOrHeight;

    /// <summary>With <see cref="UiScreenMatchMode.MatchWidthOrHeight"/>: 0 matches the reference width, 1 the reference height, values between blend the two.</summary>
    public float MatchWidthOrHeight = 0.5f;

    public float ReferencePixelsPerUnit = 100f;
    public int SortOrder;

    internal int EnableSequence;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public UiRect Rect => (UiRect)Owner.Spatial;

    /// <summary>True when no canvas above this one exists (nested canvases draw with their root).</summary>
    public bool IsRoot => Spatial.Parent?.Owner.GetComponentInParent<UiCanvas>() is null;

    /// <summary>The camera used to turn screen points into this canvas's space; null for overlay.</summary>
    public Camera? EventCamera => Mode == UiCanvasMode.Camera ? Camera : null;

    protected override void OnCreated()
    {
        if (Owner.Spatial is not UiRect)
            Owner.ReplaceSpatial<UiRect>();
    }

    protected override void OnEnabled()
    {
        UiSystem.Register(this);
        Fit();
    }

    protected override void OnDisabled() => UiSystem.Unregister(this);

    /// <summary>Sizes and places an overlay canvas to the window; the UI system calls this every frame.</summary>
    public void Fit()
    {
        if (Mode != UiCanvasMode.ScreenOverlay || !IsRoot)
            return;
        var w = (float)Viewport.Width;
        var h = (float)Viewport.Height;
        var scale = UiCanvasScaling.ScaleFor(ScreenMatchMode, w, h, ReferenceResolution.X, ReferenceResolution.Y, MatchWidthOrHeight);
        ScaleFactor = scale;

        var r = Rect;
        var size = new Vector2(w / scale, h / scale);
        if (r.AnchorMin != Vector2.Zero || r.AnchorMax != Vector2.Zero)
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.Zero;
        }

        if (r.SizeDelta != size)
            r.SizeDelta = size;
        var s = new Vector3(scale, scale, 1f);
        if (r.LocalScale != s)
            r.LocalScale = s;
        r.LocalRotation = Quaternion.Identity;
        var pivot = r.Pivot;
        var at = new Vector3(w * pivot.X, h * pivot.Y, 0f);
        if (r.LocalPosition != at)
            r.LocalPosition = at;
    }
}
