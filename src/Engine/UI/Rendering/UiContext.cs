using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The UI of one world, run once per frame: pointer events right after input; after the late pass the
/// layout queue (measure bottom-up, arrange top-down, horizontal before vertical), the graphic
/// rebuild queue and the draw list. The backend only reads what the pass produced.
/// </summary>
/// <remarks>
/// The draw list is kept between frames: while nothing moved, showed or hid, rebuilt graphics are
/// written over their own ranges and the hierarchy is not visited again. The world makes a new
/// context when it is reset; <see cref="UiSystem"/> reaches the current one.
/// </remarks>
public sealed class UiContext
{
    readonly List<UiCanvas> canvases = new();
    readonly List<UiGraphic> drawn = new();
    readonly List<UiGraphic> rebuildQueue = new();
    readonly List<UiScrollView> scrollViews = new();
    readonly UiDrawList drawList = new();
    readonly UiBatcher batcher = new();
    // Glyph sources of the text the last visit reached, with their versions then: a new version
    // rebuilds text nobody marked, so the next frame visits again.
    readonly List<(IUiGlyphSource Source, int Version)> sources = new();
    IUiGlyphSource? builtDefaultSource;
    readonly List<CanvasState> canvasStates = new();
    readonly Action inputHook;
    readonly Action renderHook;
    int sequence;

    // What the retained draw list was built from: the world's change stamp, the window size and each
    // root canvas's drawing settings. While all of them stand, a frame only rewrites the graphics it rebuilt.
    int builtStamp = -1;
    int builtWidth;
    int builtHeight;
    int visitStamp;
    bool forceBuild = true;

    record struct CanvasState(UiCanvas Canvas, UiCanvasMode Mode, UiCamera? Camera, Matrix4x4 Root);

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

    /// <summary>Graphics left out of the last draw list because they lie wholly outside the window.</summary>
    public int LastOutsideCount { get; private set; }

    /// <summary>Whether the last pass laid the draw list out anew (rather than keeping it, rewriting only rebuilt graphics).</summary>
    public bool LastPassRebuiltList { get; private set; }

    /// <summary>Off, every pass builds the draw list from the hierarchy (the reference the kept list must match).</summary>
    internal bool RetainDrawList { get; set; } = true;

    /// <summary>Label texts measured for their size answers since the last pass began (cached answers are not counted).</summary>
    public int LastTextMeasureCount { get; private set; }

