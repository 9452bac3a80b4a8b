namespace Engine;

/// <summary>
/// Renders the world once per frame (render hook at <see cref="RenderOrder"/>, before the UI): for
/// every enabled camera in depth order, the renderers it sees sorted into drawing order, then its
/// post-effects' passes. Headless runs keep the result in <see cref="Views"/>; the backend draws it.
/// </summary>
public static class WorldSystem
{
    /// <summary>Render-hook order of the world pass: before the UI's.</summary>
    public const int RenderOrder = UI.UiSystem.RenderOrder - 100;

    static readonly List<Renderer> renderers = new();
    static readonly List<(Renderer Renderer, float Distance)> visible = new();
    static readonly Dictionary<Camera, CameraView> viewOf = new(ReferenceEqualityComparer.Instance);
    static readonly List<CameraView> views = new();
    static readonly WorldMesh mesh = new();
    static readonly Action hook = RunPass;
    static int sequence;

    /// <summary>What each camera drew in the last pass, in rendering order.</summary>
    public static IReadOnlyList<CameraView> Views => views;

    /// <summary>The last pass's view of a camera; null when it did not render.</summary>
    public static CameraView? ViewOf(Camera camera) => viewOf.TryGetValue(camera, out var v) && views.Contains(v) ? v : null;

    internal static void Register(Renderer r)
    {
        r.EnableSequence = sequence++;
        if (!renderers.Contains(r))
            renderers.Add(r);
        EnsureHook();
    }

    internal static void Unregister(Renderer r) => renderers.Remove(r);

    internal static void EnsureHook()
    {
        EngineRuntime.RemoveRenderHook(hook);
        EngineRuntime.AddRenderHook(hook, RenderOrder);
    }

    internal static void Reset()
    {
        renderers.Clear();
        views.Clear();
        viewOf.Clear();
        sequence = 0;
        Camera.Reset();
    }

    /// <summary>Builds every camera's view now (the frame does this after the late pass).</summary>
    public static void RunPass()
    {
        views.Clear();
        foreach (var camera in Camera.AllEnabled)
        {
            if (!camera.IsActiveAndEnabled)
                continue;
            if (!viewOf.TryGetValue(camera, out var view))
                viewOf[camera] = view = new CameraView(camera);
            Build(camera, view);
            views.Add(view);
        }

        // Views of cameras gone for good are dropped.
        if (viewOf.Count > views.Count * 2 + 8)
        {
            foreach (var gone in viewOf.Keys.Where(c => !c.IsAlive).ToList())
                viewOf.Remove(gone);
        }
    }

    static void Build(Camera camera, CameraView view)
    {
        view.Clear();
        var (w, h) = camera.PixelSize;
        view.Width = w;
        view.Height = h;
        view.Target = camera.TargetTexture;
        view.ClearColor = camera.Clear ? camera.ClearColor : null;

        visible.Clear();
        var toView = camera.WorldToView;
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || (camera.CullingMask & (1 << r.Owner.Layer)) == 0)
                continue;
            var z = System.Numerics.Vector3.Transform(r.Spatial.Position, toView).Z;
            visible.Add((r, z));
        }

        visible.Sort(static (a, b) =>
        {
            if (a.Renderer.SortingLayer != b.Renderer.SortingLayer)
                return a.Renderer.SortingLayer.CompareTo(b.Renderer.SortingLayer);
            if (a.Renderer.SortingOrder != b.Renderer.SortingOrder)
                return a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
            if (a.Distance != b.Distance)
                return b.Distance.CompareTo(a.Distance);
            return a.Renderer.EnableSequence.CompareTo(b.Renderer.EnableSequence);
        });

        foreach (var (r, _) in visible)
        {
            mesh.Clear();
            if (r.Build(mesh))
                view.Add(r, mesh);
        }

        camera.Passes.Clear();
        var components = camera.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPostEffect effect || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                effect.OnRenderImage(camera.Passes);
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }
    }
}
