using System.Numerics;
using Engine;

/// <summary>
/// A free inspection camera for developers: the "Vertical" and "Horizontal" axes step its object, a drag
/// with the primary mouse button pans it over the ground plane, the wheel zooms (orthographic size, or
/// height for a perspective main camera), and three on-screen buttons move it down, up, or hide the sea.
/// </summary>
public sealed class EasyCameraSelf : Component
{
    public enum RotationAxes
    {
        MouseXAndY = 0,
        MouseX = 1,
        MouseY = 2,
    }

    /// <summary>How far the wheel changes an orthographic main camera's size per step.</summary>
    public const float OrthographicZoomStep = 4f;

    /// <summary>How far the wheel moves the object along world up or down per step (perspective).</summary>
    public const float WheelHeightStep = 22f;

    /// <summary>How far the "放大" and "缩小" buttons move the object along world down or up.</summary>
    public const float ButtonHeightStep = 33f;

    /// <summary>The on-screen buttons' size in window pixels, at the left edge from the top.</summary>
    public const float ButtonWidth = 200f;
    public const float ButtonHeight = 100f;

    public float speed = 0.01f;

    // Kept for scenes that set them; the camera does not read them.
    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;

    bool mHaveDown;
    float x;
    float y;

    /// <summary>The sea object that the third button shows or hides.</summary>
    public SceneObject? oceanObj;

    /// <summary>A drag is in progress.</summary>
    public bool IsDragging => mHaveDown;

    /// <summary>After every other per-frame update, so the view follows what moved this frame.</summary>
    protected override void OnLateFrame()
    {
        var s = Spatial;
        var vertical = Input.GetAxis("Vertical");
        if (vertical != 0f)
        {
            var step = Vector3.Cross(s.Forward, s.Right) * speed;
            s.Position += vertical > 0f ? step : -step;
        }

        var horizontal = Input.GetAxis("Horizontal");
        if (horizontal != 0f)
            s.Position += (horizontal > 0f ? s.Right : -s.Right) * speed;

        if (Input.IsButtonHeld(0))
        {
            if (!mHaveDown)
                mHaveDown = true;
            else
            {
                x = Input.GetAxis("Mouse X") * speed;
                y = Input.GetAxis("Mouse Y") * speed;
                s.Position += new Vector3(-x, 0f, -y);
            }
        }

        if (Input.WasButtonReleased(0))
            mHaveDown = false;

        var wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel != 0f)
        {
            if (Camera.Main is { Orthographic: true } main)
                main.OrthographicSize += wheel < 0f ? OrthographicZoomStep : -OrthographicZoomStep;
            else
                s.Position += (wheel < 0f ? Vector3.UnitY : -Vector3.UnitY) * WheelHeightStep;
        }
    }

    protected override void OnGui()
    {
        if (Gui.Button(new RectF(0f, 0f, ButtonWidth, ButtonHeight), "放大"))
            Spatial.Position -= Vector3.UnitY * ButtonHeightStep;
        if (Gui.Button(new RectF(0f, 150f, ButtonWidth, ButtonHeight), "缩小"))
            Spatial.Position += Vector3.UnitY * ButtonHeightStep;
        if (Gui.Button(new RectF(0f, 300f, ButtonWidth, ButtonHeight), "关闭海水") && oceanObj is { IsAlive: true } ocean)
            ocean.SetActive(!ocean.ActiveSelf);
    }
}
