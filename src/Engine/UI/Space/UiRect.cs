using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The transform of a UI object: a rectangle placed by anchors on its parent's rectangle, a pivot, an
/// anchored position and a size delta. UI space is y-up.
/// </summary>
/// <remarks>
/// The anchored position is kept in step with the local position both ways: writing either moves the
/// object, and a parent that changes size moves its children so their anchored positions stay.
/// </remarks>
public class UiRect : Spatial
{
    [EditorField] Vector2 anchorMin = new(0.5f, 0.5f);
    [EditorField] Vector2 anchorMax = new(0.5f, 0.5f);
    [EditorField] Vector2 pivot = new(0.5f, 0.5f);
    [EditorField] Vector2 anchoredPosition;
    [EditorField] Vector2 sizeDelta = new(100f, 100f);

    // The local x/y last written from the anchored position; NaN until the first sync, so a freshly
    // built or cloned rectangle takes its anchored position as the truth.
    Vector2 written = new(float.NaN, float.NaN);

    // The size its children were last placed for: a stretched rectangle's size changes with its
    // parent's, so the parent's new size cannot tell what it was before.
    Vector2 placedSize = new(float.NaN, float.NaN);

    // The size answers (min, preferred, flexible) the layout last read per axis, so a change of the
    // object's own input re-lays its parent only when an answer differs.
    internal Vector3 LayoutAnswersX;
    internal Vector3 LayoutAnswersY;
    internal int LayoutAnswersKnown;
    internal bool LayoutInputQueued;

    // The extent of what this subtree drew at its last visit, in local space: the graphics' rectangles
    // with their meshes (window culling) and the rectangles alone (mask culling, as for one graphic).
    // Dirty when something inside moved, grew or changed size since; the draw step then visits it.
    internal RectF SubtreeBounds;
    internal RectF SubtreeRectBounds;
    internal bool SubtreeHasBounds;
    internal int SubtreeGraphics;
    internal int SubtreeBoundsEpoch = -1;
    internal bool SubtreeDirty = true;
    internal UiSkip SubtreeSkipped;
    internal int SubtreeCulled;
    internal int SubtreeOutside;

    // Where the last visit that reached or kept this subtree put its graphics in the draw order, and
    // what it was placed with from above; while all of it stands, the next visit keeps the range.
    internal int DrawnStamp = -1;
    internal int DrawnStart;
    // The last visit that reached inside, and where the subtree started then: the ranges of the
    // children were recorded against it.
    internal int ReachedStamp = -1;
    internal int ReachedStart;
    internal int DrawnCount;
    internal Matrix4x4 DrawnMatrix;
    internal float DrawnAlpha;
    internal bool DrawnBlocked;
    internal RectF? DrawnClip;
    internal Camera? DrawnCamera;
    // What its children were placed with at the last visit that reached inside (its own groups and masks applied).
    internal float ChildAlpha;
    internal bool ChildBlocked;
    internal RectF? ChildClip;

    // Its own transform moved since the last visit that reached it (the marks above cannot tell).
    internal bool Moved = true;

    internal override bool PlacesUi => true;

