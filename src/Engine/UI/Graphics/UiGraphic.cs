using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of everything drawn on a canvas: a colour, a material, a raycast-target flag and a mesh built
/// into a <see cref="UiMeshBuilder"/> when marked dirty, then passed through the mesh modifiers on the
/// same object. The UI system rebuilds dirty graphics once per frame before drawing.
/// </summary>
public abstract class UiGraphic : Component
{
    [EditorField] ColorF color = ColorF.White;
    [EditorField] UiMaterial? material;
    [EditorField] bool raycastTarget = true;

    // Each flag is cleared by the step that consumes it: layout input by the layout step, vertices by
    // the rebuild, material by the draw list's batching.
    UiChange dirty = UiChange.LayoutInput | UiChange.Vertices | UiChange.Material;
    RectF builtRect = new(float.NaN, 0f, 0f, 0f);

    // The built mesh in local space.
    internal UiVertex[] MeshVertices = [];
    internal int[] MeshIndices = [];
    internal int MeshVertexCount;
    internal int MeshIndexCount;
    internal int MeshVersion;

    // The mesh's extent in local space (x, y), for culling against the window.
    internal RectF MeshBounds;

    // Where the last frame drew it.
    internal readonly UiScreenMesh Screen = new();

    // What the last visit found of it, kept here rather than with the screen mesh so that a queued
    // change out of sight is settled without reaching further. Culled: an enclosing mask hid it
    // wholly. OutsideWindow: it lay wholly outside the window. Skipped: the visit left out the whole
    // subtree it is in without reaching it (the placement above is stale; it is not drawn).
    internal bool Culled;
    internal bool OutsideWindow;
    internal bool Skipped;

    // In the UI's rebuild queue.
    internal bool Queued;

    // The pending rebuild changes colours only: the mesh keeps its bounds. A modifier that ran at the
    // last build may reshape by colour; one enabled or disabled since marks the vertices anyway.
    internal bool ShapeKept;
    bool builtWithModifier;

    // The pass of the last hierarchy visit that reached it.
    internal int VisitStamp;

    // Its place in the draw list and what it was batched with, so a rebuild of the same shape is
    // written over its own vertices; DrawVertexStart is -1 when it is not in the list.
    internal int DrawVertexStart = -1;
    internal int DrawVertexCount;
    internal int DrawIndexStart;
    internal int DrawIndexCount;
    internal RectF BatchedBounds;
    internal UiTexture? BatchedTexture;
    internal UiMaterial? BatchedMaterial;

    public ColorF Color
    {
        get => color;
        set
        {
            if (color == value)
                return;
            color = value;
            // A new colour keeps the mesh's shape (unless a modifier may reshape it), so a graphic out of
            // sight keeps its bounds and can wait for a visit to rebuild it.
            var shapeKept = (dirty & UiChange.Vertices) == 0 || ShapeKept;
            SetVerticesDirty();
            ShapeKept = shapeKept && !builtWithModifier;
        }
    }

    /// <summary>The material set on this graphic, or the default UI material when none is; setting null restores the default.</summary>
    public UiMaterial Material
    {
        get => material ?? DefaultMaterial;
        set
        {
            if (ReferenceEquals(material, value))
                return;
            material = value;
            SetMaterialDirty();
        }
    }

    protected virtual UiMaterial DefaultMaterial => UiMaterial.Default;

    /// <summary>Whether a material is set on this graphic itself (rather than it showing the shared default).</summary>
    public bool HasOwnMaterial => material is not null;

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>
    /// The material to write parameters to: the graphic's own material when it has one (shared on
    /// purpose with whoever holds it too); otherwise, on first use, a new instance of the default made
    /// the graphic's own, so the default never changes.
    /// </summary>
    public UiMaterial MaterialForWrite
    {
        get
        {
            if (material is null || material.IsReadOnly)
                Material = new UiMaterial(material ?? DefaultMaterial);
            return material!;
        }
    }

    public UiRect Rect => Owner.Spatial as UiRect ?? Owner.ReplaceSpatial<UiRect>();

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public UiCanvas? Canvas => Owner.GetComponentInParent<UiCanvas>();

    /// <summary>The texture the mesh is drawn with: white unless a subclass has a picture.</summary>
    public virtual UiTexture MainTexture => UiTexture.White;

    /// <summary>Texture pixels per canvas unit.</summary>
    public virtual float PixelsPerUnit => 1f;

    /// <summary>The local rectangle used for the mesh (not snapped: the backend draws at sub-pixel positions).</summary>
    public RectF PixelAdjustedRect => Rect.Rect;

    /// <summary>The changes not yet consumed by the steps of the UI pass.</summary>
    public UiChange Dirty => dirty;

    public bool IsVerticesDirty => (dirty & UiChange.Vertices) != 0;

    public bool IsLayoutDirty => (dirty & UiChange.LayoutInput) != 0;

    public bool IsMaterialDirty => (dirty & UiChange.Material) != 0;

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Queues the mesh for this frame's rebuild step.</summary>
    public void SetVerticesDirty()
    {
        dirty |= UiChange.Vertices;
        ShapeKept = false;
        if (IsAlive)
            World.Ui.QueueRebuild(this);
    }

    /// <summary>
    /// The graphic's size answers may have changed: the layout step asks it again and re-lays the
    /// layout above it only when an answer differs from what that layout last read.
    /// </summary>
    public void SetLayoutDirty()
    {
        dirty |= UiChange.LayoutInput;
        LayoutInputChanged();
        if (IsAlive && Owner.Spatial is UiRect r)
            World.Ui.Layout.MarkInput(r);
    }

