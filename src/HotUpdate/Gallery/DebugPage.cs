using System.Numerics;
using Engine;
using Engine.UI;
using static PageParts;

/// <summary>
/// Debug aids: a small 3D scene (a ground grid, a sea plane and a few boxes) seen through a perspective main
/// camera that <see cref="EasyCameraSelf"/> moves (WASD or the arrows, a drag, the wheel, its three buttons at
/// the left edge), the frame-rate label in the top-left corner and, on F3, the outlines of every pointer target.
/// </summary>
public sealed class DebugPage : IGalleryPage
{
    /// <summary>The picture the camera renders, shown in the page.</summary>
    public const int ViewWidth = 1020;
    public const int ViewHeight = 440;

    public static readonly Color32 GridColour = new(150, 160, 175);
    public static readonly Color32 GroundColour = new(46, 64, 40);
    public static readonly Color32 SeaColour = new(30, 110, 200);

    public string Name => "debug";

    public string Title => "调试工具 · Debug aids";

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
        camera.TargetTexture = target;
        camera.ClearColor = new ColorF(0.55f, 0.7f, 0.85f);
        rig.Spatial.Position = new Vector3(0f, 9f, -18f);
        rig.Spatial.LocalEulerAngles = new Vector3(28f, 0f, 0f);
        var free = rig.AddComponent<EasyCameraSelf>();
        free.speed = 0.25f;

        Ground(scene.Spatial);
        var sea = Sea(scene.Spatial);
        free.oceanObj = sea;
        Box(scene.Spatial, new Vector3(-6f, 1f, 2f), new Vector3(2f, 2f, 2f), new Color32(220, 90, 80));
        Box(scene.Spatial, new Vector3(-1f, 2f, 6f), new Vector3(1.5f, 4f, 1.5f), new Color32(240, 200, 80));
        Box(scene.Spatial, new Vector3(-4f, 0.5f, -4f), new Vector3(3f, 1f, 1.5f), new Color32(170, 110, 220));
        Box(scene.Spatial, new Vector3(9f, 0.6f, 4f), new Vector3(2.5f, 1.2f, 5f), new Color32(235, 235, 235));

        var view = Place(page, "Debug View", 220 + ViewWidth / 2f, 10 + ViewHeight / 2f, ViewWidth, ViewHeight).Owner.AddComponent<UiRawImage>();
        view.Texture = target.Texture;
        view.RaycastTarget = false;
        Label(page, "WASD / arrows move · drag pans · wheel zooms · F3 outlines pointer targets", 220 + ViewWidth / 2f, 470, ViewWidth, 18);
        var where = Label(page, "", 220 + ViewWidth / 2f, 495, ViewWidth, 16, new ColorF(0.7f, 0.8f, 0.95f));
        root.AddComponent<Readout>().Setup(where, rig.Spatial);

        // The label in the top-left corner, at a size that leaves the camera's first button readable.
        AddConfigured<FPSCounter>(rig, c => c.m_FontSize = 24);
        rig.AddComponent<DrawRaycastTargetGizmos>();
    }

    /// <summary>The ground under a grid of lines every two units.</summary>
    static void Ground(Spatial parent)
    {
        var o = World.Create("Ground");
        o.Spatial.SetParent(parent, keepWorld: false);
        var shape = o.AddComponent<ShapeRenderer>();
        shape.SortingOrder = 0;
        shape.AddQuadGrid(new Vector3(-30f, 0f, -30f), new Vector3(60f, 0f, 0f), new Vector3(0f, 0f, 60f), 30, GroundColour);
        for (var i = -30; i <= 30; i += 2)
        {
            shape.AddLine(new Vector3(i, 0f, -30f), new Vector3(i, 0f, 30f), 0.08f, Vector3.UnitY, GridColour);
            shape.AddLine(new Vector3(-30f, 0f, i), new Vector3(30f, 0f, i), 0.08f, Vector3.UnitY, GridColour);
        }
    }

    /// <summary>The sea: a plane to the right, a little above the ground.</summary>
    static SceneObject Sea(Spatial parent)
    {
        var o = World.Create("Sea");
        o.Spatial.SetParent(parent, keepWorld: false);
        var shape = o.AddComponent<ShapeRenderer>();
        shape.SortingOrder = 1;
        shape.AddQuadGrid(new Vector3(4f, 0.05f, -30f), new Vector3(26f, 0f, 0f), new Vector3(0f, 0f, 60f), 26, SeaColour);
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
