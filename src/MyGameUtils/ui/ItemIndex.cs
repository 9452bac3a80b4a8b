using System.Numerics;

/// <summary>One row of a <see cref="UIScroller"/>: a data index and the view shown for it, moved to the index's place when the index is set.</summary>
public class ItemIndex
{
    UIScroller? _scroller;
    int _index;
    public UIViewBase? View;

    public UIScroller Scroller
    {
        set => _scroller = value;
    }

    public int Index
    {
        get => _index;
        set
        {
            _index = value;
            View!.Spatial.LocalPosition = _scroller!.GetPosition(value);
        }
    }

    /// <summary>Hides the item: index −2, the view parked far to the left.</summary>
    public void SetFalse()
    {
        Index = -2;
        View!.Spatial.LocalPosition = new Vector3(-4000f, 0f, 0f);
    }
}