    /// <summary>The material or texture changed: the draw list batches the graphic again; its mesh stays.</summary>
    public void SetMaterialDirty()
    {
        dirty |= UiChange.Material;
        if (IsAlive)
            World.Ui.QueueRebuild(this);
    }

    /// <summary>Subclasses that cache their size answers drop them here.</summary>
    protected virtual void LayoutInputChanged()
    {
    }

    internal void ConsumeLayoutInput() => dirty &= ~UiChange.LayoutInput;

    internal bool ConsumeMaterial()
    {
        var was = (dirty & UiChange.Material) != 0;
        dirty &= ~UiChange.Material;
        return was;
    }

    protected override void OnEnabled() => SetAllDirty();

    protected override void OnDisabled()
    {
        if (Owner.Spatial is UiRect r)
            UiSystem.MarkLayoutForRebuild(r);
    }

    /// <summary>Fills the mesh; the default is the rectangle with corners bottom-left, top-left, top-right, bottom-right.</summary>
    protected virtual void BuildMesh(UiMeshBuilder mesh)
    {
        var r = PixelAdjustedRect;
        Color32 c = color;
        mesh.Clear();
        mesh.AddVertex(new Vector3(r.XMin, r.YMin, 0f), c, new Vector2(0f, 0f));
        mesh.AddVertex(new Vector3(r.XMin, r.YMax, 0f), c, new Vector2(0f, 1f));
        mesh.AddVertex(new Vector3(r.XMax, r.YMax, 0f), c, new Vector2(1f, 1f));
        mesh.AddVertex(new Vector3(r.XMax, r.YMin, 0f), c, new Vector2(1f, 0f));
        mesh.AddTriangle(0, 1, 2);
        mesh.AddTriangle(2, 3, 0);
    }

    /// <summary>
    /// Whether a pointer at <paramref name="screenPoint"/> (UI-screen pixels, y up), already known to be
    /// inside the rectangle, hits this graphic. Override for shaped hit areas.
    /// </summary>
    public virtual bool AcceptsHit(Vector2 screenPoint, Camera? camera) => true;

    /// <summary>Builds the mesh now when it is dirty or the rectangle changed; true when it was rebuilt.</summary>
    public bool Rebuild() => Rebuild(UiSystem.SharedBuilder);

    internal bool Rebuild(UiMeshBuilder builder)
    {
        var rect = Rect.Rect;
        if ((dirty & UiChange.Vertices) == 0 && rect == builtRect && !NeedsRebuild())
            return false;
        dirty &= ~UiChange.Vertices;
        ShapeKept = false;
        builtRect = rect;
        builder.Clear();
        BuildMesh(builder);
        RunModifiers(builder);
        Store(builder);
        return true;
    }

    /// <summary>Subclasses that depend on outside state (a font's atlas) ask for a rebuild here.</summary>
    protected virtual bool NeedsRebuild() => false;

    /// <summary>The glyph source whose new version makes <see cref="NeedsRebuild"/> true without the graphic being marked.</summary>
    internal virtual IUiGlyphSource? WatchedSource => null;

    /// <summary>
    /// The extent the next mesh would have in local space, found without building it (empty when it
    /// would have no vertices); false when only a build can tell.
    /// </summary>
    internal virtual bool TryNextMeshBounds(out RectF bounds, out bool empty)
    {
        bounds = default;
        empty = false;
        return false;
    }

    /// <summary>
    /// An extent in local space that the next mesh on <paramref name="rect"/> (the current rectangle)
    /// would lie within, found more cheaply than <see cref="TryNextMeshBounds"/> and maybe wider (empty
    /// when it would have no vertices); false when it cannot be told so.
    /// </summary>
    internal virtual bool TryBoundNextMesh(RectF rect, out RectF bounds, out bool empty)
    {
        bounds = default;
        empty = false;
        return false;
    }

    private protected bool HasMeshModifier()
    {
        var components = Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IUiMeshModifier)
                return true;
        }

        return false;
    }

    void RunModifiers(UiMeshBuilder builder)
    {
        builtWithModifier = false;
        var components = Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IUiMeshModifier m && components[i].IsActiveAndEnabled)
            {
                m.ModifyMesh(builder);
                builtWithModifier = true;
            }
        }
    }

    void Store(UiMeshBuilder builder)
    {
        var n = builder.VertexCount;
        MeshVertexCount = n;
        MeshIndexCount = builder.IndexCount;
        builder.Swap(ref MeshVertices, ref MeshIndices);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            var p = MeshVertices[i].Position;
            if (p.X < x0) x0 = p.X;
            if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y;
            if (p.Y > y1) y1 = p.Y;
        }

        MeshBounds = n == 0 ? default : RectF.FromMinMax(x0, y0, x1, y1);
        MeshVersion++;
    }

    /// <summary>The mesh as last built, as a flat triangle list (for tests and tools).</summary>
    public List<UiVertex> GetBuiltTriangles()
    {
        var list = new List<UiVertex>(MeshIndexCount);
        for (var i = 0; i < MeshIndexCount; i++)
            list.Add(MeshVertices[MeshIndices[i]]);
        return list;
    }

    /// <summary>The mesh as last built: its vertices in order.</summary>
    public UiVertex[] GetBuiltVertices() => MeshVertices[..MeshVertexCount];
}
