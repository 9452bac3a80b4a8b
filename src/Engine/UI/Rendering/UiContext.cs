using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The UI of one world, run once per frame: pointer events right after input; after the late pass the
/// layout queue (measure bottom-up, arrange top-down, horizontal before vertical), the graphic
/// rebuild queue and the draw list. The backend only reads what the pass produced.
/// </summary>
/// <remarks>The world makes a new one when it is reset; <see cref="UiSystem"/> reaches the current one.</remarks>
public sealed class UiContext
{
    readonly List<UiCanvas> canvases = new();
    readonly List<UiGraphic> drawn = new();
    readonly List<UiGraphic> rebuildQueue = new();
    readonly List<UiScrollView> scrollViews = new();
    readonly UiDrawList drawList = new();
    readonly UiBatcher batcher = new();
    readonly Action inputHook;
    readonly Action renderHook;
    int sequence;

    internal readonly UiMeshBuilder Builder = new();
    internal readonly UiPointerInput Pointer = new();
    internal readonly UiLayoutQueue Layout = new();

    internal UiContext()
    {
        inputHook = ProcessInput;
        renderHook = RunPass;
    }

    public UiDrawList DrawList => drawList;

    public IReadOnlyList<UiGraphic> Drawn => drawn;

    /// <summary>Graphics rebuilt by the last pass.</summary>
    public int LastRebuildCount { get; private set; }

    /// <summary>Graphics left out of the last draw list because a mask hid them wholly.</summary>
    public int LastCulledCount { get; private set; }

    /// <summary>Layout controllers run by the last pass (and immediate rebuilds since).</summary>
    public int LastLayoutCount => Layout.LastControllerCount;

    /// <summary>UI passes run in this world: one a frame (plus any a caller runs itself); drawing runs none.</summary>
    public int PassCount { get; private set; }

    public float DragThreshold { get; set; } = 10f;

    public bool UseMouse { get; set; } = true;

    /// <summary>UI units the content moves per wheel notch at a scroll sensitivity of 1.</summary>
    public float WheelUnitsPerNotch { get; set; } = 1f;

    internal void Register(UiCanvas c)
    {
        if (!canvases.Contains(c))
        {
            c.EnableSequence = sequence++;
            canvases.Add(c);
        }

        // Idempotent, and it survives an engine reset that dropped the hooks.
        EngineRuntime.RemoveInputHook(inputHook);
        EngineRuntime.AddInputHook(inputHook);
        EngineRuntime.RemoveRenderHook(renderHook);
        EngineRuntime.AddRenderHook(renderHook, UiSystem.RenderOrder);
    }

    internal void Unregister(UiCanvas c) => canvases.Remove(c);

    void ProcessInput()
    {
        if (UseMouse)
            Pointer.ProcessFrame();
    }

    internal void AddScrollView(UiScrollView v)
    {
        if (!scrollViews.Contains(v))
            scrollViews.Add(v);
    }

    internal void RemoveScrollView(UiScrollView v) => scrollViews.Remove(v);

    internal void QueueRebuild(UiGraphic g)
    {
        if (g.Queued)
            return;
        g.Queued = true;
        rebuildQueue.Add(g);
    }

    /// <summary>Runs the layout of every root marked since the last pass, now (the pass does this first).</summary>
    public void RunLayoutQueue() => Layout.Run();

