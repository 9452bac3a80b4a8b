using System.Numerics;
using Engine;
using Engine.UI;
using static GalleryUi;

/// <summary>
/// Debug aids: a 3D scene (a ground grid, a sea plane and a few boxes) seen through a perspective main camera that
/// <see cref="EasyCameraSelf"/> moves (WASD or the arrows, a drag, the wheel, its three buttons at the left edge),
/// the frame-rate label in the top-left corner and, on F3, the outlines of every pointer target. The camera's
/// buttons and the label sit at fixed window pixels, so the page keeps that column free; its wheel and buttons
/// move the camera 22 and 33 units, so the scene is built at a size where those steps are a zoom.
/// </summary>
public sealed class DebugPage : IGalleryPage
{
    /// <summary>The picture the camera renders.</summary>
    public const int ViewWidth = 1020;
    public const int ViewHeight = 440;

    /// <summary>The canvas units the picture is shown at, at its own aspect, within the smallest page area.</summary>
    public const float ShownWidth = 900f;
    public const float ShownHeight = ShownWidth * ViewHeight / ViewWidth;

    public static readonly Color32 GridColour = new(150, 160, 175);
    public static readonly Color32 GroundColour = new(46, 64, 40);
    public static readonly Color32 SeaColour = new(30, 110, 200);

    /// <summary>Half the ground's side; the camera sees ground to the top of the picture up to its highest zoom-out.</summary>
    public const float GroundHalf = 700f;

    /// <summary>Where the camera starts: three wheel steps above the ground's lowest comfortable view, looking down over the scene.</summary>
    public static readonly Vector3 CameraStart = new(0f, 80f, -80f);
    public const float CameraPitch = 40f;

    public string Name => "debug";

    public string Title => "调试工具 · Debug aids";

    // The camera's buttons (and the frame-rate label over the first) take the left edge, in window pixels.
    public float ScreenColumn => EasyCameraSelf.ButtonWidth + 8f;

    public void Build(SceneObject root)
    {
        var page = root.Spatial;
        var world = root.AddComponent<PageWorld>();
        var scene = world.Own(World.Create("Debug Scene"));

        var target = new RenderTarget("Debug View", ViewWidth, ViewHeight);
        var rig = World.Create("Debug Camera");
        rig.Spatial.SetParent(scene.Spatial, keepWorld: false);
        var camera = rig.AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.Orthographic = false;
        camera.FieldOfView = 55f;
        camera.NearClip = 1f;
        camera.TargetTexture = target;
        camera.ClearColor = new ColorF(0.55f, 0.7f, 0.85f);
        rig.Spatial.Position = CameraStart;
        rig.Spatial.LocalEulerAngles = new Vector3(CameraPitch, 0f, 0f);
        var free = rig.AddComponent<EasyCameraSelf>();
        free.speed = 2f;

        Ground(scene.Spatial);
        var sea = Sea(scene.Spatial);
        free.oceanObj = sea;
        Box(scene.Spatial, new Vector3(-48f, 8f, 16f), new Vector3(16f, 16f, 16f), new Color32(220, 90, 80));
        Box(scene.Spatial, new Vector3(-8f, 16f, 48f), new Vector3(12f, 32f, 12f), new Color32(240, 200, 80));
        Box(scene.Spatial, new Vector3(-32f, 4f, -32f), new Vector3(24f, 8f, 12f), new Color32(170, 110, 220));
        Box(scene.Spatial, new Vector3(72f, 5f, 32f), new Vector3(20f, 10f, 40f), new Color32(235, 235, 235));

        var shown = UiRect.Create("Debug View", page);
        shown.AnchorMin = shown.AnchorMax = shown.Pivot = new Vector2(0.5f, 1f);
        shown.SizeDelta = new Vector2(ShownWidth, ShownHeight);
        shown.AnchoredPosition = new Vector2(0f, -10f);
        var view = shown.Owner.AddComponent<UiRawImage>();
        view.Texture = target.Texture;
        view.RaycastTarget = false;
        var help = Caption(page, "WASD / arrows move · drag pans · wheel zooms · F3 outlines pointer targets", 0, 10 + ShownHeight + 24, ShownWidth, 18);
        var where = Caption(page, "", 0, 10 + ShownHeight + 54, ShownWidth, 18, new ColorF(0.7f, 0.8f, 0.95f));
        foreach (var line in new[] { help, where })
            line.Rect.AnchorMin = line.Rect.AnchorMax = new Vector2(0.5f, 1f);
        root.AddComponent<Readout>().Setup(where, rig.Spatial);

        // The label in the top-left corner, at a size that leaves the camera's first button readable.
        AddConfigured<FPSCounter>(rig, c => c.m_FontSize = 24);
        rig.AddComponent<DrawRaycastTargetGizmos>();
    }

    /// <summary>The ground under a grid of lines every 20 units.</summary>
    static void Ground(Spatial parent)
    {
        var o = World.Create("Ground");
        o.Spatial.SetParent(parent, keepWorld: false);
        var shape = o.AddComponent<ShapeRenderer>();
        shape.SortingOrder = 0;
        var side = GroundHalf * 2f;
        shape.AddQuadGrid(new Vector3(-GroundHalf, 0f, -GroundHalf), new Vector3(side, 0f, 0f), new Vector3(0f, 0f, side), 70, GroundColour);
        for (var i = -GroundHalf; i <= GroundHalf; i += 20f)
        {
            shape.AddLine(new Vector3(i, 0f, -GroundHalf), new Vector3(i, 0f, GroundHalf), 0.6f, Vector3.UnitY, GridColour, 40f);
            shape.AddLine(new Vector3(-GroundHalf, 0f, i), new Vector3(GroundHalf, 0f, i), 0.6f, Vector3.UnitY, GridColour, 40f);
        }
    }

    /// <summary>The sea: a plane to the right, a little above the ground.</summary>
    static SceneObject Sea(Spatial parent)
    {
        var o = World.Create("Sea");
        o.Spatial.SetParent(parent, keepWorld: false);
        var shape = o.AddComponent<ShapeRenderer>();
        shape.SortingOrder = 1;
        var side = GroundHalf * 2f;
        shape.AddQuadGrid(new Vector3(32f, 0.4f, -GroundHalf), new Vector3(GroundHalf - 32f, 0f, 0f), new Vector3(0f, 0f, side), 35, SeaColour);
        return o;
    }

    static void Box(Spatial parent, Vector3 at, Vector3 size, Color32 colour)
    {
        var o = World.Create("Box");
        o.Spatial.SetParent(parent, keepWorld: false);
        o.Spatial.Position = at;
        var shape = o.AddComponent<ShapeRenderer>();
        shape.SortingOrder = 2;
        shape.AddBox(Vector3.Zero, size, colour);
    }

    /// <summary>Shows where the camera is and whether the overlay is on.</summary>
    sealed class Readout : Component
    {
        UiLabel? label;
        Spatial? rig;

        public void Setup(UiLabel text, Spatial camera)
        {
            label = text;
            rig = camera;
        }

        protected override void OnLateFrame()
        {
            if (label is null || rig is null || !rig.Owner.IsAlive)
                return;
            var p = rig.Position;
            var text = $"camera at ({p.X:F1}, {p.Y:F1}, {p.Z:F1}) · overlay {(DebugOverlay.Enabled ? "on" : "off")}";
            if (label.Text != text)
                label.Text = text;
        }
    }
}
