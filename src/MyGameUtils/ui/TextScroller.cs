/*
 * Appends each message to the last label, or to a new or recycled one once that label is high
 * enough, then fits the label's height to its text. OnFrame settles the newest label's place,
 * sizes the content to the sum of the labels and only then advances a glide. Dragging can clear
 * mCanMoveBottom, which pauses a glide without cancelling it. Cleared labels wait in mTextCached
 * and are taken from there before the template is copied.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Growing text (a chat, a battle log) in a scroll view, spread over a few stacked text items: each
/// item grows until it is <see cref="ItemHeight"/> high, then a new one starts; at
/// <see cref="MaxItemNum"/> items the oldest is cleared and reused at the bottom. Glides to the newest
/// text, and can hold the glide while the user drags.
/// </summary>
public class TextScroller : Component, IUiBeginDrag, IUiEndDrag
{
    /// <summary>
    /// Needs to be at least 2: a recycled item is placed below the one before it in the list.
    /// </summary>
    public int MaxItemNum = 6;
    public int ItemHeight = 540;
    public int ItemWidth = 924;
    public bool TextRayCast = true;
    public SceneObject? TextPrefab;
    public UiScrollView? MyScrollView;
    public float MoveBottomSpd = 3000f;
    public UiRect? RootTextItem;
    readonly List<UiLabel> mTextList = new();
    readonly List<UiLabel> mTextCached = new();
    readonly BottomGlide glide = new();
    bool mCanMoveBottom = true;
    bool mImmeDiateStartScroll = true;
    bool mDragStopScroll;
    Action? mBeginDragAction;
    Action? mEndDragAction;
    int size;
    bool resetPos;
    UiRect? lastTextTrans;
    UiRect? curTextTrans;

    /// <summary>The text items in use, top to bottom.</summary>
    public IReadOnlyList<UiLabel> Items => mTextList;

    /// <summary>Cleared items kept for reuse.</summary>
    public IReadOnlyList<UiLabel> CachedItems => mTextCached;

    /// <summary>A glide to the bottom is pending.</summary>
    public bool IsMovingBottom => glide.Moving;

    /// <summary>Glides may run (false while a drag holds them).</summary>
    public bool CanMoveBottom => mCanMoveBottom;

    public void AddNewTextLine(string msg, bool needClear = false) => AddText(msg, true, true, needClear);

    public void AddText(string msg, bool needClear = false) => AddText(msg, false, true, needClear);

    /// <summary>
    /// Lets a new item start only if the message holds a line break; a fragment without one
    /// continues the last item, so a sentence is not split between two.
    /// </summary>
    public void AddTextCheckCanNewText(string msg, bool needClear = false) =>
        AddText(msg, false, msg.Contains("\r\n", StringComparison.Ordinal) || msg.Contains('\n'), needClear);

    /// <summary>
    /// The height is tested before appending, so an item may end up higher than ItemHeight. With
    /// the default 540, an item at 530 still takes the message whole, and the next message starts a
    /// new item if canNewText allows it.
    /// </summary>
    public void AddText(string msg, bool newLine, bool canNewText, bool needClear)
    {
        msg ??= "";
        if (needClear)
            ClearMsg();

        UiLabel target;
        bool fresh;
        if (mTextList.Count == 0)
        {
            target = NewTextItem();
            mTextList.Add(target);
            fresh = true;
        }
        else if (canNewText && mTextList[^1].Rect.Height >= ItemHeight)
        {
            fresh = true;
            if (mTextList.Count < MaxItemNum)
            {
                target = NewTextItem();
                mTextList.Add(target);
            }
            else
            {
                // The oldest item moves to the end of the list, and the rest are stacked again
                // from the top to close the space it left. Its own place is set further down, once
                // its predecessor is known.
                target = mTextList[0];
                mTextList.RemoveAt(0);
                mTextList.Add(target);
                MyScrollView!.NormalizedPosition = Vector2.Zero;
                for (var i = 0; i < mTextList.Count - 1; i++)
                    PlaceBelow(mTextList[i], i == 0 ? null : mTextList[i - 1]);
                target.Text = "";
                // Keeps the order of the children equal to the order of the list.
                target.Spatial.SiblingIndex = target.Spatial.Parent!.ChildCount - 1;
            }

            var above = mTextList[^2];
            PlaceBelow(target, above);
            lastTextTrans = above.Rect;
            curTextTrans = target.Rect;
            // Has the next frame place the item once more, from the height the item above has by
            // then.
            resetPos = true;
        }
        else
        {
            target = mTextList[^1];
            fresh = false;
        }

        // The break is added only after existing text, so an item does not open with an empty
        // line.
        if (newLine && !fresh && target.Text.Length > 0)
            msg = "\r\n" + msg;
        // Stacking already puts a fresh item on a new line, so one leading break is dropped:
        // "\r\nhi" becomes "hi".
        if (fresh)
        {
            if (msg.StartsWith("\r\n", StringComparison.Ordinal))
                msg = msg[2..];
            else if (msg.StartsWith('\n'))
                msg = msg[1..];
        }

        target.Text += msg;
        target.Owner.SetActive(true);
        FitHeight(target);
    }

    void FitHeight(UiLabel label)
    {
        // The width first: the text's height depends on where it wraps.
        label.Rect.SizeDelta = new Vector2(ItemWidth, label.Rect.SizeDelta.Y);
        var h = label.Text.Length == 0 ? 1f : label.PreferredHeight;
        label.Rect.SizeDelta = new Vector2(ItemWidth, h);
    }

    static void PlaceBelow(UiLabel item, UiLabel? above)
    {
        if (above is null)
        {
            item.Rect.AnchoredPosition = Vector2.Zero;
            return;
        }

        var a = above.Rect;
        // Y grows upwards, so the next item goes lower by the height of the one above: below an
        // item at -540 that is 540 high, it sits at -1080.
        item.Rect.AnchoredPosition = new Vector2(0f, a.AnchoredPosition.Y - a.Height);
    }

    UiLabel NewTextItem()
    {
        if (mTextCached.Count > 0)
        {
            var cached = mTextCached[0];
            mTextCached.RemoveAt(0);
            cached.Rect.SizeDelta = new Vector2(ItemWidth, cached.Rect.SizeDelta.Y);
            return cached;
        }

        var o = GameTools.AddChild(RootTextItem, TextPrefab!);
        var r = (UiRect)o.Spatial;
        r.LocalPosition = Vector3.Zero;
        r.LocalScale = Vector3.One;
        r.SizeDelta = new Vector2(ItemWidth, 0f);
        var label = o.GetComponent<UiLabel>() ?? throw new InvalidOperationException($"The text template {TextPrefab!.Name} has no text label.");
        label.RaycastTarget = TextRayCast;
        return label;
    }

    public void SetDragAction(Action? beginDragAction, Action? endDragAction, bool dragStopScroll, bool immeDiateStartScroll)
    {
        mBeginDragAction = beginDragAction;
        mEndDragAction = endDragAction;
        mDragStopScroll = dragStopScroll;
        mImmeDiateStartScroll = immeDiateStartScroll;
    }

    public void MoveBottom() => glide.Start();

    /// <summary>Jumps to the bottom at once; <paramref name="delay"/> has no effect.</summary>
    public void DirectToBottom(float delay = 0f)
    {
        _ = delay;
        EndGlide();
        // The sizes may be older than text added in this frame, and the normalized position
        // depends on the content's height, so this comes first.
        UpdateContentSize();
        MyScrollView!.NormalizedPosition = Vector2.Zero;
    }

    public void DirectToTop()
    {
        EndGlide();
        UpdateContentSize();
        RootTextItem!.AnchoredPosition = new Vector2(RootTextItem.AnchoredPosition.X, 0f);
    }

    public void ClearMsg()
    {
        for (var i = 0; i < mTextList.Count; i++)
        {
            var item = mTextList[i];
            item.Text = "";
            // Heights are zeroed before placing, so the stack collapses to the top. AddText does
            // not position the first item it takes, which therefore relies on this.
            item.Rect.SizeDelta = new Vector2(item.Rect.SizeDelta.X, 0f);
            mTextCached.Add(item);
            PlaceBelow(item, i == 0 ? null : mTextList[i - 1]);
        }

        mTextList.Clear();
        if (RootTextItem is not null)
            RootTextItem.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Allows gliding again and calls the end-drag action.</summary>
    public void StartScroll()
    {
        mCanMoveBottom = true;
        mEndDragAction?.Invoke();
    }

    protected override void OnFrame()
    {
        if (resetPos)
        {
            resetPos = false;
            if (curTextTrans is not null && lastTextTrans is not null)
                curTextTrans.AnchoredPosition = new Vector2(0f, lastTextTrans.AnchoredPosition.Y - lastTextTrans.Height);
        }

        UpdateContentSize();
        // While a drag holds it, the glide stays pending and goes on once mCanMoveBottom is true
        // again.
        if (glide.Moving && mCanMoveBottom)
            glide.Step(MyScrollView!, MoveBottomSpd);
    }

    void UpdateContentSize()
    {
        if (RootTextItem is null)
            return;
        size = 0;
        // Each height is truncated before it is added: 20.7 and 30.9 count as 50.
        foreach (var item in mTextList)
            size += (int)item.Rect.Height;
        RootTextItem.SizeDelta = new Vector2(RootTextItem.SizeDelta.X, size);
    }

    void EndGlide() => glide.Stop();

    public void DragBegan(UiPointerData data)
    {
        if (!mDragStopScroll)
            return;
        mCanMoveBottom = false;
        mBeginDragAction?.Invoke();
        // Drops a release still waiting from an earlier drag, which would otherwise let the glide
        // run during this one.
        CancelCall(nameof(StartScroll));
    }

    public void DragEnded(UiPointerData data)
    {
        if (!mDragStopScroll)
            return;
        var view = MyScrollView;
        // A bar value near 0 means the end of the text. There, or with immediate start set, the
        // glide is released at once; elsewhere StartScroll does it after 0.7 seconds, unless a new
        // drag begins first.
        var atBottom = (view?.VerticalScrollbar is { } v && v.Value < 0.01f) || (view?.HorizontalScrollbar is { } h && h.Value < 0.01f);
        if (mImmeDiateStartScroll || atBottom)
        {
            mCanMoveBottom = true;
            mEndDragAction?.Invoke();
        }
        else
            CallLater(nameof(StartScroll), 0.7f);
    }
}
