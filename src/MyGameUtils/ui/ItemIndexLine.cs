using System.Numerics;

/// <summary>One cell of a <see cref="UIScrollerLine"/>; the game logic may derive from it and extend <see cref="Init"/>.</summary>
public class ItemIndexLine : ScrollItemBase
{
    UIScrollerLine? _scroller;

    /// <summary>Runs once when the item is next hidden, then is cleared.</summary>
    public Action? OnSetFalseDel;

    public UIScrollerLine Scroller
    {
        set => _scroller = value;
    }

    public virtual void Init(UIViewBase view) => View = view;

    protected override Vector3 PositionOf(int index) => _scroller!.GetPosition(index);

    /// <summary>Runs <see cref="OnSetFalseDel"/> before the item is hidden, then clears it: one that sets itself again still runs once.</summary>
    protected override void OnHiding()
    {
        if (OnSetFalseDel is not { } del)
            return;
        try
        {
            del();
        }
        finally
        {
            OnSetFalseDel = null;
        }
    }
}
