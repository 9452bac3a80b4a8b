using System.Numerics;

namespace Engine;

/// <summary>
/// The transform of a scene object: parent, ordered children and local placement.
/// Subtypes (such as a UI rectangle) are made through <see cref="World.Create(string, Type)"/> or
/// <see cref="SceneObject.ReplaceSpatial{T}"/>.
/// </summary>
public class Spatial : EngineObject
{
    SceneObject? owner;
    Spatial? parent;
    readonly List<Spatial> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    public SceneObject Owner => owner ?? throw new InvalidOperationException("This transform is not attached to a scene object.");

    internal void Attach(SceneObject o) => owner = o;

    /// <summary>The owner's name.</summary>
    public override string Name
    {
        get => owner?.Name ?? "";
        set
        {
            if (owner is not null)
                owner.Name = value;
        }
    }

    public Spatial? Parent => parent;

    public int ChildCount => children.Count;

    public Spatial GetChild(int index) => children[index];

    public Spatial Root
    {
        get
        {
            var s = this;
            while (s.parent is not null)
                s = s.parent;
            return s;
        }
    }

    /// <summary>True when <paramref name="ancestor"/> is this transform or one above it.</summary>
    public bool IsUnder(Spatial ancestor)
    {
        for (var s = this; s is not null; s = s.parent)
        {
            if (s == ancestor)
                return true;
        }

        return false;
    }

    /// <summary>A descendant by name, or by a path of names separated by '/'.</summary>
    public Spatial? FindChild(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Spatial? next = null;
            foreach (var c in current.children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }

            if (next is null)
                return null;
            current = next;
        }

        return current;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: make it a root), at the end of its children.
    /// With <paramref name="keepWorld"/> the world placement stays; otherwise the local values stay.
    /// </summary>
    public void SetParent(Spatial? newParent, bool keepWorld = true)
    {
        if (!alive || owner is null || !owner.alive)
            return;
        if (newParent is not null)
        {
            if (!newParent.alive)
                throw new InvalidOperationException($"Cannot parent '{Name}' to the destroyed '{newParent.Name}'.");
            if (newParent.IsUnder(this))
                throw new ArgumentException($"Parenting '{Name}' to '{newParent.Name}' would make a cycle.", nameof(newParent));
        }

        if (newParent == parent)
            return;

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        World.NoteChange();
        Detach();
        parent = newParent;
        if (parent is null)
            World.AddRoot(owner);
        else
        {
            parent.children.Add(this);
            parent.OnChildrenChanged();
        }

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        OnParentChanged();
        EngineInstance.Current.Lifecycle.RefreshActive(owner);
    }

    /// <summary>Whether this transform places UI (a UI rectangle); what sits below one is drawn by the UI.</summary>
    internal virtual bool PlacesUi => false;

    /// <summary>Whether this transform is a UI rectangle or lies below one.</summary>
    internal bool InUiTree
    {
        get
        {
            for (var s = this; s is not null; s = s.parent)
            {
                if (s.PlacesUi)
                    return true;
            }

            return false;
        }
    }

    // Only a placement inside a UI tree can change what the UI draws, and then only of the subtree
    // that moved; a world object moving every frame leaves the UI alone (cameras that canvases follow
    // are checked by the UI).
    void NotePlacement()
    {
        if (Engine.UI.UiContext.MarkPlaced(this, own: false))
            World.Ui.NoteVisitPending();
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    void Detach()
    {
        World.NoteChange();
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent.OnChildrenChanged();
        }
        else if (owner is not null)
            World.RemoveRoot(owner);
    }

    /// <summary>Called after the parent changed; subtypes refresh derived state here.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>
    /// Called when a child was added, removed, moved among its siblings or switched on or off; layouts
    /// that arrange the children listen here.
    /// </summary>
    protected internal virtual void OnChildrenChanged()
    {
    }

    /// <summary>Position among the siblings (or among the root objects).</summary>
    public int SiblingIndex
    {
        get => parent is not null ? parent.children.IndexOf(this) : World.RootIndexOf(Owner);
        set
        {
            if (parent is null)
            {
                World.MoveRoot(Owner, value);
                return;
            }

            var list = parent.children;
            World.NoteChange();
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            parent.OnChildrenChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition.Equals(value))
                return;
            localPosition = value;
            NotePlacement();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => SetLocalRotation(Quaternion.Normalize(value));
    }

    /// <summary>Local rotation as Euler degrees (read back in 0..360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(localRotation);
        set => SetLocalRotation(MathEx.FromEuler(value));
    }

    void SetLocalRotation(Quaternion q)
    {
        if (localRotation.Equals(q))
            return;
        localRotation = q;
        NotePlacement();
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale.Equals(value))
                return;
            localScale = value;
            NotePlacement();
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld => parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorld);
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set => SetLocalRotation(Quaternion.Normalize(parent is null ? value : Quaternion.Inverse(parent.Rotation) * value));
    }

    /// <summary>World rotation as Euler degrees (read back in 0..360).</summary>
    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Moves by a world-space vector.</summary>
    public void Translate(Vector3 world) => Position += world;

    public Vector3 ToWorldPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 ToLocalPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 ToWorldDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    internal void CopyPlacementFrom(Spatial source)
    {
        World.NoteChange();
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
    }

    /// <summary>Takes over the hierarchy position and placement of the transform being replaced.</summary>
    internal void TakePlaceOf(Spatial old)
    {
        Engine.UI.UiRect.SizesChanged();
        CopyPlacementFrom(old);
        parent = old.parent;
        if (parent is not null)
        {
            var i = parent.children.IndexOf(old);
            parent.children[i] = this;
        }

        foreach (var c in old.children)
        {
            c.parent = this;
            children.Add(c);
        }

        old.children.Clear();
        old.parent = null;
    }

    /// <summary>Unlinks a destroyed subtree root from its parent or from the roots.</summary>
    internal void DetachForDestroy() => Detach();

    internal List<Spatial> ChildList => children;

    /// <summary>Links a child made while building a tree (no placement or activation work).</summary>
    internal void LinkChild(Spatial child)
    {
        World.NoteChange();
        Engine.UI.UiRect.SizesChanged();
        child.parent = this;
        children.Add(child);
    }
}
