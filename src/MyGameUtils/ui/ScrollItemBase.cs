using System.Numerics;

/// <summary>What the items of <see cref="UIScroller"/> and <see cref="UIScrollerLine"/> share: a data index and the view shown for it, moved to the index's place when the index is set.</summary>
public abstract class ScrollItemBase
{
    int _index;
    public UIViewBase? View;

    public int Index
    {
        get => _index;
        set
        {
            _index = value;
            View!.Spatial.LocalPosition = PositionOf(value);
        }
    }

    /// <summary>Where the owning scroller places data index <paramref name="index"/>.</summary>
    protected abstract Vector3 PositionOf(int index);

    /// <summary>Runs before the item is hidden.</summary>
    protected virtual void OnHiding()
    {
    }

    /// <summary>Hides the item: index −2, the view parked far to the left.</summary>
    public void SetFalse()
    {
        OnHiding();
        Index = -2;
        View!.Spatial.LocalPosition = new Vector3(-4000f, 0f, 0f);
    }
}
