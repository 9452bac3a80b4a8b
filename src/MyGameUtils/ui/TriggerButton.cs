using Engine;
using Engine.UI;

/// <summary>
/// Turns the pointer events of one UI object into gestures: click, double click (second press within
/// 400 ms of the first), long press (800 ms, checked once per frame) and its end, and drag and drop
/// between trigger buttons with a hover notification over drop targets.
/// </summary>
public class TriggerButton : PointerTrigger, IUiDragClaim
{
    [Serializable]
    public class DoubleClickedEvent : UiEvent
    {
    }

    [Serializable]
    public class OnceClickedEvent : UiEvent
    {
    }

    [Serializable]
    public class OnLongPressEvent : UiEvent
    {
    }

    [Serializable]
    public class OnLongPressEndEvent : UiEvent
    {
    }

    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public Func<DateTime> LocalNow = static () => DateTime.Now;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    /// <summary>The local clock the gestures are timed with; tests replace it to step exact milliseconds.</summary>
    public static Func<DateTime> LocalNow
    {
        get => PerApp.LocalNow;
        set => PerApp.LocalNow = value;
    }

    const int DoubleClickWindowMs = 400;
    const int DoubleClickMaxGapMs = 399;

    UiImage? mImage;
    [EditorField] bool mEnabled = true;
    [EditorField] DoubleClickedEvent mOnDoubleClick = new();
    [EditorField] OnceClickedEvent mOnOnceClick = new();
    [EditorField] OnLongPressEvent mOnLongPress = new();
    public bool IsCanLongPass = true;
    [EditorField] OnLongPressEndEvent mOnLongPressEnd = new();
    DateTime mFirstTime;
    DateTime mSecondTime;
    bool mIsPointerDown;
    bool mLongPressTriggered;
    [EditorField] float mDurationThreshold = 800f;
    DateTime mTimePressStarted;
    Action? mOnBeginDragDel;
    public Action? OnEndDragDel;
    public Action<UiPointerData>? OnDragDel;
    bool mIsOnDrag;
    // The press turned into a drag that went on to an enclosing handler (a scrolling list).
    bool mDragHandedOn;
    Action<SceneObject, int>? mOnDropDel;
    public Action<SceneObject?, int>? OnDragAttach;
    public int OnDropItemIndex;
    public bool CanDrag;
    public bool CanDrop;

    public UiImage? BtnImage
    {
        get
        {
            if (!EngineObject.Exists(mImage))
                mImage = GetComponent<UiImage>();
            return mImage;
        }
    }

    /// <summary>
    /// Gates single and double clicks; turning it off also stops the image catching the pointer.
    /// This is the button's own switch, not the component's (that stays <see cref="Component.Enabled"/>).
    /// </summary>
    public new bool Enabled
    {
        get => mEnabled;
        set
        {
            if (BtnImage is { } image)
                image.RaycastTarget = value;
            mEnabled = value;
        }
    }

    public DoubleClickedEvent OnDoubleClick
    {
        get => mOnDoubleClick;
        set => mOnDoubleClick = value;
    }

    public OnceClickedEvent OnOnceClick
    {
        get => mOnOnceClick;
        set => mOnOnceClick = value;
    }

    public OnLongPressEvent OnLongPress
    {
        get => mOnLongPress;
        set => mOnLongPress = value;
    }

    public OnLongPressEndEvent OnLongPressEnd
    {
        get => mOnLongPressEnd;
        set => mOnLongPressEnd = value;
    }

    public Action? OnBeginDragDel
    {
        get => mOnBeginDragDel;
        set
        {
            mOnBeginDragDel = value;
            CanDrag = value is not null;
        }
    }

    public Action<SceneObject, int>? OnDropDel
    {
        get => mOnDropDel;
        set
        {
            mOnDropDel = value;
            CanDrop = value is not null;
        }
    }

    static long Ms(DateTime from, DateTime to) => (long)(to - from).TotalMilliseconds;

    static bool IsSet(DateTime t) => t != default;

    static bool IsDraggableButton(SceneObject? o) =>
        o is not null && o.IsAlive && o.GetComponent<TriggerButton>() is { CanDrag: true };

