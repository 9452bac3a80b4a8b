namespace Engine.UI;

/// <summary>
/// Receives every pointer event of its object and runs the reactions configured for each kind.
/// The handlers are virtual so subclasses can take over some kinds; the base handler runs the reactions.
/// </summary>
public class PointerTrigger : Component, IUiPointerEnter, IUiPointerExit, IUiDrag, IUiDrop, IUiPointerDown, IUiPointerUp,
    IUiBeginDrag, IUiEndDrag, IUiPointerClick
{
    [Serializable]
    public sealed class Entry
    {
        public UiPointerKind Kind;
        public UiPointerEvent Reaction = new();

        public Entry()
        {
        }

        public Entry(UiPointerKind kind) => Kind = kind;
    }

    public List<Entry> Triggers = new();

    /// <summary>The reactions for a kind, created when missing.</summary>
    public UiPointerEvent ReactionsFor(UiPointerKind kind)
    {
        foreach (var e in Triggers)
        {
            if (e.Kind == kind)
                return e.Reaction;
        }

        var entry = new Entry(kind);
        Triggers.Add(entry);
        return entry.Reaction;
    }

    /// <summary>Runs every reaction configured for the kind, in list order.</summary>
    protected void RunReactions(UiPointerKind kind, UiPointerData data)
    {
        foreach (var e in Triggers.ToArray())
        {
            if (e.Kind == kind)
                e.Reaction.Invoke(data);
        }
    }

    // In slot order: enter, exit, drag, drop, down, up, begin drag, end drag; then click.
    public virtual void PointerEntered(UiPointerData data) => RunReactions(UiPointerKind.Enter, data);

    public virtual void PointerExited(UiPointerData data) => RunReactions(UiPointerKind.Exit, data);

    public virtual void Dragged(UiPointerData data) => RunReactions(UiPointerKind.Drag, data);

    public virtual void Dropped(UiPointerData data) => RunReactions(UiPointerKind.Drop, data);

    public virtual void PointerPressed(UiPointerData data) => RunReactions(UiPointerKind.Down, data);

    public virtual void PointerReleased(UiPointerData data) => RunReactions(UiPointerKind.Up, data);

    public virtual void DragBegan(UiPointerData data) => RunReactions(UiPointerKind.BeginDrag, data);

    public virtual void DragEnded(UiPointerData data) => RunReactions(UiPointerKind.EndDrag, data);

    public virtual void PointerClicked(UiPointerData data) => RunReactions(UiPointerKind.Click, data);
}