    /// <summary>Fits canvases, runs the layout queue, the graphic rebuild queue, then fills the draw list.</summary>
    public void RunPass()
    {
        var height = Viewport.Height;
        PassCount++;
        LastRebuildCount = 0;
        LastCulledCount = 0;
        canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSequence.CompareTo(b.EnableSequence));
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled)
                canvases[i].Fit();
        }

        Layout.Run();
        // Scroll views follow what the layout did to their content (scrollbars, listeners) before the rebuild.
        for (var i = 0; i < scrollViews.Count; i++)
            scrollViews[i].AfterLayout();
        RunRebuildQueue();
        BuildDrawList(height);
        // Text that asked for glyphs the source had not made yet is rebuilt with them; a rebuild may
        // ask for more, so go round until it settles.
        for (var round = 0; round < 3 && UiFont.DefaultSource is IUiPendingGlyphs pending && pending.CommitPending(); round++)
            BuildDrawList(height);
    }

    void RunRebuildQueue()
    {
        // Graphics a mask hid last frame stay queued (dirty) until they show.
        var kept = 0;
        for (var i = 0; i < rebuildQueue.Count; i++)
        {
            var g = rebuildQueue[i];
            if (!g.IsAlive)
            {
                g.Queued = false;
                continue;
            }

            if (!g.IsActiveAndEnabled || g.Screen.Culled)
            {
                rebuildQueue[kept++] = g;
                continue;
            }

            g.Queued = false;
            if (g.Rebuild(Builder))
                LastRebuildCount++;
        }

        rebuildQueue.RemoveRange(kept, rebuildQueue.Count - kept);
    }

    void BuildDrawList(int height)
    {
        drawn.Clear();
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
                continue;
            Matrix4x4 root;
            UiCamera? camera = null;
            if (canvas.Mode == UiCanvasMode.Camera && EngineObject.Exists(canvas.Camera))
            {
                camera = canvas.Camera;
                root = (canvas.Spatial.Parent?.LocalToWorld ?? Matrix4x4.Identity) * camera.WorldToScreen;
            }
            else
                root = Matrix4x4.Identity;
            Visit(canvas.Spatial, root, 1f, null, false, camera, height);
        }

        batcher.Build(drawn, drawList);
    }

    void Visit(Spatial s, in Matrix4x4 parent, float alpha, RectF? clip, bool blocked, UiCamera? camera, int height)
    {
        var o = s.Owner;
        if (!o.ActiveInHierarchy)
            return;
        if (s is UiRect rect)
            rect.Sync();
        var m = s.LocalMatrix * parent;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiGroupAlpha group when group.IsActiveAndEnabled:
                    alpha *= group.Alpha;
                    blocked |= !group.BlocksRaycasts;
                    break;
                case UiClipRect when components[i].IsActiveAndEnabled && s is UiRect cr:
                    var bounds = UiMath.ScreenBounds(cr.Rect, m, height);
                    clip = clip is { } outer ? UiMath.Intersect(outer, bounds) : bounds;
                    break;
                case UiRectMask when components[i].IsActiveAndEnabled && s is UiRect mr:
                    var mb = UiMath.ScreenBounds(mr.Rect, m, height);
                    clip = clip is { } mo ? UiMath.Intersect(mo, mb) : mb;
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiGraphic g || !g.IsActiveAndEnabled)
                continue;
            var screen = g.Screen;
            // Wholly outside the clip of an enclosing mask: neither rebuilt nor drawn nor hit.
            if (clip is { } c && Outside(UiMath.ScreenBounds(g.Rect.Rect, m, height), c))
            {
                screen.Culled = true;
                LastCulledCount++;
                continue;
            }

            screen.Culled = false;
            if (g.Rebuild(Builder))
                LastRebuildCount++;
            screen.Update(g, m, alpha, height);
            screen.Camera = camera;
            screen.Clip = clip;
            screen.RaycastBlocked = blocked;
            g.DrawOrder = drawn.Count;
            drawn.Add(g);
        }

        var children = s.ChildCount;
        for (var i = 0; i < children; i++)
            Visit(s.GetChild(i), m, alpha, clip, blocked, camera, height);
    }

    static bool Outside(RectF r, RectF clip) => r.XMin > clip.XMax || r.XMax < clip.XMin || r.YMin > clip.YMax || r.YMax < clip.YMin;

    internal void Raycast(Vector2 windowPoint, List<UiGraphic> hits, bool firstOnly)
    {
        var screen = new Vector2(windowPoint.X, Viewport.Height - windowPoint.Y);
        for (var i = drawn.Count - 1; i >= 0; i--)
        {
            var g = drawn[i];
            if (!g.RaycastTarget || !g.IsAlive || !g.IsActiveAndEnabled)
                continue;
            var s = g.Screen;
            if (s.RaycastBlocked || !UiMath.Inside(s.RectBounds, windowPoint))
                continue;
            if (s.Clip is { } clip && !UiMath.Inside(clip, windowPoint))
                continue;
            if (!UiMath.ScreenToPlane(s.LocalToScreen, screen, out var local) || !UiMath.Inside(g.Rect.Rect, local))
                continue;
            if (!g.AcceptsHit(screen, s.Camera))
                continue;
            hits.Add(g);
            if (firstOnly)
                return;
        }
    }
}