    /// <summary>Makes an active UI object, under <paramref name="parent"/> when given (local values kept).</summary>
    public static UiRect Create(string name, Spatial? parent = null)
    {
        var o = World.Create<UiRect>(name);
        var r = (UiRect)o.Spatial;
        if (parent is not null)
            r.SetParent(parent, keepWorld: false);
        r.Sync();
        return r;
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            var before = BeginReshape();
            anchorMin = value;
            EndReshape(before);
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            var before = BeginReshape();
            anchorMax = value;
            EndReshape(before);
        }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            var before = BeginReshape();
            pivot = value;
            EndReshape(before);
        }
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            var before = BeginReshape();
            sizeDelta = value;
            EndReshape(before);
        }
    }

    /// <summary>The pivot's position relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }
        set
        {
            Sync();
            anchoredPosition = value;
            WriteLocal();
        }
    }

    /// <summary>The parent's rectangle, or an empty one when the parent is not a UI rectangle.</summary>
    public RectF ParentRect => Parent is UiRect p ? p.Rect : default;

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    // Sizes are kept while no rectangle's size inputs changed anywhere (one count for the process: a
    // change bumps it, so every cached size is taken anew); otherwise a size walks up every parent.
    static int sizesStamp;
    Vector2 size;
    int sizeStamp = -1;

    /// <summary>Every kept size is found anew: a rectangle's anchors or size delta, or a parent, may have changed.</summary>
    internal static void SizesChanged() => Interlocked.Increment(ref sizesStamp);

    /// <summary>Width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size
    {
        get
        {
            var stamp = Volatile.Read(ref sizesStamp);
            if (sizeStamp != stamp)
            {
                size = FreshSize();
                sizeStamp = stamp;
            }

            return size;
        }
    }

    Vector2 FreshSize()
    {
        var ps = Parent is UiRect p ? p.Size : Vector2.Zero;
        return (anchorMax - anchorMin) * ps + sizeDelta;
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>Sets the width or height with the current anchors (the size delta absorbs the difference).</summary>
    public void SetSize(int axis, float size)
    {
        var ps = Parent is UiRect p ? p.Size : Vector2.Zero;
        var d = sizeDelta;
        if (axis == 0)
            d.X = size - (anchorMax.X - anchorMin.X) * ps.X;
        else
            d.Y = size - (anchorMax.Y - anchorMin.Y) * ps.Y;
        SizeDelta = d;
    }

    /// <summary>Places the rectangle at <paramref name="inset"/> from one parent edge with the given size along that axis.</summary>
    public void SetInsetAndSize(UiEdge edge, float inset, float size)
    {
        var axis = edge is UiEdge.Top or UiEdge.Bottom ? 1 : 0;
        var end = edge is UiEdge.Top or UiEdge.Right;
        var anchor = end ? 1f : 0f;
        var before = BeginReshape();
        SetAxis(ref anchorMin, axis, anchor);
        SetAxis(ref anchorMax, axis, anchor);
        SetAxis(ref sizeDelta, axis, size);
        EndReshape(before);
        var ap = AnchoredPosition;
        var p = axis == 0 ? pivot.X : pivot.Y;
        SetAxis(ref ap, axis, end ? -inset - size * (1f - p) : inset + size * p);
        AnchoredPosition = ap;
    }

    static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
            v.X = value;
        else
            v.Y = value;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>
    /// Converts a UI-screen point (pixels, y up, origin bottom-left) into this rectangle's local plane.
    /// False when the plane is seen edge-on. <paramref name="camera"/> null means a screen-overlay canvas.
    /// </summary>
    public bool ScreenToLocal(Vector2 screen, Camera? camera, out Vector2 local)
    {
        var toScreen = LocalToWorld;
        if (camera is not null)
            toScreen *= camera.WorldToScreen;
        return UiMath.ScreenToPlane(toScreen, screen, out local);
    }

    /// <summary>True when the UI-screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen, Camera? camera = null) =>
        ScreenToLocal(screen, camera, out var local) && UiMath.Inside(Rect, local);

    /// <summary>Brings the anchored position in line with a local position written directly.</summary>
    internal void Sync()
    {
        var lp = LocalPosition;
        if (float.IsNaN(written.X))
        {
            WriteLocal();
            return;
        }

        if (lp.X != written.X || lp.Y != written.Y)
        {
            anchoredPosition += new Vector2(lp.X - written.X, lp.Y - written.Y);
            written = new Vector2(lp.X, lp.Y);
        }
    }

    Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return new Vector2(pr.X + pr.Width * a.X, pr.Y + pr.Height * a.Y);
    }

    void WriteLocal()
    {
        var target = AnchorReference() + anchoredPosition;
        var lp = LocalPosition;
        LocalPosition = new Vector3(target.X, target.Y, lp.Z);
        written = target;
    }

    // A change of shape keeps the anchored position and moves the children to match (no closure, so
    // layouts that reshape every cell allocate nothing).
    RectF BeginReshape()
    {
        Sync();
        return Rect;
    }

    void EndReshape(RectF before)
    {
        if (FreshSize() != before.Size)
            SizesChanged();
        WriteLocal();
        if (Rect != before)
        {
            World.Ui.NotePlaced(this, own: true);
            ChildrenFollow();
            if (before.Size != Rect.Size)
                SizeChanged();
        }

        placedSize = Size;
    }

    /// <summary>A new size: the layout of this rectangle runs again, and resize listeners hear of it.</summary>
    void SizeChanged()
    {
        if (!IsAlive)
            return;
        var components = Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled)
                continue;
            if (c is ILayoutController)
                UiSystem.MarkLayoutForRebuild(this);
            if (c is IUiRectResized listener)
            {
                try
                {
                    listener.RectResized();
                }
                catch (Exception e)
                {
                    EngineConsole.Exception(e);
                }
            }
        }
    }

    protected internal override void OnChildrenChanged()
    {
        if (IsAlive)
            UiSystem.MarkLayoutForRebuild(this);
    }

    /// <summary>Called after this rectangle's own size or pivot changed.</summary>
    internal void ChildrenFollow()
    {
        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is UiRect child)
                child.ParentChanged();
        }
    }

    void ParentChanged()
    {
        var before = placedSize;
        // Anchored position is the truth; re-derive the local position from it.
        if (!float.IsNaN(written.X))
        {
            var lp = LocalPosition;
            if (lp.X != written.X || lp.Y != written.Y)
                anchoredPosition += new Vector2(lp.X - written.X, lp.Y - written.Y);
        }

        WriteLocal();
        var now = Size;
        if (now != before)
        {
            World.Ui.NotePlaced(this, own: true);
            placedSize = now;
            ChildrenFollow();
            SizeChanged();
        }
    }

    protected override void OnParentChanged()
    {
        SizesChanged();
        // The local position was kept or recomputed by the move; read the anchored position from it.
        var lp = LocalPosition;
        anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
        written = new Vector2(lp.X, lp.Y);
        placedSize = Size;
        ChildrenFollow();
    }
}
