using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A long list in a scroll view that keeps only the rows in view alive: one item per row (vertical)
/// or column (horizontal). When the first visible index changes, the items that left the window are
/// hidden and queued for reuse, and the game logic is asked for every index of the new window that has
/// no item yet (<see cref="IScrollWindow.FreshScrollItem"/>).
/// </summary>
public class UIScroller : Component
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
    int mViewCount;
    public UiRect? _content;
    int _index = -1;
    public List<ItemIndex> _itemList = new();
    int _dataCount;
    public Queue<ItemIndex> _unUsedQueue = new();
    readonly List<ItemIndex> _poolItemList = new();
    public UiScrollView? ScrollView;
    public UiScrollBar? Scrollbar;
    public bool AutoHide;
    public IScrollWindow? MyWindow;

    public int DataCount
    {
        get => _dataCount;
        set
        {
            _dataCount = value;
            UpdateTotalWidth();
        }
    }

    /// <summary>Items whose views <see cref="GetNewObj"/> hands out again.</summary>
    public IReadOnlyList<ItemIndex> PoolItems => _poolItemList;

    public void Init(IScrollWindow win, int dataCount)
    {
        MyWindow = win;
        _dataCount = dataCount;
        UpdateTotalWidth();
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
        if (_dataCount < viewCount - 1 && AutoHide)
        {
            if (ScrollView is not null)
            {
                ScrollView.HorizontalScrollbar = null;
                ScrollView.VerticalScrollbar = null;
            }

            if (Scrollbar is not null)
                Scrollbar.Owner.SetActive(false);
        }
        else if (Scrollbar is not null && !Scrollbar.Owner.ActiveInHierarchy)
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

        OnValueChange(Vector2.Zero);
    }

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

    void UpdateTotalWidth()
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
    public void OnValueChange(Vector2 pos)
    {
        var index = Math.Max(0, GetPosIndex());
        if (index == _index)
            return;
        _index = index;
        for (var i = _itemList.Count - 1; i >= 0; i--)
        {
            var item = _itemList[i];
            if (item.Index < index || item.Index >= index + mViewCount)
            {
                _itemList.RemoveAt(i);
                item.SetFalse();
                _unUsedQueue.Enqueue(item);
            }
        }

        for (var n = index; n < index + mViewCount; n++)
        {
            if (n < 0 || n > _dataCount - 1 || IsShown(n))
                continue;
            MyWindow!.FreshScrollItem(n);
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
                _content.AnchoredPosition = new Vector2(p.X, RowPitch * k);
                break;
            case Arrangement.Horizontal:
                _content.AnchoredPosition = new Vector2(-ColumnPitch * k, p.Y);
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

        MyWindow!.FreshScrollItem(index);
        _dataCount++;
        UpdateTotalWidth();
    }

    /// <summary>The data entry at <paramref name="index"/> was removed.</summary>
    public void DelItem(int index)
    {
        if (index < 0 || index > _dataCount - 1)
        {
            EngineConsole.Error("删除错误:" + index);
            return;
        }

        var top = -1;
        for (var i = _itemList.Count - 1; i >= 0; i--)
        {
            var item = _itemList[i];
            var at = item.Index;
            if (at > top)
                top = at;
            if (at == index)
            {
                _itemList.RemoveAt(i);
                if (item.View is not null)
                    World.Destroy(item.View.Owner);
            }
            else if (at > index)
                item.Index = at - 1;
        }

        if (top < _dataCount - 1)
            MyWindow!.FreshScrollItem(top);
        _dataCount--;
        UpdateTotalWidth();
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