    internal void TextMeasured() => LastTextMeasureCount++;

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
            forceBuild = true;
        }

        // Idempotent, and it survives an engine reset that dropped the hooks.
        EngineRuntime.RemoveInputHook(inputHook);
        EngineRuntime.AddInputHook(inputHook);
        EngineRuntime.RemoveRenderHook(renderHook);
        EngineRuntime.AddRenderHook(renderHook, UiSystem.RenderOrder);
    }

    internal void Unregister(UiCanvas c)
    {
        if (canvases.Remove(c))
            forceBuild = true;
    }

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
        var width = Viewport.Width;
        var height = Viewport.Height;
        PassCount++;
        LastRebuildCount = 0;
        LastTextMeasureCount = 0;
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

        var full = !RetainDrawList || forceBuild || World.ChangeStamp != builtStamp || width != builtWidth || height != builtHeight || CanvasesChanged(height);
        if (full)
        {
            RunRebuildQueue();
            BuildDrawList(width, height);
        }
        else if (!PatchDrawList(width, height))
        {
            RunRebuildQueue();
            BuildDrawList(width, height);
        }

        // Text that asked for glyphs the source had not made yet is rebuilt with them; a rebuild may
        // ask for more, so go round until it settles.
        for (var round = 0; round < 3 && UiFont.DefaultSource is IUiPendingGlyphs pending && pending.CommitPending(); round++)
            BuildDrawList(width, height);
        builtStamp = World.ChangeStamp;
        builtWidth = width;
        builtHeight = height;
        forceBuild = false;
    }

    // Whether a root canvas started or stopped drawing, changed mode or camera, or its camera moved.
    bool CanvasesChanged(int height)
    {
        var n = 0;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsRoot)
                continue;
            if (n >= canvasStates.Count || !canvasStates[n].Equals(StateOf(c)))
                return true;
            n++;
        }

        return n != canvasStates.Count;
    }

    static CanvasState StateOf(UiCanvas c)
    {
        if (c.Mode == UiCanvasMode.Camera && EngineObject.Exists(c.Camera))
            return new CanvasState(c, c.Mode, c.Camera, (c.Spatial.Parent?.LocalToWorld ?? Matrix4x4.Identity) * c.Camera.WorldToScreen);
        return new CanvasState(c, c.Mode, null, Matrix4x4.Identity);
    }

    // Nothing moved, showed or hid since the list was built: rebuild the queued graphics and write
    // each over its own range. False when one of them needs the list built again.
    bool PatchDrawList(int width, int height)
    {
        if (SourcesChanged())
            return false;
        LastPassRebuiltList = false;
        var relayout = false;
        var visit = false;
        var kept = 0;
        var i = 0;
        for (; i < rebuildQueue.Count; i++)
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

            // Enabled but not reached by the last visit: the hierarchy changed after all.
            if (g.VisitStamp != visitStamp)
            {
                visit = true;
                break;
            }

            g.Queued = false;
            if (g.Rebuild(Builder))
                LastRebuildCount++;
            var screen = g.Screen;
            // A new mesh that goes out of the window or comes into it changes what the visit keeps.
            if (OutsideWindow(g, screen.LocalToScreen, width, height) != screen.OutsideWindow)
            {
                visit = true;
                i++;
                break;
            }

            if (screen.OutsideWindow || relayout)
                continue;
            screen.Update(g, screen.LocalToScreen, screen.Alpha, height);
            if (!UiBatcher.TryPatch(g, drawList))
                relayout = true;
        }

        for (; i < rebuildQueue.Count; i++)
            rebuildQueue[kept++] = rebuildQueue[i];
        rebuildQueue.RemoveRange(kept, rebuildQueue.Count - kept);
        if (visit)
            return false;
        if (relayout)
        {
            batcher.Build(drawn, drawList, width, height);
            LastPassRebuiltList = true;
        }

        return true;
    }

    bool SourcesChanged()
    {
        if (!ReferenceEquals(builtDefaultSource, UiFont.DefaultSource))
            return true;
        foreach (var (source, version) in sources)
        {
            if (source.Version != version)
                return true;
        }

        return false;
    }

    void NoteSource(IUiGlyphSource source)
    {
        if (sources.Count > 0 && ReferenceEquals(sources[^1].Source, source))
            return;
        foreach (var (s, _) in sources)
        {
            if (ReferenceEquals(s, source))
                return;
        }

        sources.Add((source, source.Version));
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

    void BuildDrawList(int width, int height)
    {
        drawn.Clear();
        sources.Clear();
        builtDefaultSource = UiFont.DefaultSource;
        canvasStates.Clear();
        visitStamp++;
        LastCulledCount = 0;
        LastOutsideCount = 0;
        LastPassRebuiltList = true;
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
                continue;
            canvasStates.Add(StateOf(canvas));
            Matrix4x4 root;
            UiCamera? camera = null;
            if (canvas.Mode == UiCanvasMode.Camera && EngineObject.Exists(canvas.Camera))
            {
                camera = canvas.Camera;
                root = (canvas.Spatial.Parent?.LocalToWorld ?? Matrix4x4.Identity) * camera.WorldToScreen;
            }
            else
                root = Matrix4x4.Identity;
            Visit(canvas.Spatial, root, 1f, null, false, camera, width, height);
        }

        batcher.Build(drawn, drawList, width, height);
    }

    void Visit(Spatial s, in Matrix4x4 parent, float alpha, RectF? clip, bool blocked, UiCamera? camera, int width, int height)
    {
        var o = s.Owner;
        if (!o.ActiveInHierarchy)
            return;
        if (s is UiRect rect)
            rect.Sync();
        var m = Compose(s, parent);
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
            g.VisitStamp = visitStamp;
            screen.LocalToScreen = m;
            // Wholly outside the clip of an enclosing mask: neither rebuilt nor drawn nor hit.
            if (clip is { } c && Outside(UiMath.ScreenBounds(g.Rect.Rect, m, height), c))
            {
                screen.Culled = true;
                screen.OutsideWindow = false;
                LastCulledCount++;
                continue;
            }

            screen.Culled = false;
            if (g.Rebuild(Builder))
                LastRebuildCount++;
            if (g.WatchedSource is { } source)
                NoteSource(source);
            // Wholly outside the window, rectangle and mesh: not drawn, not hit.
            screen.OutsideWindow = OutsideWindow(g, m, width, height);
            if (screen.OutsideWindow)
            {
                LastOutsideCount++;
                continue;
            }

            screen.Update(g, m, alpha, height);
            screen.Camera = camera;
            screen.Clip = clip;
            screen.RaycastBlocked = blocked;
            g.DrawOrder = drawn.Count;
            drawn.Add(g);
        }

        var children = s.ChildCount;
        for (var i = 0; i < children; i++)
            Visit(s.GetChild(i), m, alpha, clip, blocked, camera, width, height);
    }

    // The local matrix times the parent's, without the products by zero when the transform is not
    // rotated (most UI is not): each row of the parent scaled, plus the translation.
    static Matrix4x4 Compose(Spatial s, in Matrix4x4 parent)
    {
        if (!s.LocalRotation.IsIdentity)
            return s.LocalMatrix * parent;
        var p = s.LocalPosition;
        var k = s.LocalScale;
        var m = parent;
        m.M11 *= k.X; m.M12 *= k.X; m.M13 *= k.X; m.M14 *= k.X;
        m.M21 *= k.Y; m.M22 *= k.Y; m.M23 *= k.Y; m.M24 *= k.Y;
        m.M31 *= k.Z; m.M32 *= k.Z; m.M33 *= k.Z; m.M34 *= k.Z;
        m.M41 = p.X * parent.M11 + p.Y * parent.M21 + p.Z * parent.M31 + parent.M41;
        m.M42 = p.X * parent.M12 + p.Y * parent.M22 + p.Z * parent.M32 + parent.M42;
        m.M43 = p.X * parent.M13 + p.Y * parent.M23 + p.Z * parent.M33 + parent.M43;
        m.M44 = p.X * parent.M14 + p.Y * parent.M24 + p.Z * parent.M34 + parent.M44;
        return m;
    }

    static bool Outside(RectF r, RectF clip) => r.XMin > clip.XMax || r.XMax < clip.XMin || r.YMin > clip.YMax || r.YMax < clip.YMin;

    static bool OutsideWindow(UiGraphic g, in Matrix4x4 m, int width, int height)
    {
        var r = g.Rect.Rect;
        if (g.MeshVertexCount > 0)
        {
            var b = g.MeshBounds;
            r = RectF.FromMinMax(MathF.Min(r.XMin, b.XMin), MathF.Min(r.YMin, b.YMin), MathF.Max(r.XMax, b.XMax), MathF.Max(r.YMax, b.YMax));
        }

        return Outside(UiMath.ScreenBounds(r, m, height), new RectF(0f, 0f, width, height));
    }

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
