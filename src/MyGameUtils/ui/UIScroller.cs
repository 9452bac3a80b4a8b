using System.Numerics;
using Engine;

/// <summary>
/// A long list in a scroll view that keeps only the rows in view alive: one item per row (vertical)
/// or column (horizontal). When the first visible index changes, the items that left the window are
/// hidden and queued for reuse, and the game logic is asked for every index of the new window that has
/// no item yet (<see cref="IScrollWindow.FreshScrollItem"/>).
/// </summary>
public class UIScroller : PooledScrollerBase<ItemIndex>
{
    public bool AutoHide;
    public IScrollWindow? MyWindow;

    public void Init(IScrollWindow win, int dataCount)
    {
        MyWindow = win;
        _dataCount = dataCount;
        UpdateContentSize();
        PoolAllItems();
        if (_dataCount < viewCount - 1 && AutoHide)
            HideScrollbar();
        else
            ShowScrollbar();

        KeepWithinContent();
        OnValueChange(Vector2.Zero);
    }

    /// <summary>
    /// A list scrolled further than its new length shows nothing until the content moves: brings the
    /// content back so that its end meets the view's (or, without a scroll view, so that the window
    /// holds the last entries).
    /// </summary>
    void KeepWithinContent()
    {
        if (_content is null)
            return;
        var p = _content.AnchoredPosition;
        var view = ScrollView?.ViewRect.Rect;
        switch (_movement)
        {
            case Arrangement.Vertical:
                var maxY = view is { } v ? Math.Max(0f, _content.SizeDelta.Y - v.Height) : Math.Max(0, _dataCount - mViewCount) * RowPitch;
                if (p.Y > maxY)
                    Move(new Vector2(p.X, maxY));
                break;
            case Arrangement.Horizontal:
                var maxX = view is { } h ? Math.Max(0f, _content.SizeDelta.X - h.Width) : Math.Max(0, _dataCount - mViewCount) * ColumnPitch;
                if (-p.X > maxX)
                    Move(new Vector2(-maxX, p.Y));
                break;
        }
    }

    void Move(Vector2 anchored)
    {
        ScrollView?.StopMovement();
        _content!.AnchoredPosition = anchored;
    }

    protected override (int First, int End) ShownWindow => _index < 0 ? (0, 0) : (_index, _index + mViewCount);

    int RowPitch => cellHeight + cellPadiding;

    int ColumnPitch => cellPadiding + cellWidth;

    /// <summary>The first visible data index from the content's anchored position (may be negative).</summary>
    int GetPosIndex()
    {
        var p = _content!.AnchoredPosition;
        return _movement switch
        {
            Arrangement.Vertical => (int)MathF.Floor(p.Y / RowPitch),
            Arrangement.Horizontal => (int)MathF.Floor(p.X / -ColumnPitch),
            _ => 0,
        };
    }

    public Vector3 GetPosition(int i) => _movement switch
    {
        Arrangement.Vertical => new Vector3(0f, -i * RowPitch, 0f),
        Arrangement.Horizontal => new Vector3(i * ColumnPitch, 0f, 0f),
        _ => Vector3.Zero,
    };

    protected override void UpdateContentSize()
    {
        if (_content is null)
            return;
        var size = _content.SizeDelta;
        switch (_movement)
        {
            case Arrangement.Vertical:
                _content.SizeDelta = new Vector2(size.X, _dataCount * RowPitch);
                break;
            case Arrangement.Horizontal:
                _content.SizeDelta = new Vector2(_dataCount * ColumnPitch, size.Y);
                break;
        }
    }

    /// <summary>The scroll view's value-changed handler; the position itself is not used.</summary>
    public override void OnValueChange(Vector2 pos)
    {
        var index = Math.Max(0, GetPosIndex());
        if (index == _index)
            return;
        _index = index;
        ShowWindow(index, index + mViewCount);
    }

    protected override void FreshItem(int n) => MyWindow!.FreshScrollItem(n);

    /// <summary>The removed entry's view is destroyed.</summary>
    protected override void OnItemRemoved(ItemIndex item)
    {
        if (item.View is not null)
            World.Destroy(item.View.Owner);
    }
}
