using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A long grid in a scroll view, <see cref="maxPerLine"/> items per line (columns of a vertical grid,
/// rows of a horizontal one), keeping only the lines in view alive; items that leave are hidden and
/// queued, and the supplier set by <see cref="Init"/> is asked for every index of the window that has no item.
/// </summary>
/// <remarks>
/// A horizontal grid scrolls its content to the left: the first visible column is ⌊−x / W⌋ of the
/// content's anchored x, and jumping to column k sets the anchored x to −(cellPadiding + cellWidth)·k,
/// so later columns (placed at larger x) come into view as the content moves left.
/// </remarks>
public class UIScrollerLine : Component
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
    public int maxPerLine;
    public float cellWidthSpace;
    public float cellHeightSpace;
    int _index = -1;
    public List<ItemIndexLine> _itemList = new();
    int _dataCount;
    public Queue<ItemIndexLine> _unUsedQueue = new();
    readonly List<ItemIndexLine> _poolItemList = new();
    public UiScrollView? ScrollView;
    public UiScrollBar? Scrollbar;
    Action<int>? freshScrollDel;
    public float ExpandViewPort;
    public int AtuoHideRow;
    public bool AutoHide;
    Vector2 mOriginViewPortPos;
    readonly Action<Vector2> onValueChange;

    public UIScrollerLine() => onValueChange = OnValueChange;

    public int DataCount
    {
        get => _dataCount;
        set
        {
            _dataCount = value;
            UpdateContentSize();
        }
    }

    public IReadOnlyList<ItemIndexLine> PoolItems => _poolItemList;

    float LinePitchY => cellHeightSpace + cellHeight;

    float LinePitchX => cellWidthSpace + cellWidth;

    public void Init(Action<int> freshScroll, int dataCount)
    {
        if (freshScrollDel is null)
            mOriginViewPortPos = _content!.AnchoredPosition;
        freshScrollDel = freshScroll;
        _dataCount = dataCount;
        UpdateContentSize();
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

        if (ScrollView is not null)
        {
            ScrollView.OnValueChanged.RemoveAllListeners();
            ScrollView.OnValueChanged.AddListener(onValueChange);
        }

        if (AtuoHideRow * maxPerLine >= _dataCount && AutoHide)
        {
            if (ScrollView is not null)
            {
                ScrollView.HorizontalScrollbar = null;
                ScrollView.VerticalScrollbar = null;
            }

            if (Scrollbar is not null)
                Scrollbar.Owner.SetActive(false);
            _content!.AnchoredPosition = mOriginViewPortPos;
        }
        else
        {
            _content!.AnchoredPosition = _movement == Arrangement.Vertical
                ? mOriginViewPortPos + new Vector2(ExpandViewPort, 0f)
                : mOriginViewPortPos + new Vector2(0f, ExpandViewPort);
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

        OnValueChange(Vector2.Zero);
    }

    /// <summary>The first visible line from the content's anchored position (may be negative).</summary>
    int GetPosIndex()
    {
        var p = _content!.AnchoredPosition;
        return _movement switch
        {
            Arrangement.Vertical => (int)MathF.Floor(p.Y / LinePitchY),
            Arrangement.Horizontal => (int)MathF.Floor(-p.X / LinePitchX),
            _ => 0,
        };
    }

    public Vector3 GetPosition(int i)
    {
        if (maxPerLine == 0)
            return Vector3.Zero;
        var q = i / maxPerLine;
        var r = i % maxPerLine;
        return _movement switch
        {
            Arrangement.Vertical => new Vector3(r * LinePitchX, -q * LinePitchY, 0f),
            Arrangement.Horizontal => new Vector3(q * LinePitchX, -r * LinePitchY, 0f),
            _ => Vector3.Zero,
        };
    }

    void UpdateContentSize()
    {
        if (_content is null || maxPerLine == 0)
            return;
        var lines = MathF.Ceiling(_dataCount / (float)maxPerLine);
        var size = _content.SizeDelta;
        switch (_movement)
        {
            case Arrangement.Vertical:
                _content.SizeDelta = new Vector2(size.X, cellHeightSpace * (lines - 1f) + lines * cellHeight);
                break;
            case Arrangement.Horizontal:
                _content.SizeDelta = new Vector2(cellWidthSpace * (lines - 1f) + lines * cellWidth, size.Y);
                break;
        }
    }

    public void OnValueChange(Vector2 pos)
    {
        var line = Math.Max(0, GetPosIndex());
        if (line == _index)
            return;
        _index = line;
        var first = line * maxPerLine;
        var end = (line + mViewCount) * maxPerLine;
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
            if (n < 0 || n > _dataCount - 1 || isExistDataByDataIndex(n))
                continue;
            freshScrollDel!(n);
        }
    }

    bool isExistDataByDataIndex(int n)
    {
        for (var i = 0; i < _itemList.Count; i++)
        {
            if (_itemList[i].Index == n)
                return true;
        }

        return false;
    }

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

    /// <summary>Back to the top of a vertical list.</summary>
    public void ResetPostion()
    {
        ScrollView?.StopMovement();
        var lp = _content!.LocalPosition;
        _content.LocalPosition = new Vector3(lp.X, 0f, lp.Z);
        OnValueChange(Vector2.Zero);
    }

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

        freshScrollDel!(index);
        _dataCount++;
        UpdateContentSize();
    }

    /// <summary>The data entry at <paramref name="index"/> was removed; the removed item's view is left to the game logic.</summary>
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
                _itemList.RemoveAt(i);
            else if (at > index)
                item.Index = at - 1;
        }

        if (top < _dataCount - 1)
            freshScrollDel!(top);
        _dataCount--;
        UpdateContentSize();
    }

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
