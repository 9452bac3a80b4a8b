using System.Numerics;

namespace Engine;

/// <summary>
/// Renders the world's renderers as seen from its object (looking along the object's +z, y up),
/// orthographic with <see cref="OrthographicSize"/> or perspective with <see cref="FieldOfView"/>,
/// onto the window or into <see cref="TargetTexture"/>, before the screen-overlay canvases. Its
/// <see cref="IPostEffect"/> components then process the picture. A canvas in camera mode is placed
/// in the world and seen through one (<see cref="WorldToScreen"/>); pointer hits on it go back through the same map.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic = true;

    /// <summary>Half the view height in world units (orthographic).</summary>
    public float OrthographicSize = 5f;

    /// <summary>The vertical field of view in degrees (perspective).</summary>
    public float FieldOfView = 60f;

    /// <summary>Distance to the near plane; nothing nearer is drawn (perspective).</summary>
    public float NearClip = 0.3f;

    public ColorF ClearColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>When false the camera draws over what is already there.</summary>
    public bool Clear = true;

    /// <summary>Cameras render in rising depth.</summary>
    public int Depth;

    /// <summary>Object layers this camera draws (bit per layer).</summary>
    public int CullingMask = -1;

    /// <summary>Marks the camera that <see cref="Main"/> finds.</summary>
    public bool IsMainCamera;

    /// <summary>Renders into this picture instead of the window when set.</summary>
    public RenderTarget? TargetTexture;

    internal int EnableSequence;
    internal readonly PostEffectPasses Passes;

    public Camera() => Passes = new PostEffectPasses(this);

    /// <summary>The main camera: the enabled camera marked <see cref="IsMainCamera"/> with the lowest depth; null when none is.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in EngineInstance.Current.Renderers.Cameras)
            {
                if (c.IsMainCamera && c.IsActiveAndEnabled && (best is null || c.Depth < best.Depth))
                    best = c;
            }

            return best;
        }
    }

    /// <summary>Enabled cameras in rendering order.</summary>
    public static IReadOnlyList<Camera> AllEnabled
    {
        get
        {
            var enabled = EngineInstance.Current.Renderers.Cameras;
            enabled.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.EnableSequence.CompareTo(b.EnableSequence));
            return enabled;
        }
    }

    /// <summary>The size of the picture the camera renders: its target's, else the window's.</summary>
    public (int Width, int Height) PixelSize =>
        TargetTexture is { } t ? (t.Width, t.Height) : (Viewport.Width, Viewport.Height);

    protected override void OnEnabled()
    {
        var world = EngineInstance.Current.Renderers;
        EnableSequence = world.CameraSequence++;
        if (!world.Cameras.Contains(this))
            world.Cameras.Add(this);
        WorldSystem.EnsureHook();
    }

    protected override void OnDisabled() => EngineInstance.Current.Renderers.Cameras.Remove(this);

    // Its last view holds its target and what it drew; a disabled camera keeps its view for when it comes back.
    protected override void OnDestroyed() => EngineInstance.Current.Renderers.Forget(this);

    /// <summary>World to the camera's space: origin at the camera, +z ahead, +y up.</summary>
    public Matrix4x4 WorldToView =>
        Matrix4x4.CreateTranslation(-Spatial.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Spatial.Rotation));

    /// <summary>
    /// World to the camera's picture as one matrix: x and y in pixels from the bottom-left corner, z the
    /// distance ahead, with the orthographic scale of <see cref="OrthographicSize"/>. Flat UI is placed
    /// through this map (a canvas's rectangles stay rectangles), so a camera-mode canvas is seen
    /// orthographically whatever <see cref="Orthographic"/> says.
    /// </summary>
    public Matrix4x4 WorldToScreen
    {
        get
        {
            var (w, h) = PixelSize;
            var ppu = PixelsPerUnit(h);
            return WorldToView * Matrix4x4.CreateScale(ppu, ppu, 1f) * Matrix4x4.CreateTranslation(w / 2f, h / 2f, 0f);
        }
    }

    float PixelsPerUnit(int pictureHeight) => OrthographicSize == 0f ? 1f : pictureHeight / (2f * OrthographicSize);

    /// <summary>
    /// A world point in the camera's picture: x and y in pixels from the bottom-left corner, z the
    /// distance ahead of the camera (negative or below the near plane in perspective: not visible).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = PixelSize;
        var v = Vector3.Transform(world, WorldToView);
        if (Orthographic)
        {
            var ppu = PixelsPerUnit(h);
            return new Vector3(v.X * ppu + w / 2f, v.Y * ppu + h / 2f, v.Z);
        }

        var f = h / 2f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        if (v.Z <= 1e-6f)
            return new Vector3(float.NaN, float.NaN, v.Z);
        return new Vector3(v.X * f / v.Z + w / 2f, v.Y * f / v.Z + h / 2f, v.Z);
    }

    /// <summary>
    /// A picture point (pixels from the bottom-left) back into the world: at <paramref name="distance"/>
    /// ahead of the camera in perspective; on the camera's plane offset by <paramref name="distance"/> in orthographic.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float distance)
    {
        var (w, h) = PixelSize;
        Vector3 v;
        if (Orthographic)
        {
            var ppu = PixelsPerUnit(h);
            v = new Vector3((screen.X - w / 2f) / ppu, (screen.Y - h / 2f) / ppu, distance);
        }
        else
        {
            var f = h / 2f / MathF.Tan(FieldOfView * MathF.PI / 360f);
            v = new Vector3((screen.X - w / 2f) * distance / f, (screen.Y - h / 2f) * distance / f, distance);
        }

        return Vector3.Transform(v, Spatial.Rotation) + Spatial.Position;
    }
}
