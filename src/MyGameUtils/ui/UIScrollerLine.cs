using System.Numerics;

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
public class UIScrollerLine : PooledScrollerBase<ItemIndexLine>
{
    public int maxPerLine;
    public float cellWidthSpace;
    public float cellHeightSpace;
    Action<int>? freshScrollDel;
    public float ExpandViewPort;
    public int AtuoHideRow;
    public bool AutoHide;
    Vector2 mOriginViewPortPos;
    readonly Action<Vector2> onValueChange;

    public UIScrollerLine() => onValueChange = OnValueChange;

    float LinePitchY => cellHeightSpace + cellHeight;

    float LinePitchX => cellWidthSpace + cellWidth;

    public void Init(Action<int> freshScroll, int dataCount)
    {
        if (freshScrollDel is null)
            mOriginViewPortPos = _content!.AnchoredPosition;
        freshScrollDel = freshScroll;
        _dataCount = dataCount;
        UpdateContentSize();
        PoolAllItems();

        if (ScrollView is not null)
        {
            ScrollView.OnValueChanged.RemoveAllListeners();
            ScrollView.OnValueChanged.AddListener(onValueChange);
        }

        if (AtuoHideRow * maxPerLine >= _dataCount && AutoHide)
        {
            HideScrollbar();
            _content!.AnchoredPosition = mOriginViewPortPos;
        }
        else
        {
            _content!.AnchoredPosition = _movement == Arrangement.Vertical
                ? mOriginViewPortPos + new Vector2(ExpandViewPort, 0f)
                : mOriginViewPortPos + new Vector2(0f, ExpandViewPort);
            ShowScrollbar();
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

    protected override void UpdateContentSize()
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

    public override void OnValueChange(Vector2 pos)
    {
        var line = Math.Max(0, GetPosIndex());
        if (line == _index)
            return;
        _index = line;
        ShowWindow(line * maxPerLine, (line + mViewCount) * maxPerLine);
    }

    protected override void FreshItem(int n) => freshScrollDel!(n);

    protected override (int First, int End) ShownWindow => _index < 0 ? (0, 0) : (_index * maxPerLine, (_index + mViewCount) * maxPerLine);

    /// <summary>Back to the top of a vertical list.</summary>
    public void ResetPostion()
    {
        ScrollView?.StopMovement();
        var lp = _content!.LocalPosition;
        _content.LocalPosition = new Vector3(lp.X, 0f, lp.Z);
        OnValueChange(Vector2.Zero);
    }
}
