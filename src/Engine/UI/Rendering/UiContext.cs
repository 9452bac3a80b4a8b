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
    // The draw order of this visit and of the one before, whose ranges kept subtrees copy from.
    List<UiGraphic> drawn = new();
    List<UiGraphic> previousDrawn = new();
    // The window-pixel rectangle of each drawn graphic, beside it: a hit test scans these without
    // reaching the graphics it misses.
    List<RectF> drawnRects = new();
    List<RectF> previousDrawnRects = new();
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

    // A subtree moved, resized or changed its alpha since the last visit (a change of what is drawn
    // at all bumps the world's stamp instead). Subtree bounds are valid while their epoch stands.
    bool visitPending;
    int boundsEpoch;

    record struct CanvasState(UiCanvas Canvas, UiCanvasMode Mode, Camera? Camera, Matrix4x4 Root);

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

    /// <summary>UI objects the last visit of the hierarchy reached (0 when the pass kept the list).</summary>
    public int LastVisitedCount { get; private set; }

    /// <summary>Subtrees the last visit left out whole, outside the window or a mask, without reaching inside.</summary>
    public int LastSkippedSubtrees { get; private set; }

    /// <summary>Subtrees the last visit took as they were drawn before (nothing in or above them moved), without reaching inside.</summary>
    public int LastKeptSubtrees { get; private set; }

    /// <summary>Off, a move visits every object and out-of-sight graphics are rebuilt at once (the reference that leaving subtrees out must match).</summary>
    internal bool UseSubtreeBounds { get; set; } = true;

    /// <summary>When set, every object a visit reaches is added (for tests of what a change visits).</summary>
    internal List<Spatial>? VisitLog { get; set; }

    /// <summary>Whether the last pass visited the hierarchy (rather than only rewriting rebuilt graphics).</summary>
    public bool LastPassVisited { get; private set; }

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

    /// <summary>
    /// A transform moved (or, with <paramref name="own"/>, a rectangle changed size): the subtrees
    /// above it are visited again at the next pass; the others keep their bounds and may be left out whole.
    /// </summary>
    internal void NotePlaced(Spatial s, bool own)
    {
        if (MarkPlaced(s, own))
            visitPending = true;
    }

    /// <summary>Marks the rectangles above a moved transform (and, with <paramref name="own"/>, itself); false when it is not in a UI tree.</summary>
    internal static bool MarkPlaced(Spatial s, bool own)
    {
        var inUi = s is UiRect;
        if (s is UiRect self)
        {
            if (own)
                self.SubtreeDirty = true;
            else
                self.Moved = true;
        }

        for (var p = s.Parent; p is not null; p = p.Parent)
        {
            if (p is not UiRect r)
                continue;
            inUi = true;
            // Every rectangle above a dirty one is dirty already.
            if (r.SubtreeDirty)
                break;
            r.SubtreeDirty = true;
        }

        return inUi;
    }

    /// <summary>A placement inside a UI tree changed: the next pass visits what the marks cannot leave out.</summary>
    internal void NoteVisitPending() => visitPending = true;

    internal void QueueRebuild(UiGraphic g)
    {
        if (g.Queued)
            return;
        g.Queued = true;
        rebuildQueue.Add(g);
    }

    /// <summary>
    /// Takes destroyed graphics out of the rebuild queue and the last pass's lists, so that they (and
    /// their pictures) are not kept until the next pass; a list that lost any is built anew then.
    /// </summary>
    internal void DropDestroyed()
    {
        rebuildQueue.RemoveAll(static g => !g.IsAlive);
        if (drawn.Exists(static g => !g.IsAlive))
        {
            drawn.Clear();
            drawList.Clear();
            batcher.Forget();
            forceBuild = true;
        }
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

        // A change of what is drawn at all (or of the glyph sources) visits everything, trusting no
        // subtree bounds; a move, a new size or a window resize visits what the bounds cannot leave out.
        var presence = !RetainDrawList || forceBuild || World.ChangeStamp != builtStamp || SourcesChanged() || visitPending && !UseSubtreeBounds;
        var visit = presence || visitPending || width != builtWidth || height != builtHeight || CanvasesChanged(height);
        LastPassVisited = false;
        LastVisitedCount = 0;
        if (!visit && !PatchDrawList(width, height, out presence))
            visit = true;
        if (presence)
            boundsEpoch++;
        if (visit)
        {
            RunRebuildQueue(!presence, width, height);
            BuildDrawList(width, height, skip: !presence);
        }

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
    // each over its own range. False when one of them needs a visit, with everything set when that
    // visit cannot trust what the last one left.
    bool PatchDrawList(int width, int height, out bool everything)
    {
        LastPassRebuiltList = false;
        everything = false;
        var relayout = false;
        var visit = false;
        var kept = 0;
        var i = 0;
        for (; i < rebuildQueue.Count; i++)
        {
            var g = rebuildQueue[i];
            if (!g.IsAlive || OutOfSightKeepingShape(g))
            {
                g.Queued = false;
                continue;
            }

            if (!g.IsActiveAndEnabled)
            {
                rebuildQueue[kept++] = g;
                continue;
            }

            var screen = g.Screen;
            // Enabled but not reached by the last visit of everything: the hierarchy changed after all.
            if (g.VisitStamp != boundsEpoch)
            {
                everything = true;
                break;
            }

            if (!UseSubtreeBounds && g.Culled)
            {
                rebuildQueue[kept++] = g;
                continue;
            }

            g.Queued = false;
            if (UseSubtreeBounds && Defer(g, width, height))
                continue;
            g.ConsumeMaterial();
            if (g.Rebuild(Builder))
            {
                LastRebuildCount++;
                // A mesh that grew past what its subtree drew before: the bounds above are visited again.
                if (!WithinSubtree(g))
                {
                    visit = true;
                    i++;
                    break;
                }
            }

            if (g.Skipped)
                continue;
            // A new mesh that goes out of the window or comes into it changes what the visit keeps.
            if (OutsideWindow(g, screen.LocalToScreen, width, height) != g.OutsideWindow)
            {
                MarkStale(g.Rect);
                visit = true;
                i++;
                break;
            }

            if (g.OutsideWindow)
                continue;
            // Every rebuilt graphic is placed, also after one that the list cannot take in place.
            screen.Update(g, screen.LocalToScreen, screen.Alpha, height);
            if (!relayout && !UiBatcher.TryPatch(g, drawList))
                relayout = true;
        }

        for (; i < rebuildQueue.Count; i++)
            rebuildQueue[kept++] = rebuildQueue[i];
        rebuildQueue.RemoveRange(kept, rebuildQueue.Count - kept);
        if (visit || everything)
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

    void RunRebuildQueue(bool trustBounds, int width, int height)
    {
        // Graphics a mask hid last frame wait, dirty, for the visit that shows them (queued, without
        // subtree bounds).
        var kept = 0;
        for (var i = 0; i < rebuildQueue.Count; i++)
        {
            var g = rebuildQueue[i];
            if (!g.IsAlive || trustBounds && OutOfSightKeepingShape(g))
            {
                g.Queued = false;
                continue;
            }

            if (!g.IsActiveAndEnabled)
            {
                rebuildQueue[kept++] = g;
                continue;
            }

            if (!UseSubtreeBounds && g.Culled)
            {
                rebuildQueue[kept++] = g;
                continue;
            }

            g.Queued = false;
            if ((trustBounds || g.Culled) && Defer(g, width, height))
                continue;
            g.ConsumeMaterial();
            if (g.Rebuild(Builder))
            {
                LastRebuildCount++;
                // Its subtree cannot be taken as drawn before, nor left out on old bounds.
                if (trustBounds && WithinSubtree(g))
                    MarkStale(g.Rect);
            }
        }

        rebuildQueue.RemoveRange(kept, rebuildQueue.Count - kept);
    }

    // New colours for a graphic the last visit left out of sight: it waits, dirty, for a visit that
    // reaches it, found without asking whether it is active (a change of that visits everything).
    bool OutOfSightKeepingShape(UiGraphic g)
    {
        if (!g.ShapeKept || !UseSubtreeBounds || g.VisitStamp != boundsEpoch)
            return false;
        return g.Skipped || g.OutsideWindow || g.Culled;
    }

    // A queued graphic out of sight waits, still dirty, for a visit that reaches it: one a mask hides
    // (culling reads its rectangle, not its mesh), or one outside the window or in a subtree left out
    // whose new mesh stays out of sight: new colours keep its bounds, and a label finds its new
    // bounds without making its quads. The subtrees above a hidden one whose shape changes are no
    // longer left out on its old bounds.
    bool Defer(UiGraphic g, int width, int height)
    {
        if (g.Culled)
        {
            if (!g.ShapeKept)
                MarkStale(g.Rect);
            return true;
        }

        if (!g.Skipped && !g.OutsideWindow)
            return false;
        if (g.ShapeKept)
            return true;
        // The bounds the subtrees above were left out or kept with must still hold the new mesh: a
        // cheap bound first, then the exact extent (finding it lays the text out).
        var r = g.Rect;
        if (r.SubtreeDirty || !r.SubtreeHasBounds || r.SubtreeBoundsEpoch != boundsEpoch)
            return false;
        var rect = r.Rect;
        if (g.TryBoundNextMesh(rect, out var bound, out var none) && StaysOutOfSight(g, rect, bound, none, width, height))
            return true;
        return g.TryNextMeshBounds(out var next, out var empty) && StaysOutOfSight(g, rect, next, empty, width, height);
    }

    bool StaysOutOfSight(UiGraphic g, RectF rect, RectF mesh, bool empty, int width, int height)
    {
        var local = empty ? rect : Union(rect, mesh);
        if (!Contains(g.Rect.SubtreeBounds, local))
            return false;
        return g.Skipped || Outside(UiMath.ScreenBounds(local, g.Screen.LocalToScreen, height), new RectF(0f, 0f, width, height));
    }

    // The subtrees from the rectangle up are visited at the next visit, without asking for one.
    static void MarkStale(UiRect r) => MarkPlaced(r, own: true);

    // Whether a rebuilt graphic still lies within the bounds its rectangle's subtree drew with; when
    // not, that subtree and those above are dirty, so the next visit does not leave them out on old bounds.
    bool WithinSubtree(UiGraphic g)
    {
        var r = g.Rect;
        if (r.SubtreeDirty)
            return false;
        var b = LocalBounds(g);
        if (r.SubtreeHasBounds && r.SubtreeBoundsEpoch == boundsEpoch && Contains(r.SubtreeBounds, b) && Contains(r.SubtreeRectBounds, r.Rect))
            return true;
        NotePlaced(r, own: true);
        return false;
    }

    static bool Contains(RectF outer, RectF inner) =>
        inner.XMin >= outer.XMin && inner.XMax <= outer.XMax && inner.YMin >= outer.YMin && inner.YMax <= outer.YMax;

    // The rectangle with the mesh, in the graphic's local space.
    static RectF LocalBounds(UiGraphic g)
    {
        return g.MeshVertexCount == 0 ? g.Rect.Rect : Union(g.Rect.Rect, g.MeshBounds);
    }

    void BuildDrawList(int width, int height, bool skip)
    {
        (previousDrawn, drawn) = (drawn, previousDrawn);
        (previousDrawnRects, drawnRects) = (drawnRects, previousDrawnRects);
        drawn.Clear();
        drawnRects.Clear();
        // Sources of text left out by bounds are kept from the visits that reached it.
        if (!skip)
            sources.Clear();
        builtDefaultSource = UiFont.DefaultSource;
        canvasStates.Clear();
        visitStamp++;
        visitPending = false;
        LastPassVisited = true;
        LastVisitedCount = 0;
        LastSkippedSubtrees = 0;
        LastKeptSubtrees = 0;
        LastCulledCount = 0;
        LastOutsideCount = 0;
        LastPassRebuiltList = true;
        var visit = new VisitScope(width, height, skip, skip && width == builtWidth && height == builtHeight);
        foreach (var canvas in canvases)
        {
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot)
                continue;
            canvasStates.Add(StateOf(canvas));
            Matrix4x4 root;
            Camera? camera = null;
            if (canvas.Mode == UiCanvasMode.Camera && EngineObject.Exists(canvas.Camera))
            {
                camera = canvas.Camera;
                root = (canvas.Spatial.Parent?.LocalToWorld ?? Matrix4x4.Identity) * camera.WorldToScreen;
            }
            else
                root = Matrix4x4.Identity;
            Visit(canvas.Spatial, root, 1f, null, false, camera, visit, new Kept(visitStamp - 1, 0), out _);
        }

        // Read only while this visit ran; kept, it would hold destroyed graphics until the next visit.
        previousDrawn.Clear();
        batcher.Build(drawn, drawList, width, height);
    }

    // Skip: subtree bounds are trusted; Keep: the window is as the last visit saw it, so subtrees it drew
    // may be taken as they were.
    readonly record struct VisitScope(int Width, int Height, bool Skip, bool Keep);

    // The extent of a visited subtree in its parent's space: everything drawn, and the graphics' rectangles.
    struct Extent
    {
        public RectF Bounds;
        public RectF Rects;
        public bool Any;
        public int Graphics;
        public int Culled;
        public int Outside;

        public void Add(RectF bounds, RectF rects)
        {
            if (!Any)
            {
                Bounds = bounds;
                Rects = rects;
                Any = true;
                return;
            }

            Bounds = Union(Bounds, bounds);
            Rects = Union(Rects, rects);
        }
    }

    static RectF Union(RectF a, RectF b) =>
        RectF.FromMinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));

    // Where the ranges recorded under a parent stand in the last draw order: a child whose range was
    // recorded at visit Stamp sits Shift places on from it (the parent was kept whole since).
    readonly record struct Kept(int Stamp, int Shift);

    void Visit(Spatial s, in Matrix4x4 parent, float alpha, RectF? clip, bool blocked, Camera? camera, in VisitScope scope, Kept kept, out Extent extent)
    {
        extent = default;
        var o = s.Owner;
        if (!o.ActiveInHierarchy)
            return;
        var rect = s as UiRect;
        // A local position written directly is taken in before the placement is composed.
        if (rect is not null)
        {
            rect.Sync();
            rect.Moved = false;
        }

        var m = Compose(s, parent);
        var height = scope.Height;
        // A subtree that nothing inside changed since its bounds were taken, wholly outside the mask
        // above it or the window: left out without reaching inside.
        if (rect is not null && scope.Skip && !rect.SubtreeDirty && rect.SubtreeBoundsEpoch == boundsEpoch)
        {
            var kind = UiSkip.None;
            if (!rect.SubtreeHasBounds)
                kind = UiSkip.Outside;
            else if (clip is { } outer && Outside(UiMath.ScreenBounds(rect.SubtreeRectBounds, m, height), outer))
                kind = UiSkip.Culled;
            else if (Outside(UiMath.ScreenBounds(rect.SubtreeBounds, m, height), new RectF(0f, 0f, scope.Width, height)))
                kind = UiSkip.Outside;
            if (kind != UiSkip.None)
            {
                if (rect.SubtreeSkipped != kind)
                    MarkSkipped(rect, kind);
                LastSkippedSubtrees++;
                extent.Any = rect.SubtreeHasBounds;
                extent.Bounds = rect.SubtreeBounds;
                extent.Rects = rect.SubtreeRectBounds;
                extent.Graphics = rect.SubtreeGraphics;
                if (kind == UiSkip.Culled)
                    extent.Culled = rect.SubtreeGraphics;
                else
                    extent.Outside = rect.SubtreeGraphics;
                LastCulledCount += extent.Culled;
                LastOutsideCount += extent.Outside;
                ToParent(s, ref extent);
                return;
            }
        }

        // Nothing in or above it changed since the last visit drew it: its graphics go in again as they were.
        if (rect is not null && scope.Keep && !rect.SubtreeDirty && rect.SubtreeBoundsEpoch == boundsEpoch
            && rect.DrawnStamp == kept.Stamp && rect.DrawnAlpha == alpha && rect.DrawnBlocked == blocked && rect.DrawnClip == clip
            && ReferenceEquals(rect.DrawnCamera, camera) && rect.DrawnMatrix.Equals(m)
            && KeepDrawn(rect, kept.Shift, ref extent))
        {
            ToParent(s, ref extent);
            return;
        }

        LastVisitedCount++;
        VisitLog?.Add(s);
        var drawnStart = drawn.Count;
        // What came from above, before this object's own groups and masks apply.
        var fromAbove = (alpha, blocked, clip);
        // The children's ranges were recorded when this rectangle was last reached; they can be kept
        // when it was drawn (reached or kept whole) by the last visit.
        var below = rect is not null && rect.DrawnStamp == visitStamp - 1
            ? new Kept(rect.ReachedStamp, rect.DrawnStart - rect.ReachedStart)
            : new Kept(-2, 0);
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
            if (!scope.Skip)
                g.VisitStamp = boundsEpoch;
            g.Skipped = false;
            screen.LocalToScreen = m;
            extent.Graphics++;
            // Wholly outside the clip of an enclosing mask: neither rebuilt nor drawn nor hit.
            if (clip is { } c && Outside(UiMath.ScreenBounds(g.Rect.Rect, m, height), c))
            {
                g.Culled = true;
                g.OutsideWindow = false;
                LastCulledCount++;
                extent.Culled++;
                // Not rebuilt, so its last mesh stands for it in the bounds.
                extent.Add(LocalBounds(g), g.Rect.Rect);
                continue;
            }

            g.Culled = false;
            if (g.Rebuild(Builder))
                LastRebuildCount++;
            if (g.WatchedSource is { } source)
                NoteSource(source);
            var local = LocalBounds(g);
            extent.Add(local, g.Rect.Rect);
            // Wholly outside the window, rectangle and mesh: not drawn, not hit.
            g.OutsideWindow = Outside(UiMath.ScreenBounds(local, m, height), new RectF(0f, 0f, scope.Width, height));
            if (g.OutsideWindow)
            {
                LastOutsideCount++;
                extent.Outside++;
                continue;
            }

            screen.Update(g, m, alpha, height);
            screen.Camera = camera;
            screen.Clip = clip;
            screen.RaycastBlocked = blocked;
            drawn.Add(g);
            drawnRects.Add(screen.RectBounds);
        }

        // Drawn by the last visit with the same matrix and state for its children: a child rectangle
        // that neither moved nor changed inside comes out as it did then, without composing its matrix.
        var settled = rect is not null && scope.Keep && rect.DrawnStamp == visitStamp - 1 && rect.ChildAlpha == alpha
            && rect.ChildBlocked == blocked && rect.ChildClip == clip && ReferenceEquals(rect.DrawnCamera, camera) && rect.DrawnMatrix.Equals(m);
        var children = s.ChildCount;
        for (var i = 0; i < children; i++)
        {
            var c = s.GetChild(i);
            Extent child;
            if (!settled || c is not UiRect cr || !TakeSettled(cr, below, out child))
                Visit(c, m, alpha, clip, blocked, camera, scope, below, out child);
            if (child.Any)
                extent.Add(child.Bounds, child.Rects);
            extent.Graphics += child.Graphics;
            extent.Culled += child.Culled;
            extent.Outside += child.Outside;
        }

        if (rect is not null)
        {
            rect.SubtreeBounds = extent.Bounds;
            rect.SubtreeRectBounds = extent.Rects;
            rect.SubtreeHasBounds = extent.Any;
            rect.SubtreeGraphics = extent.Graphics;
            rect.SubtreeBoundsEpoch = boundsEpoch;
            rect.SubtreeDirty = false;
            rect.SubtreeSkipped = UiSkip.None;
            rect.SubtreeCulled = extent.Culled;
            rect.SubtreeOutside = extent.Outside;
            // What this visit drew of the subtree, and from where, for the next visit to take as it is.
            rect.DrawnStamp = rect.ReachedStamp = visitStamp;
            rect.DrawnStart = rect.ReachedStart = drawnStart;
            rect.DrawnCount = drawn.Count - drawnStart;
            rect.DrawnMatrix = m;
            (rect.DrawnAlpha, rect.DrawnBlocked, rect.DrawnClip) = fromAbove;
            (rect.ChildAlpha, rect.ChildBlocked, rect.ChildClip) = (alpha, blocked, clip);
            rect.DrawnCamera = camera;
        }

        ToParent(s, ref extent);
    }

    // A child of a rectangle placed as at the last visit, neither moved nor changed inside since: drawn
    // again as it was, or left out again whole. False when it must be visited.
    bool TakeSettled(UiRect r, Kept kept, out Extent extent)
    {
        extent = default;
        if (r.SubtreeDirty || r.Moved || r.SubtreeBoundsEpoch != boundsEpoch)
            return false;
        // One that drew nothing may now be left out on its bounds, which the visit decides.
        if (r.DrawnStamp == kept.Stamp && r.DrawnCount > 0)
        {
            if (!KeepDrawn(r, kept.Shift, ref extent))
                return false;
        }
        else if (r.SubtreeSkipped != UiSkip.None)
        {
            LastSkippedSubtrees++;
            extent.Any = r.SubtreeHasBounds;
            extent.Bounds = r.SubtreeBounds;
            extent.Rects = r.SubtreeRectBounds;
            extent.Graphics = r.SubtreeGraphics;
            if (r.SubtreeSkipped == UiSkip.Culled)
                extent.Culled = r.SubtreeGraphics;
            else
                extent.Outside = r.SubtreeGraphics;
            LastCulledCount += extent.Culled;
            LastOutsideCount += extent.Outside;
        }
        else
            return false;

        ToParent(r, ref extent);
        return true;
    }

    // A subtree that nothing in or above changed since the last visit drew it: its graphics go into the
    // draw order again as they were, without visiting it.
    bool KeepDrawn(UiRect rect, int shift, ref Extent extent)
    {
        var start = drawn.Count;
        var from = rect.DrawnStart + shift;
        var n = rect.DrawnCount;
        if (from < 0 || from + n > previousDrawn.Count)
            return false;
        for (var i = 0; i < n; i++)
        {
            drawn.Add(previousDrawn[from + i]);
            drawnRects.Add(previousDrawnRects[from + i]);
        }

        rect.DrawnStamp = visitStamp;
        rect.DrawnStart = start;
        LastKeptSubtrees++;
        extent.Any = rect.SubtreeHasBounds;
        extent.Bounds = rect.SubtreeBounds;
        extent.Rects = rect.SubtreeRectBounds;
        extent.Graphics = rect.SubtreeGraphics;
        extent.Culled = rect.SubtreeCulled;
        extent.Outside = rect.SubtreeOutside;
        LastCulledCount += extent.Culled;
        LastOutsideCount += extent.Outside;
        return true;
    }

    // Takes a subtree's extent from its local space into its parent's.
    static void ToParent(Spatial s, ref Extent e)
    {
        if (!e.Any)
            return;
        if (s.LocalRotation.IsIdentity)
        {
            var k = s.LocalScale;
            var p = s.LocalPosition;
            e.Bounds = Scaled(e.Bounds, k, p);
            e.Rects = Scaled(e.Rects, k, p);
            return;
        }

        var m = s.LocalMatrix;
        e.Bounds = Transformed(e.Bounds, m);
        e.Rects = Transformed(e.Rects, m);
    }

    static RectF Scaled(RectF r, Vector3 k, Vector3 p)
    {
        float x0 = r.XMin * k.X + p.X, x1 = r.XMax * k.X + p.X, y0 = r.YMin * k.Y + p.Y, y1 = r.YMax * k.Y + p.Y;
        return RectF.FromMinMax(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    static RectF Transformed(RectF r, in Matrix4x4 m)
    {
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
        return RectF.FromMinMax(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)),
            MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)),
            MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    // A subtree newly left out: its graphics are not drawn and their placement goes stale; a culled
    // one is not rebuilt until it shows. Rectangles inside forget their own skip, so it is taken again.
    static void MarkSkipped(UiRect root, UiSkip kind)
    {
        root.SubtreeSkipped = kind;
        MarkSkippedBelow(root, kind);
    }

    static void MarkSkippedBelow(Spatial s, UiSkip kind)
    {
        var components = s.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiGraphic g)
                continue;
            g.Skipped = true;
            g.Culled = kind == UiSkip.Culled;
            g.OutsideWindow = kind == UiSkip.Outside;
        }

        for (var i = 0; i < s.ChildCount; i++)
        {
            var child = s.GetChild(i);
            if (child is UiRect r)
                r.SubtreeSkipped = UiSkip.None;
            MarkSkippedBelow(child, kind);
        }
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

    static bool OutsideWindow(UiGraphic g, in Matrix4x4 m, int width, int height) =>
        Outside(UiMath.ScreenBounds(LocalBounds(g), m, height), new RectF(0f, 0f, width, height));

    internal void Raycast(Vector2 windowPoint, List<UiGraphic> hits, bool firstOnly)
    {
        var screen = new Vector2(windowPoint.X, Viewport.Height - windowPoint.Y);
        for (var i = drawn.Count - 1; i >= 0; i--)
        {
            if (!UiMath.Inside(drawnRects[i], windowPoint))
                continue;
            var g = drawn[i];
            var s = g.Screen;
            if (s.RaycastBlocked || !g.RaycastTarget || !g.IsAlive || !g.IsActiveAndEnabled)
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
