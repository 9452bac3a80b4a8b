using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// What <see cref="UIScroller"/> and <see cref="UIScrollerLine"/> share: the cell settings, the items in
/// view, hidden and pooled, the scroll bar shown or hidden with the list, and the bookkeeping when data
/// entries are inserted or removed. The subclass places the items and asks the game logic for them.
/// </summary>
public abstract class PooledScrollerBase<TItem> : Component where TItem : ScrollItemBase
{
    public enum Arrangement
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public Arrangement _movement = Arrangement.Horizontal;
    public int cellPadiding = 5;
    public int cellWidth = 500;
    public int cellHeight = 100;
    public int viewCount = 6;
    protected int mViewCount;
    public UiRect? _content;
    protected int _index = -1;
    public List<TItem> _itemList = new();
    protected int _dataCount;
    public Queue<TItem> _unUsedQueue = new();
    readonly List<TItem> _poolItemList = new();
    public UiScrollView? ScrollView;
    public UiScrollBar? Scrollbar;

    public int DataCount
    {
        get => _dataCount;
        set
        {
            _dataCount = value;
            UpdateContentSize();
        }
    }

    /// <summary>Items whose views <see cref="GetNewObj"/> hands out again.</summary>
    public IReadOnlyList<TItem> PoolItems => _poolItemList;

    /// <summary>Sizes the content to hold every data entry.</summary>
    protected abstract void UpdateContentSize();

    /// <summary>Asks the game logic for the item of data index <paramref name="n"/>.</summary>
    protected abstract void FreshItem(int n);

    /// <summary>Hides every item in view or queued and pools it, and starts again from no window.</summary>
    protected void PoolAllItems()
    {
        for (var i = _itemList.Count - 1; i >= 0; i--)
        {
            var item = _itemList[i];
            item.SetFalse();
            _poolItemList.Add(item);
            _itemList.RemoveAt(i);
        }

        while (_unUsedQueue.Count > 0)
        {
            var item = _unUsedQueue.Dequeue();
            item.SetFalse();
            _poolItemList.Add(item);
        }

        _itemList.Clear();
        _unUsedQueue.Clear();
        _index = -1;
        mViewCount = Math.Min(_dataCount, viewCount);
    }

    /// <summary>Detaches the scroll bars from the scroll view and hides the scroll bar.</summary>
    protected void HideScrollbar()
    {
        if (ScrollView is not null)
        {
            ScrollView.HorizontalScrollbar = null;
            ScrollView.VerticalScrollbar = null;
        }

        if (Scrollbar is not null)
            Scrollbar.Owner.SetActive(false);
    }

    /// <summary>Shows a hidden scroll bar at its start and attaches it to the scroll view along the list.</summary>
    protected void ShowScrollbar()
    {
        if (Scrollbar is not null && !Scrollbar.Owner.ActiveInHierarchy)
        {
            Scrollbar.Value = 1f;
            Scrollbar.Owner.SetActive(true);
            if (ScrollView is not null)
            {
                if (_movement != Arrangement.Horizontal)
                    ScrollView.VerticalScrollbar = Scrollbar;
                else
                    ScrollView.HorizontalScrollbar = Scrollbar;
            }
        }
    }

    /// <summary>Queues the items outside data indices [<paramref name="first"/>, <paramref name="end"/>) and asks for the missing ones inside.</summary>
    protected void ShowWindow(int first, int end)
    {
        for (var i = _itemList.Count - 1; i >= 0; i--)
        {
            var item = _itemList[i];
            if (item.Index < first || item.Index >= end)
            {
                _itemList.RemoveAt(i);
                item.SetFalse();
                _unUsedQueue.Enqueue(item);
            }
        }

        for (var n = first; n < end; n++)
        {
            if (n < 0 || n > _dataCount - 1 || IsShown(n))
                continue;
            FreshItem(n);
        }
    }

    bool IsShown(int n)
    {
        for (var i = 0; i < _itemList.Count; i++)
        {
            if (_itemList[i].Index == n)
                return true;
        }

        return false;
    }

    /// <summary>The scroll view's value-changed handler; the position itself is not used.</summary>
    public abstract void OnValueChange(Vector2 pos);

    /// <summary>Jumps so that data index <paramref name="index"/> is the first visible one.</summary>
    public void TurnIndexItem(int index)
    {
        index = Math.Clamp(index, 0, Math.Max(0, _dataCount - mViewCount + 1));
        ScrollView?.StopMovement();
        var k = _dataCount < viewCount ? 0 : index;
        var p = _content!.AnchoredPosition;
        switch (_movement)
        {
            case Arrangement.Vertical:
                _content.AnchoredPosition = new Vector2(p.X, (cellHeight + cellPadiding) * k);
                break;
            case Arrangement.Horizontal:
                _content.AnchoredPosition = new Vector2(-(cellPadiding + cellWidth) * k, p.Y);
                break;
        }

        OnValueChange(Vector2.Zero);
    }

    /// <summary>A data entry was inserted at <paramref name="index"/>.</summary>
    public void AddItem(int index)
    {
        if (_dataCount < index)
        {
            EngineConsole.Error("添加错误:" + index);
            return;
        }

        foreach (var item in _itemList)
        {
            if (item.Index >= index)
                item.Index += 1;
        }

        FreshItem(index);
        _dataCount++;
        UpdateContentSize();
    }

    /// <summary>The item of a removed data entry has left the list; by default its view is left to the game logic.</summary>
    protected virtual void OnItemRemoved(TItem item)
    {
    }

    /// <summary>Data indices [first, end) of the window last shown; empty before the first.</summary>
    protected abstract (int First, int End) ShownWindow { get; }

    /// <summary>The data entry at <paramref name="index"/> was removed.</summary>
    /// <remarks>
    /// After the shift the window is refilled against the new count rather than by asking for the last
    /// shown index: with nothing shown that index was −1, and with the entry outside the window it was
    /// an index that still had its item, which made a second item for it.
    /// </remarks>
    public void DelItem(int index)
    {
        if (index < 0 || index > _dataCount - 1)
        {
            EngineConsole.Error("删除错误:" + index);
            return;
        }

        for (var i = _itemList.Count - 1; i >= 0; i--)
        {
            var item = _itemList[i];
            var at = item.Index;
            if (at == index)
            {
                _itemList.RemoveAt(i);
                OnItemRemoved(item);
            }
            else if (at > index)
                item.Index = at - 1;
        }

        _dataCount--;
        UpdateContentSize();
        var (first, end) = ShownWindow;
        if (first < end)
            ShowWindow(first, end);
    }

    /// <summary>A view for a new item: one from the pool, or a new copy of <paramref name="template"/> under <paramref name="par"/>.</summary>
    public UIViewBase? GetNewObj(Spatial par, SceneObject template)
    {
        if (_poolItemList.Count > 0)
        {
            var view = _poolItemList[0].View;
            _poolItemList.RemoveAt(0);
            return view;
        }

        return GameTools.AddChild(par, template).GetComponent<UIViewBase>();
    }
}
