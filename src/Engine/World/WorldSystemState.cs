namespace Engine;

/// <summary>One engine's world renderers and the views of its last pass (see <see cref="WorldSystem"/>).</summary>
internal sealed class WorldSystemState
{
    readonly List<Renderer> renderers = new();
    readonly List<(Renderer Renderer, float Distance)> visible = new();
    readonly Dictionary<Camera, CameraView> viewOf = new(ReferenceEqualityComparer.Instance);
    readonly List<CameraView> views = new();
    readonly WorldMesh mesh = new();
    readonly Action hook;
    int sequence;

    // The cameras enabled in this engine, and the order they were enabled in.
    internal readonly List<Camera> Cameras = new();
    internal int CameraSequence;

    internal WorldSystemState() => hook = RunPass;

    /// <summary>What each camera drew in the last pass, in rendering order.</summary>
    internal IReadOnlyList<CameraView> Views => views;

    /// <summary>The last pass's view of a camera; null when it did not render.</summary>
    internal CameraView? ViewOf(Camera camera) => viewOf.TryGetValue(camera, out var v) && views.Contains(v) ? v : null;

    internal void Register(Renderer r)
    {
        r.EnableSequence = sequence++;
        if (!renderers.Contains(r))
            renderers.Add(r);
        EnsureHook();
    }

    internal void Unregister(Renderer r) => renderers.Remove(r);

    internal void EnsureHook()
    {
        EngineRuntime.RemoveRenderHook(hook);
        EngineRuntime.AddRenderHook(hook, WorldSystem.RenderOrder);
    }


    /// <summary>Builds every camera's view now (the frame does this after the late pass).</summary>
    internal void RunPass()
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

    internal void Forget(Camera camera) => viewOf.Remove(camera);

    /// <summary>
    /// Empties the last pass's views when a destroyed camera or renderer is in them, so that their meshes'
    /// textures are not kept until the next pass.
    /// </summary>
    internal void DropDestroyed()
    {
        visible.Clear();
        mesh.Clear();
        if (!views.Exists(static v => !v.Camera.IsAlive || v.Drawn.Any(static r => !r.IsAlive)))
            return;
        foreach (var v in views)
            v.Clear();
        views.Clear();
    }

    void Build(Camera camera, CameraView view)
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
