using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Runs the UI once per frame: pointer events right after input, and after the late pass the layout,
/// the rebuild of dirty graphics and the draw list. Graphics are drawn in hierarchy order; the draw
/// list may reorder graphics that do not overlap so that alike ones share a batch.
/// </summary>
public static class UiSystem
{
    /// <summary>Render-hook order of the UI pass; backends that draw it register after this.</summary>
    public const int RenderOrder = -1000;

    static readonly List<UiCanvas> canvases = new();
    static readonly List<UiGraphic> drawn = new();
    static readonly UiDrawList drawList = new();
    static readonly UiBatcher batcher = new();
    static readonly Action inputHook = ProcessInput;
    static readonly Action renderHook = RunPass;
    static int sequence;

    internal static readonly UiMeshBuilder SharedBuilder = new();
    internal static readonly UiPointerInput Pointer = new();

    /// <summary>What the last pass produced.</summary>
    public static UiDrawList DrawList => drawList;

    /// <summary>The graphics drawn by the last pass, in drawing order.</summary>
    public static IReadOnlyList<UiGraphic> Drawn => drawn;

    /// <summary>Graphics rebuilt by the last pass.</summary>
    public static int LastRebuildCount { get; private set; }

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>When false, the system ignores the mouse and only injected pointer events reach the UI.</summary>
    public static bool UseMouse { get; set; } = true;

    internal static void Register(UiCanvas c)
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
        EngineRuntime.AddRenderHook(renderHook, RenderOrder);
    }

    internal static void Unregister(UiCanvas c) => canvases.Remove(c);

    /// <summary>Forgets every canvas and what was drawn (the engine calls this on reset).</summary>
    internal static void Reset()
    {
        canvases.Clear();
        drawn.Clear();
        drawList.Clear();
        Pointer.Reset();
        DragThreshold = 10f;
        UseMouse = true;
        UiFont.DefaultSource = null;
    }

    static void ProcessInput()
    {
        if (UseMouse)
            Pointer.ProcessFrame();
    }

    /// <summary>Lays out, rebuilds and fills the draw list now (the frame does this after the late pass).</summary>
    public static void RunPass()
    {
        var height = Viewport.Height;
        drawn.Clear();
        LastRebuildCount = 0;
        canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.EnableSequence.CompareTo(b.EnableSequence));
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
                continue;
            canvas.Fit();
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

    static void Visit(Spatial s, in Matrix4x4 parent, float alpha, RectF? clip, bool blocked, UiCamera? camera, int height)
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
                case UiClipRect clipper when clipper.IsActiveAndEnabled && s is UiRect cr:
                    var bounds = ScreenBounds(cr.Rect, m, height);
                    clip = clip is { } outer ? UiMath.Intersect(outer, bounds) : bounds;
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiGraphic g || !g.IsActiveAndEnabled)
                continue;
            if (g.Rebuild(SharedBuilder))
                LastRebuildCount++;
            var screen = g.Screen;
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

    static RectF ScreenBounds(RectF r, in Matrix4x4 m, int height)
    {
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
        var x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return RectF.FromMinMax(x0, height - y1, x1, height - y0);
    }

    /// <summary>
    /// The graphics under a window point (pixels, origin top-left, y down), topmost first, as drawn by
    /// the last pass: raycast targets whose rectangle holds the point, inside any clip, that accept the hit.
    /// </summary>
    public static List<UiGraphic> Raycast(Vector2 windowPoint)
    {
        var hits = new List<UiGraphic>();
        Raycast(windowPoint, hits, firstOnly: false);
        return hits;
    }

    internal static void Raycast(Vector2 windowPoint, List<UiGraphic> hits, bool firstOnly)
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

    // Injected pointer events, in window pixels (origin top-left, y down); they run at once.

    /// <summary>Moves the pointer to a window point, delivering enter, exit and drag events.</summary>
    public static void InjectMove(Vector2 windowPoint) => Pointer.Move(windowPoint);

    /// <summary>Presses the primary button at a window point.</summary>
    public static void InjectDown(Vector2 windowPoint)
    {
        Pointer.Move(windowPoint);
        Pointer.Press();
    }

    /// <summary>Releases the primary button at a window point.</summary>
    public static void InjectUp(Vector2 windowPoint)
    {
        Pointer.Move(windowPoint);
        Pointer.Release();
    }

    /// <summary>The current pointer state, as handlers are given it.</summary>
    public static UiPointerData PointerData => Pointer.Data;
}
