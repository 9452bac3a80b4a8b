using System.Numerics;

/// <summary>One row of a <see cref="UIScroller"/>: a data index and the view shown for it, moved to the index's place when the index is set.</summary>
public class ItemIndex : ScrollItemBase
{
    UIScroller? _scroller;

    public UIScroller Scroller
    {
        set => _scroller = value;
    }

    protected override Vector3 PositionOf(int index) => _scroller!.GetPosition(index);
}
