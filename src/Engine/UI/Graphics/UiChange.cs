namespace Engine.UI;

/// <summary>
/// What changed about a UI graphic, and so which step of the UI pass has work: each flag is consumed
/// by its own step. A change of placement (a move, a new size, a group's alpha) is a mark on the
/// rectangles above it; one of presence (activation, enabling, the hierarchy) the world's change count.
/// </summary>
[Flags]
public enum UiChange
{
    None = 0,

    /// <summary>The graphic's size answers (the layout step measures it again and re-lays its parent only when they differ).</summary>
    LayoutInput = 1,

    /// <summary>The graphic's mesh (the rebuild step builds it again).</summary>
    Vertices = 2,

    /// <summary>The material or texture the graphic draws with (the draw step batches it again; the mesh stays).</summary>
    Material = 4,
}
