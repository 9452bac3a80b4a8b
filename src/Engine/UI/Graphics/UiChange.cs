namespace Engine.UI;

/// <summary>
/// What changed about a UI graphic or the UI tree, and so which step of the UI pass has work: each
/// flag is consumed by its own step.
/// </summary>
[Flags]
public enum UiChange
{
    None = 0,

    /// <summary>The graphic's size answers (the layout step measures it again and re-lays its parent only when they differ).</summary>
    LayoutInput = 1,

    /// <summary>The graphic's mesh (the rebuild step builds it again).</summary>
    Vertices = 2,

    /// <summary>Where a subtree is drawn: a move, a new size or a group's alpha (the draw step re-places that subtree).</summary>
    Placement = 4,

    /// <summary>What is drawn at all: activation, enabling, the hierarchy or sibling order (the draw step visits the UI again).</summary>
    Presence = 8,

    /// <summary>The material or texture the graphic draws with (the draw step batches it again; the mesh stays).</summary>
    Material = 16,
}