    public override void PointerEntered(UiPointerData data)
    {
        if (!CanDrop)
            return;
        base.PointerEntered(data);
        var dragged = data.IsDragging ? data.Dragged : null;
        if (OnDragAttach is not null && dragged is not null && !ReferenceEquals(dragged, Owner) && IsDraggableButton(dragged))
            OnDragAttach(Owner, OnDropItemIndex);
    }

    public override void PointerExited(UiPointerData data)
    {
        if (!CanDrop)
            return;
        base.PointerExited(data);
        if (OnDragAttach is not null && IsDraggableButton(data.Dragged))
            OnDragAttach(null, OnDropItemIndex);
    }

    public override void Dragged(UiPointerData data)
    {
        if (!CanDrag || mLongPressTriggered)
            return;
        base.Dragged(data);
        OnDragDel?.Invoke(data);
    }

    public override void Dropped(UiPointerData data)
    {
        if (!CanDrop)
            return;
        base.Dropped(data);
        if (mOnDropDel is not null && IsDraggableButton(data.Dragged))
            mOnDropDel(Owner, OnDropItemIndex);
    }

    /// <summary>
    /// A drag this button does not use (it cannot be dragged, or an enclosing scroll view scrolls that
    /// way) goes on to the nearest ancestor that handles drags; for the button the press is then over.
    /// </summary>
    public bool TakesDrag(UiPointerData data)
    {
        if (CanDrag && !EnclosingScrollTakes(data))
            return true;
        mDragHandedOn = true;
        mIsPointerDown = false;
        return false;
    }

    bool EnclosingScrollTakes(UiPointerData data)
    {
        var scroll = Owner.Spatial.Parent?.Owner.GetComponentInParent<UiScrollView>();
        return scroll is not null && scroll.IsActiveAndEnabled && scroll.TakesDrag(data);
    }

    public override void PointerPressed(UiPointerData data)
    {
        mDragHandedOn = false;
        base.PointerPressed(data);
        var now = LocalNow();
        if (IsSet(mFirstTime) && Ms(mFirstTime, now) < DoubleClickWindowMs)
            mSecondTime = now;
        else
            mFirstTime = now;
        mTimePressStarted = now;
        mIsPointerDown = true;
        mLongPressTriggered = false;
    }

    protected override void OnFrame()
    {
        if (!mIsPointerDown || mLongPressTriggered)
            return;
        var elapsed = IsCanLongPass ? Ms(mTimePressStarted, LocalNow()) : 0;
        if (elapsed < mDurationThreshold)
            return;
        mIsPointerDown = false;
        mLongPressTriggered = true;
        if (!mIsOnDrag)
            mOnLongPress.Invoke();
    }

    public override void PointerReleased(UiPointerData data)
    {
        mIsPointerDown = false;
        base.PointerReleased(data);

        if (mLongPressTriggered)
            mOnLongPressEnd.Invoke();
        if (mDragHandedOn)
        {
            // A press that scrolled the list is neither a click nor half of a double click.
            mDragHandedOn = false;
            mFirstTime = default;
            mSecondTime = default;
            return;
        }

        // A press that became a drag (here or in whoever took the drag) is no click of any kind, nor the
        // first half of a double click.
        if (mIsOnDrag || data.IsDragging)
        {
            mFirstTime = default;
            mSecondTime = default;
            return;
        }

        if (IsSet(mFirstTime) && IsSet(mSecondTime))
        {
            var isDouble = Ms(mFirstTime, mSecondTime) <= DoubleClickMaxGapMs && !mLongPressTriggered;
            mFirstTime = default;
            mSecondTime = default;
            if (isDouble)
            {
                if (mEnabled)
                    mOnDoubleClick.Invoke();
                return;
            }
        }

        if (mLongPressTriggered || mIsOnDrag)
            return;
        if (mEnabled)
            mOnOnceClick.Invoke();
    }

    public override void DragBegan(UiPointerData data)
    {
        mIsOnDrag = true;
        if (CanDrag && !mLongPressTriggered)
            mOnBeginDragDel?.Invoke();
    }

    public override void DragEnded(UiPointerData data)
    {
        mFirstTime = default;
        mSecondTime = default;
        mIsOnDrag = false;
        if (CanDrag)
            OnEndDragDel?.Invoke();
    }
}
